using Ludo.Game.Preferences;

namespace Ludo.Game.Controls;

/// <summary>
/// Runs the match at the player's game speed: every wait of the match (rolls, walks, the computer's
/// turns) passes faster by that factor. The speed is the engine clock's own factor, multiplied with
/// the time scale that the game sets elsewhere, and it goes back to the normal pace when the match
/// scene goes, so the menu always runs at its own pace. A networked match holds every device at
/// the host's speed instead (see <see cref="Hold"/>); the player's own setting is left as it is.
/// </summary>
public sealed class MatchPace : Component
{
    private PlayerPreferences? preferences;

    /// <summary>The speed this match is held at, in percent, whatever the player's own setting says; null to follow the setting.</summary>
    public int? Held { get; private set; }

    /// <summary>Runs this match at <paramref name="percent"/> to its end: a change of the player's own setting no longer touches it.</summary>
    public void Hold(int percent)
    {
        Held = percent;
        Apply();
    }

    protected override void OnCreate()
    {
        preferences = PlayerPreferences.For(Engine);
        preferences.Changed += Apply;
        Apply();
    }

    protected override void OnDestroy()
    {
        if (preferences is not null)
        {
            preferences.Changed -= Apply;
        }

        Time.Speed = 1;
    }

    private void Apply()
    {
        var percent = Held ?? preferences!.Speed;
        Time.Speed = percent / 100.0;
        Log.Info($"game speed {PlayerPreferences.SpeedText(percent)}{(Held is null ? string.Empty : " (the host's)")}");
    }
}
