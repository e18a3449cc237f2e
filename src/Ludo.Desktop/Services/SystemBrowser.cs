using System.Diagnostics;
using Ludo.Platform.Logging;
using Ludo.Platform.Services;
using Ludo.Platform.Services.SocialLogin;

namespace Ludo.Desktop.Services;

/// <summary>Opens a web page in the player's default browser through the operating system; only http and https addresses.</summary>
public sealed class SystemBrowser(Log log) : IBrowserLauncher
{
    public void Open(Uri address)
    {
        if (!IBrowserLauncher.CanOpen(address))
        {
            log.Error($"refused to open '{address}': only http and https pages are opened");
            return;
        }

        try
        {
            // The shell hands the address to the default browser; no command line is built from it.
            using var _ = Process.Start(new ProcessStartInfo(address.AbsoluteUri) { UseShellExecute = true });
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            log.Error($"could not open the browser: {ex.Message}");
        }
    }
}
