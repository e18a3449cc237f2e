namespace Ludo.Desktop.Layout;

/// <summary>The window's size at start-up: portrait 9:16, a share of the monitor's height, never wider than the monitor.</summary>
public static class WindowSizing
{
    /// <summary>How much of the monitor's height the window takes at start-up.</summary>
    public const double MonitorShare = 0.85;

    /// <summary>Used when the monitor's size is unknown (some virtual displays report 0).</summary>
    public const int FallbackHeight = 960;

    public const int MinimumHeight = WindowPlacement.MinimumHeight;

    public static (int Width, int Height) Initial(int monitorWidth, int monitorHeight)
    {
        var height = monitorHeight > 0 ? (int)Math.Round(monitorHeight * MonitorShare) : FallbackHeight;
        height = Math.Max(MinimumHeight, height);
        var width = (int)Math.Round(height * (double)Letterbox.AspectWidth / Letterbox.AspectHeight);
        if (monitorWidth > 0 && width > monitorWidth * MonitorShare)
        {
            width = (int)Math.Round(monitorWidth * MonitorShare);
            height = (int)Math.Round(width * (double)Letterbox.AspectHeight / Letterbox.AspectWidth);
        }

        // A monitor smaller than the smallest readable window still gets that window.
        return (Math.Max(WindowPlacement.MinimumWidth, width), Math.Max(MinimumHeight, height));
    }
}
