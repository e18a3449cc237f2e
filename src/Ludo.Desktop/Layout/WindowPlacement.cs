namespace Ludo.Desktop.Layout;

/// <summary>
/// Decides where the window opens: where it was last time when that is still on a monitor, else
/// centred on the primary monitor. A remembered size is kept within the monitor and above the
/// smallest size at which every text stays readable.
/// </summary>
public static class WindowPlacement
{
    public const int MinimumWidth = 360;
    public const int MinimumHeight = 640;

    /// <summary>How much of the window must lie on a monitor for it to count as on that monitor (enough to grab and drag).</summary>
    private const int GrabWidth = 120;
    private const int GrabHeight = 60;

    /// <summary>
    /// The place to open at. <paramref name="saved"/> is last run's place (null on a first run),
    /// <paramref name="size"/> a size asked for on the command line; the first monitor is the primary one.
    /// </summary>
    public static WindowPlace Resolve(WindowPlace? saved, IReadOnlyList<MonitorArea> monitors, (int Width, int Height)? size = null)
    {
        var primary = monitors.Count > 0 ? monitors[0] : new MonitorArea(0, 0, 0, 0);
        if (saved is { } last && size is null)
        {
            var onMonitor = MonitorShowing(last, monitors);
            if (onMonitor >= 0)
            {
                var (width, height) = Bounded(last.Width, last.Height, monitors[onMonitor]);
                return last with { Width = width, Height = height, Monitor = onMonitor };
            }

            var (w, h) = Bounded(last.Width, last.Height, primary);
            return Centred(w, h, primary, 0) with { Fullscreen = last.Fullscreen };
        }

        var (startWidth, startHeight) = size ?? WindowSizing.Initial(primary.Width, primary.Height);
        return Centred(Math.Max(MinimumWidth, startWidth), Math.Max(MinimumHeight, startHeight), primary, 0);
    }

    /// <summary>The monitor that shows enough of the window's top edge to grab it, or -1 when none does.</summary>
    public static int MonitorShowing(WindowPlace place, IReadOnlyList<MonitorArea> monitors)
    {
        for (var i = 0; i < monitors.Count; i++)
        {
            var m = monitors[i];
            var wide = Math.Min(place.X + place.Width, m.X + m.Width) - Math.Max(place.X, m.X);
            var high = Math.Min(place.Y + Math.Min(place.Height, GrabHeight * 2), m.Y + m.Height) - Math.Max(place.Y, m.Y);
            if (wide >= Math.Min(GrabWidth, place.Width) && high >= Math.Min(GrabHeight, place.Height))
            {
                return i;
            }
        }

        return -1;
    }

    private static (int Width, int Height) Bounded(int width, int height, MonitorArea monitor)
    {
        if (monitor.Width > 0 && monitor.Height > 0)
        {
            width = Math.Min(width, monitor.Width);
            height = Math.Min(height, monitor.Height);
        }

        return (Math.Max(MinimumWidth, width), Math.Max(MinimumHeight, height));
    }

    private static WindowPlace Centred(int width, int height, MonitorArea monitor, int index) =>
        new(monitor.X + Math.Max(0, (monitor.Width - width) / 2), monitor.Y + Math.Max(0, (monitor.Height - height) / 2), width, height, index, false);
}
