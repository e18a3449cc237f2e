/*
 * Builds the rows of the settings screen as label, choice texts and a pair of delegates over the
 * player's preferences. A row holds no value itself: its reader turns the current preference into
 * an index, and its setter turns an index back into a value, which the preferences store at once.
 * Texts and values must therefore share one order within a row.
 */
using Ludo.Game.Computer;

namespace Ludo.Game.Preferences;

/// <summary>The rows of the settings screen, in the order it shows them.</summary>
public static class SettingRows
{
    /// <summary>
    /// The index doubles as the flag: rows read a setting as 0 or 1 and write it as i == 1, so
    /// "Off" must stay first.
    /// </summary>
    private static readonly string[] OffOn = ["Off", "On"];

    /// <summary>Volumes step by a tenth: 0%, 10%, ... 100%.</summary>
    private static readonly string[] Volumes = [.. Enumerable.Range(0, 11).Select(i => $"{i * 10}%")];

    /// <summary>
    /// Volumes are rounded to the nearest tenth for display only, with halves going to the even
    /// one: a stored 85 shows as 80%, and one step up writes 90. The two volume rows stop at their
    /// ends; the others wrap.
    /// </summary>
    public static List<SettingRow> Standard(PlayerPreferences preferences) =>
    [
        new("Music volume", Volumes, () => (int)Math.Round(preferences.MusicVolume / 10.0), i => preferences.MusicVolume = i * 10, Wraps: false),
        new("Effects volume", Volumes, () => (int)Math.Round(preferences.EffectsVolume / 10.0), i => preferences.EffectsVolume = i * 10, Wraps: false),
        new("Mute", OffOn, () => preferences.Muted ? 1 : 0, i => preferences.Muted = i == 1, Explanation: _ => "M mutes at any time"),
        new(
            "Game speed",
            [.. PlayerPreferences.Speeds.Select(PlayerPreferences.SpeedText)],
            () => Array.IndexOf(PlayerPreferences.Speeds, preferences.Speed),
            i => preferences.Speed = PlayerPreferences.Speeds[i],
            Explanation: _ => "Every wait of a match"),
        new("Move by itself", OffOn, () => preferences.AutoMove ? 1 : 0, i => preferences.AutoMove = i == 1, Explanation: _ => "When one token can use the roll, or the hinted one"),
        new("Roll by itself", OffOn, () => preferences.AutoRoll ? 1 : 0, i => preferences.AutoRoll = i == 1, Explanation: _ => "Your die rolls after a moment"),
        new(
            "Dice",
            [.. DiceChoices.Select(DiceSetting.Label)],
            () => Array.IndexOf(DiceChoices, preferences.Dice),
            i => preferences.Dice = DiceChoices[i],
            Explanation: i => DiceSetting.Explanation(DiceChoices[i])),
        new(
            "Computer",
            [.. ComputerChoices.Select(ComputerSetting.Label)],
            () => Array.IndexOf(ComputerChoices, preferences.Computer),
            i => preferences.Computer = ComputerChoices[i],
            Explanation: _ => "Applies from the next match"),
        new(
            "Turn clock when hosting",
            [.. TurnClockChoices.Select(seconds => $"{seconds} s")],
            () => Array.IndexOf(TurnClockChoices, preferences.TurnClock),
            i => preferences.TurnClock = TurnClockChoices[i],
            Explanation: _ => "Then the match plays the turn"),
        new("Hints when hosting", OffOn, () => preferences.HostAllowsHints ? 1 : 0, i => preferences.HostAllowsHints = i == 1, Explanation: _ => "Everyone in your match may ask"),
        new("Colour-blind marks", OffOn, () => preferences.ColourMarks ? 1 : 0, i => preferences.ColourMarks = i == 1, Explanation: _ => "Circle, triangle, square, diamond"),
        new("Smooth edges", OffOn, () => preferences.SmoothEdges ? 1 : 0, i => preferences.SmoothEdges = i == 1, Explanation: _ => "Applies at the next start"),
    ];

    /// <summary>
    /// Serves both the labels and the index lookup. A value not listed here would give index -1,
    /// which the row's text clamps to the first choice.
    /// </summary>
    private static readonly DiceRules[] DiceChoices = [DiceRules.Designed, DiceRules.Fair];

    /// <summary>The turn clocks in the order a player reads them, shortest first.</summary>
    private static readonly int[] TurnClockChoices = [.. PlayerPreferences.TurnClocks.Order()];

    /// <summary>
    /// With two choices either arrow switches to the other: from index 0, stepping by -1 wraps to
    /// 1.
    /// </summary>
    private static readonly ComputerKind[] ComputerChoices = [ComputerKind.Designed, ComputerKind.Strong];
}
