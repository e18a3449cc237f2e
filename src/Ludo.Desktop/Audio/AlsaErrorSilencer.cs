using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Ludo.Desktop.Audio;

/// <summary>
/// On Linux, ALSA prints a screenful of lines to the terminal when it looks for a sound card that is
/// not there (a server, a container, a virtual display). The game reports a missing device in one
/// line of its own, so while the device is being opened ALSA's error printer is swapped for one that
/// prints nothing. Elsewhere, or without ALSA, this does nothing.
/// </summary>
internal static unsafe class AlsaErrorSilencer
{
    /// <summary>Runs <paramref name="action"/> with ALSA's error lines dropped.</summary>
    public static void Quietly(Action action)
    {
        var setHandler = Find();
        if (setHandler is null)
        {
            action();
            return;
        }

        setHandler(&Ignore);
        try
        {
            action();
        }
        finally
        {
            // Null puts ALSA's own printer back.
            setHandler(null);
        }
    }

    private static delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void>, int> Find()
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libasound.so.2", out var alsa))
        {
            return null;
        }

        return NativeLibrary.TryGetExport(alsa, "snd_lib_error_set_handler", out var export)
            ? (delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void>, int>)export
            : null;
    }

    // ALSA's printer takes (file, line, function, error, format, ...); the trailing arguments are never read here.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Ignore(nint file, int line, nint function, int error, nint format)
    {
    }
}
