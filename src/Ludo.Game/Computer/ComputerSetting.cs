using Ludo.Game.Preferences;
using Ludo.Platform.Logging;
using Ludo.Platform.Storage;

namespace Ludo.Game.Computer;

/// <summary>
/// The computer setting as the settings file keeps it: the string "designed" or "strong" under
/// <see cref="Key"/>, the same names the match record and the command line use. A missing or
/// unknown value reads as <see cref="ComputerKind.Designed"/>. A match reads it once, when its
/// scene is created, and keeps it to its end.
/// </summary>
public static class ComputerSetting
{
    public const string Key = "computer";

    /// <summary>The setting's choices and their names, for the preferences that read and write it.</summary>
    internal static readonly NamedChoice<ComputerKind> Choice = new(Key, "computer", "playing against the designed computer",
        (ComputerKind.Designed, "designed"), (ComputerKind.Strong, "strong"));

    public static string Name(ComputerKind kind) => Choice.Name(kind);

    /// <summary>The kind of a name, or null when the name is neither "designed" nor "strong".</summary>
    public static ComputerKind? Parse(string? name) => Choice.Parse(name);

    /// <summary>The choice as the settings screen shows it.</summary>
    public static string Label(ComputerKind kind) => kind == ComputerKind.Strong ? "Strong" : "As designed";

    public static ComputerKind Read(SettingsStore settings, Log log) => Choice.Read(settings, log);

    public static void Write(SettingsStore settings, ComputerKind kind) => Choice.Write(settings, kind);
}
