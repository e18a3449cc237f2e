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
    private WindowPlace windowed;

    public bool Fullscreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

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
        var stored = WindowPlaceStore.Read(settings);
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
        // The window library reports the new size only from the next frame: store the windowed
        // place remembered on the way in, not what the window measures in the middle of the switch.
        var entering = !Fullscreen;
        if (entering)
        {
            windowed = Current();
        }

        Raylib.ToggleBorderlessWindowed();
        log.Info(entering ? $"fullscreen on monitor {Raylib.GetCurrentMonitor()}" : "back to the window");
        WindowPlaceStore.Write(settings, windowed with { Fullscreen = entering });
    }

    /// <summary>Stores where the window is (its windowed place while fullscreen).</summary>
    public void Save()
    {
        WindowPlaceStore.Write(settings, Fullscreen ? windowed with { Fullscreen = true } : Current());
    }

    private static WindowPlace Current()
    {
        var at = Raylib.GetWindowPosition();
        return new WindowPlace((int)at.X, (int)at.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), Raylib.GetCurrentMonitor(), false);
    }
}
