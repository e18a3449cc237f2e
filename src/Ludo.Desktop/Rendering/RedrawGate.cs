using Ludo.Desktop.Layout;
using Ludo.Platform.Drawing;

namespace Ludo.Desktop.Rendering;

/// <summary>
/// Decides, frame by frame, whether the window must be drawn again. A window whose picture has not
/// changed keeps what it shows: the game still runs and reads input every frame, but drawing (the
/// cost of a frame under software GL) happens only when the draw list, the view or the window's
/// state changed, when asked (a screenshot), and now and then anyway, so that whatever the window
/// system lost while the window was covered comes back soon.
/// Things to know: the gate keeps two lists and swaps them, so nothing is copied; build each
/// frame's list into <see cref="Next"/>.
/// </summary>
internal sealed class RedrawGate(TimeSpan refreshEvery)
{
    private DrawList shown = new();
    private ViewRect shownView;
    private WindowState shownState;
    private TimeSpan shownAt;
    private bool anyShown;

    /// <summary>The list to build this frame's picture into.</summary>
    public DrawList Next { get; private set; } = new();

    /// <summary>
    /// Whether this frame must be drawn. When it answers true, draw <see cref="Next"/> and call
    /// <see cref="Drawn"/>; when false, leave the window as it is.
    /// </summary>
    public bool MustDraw(ViewRect view, WindowState state, TimeSpan now, bool forced) =>
        forced || !anyShown || view != shownView || state != shownState || now - shownAt >= refreshEvery || !Next.SameAs(shown);

    /// <summary>The frame built in <see cref="Next"/> is on the screen now.</summary>
    public void Drawn(ViewRect view, WindowState state, TimeSpan now)
    {
        (shown, Next) = (Next, shown);
        Next.Clear();
        shownView = view;
        shownState = state;
        shownAt = now;
        anyShown = true;
    }

    /// <summary>What of the window itself, besides the view, asks for a new picture when it changes.</summary>
    public readonly record struct WindowState(bool Focused, bool Fullscreen, int ScreenWidth, int ScreenHeight);
}
