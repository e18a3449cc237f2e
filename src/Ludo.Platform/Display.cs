using System.Numerics;
using Ludo.Platform.Drawing.UI;
using Ludo.Platform.Layout;

namespace Ludo.Platform;

/// <summary>
/// The display the game is shown on, as the host reports it. Until a host says otherwise it is the
/// view of a desktop window of 540 × 960 pixels (the portrait window opened when the monitor's size is
/// unknown), so that a host without a window frames the game as the window does.
/// Things to know: a view wider than tall is a wide one (<see cref="Shape"/>), and a host makes it no
/// narrower than <see cref="MinWideAspect"/> and no wider than <see cref="MaxWideAspect"/>, so that a
/// scene can lay its wide arrangement out for that range; a portrait view is 9:16.
/// </summary>
public sealed class Display
{
    /// <summary>The narrowest a wide view is (4:3).</summary>
    public const float MinWideAspect = 4f / 3f;

    /// <summary>The widest a wide view is (21:9); a wider window shows bars beside it.</summary>
    public const float MaxWideAspect = 21f / 9f;

    /// <summary>Width of the game's view in pixels.</summary>
    public int Width { get; set; } = 540;

    /// <summary>Height of the game's view in pixels.</summary>
    public int Height { get; set; } = 960;

    public int RefreshRate { get; set; } = 60;

    /// <summary>Whether the game asked the screen never to sleep (hosts pass this to the system).</summary>
    public bool NeverSleep { get; set; }

    /// <summary>The arrangement the view's shape asks for: wide when it is wider than tall.</summary>
    public ScreenShape Shape => Width > Height ? ScreenShape.Wide : ScreenShape.Portrait;

    /// <summary>
    /// How many reference pixels the view is across: <see cref="Canvas.ReferenceWidth"/> in portrait,
    /// and as many as its aspect gives to <see cref="Canvas.ReferenceHeight"/> when wide.
    /// </summary>
    public float ReferenceWidth => Shape == ScreenShape.Wide
        ? Canvas.ReferenceHeight * Width / Math.Max(1, Height)
        : Canvas.ReferenceWidth;

    /// <summary>A pixel of the view (origin top-left, y down) in reference pixels of the screen (centre origin, y up).</summary>
    public Vector2 PixelToReference(Vector2 viewPixel) => new(
        ((viewPixel.X / Math.Max(1, Width)) - 0.5f) * ReferenceWidth,
        (0.5f - (viewPixel.Y / Math.Max(1, Height))) * Canvas.ReferenceHeight);

    /// <summary>The most reference pixels a view can be across (the widest wide view's): what covers any screen.</summary>
    public static float WidestReference => Canvas.ReferenceHeight * MaxWideAspect;
}
