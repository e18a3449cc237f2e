using Ludo.Game.Preferences;

namespace Ludo.Game.Controls;

/// <summary>
/// Runs the match at the player's game speed: every wait of the match (rolls, walks, the computer's
/// turns) passes faster by that factor. The speed is the engine clock's own factor, multiplied with
/// the time scale that the game sets elsewhere, and it goes back to the normal pace when the match
/// scene goes, so the menu always runs at its own pace.
/// </summary>
public sealed class MatchPace : Component
{
    private PlayerPreferences? preferences;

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
        Time.Speed = preferences!.SpeedFactor;
        Log.Info($"game speed {PlayerPreferences.SpeedText(preferences.Speed)}");
    }
}
