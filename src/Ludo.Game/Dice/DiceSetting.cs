using Ludo.Game.Preferences;
using Ludo.Platform.Logging;
using Ludo.Platform.Storage;

namespace Ludo.Game.Dice;

/// <summary>
/// The dice setting as the settings file keeps it: the string "designed" or "fair" under
/// <see cref="Key"/>. A missing or unknown value reads as <see cref="DiceRules.Designed"/>.
/// A match reads the setting once, when its scene is created, and keeps it to its end.
/// </summary>
public static class DiceSetting
{
    public const string Key = "dice";

    /// <summary>The setting's choices and their names, for the preferences that read and write it.</summary>
    internal static readonly NamedChoice<DiceRules> Choice = new(Key, "dice", "playing the designed dice", (DiceRules.Designed, "designed"), (DiceRules.Fair, "fair"));

    /// <summary>The name of each rule in the settings file and in the match record.</summary>
    public static string Name(DiceRules rules) => Choice.Name(rules);

    /// <summary>The rule of a name, or null when the name is neither "designed" nor "fair".</summary>
    public static DiceRules? Parse(string? name) => Choice.Parse(name);

    /// <summary>The line the settings screen shows under each choice.</summary>
    public static string Label(DiceRules rules) => rules == DiceRules.Fair ? "Fair for everyone" : "As designed";

    /// <summary>The plain line that says what each choice does; a match keeps the dice it began with.</summary>
    public static string Explanation(DiceRules rules) => rules == DiceRules.Fair
        ? "Even 1–6 for every die; no six after two, so sixes a bit rarer"
        : "The game's own: high numbers come more often";

    /// <summary>The stored rules; a value that names neither is logged and read as the game's own dice.</summary>
    public static DiceRules Read(SettingsStore settings, Log log) => Choice.Read(settings, log);

    public static void Write(SettingsStore settings, DiceRules rules) => Choice.Write(settings, rules);
}
