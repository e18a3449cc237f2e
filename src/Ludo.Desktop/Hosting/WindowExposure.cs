using System.Runtime.InteropServices;
using Ludo.Platform.Logging;

namespace Ludo.Desktop.Hosting;

/// <summary>
/// Hears, on an X server, when the game's window is exposed (another window that covered part of it
/// went away), shown again or made visible, so the host draws at once instead of leaving the
/// uncovered part stale until the next change. It holds a connection of its own and asks the server
/// for those events on the window that names this process (the window library names it so).
/// Elsewhere (no X library, Wayland, Windows, macOS, whose compositors keep the window's picture)
/// there is nothing to hear and <see cref="Watch"/> answers null.
/// </summary>
internal sealed partial class WindowExposure : IDisposable
{
    private const string X11 = "libX11.so.6";

    // Event masks and types of the X protocol.
    private const long ExposureMask = 1L << 15;
    private const long VisibilityChangeMask = 1L << 16;
    private const long StructureNotifyMask = 1L << 17;
    private const int Expose = 12;
    private const int VisibilityNotify = 15;
    private const int MapNotify = 19;

    /// <summary>An XEvent is a union of 24 longs.</summary>
    private const int EventBytes = 24 * 8;

    private nint display;
    private readonly byte[] buffer = new byte[EventBytes];

    private WindowExposure(nint display, nuint window)
    {
        this.display = display;
        Window = window;
    }

    /// <summary>The window watched.</summary>
    public nuint Window { get; }

    /// <summary>Starts hearing the exposures of this process's window; null where there is none to hear.</summary>
    public static WindowExposure? Watch(int processId, Log log)
    {
        if (!OperatingSystem.IsLinux() || Environment.GetEnvironmentVariable("DISPLAY") is not { Length: > 0 })
        {
            return null;
        }

        try
        {
            var display = XOpenDisplay(null);
            if (display == 0)
            {
                return null;
            }

            var window = Find(display, XDefaultRootWindow(display), XInternAtom(display, "_NET_WM_PID", 0), processId, depth: 3);
            if (window == 0)
            {
                _ = XCloseDisplay(display);
                log.Info("the game's window was not found on the X server: an uncovered part waits for the next change to be drawn");
                return null;
            }

            _ = XSelectInput(display, window, (nint)(ExposureMask | VisibilityChangeMask | StructureNotifyMask));
            _ = XFlush(display);
            return new WindowExposure(display, window);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>Takes every event heard since the last call; answers whether the window was exposed, shown or made visible.</summary>
    public unsafe bool TakeExposed()
    {
        var exposed = false;
        fixed (byte* at = buffer)
        {
            while (display != 0 && XPending(display) > 0)
            {
                _ = XNextEvent(display, at);
                exposed |= *(int*)at is Expose or VisibilityNotify or MapNotify;
            }
        }

        return exposed;
    }

    public void Dispose()
    {
        if (display != 0)
        {
            _ = XCloseDisplay(display);
            display = 0;
        }
    }

    /// <summary>The first window under <paramref name="parent"/>, depth first, whose _NET_WM_PID is the process; 0 when none.</summary>
    private static unsafe nuint Find(nint display, nuint parent, nuint pidAtom, int processId, int depth)
    {
        if (XQueryTree(display, parent, out _, out _, out var children, out var count) == 0)
        {
            return 0;
        }

        try
        {
            var list = (nuint*)children;
            for (var i = 0; i < count; i++)
            {
                if (PidOf(display, list[i], pidAtom) == processId)
                {
                    return list[i];
                }
            }

            for (var i = 0; depth > 1 && i < count; i++)
            {
                if (Find(display, list[i], pidAtom, processId, depth - 1) is var found and not 0)
                {
                    return found;
                }
            }

            return 0;
        }
        finally
        {
            if (children != 0)
            {
                _ = XFree(children);
            }
        }
    }

    private static unsafe long PidOf(nint display, nuint window, nuint pidAtom)
    {
        if (XGetWindowProperty(display, window, pidAtom, 0, 1, 0, 0, out _, out var format, out var items, out _, out var data) != 0 || data == 0)
        {
            return -1;
        }

        try
        {
            // A 32-bit property comes back as longs.
            return format == 32 && items >= 1 ? *(long*)data : -1;
        }
        finally
        {
            _ = XFree(data);
        }
    }

    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string? name);

    [LibraryImport(X11)]
    private static partial int XCloseDisplay(nint display);

    [LibraryImport(X11)]
    private static partial nuint XDefaultRootWindow(nint display);

    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial nuint XInternAtom(nint display, string name, int onlyIfExists);

    [LibraryImport(X11)]
    private static partial int XQueryTree(nint display, nuint window, out nuint root, out nuint parent, out nint children, out uint count);

    [LibraryImport(X11)]
    private static partial int XGetWindowProperty(nint display, nuint window, nuint property, nint offset, nint length, int delete, nuint type, out nuint actualType, out int actualFormat, out nuint items, out nuint bytesAfter, out nint data);

    [LibraryImport(X11)]
    private static partial int XFree(nint data);

    [LibraryImport(X11)]
    private static partial int XSelectInput(nint display, nuint window, nint mask);

    [LibraryImport(X11)]
    private static partial int XFlush(nint display);

    [LibraryImport(X11)]
    private static partial int XPending(nint display);

    [LibraryImport(X11)]
    private static unsafe partial int XNextEvent(nint display, byte* ev);
}
