using Ludo.Game.Preferences;
using Ludo.Platform.Input;

namespace Ludo.Game.Controls;

/// <summary>M mutes and unmutes in every scene; the choice is stored like any setting.</summary>
public sealed class MuteKey : Component, IKeyHandler
{
    public SettingsScreen? settings;

    public bool OnKey(KeyPress press)
    {
        if (press.Key != Key.M)
        {
            return false;
        }

        var preferences = PlayerPreferences.For(Engine);
        preferences.Muted = !preferences.Muted;
        Log.Info(preferences.Muted ? "sound muted" : "sound on");
        settings?.Refresh();
        return true;
    }
}
