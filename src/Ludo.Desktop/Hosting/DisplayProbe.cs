namespace Ludo.Desktop.Hosting;

/// <summary>
/// Looks, before a window is asked for, whether a Linux desktop is there at all: the window library
/// crashes the process when it cannot reach one, or is refused by it, instead of reporting it.
/// </summary>
internal static class DisplayProbe
{
    /// <summary>
    /// Why no window can open here, or null when one may (always null outside Linux). Whether the X
    /// server takes a connection is asked only when it is the display a window would use.
    /// </summary>
    public static string? Problem(Func<string, string?> environment, Func<string, bool> socketExists, Func<bool> xServerAnswers)
    {
        if (!OperatingSystem.IsLinux())
        {
            return null;
        }

        var wayland = environment("WAYLAND_DISPLAY");
        var x11 = environment("DISPLAY");
        if (string.IsNullOrEmpty(x11))
        {
            return string.IsNullOrEmpty(wayland)
                ? "no display: neither DISPLAY nor WAYLAND_DISPLAY is set (on a machine without a screen, run the game under xvfb-run)"
                : null;
        }

        // A local X display ":N" or ":N.S" listens on /tmp/.X11-unix/XN; other forms are not checked.
        if (x11.StartsWith(':') && int.TryParse(x11.AsSpan(1).ToString().Split('.')[0], out var number)
            && !socketExists($"/tmp/.X11-unix/X{number}") && string.IsNullOrEmpty(wayland))
        {
            return $"no display: nothing listens on DISPLAY {x11} (is the X server running? on a machine without a screen, use xvfb-run)";
        }

        if (string.IsNullOrEmpty(wayland) && !xServerAnswers())
        {
            return $"the X server on DISPLAY {x11} refused the connection (has this user the right to use it? XAUTHORITY names the file that gives it)";
        }

        return null;
    }
}
