using Ludo.Platform;
using Ludo.Platform.Layout;

namespace Ludo.Desktop.Layout;

/// <summary>
/// Fits the game's view into a window of any shape. A window taller than wide (or one too small for
/// the wide arrangement to read well) shows the portrait view: 9:16, as large as the window allows,
/// in the middle, with bars on the two sides that are left over. A window wider than tall shows the
/// wide view: the whole window, unless it is narrower than 4:3 or wider than 21:9, where bars keep
/// the view within that range (<see cref="Display.MinWideAspect"/>, <see cref="Display.MaxWideAspect"/>).
/// </summary>
public static class Letterbox
{
    public const int AspectWidth = 9;
    public const int AspectHeight = 16;

    /// <summary>The portrait view of a window.</summary>
    public static ViewRect Fit(int windowWidth, int windowHeight) => FitAspect(windowWidth, windowHeight, AspectWidth / (double)AspectHeight);

    /// <summary>
    /// The view of a window and the arrangement it shows. The shape is chosen from the window's size
    /// in its own units (<paramref name="screenWidth"/> × <paramref name="screenHeight"/>, what the
    /// smallest readable window is measured in); the view is laid out in the framebuffer's pixels,
    /// which a high-density screen makes more.
    /// </summary>
    public static (ViewRect View, ScreenShape Shape) ForWindow(int screenWidth, int screenHeight, int renderWidth, int renderHeight)
    {
        if (ShapeFor(screenWidth, screenHeight) == ScreenShape.Portrait)
        {
            return (Fit(renderWidth, renderHeight), ScreenShape.Portrait);
        }

        var aspect = Math.Clamp(renderWidth / (double)Math.Max(1, renderHeight), Display.MinWideAspect, Display.MaxWideAspect);
        return (FitAspect(renderWidth, renderHeight, aspect), ScreenShape.Wide);
    }

    /// <summary>
    /// Wide for a window wider than tall whose wide view is at least as high as the smallest window
    /// (so its texts are as large as they are there); portrait otherwise.
    /// </summary>
    public static ScreenShape ShapeFor(int screenWidth, int screenHeight)
    {
        var wideHeight = Math.Min(screenHeight, screenWidth / Display.MinWideAspect);
        return screenWidth > screenHeight && wideHeight >= WindowPlacement.MinimumHeight ? ScreenShape.Wide : ScreenShape.Portrait;
    }

    private static ViewRect FitAspect(int windowWidth, int windowHeight, double aspect)
    {
        windowWidth = Math.Max(1, windowWidth);
        windowHeight = Math.Max(1, windowHeight);
        int width, height;
        if (windowWidth > windowHeight * aspect)
        {
            // Wider than the aspect: full height, bars left and right.
            height = windowHeight;
            width = Math.Clamp((int)Math.Round(windowHeight * aspect), 1, windowWidth);
        }
        else
        {
            // Narrower (or exact): full width, bars above and below.
            width = windowWidth;
            height = Math.Clamp((int)Math.Round(windowWidth / aspect), 1, windowHeight);
        }

        return new ViewRect((windowWidth - width) / 2, (windowHeight - height) / 2, width, height);
    }
}
