namespace Ludo.Desktop.Layout;

/// <summary>
/// Fits the game's portrait view into a window of any shape: the view keeps its 9:16 aspect, is as
/// large as the window allows and sits in the middle, with bars on the two sides that are left over.
/// </summary>
public static class Letterbox
{
    public const int AspectWidth = 9;
    public const int AspectHeight = 16;

    public static ViewRect Fit(int windowWidth, int windowHeight)
    {
        windowWidth = Math.Max(1, windowWidth);
        windowHeight = Math.Max(1, windowHeight);
        int width, height;
        if ((long)windowWidth * AspectHeight > (long)windowHeight * AspectWidth)
        {
            // Wider than 9:16: full height, bars left and right.
            height = windowHeight;
            width = Math.Clamp((int)Math.Round(windowHeight * (double)AspectWidth / AspectHeight), 1, windowWidth);
        }
        else
        {
            // Narrower (or exact): full width, bars above and below.
            width = windowWidth;
            height = Math.Clamp((int)Math.Round(windowWidth * (double)AspectHeight / AspectWidth), 1, windowHeight);
        }

        return new ViewRect((windowWidth - width) / 2, (windowHeight - height) / 2, width, height);
    }
}
