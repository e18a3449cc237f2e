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

    /// <summary>
    /// The plain line that says what each choice does and whom it favours; a match keeps the dice it
    /// began with. The game's own dice give the computer far more sixes than a person gets.
    /// </summary>
    public static string Explanation(DiceRules rules) => rules == DiceRules.Fair
        ? "Everyone rolls the same even die, you and the computer"
        : "Favours the computer: its dice roll far more sixes than yours";

    /// <summary>The stored rules; a value that names neither is logged and read as the game's own dice.</summary>
    public static DiceRules Read(SettingsStore settings, Log log) => Choice.Read(settings, log);

    public static void Write(SettingsStore settings, DiceRules rules) => Choice.Write(settings, rules);
}
