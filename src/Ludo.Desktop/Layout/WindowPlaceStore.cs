using Ludo.Platform.Storage;

namespace Ludo.Desktop.Layout;

/// <summary>The window's place as the settings file keeps it: six integers, each written through the store's atomic replace.</summary>
public static class WindowPlaceStore
{
    public const string XKey = "windowX";
    public const string YKey = "windowY";
    public const string WidthKey = "windowWidth";
    public const string HeightKey = "windowHeight";
    public const string MonitorKey = "windowMonitor";
    public const string FullscreenKey = "fullscreen";

    /// <summary>Last run's place, or null when none was stored whole.</summary>
    public static WindowPlace? Read(SettingsStore settings)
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

    public static void Write(SettingsStore settings, WindowPlace place)
    {
        settings.SetInt(XKey, place.X);
        settings.SetInt(YKey, place.Y);
        settings.SetInt(WidthKey, place.Width);
        settings.SetInt(HeightKey, place.Height);
        settings.SetInt(MonitorKey, place.Monitor);
        settings.SetInt(FullscreenKey, place.Fullscreen ? 1 : 0);
    }
}
