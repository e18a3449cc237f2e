using System.Diagnostics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Ludo.Desktop.Tests.Hosting;

/// <summary>Drives the real window as a player would: the pointer and keys through xdotool, the window's close button through the X server.</summary>
internal static partial class WindowDriver
{
    /// <summary>Where a point of the view (in reference units) is on the screen, for xdotool.</summary>
    public static (int X, int Y) ScreenPoint(System.Numerics.Vector2 reference)
    {
        var view = Ludo.Desktop.Layout.Letterbox.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        var window = Raylib.GetWindowPosition();
        var x = window.X + view.X + ((reference.X / 1080f) + 0.5f) * view.Width;
        var y = window.Y + view.Y + (0.5f - (reference.Y / 1920f)) * view.Height;
        return ((int)x, (int)y);
    }

    public static Process Xdotool(params string[] args)
    {
        var start = new ProcessStartInfo("xdotool") { UseShellExecute = false };
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }

        return Process.Start(start) ?? throw new InvalidOperationException("xdotool did not start (install the xdotool package)");
    }

    /// <summary>
    /// Asks the window to close as its close button does: the window manager's WM_DELETE_WINDOW
    /// message, sent from a connection of its own (Xvfb runs no window manager to send it).
    /// </summary>
    public static void RequestClose()
    {
        var window = GameWindow();
        var display = XOpenDisplay(null);
        if (display == 0)
        {
            throw new InvalidOperationException("cannot open the X display to close the window");
        }

        try
        {
            var message = new ClientMessage
            {
                Type = 33,
                SendEvent = 1,
                Display = display,
                Window = window,
                MessageType = XInternAtom(display, "WM_PROTOCOLS", 0),
                Format = 32,
                Data0 = XInternAtom(display, "WM_DELETE_WINDOW", 0),
            };
            if (XSendEvent(display, window, 0, 0, ref message) == 0)
            {
                throw new InvalidOperationException("the X server did not take the close message");
            }

            _ = XFlush(display);
        }
        finally
        {
            _ = XCloseDisplay(display);
        }
    }

    /// <summary>The X window of this process's game window, as xdotool finds it by its process and title.</summary>
    private static nint GameWindow()
    {
        var start = new ProcessStartInfo("xdotool") { UseShellExecute = false, RedirectStandardOutput = true };
        foreach (var a in new[] { "search", "--all", "--pid", $"{Environment.ProcessId}", "--name", $"^{Ludo.Game.GameInfo.Title}$" })
        {
            start.ArgumentList.Add(a);
        }

        using var search = Process.Start(start) ?? throw new InvalidOperationException("xdotool did not start (install the xdotool package)");
        var found = search.StandardOutput.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        search.WaitForExit();
        return found.Length == 1 ? nint.Parse(found[0], System.Globalization.CultureInfo.InvariantCulture)
            : throw new InvalidOperationException($"xdotool found {found.Length} game windows of this process");
    }

    /// <summary>An X ClientMessage event as the 64-bit Xlib lays it out, the size of a whole XEvent.</summary>
    [StructLayout(LayoutKind.Explicit, Size = 192)]
    private struct ClientMessage
    {
        [FieldOffset(0)] public int Type;
        [FieldOffset(16)] public int SendEvent;
        [FieldOffset(24)] public nint Display;
        [FieldOffset(32)] public nint Window;
        [FieldOffset(40)] public nint MessageType;
        [FieldOffset(48)] public int Format;
        [FieldOffset(56)] public nint Data0;
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XInternAtom(nint display, string name, int onlyIfExists);

    [LibraryImport("libX11.so.6")]
    private static partial int XSendEvent(nint display, nint window, int propagate, nint eventMask, ref ClientMessage message);

    [LibraryImport("libX11.so.6")]
    private static partial int XFlush(nint display);
}
