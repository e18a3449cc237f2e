/*
 * Opens a small raylib window, covers and uncovers it with a window from a second X connection,
 * and checks that the exposure watcher reports it. The watcher finds the window by process id, so
 * the window must be open before watching starts. Taking an exposure also clears it, which lets
 * the test empty the state, prove silence and then listen for the one event it causes.
 */
using System.Runtime.InteropServices;
using Ludo.Desktop.Hosting;
using Ludo.Platform.Logging;
using Raylib_cs;

namespace Ludo.Desktop.Tests.Hosting;

/// <summary>The game's window hears from the real X server when another window uncovers part of it.</summary>
public partial class WindowExposureTests
{
    private const string X11 = "libX11.so.6";

    [DisplayFact]
    public void AWindowThatCoveredTheGamesAndGoesAwayIsHeardAsAnExposure()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(360, 640, "exposure");
        // A null name means the display named by the DISPLAY variable. This connection plays the
        // other program.
        var other = XOpenDisplay(null);
        try
        {
            using var exposure = WindowExposure.Watch(Environment.ProcessId, new Log());
            Assert.NotNull(exposure);

            // Whatever the opening brought, once taken, nothing more comes while nothing happens.
            _ = exposure.TakeExposed();
            Thread.Sleep(100);
            Assert.False(exposure.TakeExposed());

            // Another client's window laid over the game's, then taken away again.
            var cover = XCreateSimpleWindow(other, XDefaultRootWindow(other), 0, 0, 2000, 2000, 0, 0, 0);
            _ = XMapRaised(other, cover);
            // Xlib queues requests; the sync returns once the server has handled them, so the
            // cover really is up before it is taken away.
            _ = XSync(other, 0);
            _ = XUnmapWindow(other, cover);
            _ = XDestroyWindow(other, cover);
            _ = XSync(other, 0);

            var heard = false;
            // The event arrives in its own time, so this polls for about a second (50 times 20 ms)
            // and stops at the first report.
            for (var i = 0; i < 50 && !heard; i++)
            {
                heard = exposure.TakeExposed();
                Thread.Sleep(20);
            }

            Assert.True(heard, "the uncovering was not heard");
        }
        finally
        {
            // Closing the connection also makes the server destroy its windows, so a cover left by
            // a failure midway does not linger.
            _ = XCloseDisplay(other);
            Raylib.CloseWindow();
        }
    }

    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string? name);

    [LibraryImport(X11)]
    private static partial int XCloseDisplay(nint display);

    /// <summary>
    /// X window ids are unsigned longs, as wide as a pointer on 64-bit Linux, hence nuint.
    /// </summary>
    [LibraryImport(X11)]
    private static partial nuint XDefaultRootWindow(nint display);

    [LibraryImport(X11)]
    private static partial nuint XCreateSimpleWindow(nint display, nuint parent, int x, int y, uint width, uint height, uint borderWidth, nuint border, nuint background);

    [LibraryImport(X11)]
    private static partial int XMapRaised(nint display, nuint window);

    [LibraryImport(X11)]
    private static partial int XUnmapWindow(nint display, nuint window);

    [LibraryImport(X11)]
    private static partial int XDestroyWindow(nint display, nuint window);

    [LibraryImport(X11)]
    private static partial int XSync(nint display, int discard);
}
