using Ludo.Game.Scenes.Art;

namespace Ludo.Desktop.Install;

/// <summary>What the install, uninstall and export-icon commands do, for the running executable and the real user.</summary>
internal static class DesktopInstaller
{
    public static int Install(TextWriter output)
    {
        if (!OperatingSystem.IsLinux())
        {
            output.WriteLine("install: the menu entry is for Linux; on Windows start Ludo.exe (or pin it), on macOS move the app bundle to Applications");
            return 2;
        }

        var executable = Environment.ProcessPath;
        if (executable is null || Path.GetFileNameWithoutExtension(executable) == "dotnet")
        {
            // Through "dotnet Ludo.dll" the menu would start the SDK's host, not the game.
            output.WriteLine("install: run install from the game's own executable (a folder made by build/publish.sh), not through dotnet");
            return 1;
        }

        return new UserInstall(UserInstall.DataHome(Environment.GetEnvironmentVariable), output).Install(executable);
    }

    public static int Uninstall(TextWriter output)
    {
        if (!OperatingSystem.IsLinux())
        {
            output.WriteLine("uninstall: there is a menu entry to remove on Linux only");
            return 2;
        }

        return new UserInstall(UserInstall.DataHome(Environment.GetEnvironmentVariable), output).Uninstall();
    }

    /// <summary>Writes the Windows icon file that the publish script builds into the executable.</summary>
    public static int ExportIcon(string path, TextWriter output)
    {
        try
        {
            File.WriteAllBytes(path, GameIcon.Ico());
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            output.WriteLine($"export-icon: could not write {path}: {ex.Message}");
            return 1;
        }

        output.WriteLine($"wrote the icon at {GameIcon.Sizes.Count} sizes to {path}");
        return 0;
    }
}
