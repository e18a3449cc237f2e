using System.Runtime.InteropServices;
using Ludo.Desktop.Hosting;
using Ludo.Platform.Logging;
using Raylib_cs;

namespace Ludo.Desktop.Input;

/// <summary>
/// Counts left-button presses from the X server's raw input events (XInput 2), read on a connection
/// of our own, so a press and release that arrive together still count once each.
/// Things to know:
/// <list type="bullet">
/// <item>Only one client may take a window's core button events, and the window library holds
/// them; raw events are delivered to every client that asks on the root window, whatever window
/// the pointer is over, so a press counts only while the pointer is inside our window (the window
/// library tracks that through the enter and leave events, which also notice a window on top).</item>
/// <item>Raw events carry no position: the tap lands where the window library last saw the pointer.</item>
/// <item>Under XWayland it works for our window as under X11; with no X display (a native Wayland
/// session) or no XInput 2 it cannot open, and the host keeps the window library's state.</item>
/// </list>
/// </summary>
internal sealed unsafe partial class X11RawPresses : IButtonPresses
{
    private const string X11 = "libX11.so.6";
    private const string Xi = "libXi.so.6";
    private const int GenericEvent = 35;
    private const int RawButtonPress = 15;
    private const int AllMasterDevices = 1;
    private const int LeftButton = 1;

    // Presses beyond these wait no longer: a pile-up (a frozen frame) must not replay a burst of taps later.
    private const int MaxWaiting = 3;

    private nint display;
    private readonly int opcode;
    private int waiting;

    private X11RawPresses(nint display, int opcode)
    {
        this.display = display;
        this.opcode = opcode;
    }

    public string Name => "the X server's raw button events";

    /// <summary>Opens the source, or answers null (with the reason in the log) where it cannot work.</summary>
    public static X11RawPresses? TryOpen(Log log)
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            return null;
        }

        try
        {
            var display = X11Display.Open(null);
            if (display == 0)
            {
                log.Info("could not open a second connection to the X display: clicks come from the window library's state");
                return null;
            }

            int major = 2, minor = 2;
            if (XQueryExtension(display, "XInputExtension", out var opcode, out _, out _) == 0 || XIQueryVersion(display, ref major, ref minor) != 0)
            {
                log.Info("the X server has no XInput 2: clicks come from the window library's state");
                _ = X11Display.Close(display);
                return null;
            }

            var mask = stackalloc byte[4];
            mask[RawButtonPress >> 3] = (byte)(1 << (RawButtonPress & 7));
            var selection = new EventMask { DeviceId = AllMasterDevices, MaskLength = 4, Mask = mask };
            if (XISelectEvents(display, XDefaultRootWindow(display), &selection, 1) != 0)
            {
                log.Info("could not ask the X server for raw button events: clicks come from the window library's state");
                _ = X11Display.Close(display);
                return null;
            }

            _ = XFlush(display);
            return new X11RawPresses(display, opcode);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            log.Info($"the X11 input libraries are missing ({ex.Message}): clicks come from the window library's state");
            return null;
        }
    }

    public bool TakePress()
    {
        if (display == 0)
        {
            return false;
        }

        Drain();
        if (waiting == 0)
        {
            return false;
        }

        waiting--;
        return true;
    }

    private void Drain()
    {
        var ev = stackalloc long[24];
        while (XPending(display) > 0)
        {
            _ = XNextEvent(display, ev);
            var cookie = (EventCookie*)ev;
            if (cookie->Type != GenericEvent || cookie->Extension != opcode || XGetEventData(display, cookie) == 0)
            {
                continue;
            }

            try
            {
                if (cookie->EvType == RawButtonPress && ((RawEvent*)cookie->Data)->Detail == LeftButton && Raylib.IsCursorOnScreen() && waiting < MaxWaiting)
                {
                    waiting++;
                }
            }
            finally
            {
                XFreeEventData(display, cookie);
            }
        }
    }

    public void Dispose()
    {
        if (display != 0)
        {
            _ = X11Display.Close(display);
            display = 0;
        }
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct EventMask
    {
        public int DeviceId;
        public int MaskLength;
        public byte* Mask;
    }

    /// <summary>XGenericEventCookie.</summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct EventCookie
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public nint Display;
        public int Extension;
        public int EvType;
        public uint Cookie;
        public void* Data;
    }

    /// <summary>The head of XIRawEvent, up to the button number.</summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct RawEvent
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public nint Display;
        public int Extension;
        public int EvType;
        public nuint Time;
        public int DeviceId;
        public int SourceId;
        public int Detail;
    }

    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int XQueryExtension(nint display, string name, out int majorOpcode, out int firstEvent, out int firstError);

    [LibraryImport(X11)]
    private static partial nuint XDefaultRootWindow(nint display);

    [LibraryImport(X11)]
    private static partial int XFlush(nint display);

    [LibraryImport(X11)]
    private static partial int XPending(nint display);

    [LibraryImport(X11)]
    private static partial int XNextEvent(nint display, long* ev);

    [LibraryImport(X11)]
    private static partial int XGetEventData(nint display, EventCookie* cookie);

    [LibraryImport(X11)]
    private static partial void XFreeEventData(nint display, EventCookie* cookie);

    [LibraryImport(Xi)]
    private static partial int XIQueryVersion(nint display, ref int major, ref int minor);

    [LibraryImport(Xi)]
    private static partial int XISelectEvents(nint display, nuint window, EventMask* masks, int count);
}
