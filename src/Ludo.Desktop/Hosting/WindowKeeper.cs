using Ludo.Desktop.Layout;
using Ludo.Platform.Logging;
using Ludo.Platform.Storage;
using Raylib_cs;

namespace Ludo.Desktop.Hosting;

/// <summary>
/// The window's place between runs and its fullscreen switch: it opens the window where it was last
/// time (or centred on the primary monitor when that place is on no monitor now), toggles a
/// borderless window over the monitor the window is on, and stores the place when the window closes
/// and whenever fullscreen is switched.
/// Things to know: the stored size and position are always the windowed ones, so leaving
/// fullscreen, now or next run, comes back to the window as it was.
/// </summary>
internal sealed class WindowKeeper(SettingsStore settings, Log log)
{
    public const string XKey = "windowX";
    public const string YKey = "windowY";
    public const string WidthKey = "windowWidth";
    public const string HeightKey = "windowHeight";
    public const string MonitorKey = "windowMonitor";
    public const string FullscreenKey = "fullscreen";

    private WindowPlace windowed;

    public bool Fullscreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <summary>Last run's place, if one was stored whole.</summary>
    public static WindowPlace? Stored(SettingsStore settings)
    {
        if (!settings.HasKey(XKey) || !settings.HasKey(YKey) || !settings.HasKey(WidthKey) || !settings.HasKey(HeightKey))
        {
            return null;
        }

        return new WindowPlace(
            settings.GetInt(XKey),
            settings.GetInt(YKey),
            settings.GetInt(WidthKey),
            settings.GetInt(HeightKey),
            settings.GetInt(MonitorKey),
            settings.GetInt(FullscreenKey) != 0);
    }

    /// <summary>The monitors as the window library sees them, the primary first.</summary>
    public static List<MonitorArea> Monitors()
    {
        var monitors = new List<MonitorArea>();
        for (var i = 0; i < Raylib.GetMonitorCount(); i++)
        {
            var at = Raylib.GetMonitorPosition(i);
            monitors.Add(new MonitorArea((int)at.X, (int)at.Y, Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i)));
        }

        return monitors;
    }

    /// <summary>Places the still hidden window, shows it, and goes fullscreen when it was last time.</summary>
    public void Open((int Width, int Height)? size)
    {
        var monitors = Monitors();
        var stored = Stored(settings);
        var place = WindowPlacement.Resolve(stored, monitors, size);
        if (stored is { } last && size is null && (last.X, last.Y) != (place.X, place.Y))
        {
            log.Info($"the window's last place ({last.X}, {last.Y}) is on no monitor now: opening it centred on the primary monitor");
        }

        Raylib.SetWindowMinSize(WindowPlacement.MinimumWidth, WindowPlacement.MinimumHeight);
        Raylib.SetWindowSize(place.Width, place.Height);
        Raylib.SetWindowPosition(place.X, place.Y);
        Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        windowed = place with { Fullscreen = false };
        if (place.Fullscreen)
        {
            ToggleFullscreen();
        }
    }

    /// <summary>Switches between the window and a borderless window over its monitor, and stores the new state.</summary>
    public void ToggleFullscreen()
    {
        if (!Fullscreen)
        {
            windowed = Current();
        }

        Raylib.ToggleBorderlessWindowed();
        log.Info(Fullscreen ? $"fullscreen on monitor {Raylib.GetCurrentMonitor()}" : "back to the window");
        Save();
    }

    /// <summary>Stores where the window is (its windowed place while fullscreen).</summary>
    public void Save()
    {
        var place = Fullscreen ? windowed with { Fullscreen = true } : Current();
        settings.SetInt(XKey, place.X);
        settings.SetInt(YKey, place.Y);
        settings.SetInt(WidthKey, place.Width);
        settings.SetInt(HeightKey, place.Height);
        settings.SetInt(MonitorKey, place.Monitor);
        settings.SetInt(FullscreenKey, place.Fullscreen ? 1 : 0);
    }

    private static WindowPlace Current()
    {
        var at = Raylib.GetWindowPosition();
        return new WindowPlace((int)at.X, (int)at.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), Raylib.GetCurrentMonitor(), false);
    }
}
