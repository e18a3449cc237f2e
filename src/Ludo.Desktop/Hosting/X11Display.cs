using System.Runtime.InteropServices;

namespace Ludo.Desktop.Hosting;

/// <summary>Connections to the X server that DISPLAY names, made through the system's X library.</summary>
internal static partial class X11Display
{
    private const string X11 = "libX11.so.6";

    [LibraryImport(X11, EntryPoint = "XOpenDisplay", StringMarshalling = StringMarshalling.Utf8)]
    internal static partial nint Open(string? name);

    [LibraryImport(X11, EntryPoint = "XCloseDisplay")]
    internal static partial int Close(nint display);

    /// <summary>
    /// Asks whether the X server takes a connection from this process, before a window is asked for:
    /// a server that is there but refuses (no right to use it, as under another user's login) would
    /// take the window library down with it. The connection it made is held until disposed, once the
    /// window is open, so that an X server with no other client (a virtual display) does not start
    /// over between this look and the window library's own connection, as an X server does when its
    /// last client leaves. Without the X library it cannot ask, and answers yes: the window library
    /// is left to say what it finds.
    /// </summary>
    internal sealed class Probe : IDisposable
    {
        private nint display;
        private bool? answered;

        public bool Answers()
        {
            if (answered is { } known)
            {
                return known;
            }

            try
            {
                display = Open(null);
                answered = display != 0;
            }
            catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
            {
                answered = true;
            }

            return answered.Value;
        }

        public void Dispose()
        {
            if (display != 0)
            {
                _ = Close(display);
                display = 0;
            }
        }
    }
}
