using Ludo.Platform.Logging;
using Ludo.Platform.Storage;

namespace Ludo.Game.Preferences;

/// <summary>
/// A setting the settings file keeps as one of a few names under its key (the dice, the computer):
/// the name of each choice, in the file and in the match record, and the way back. A missing value
/// reads as the first choice; an unknown one too, with a line in the log.
/// </summary>
/// <param name="key">The key in the settings file.</param>
/// <param name="what">What the setting is, for the log line of a value that names no choice.</param>
/// <param name="fallback">What the game does instead, for that line.</param>
/// <param name="choices">Each choice with its name, the default first.</param>
public sealed class NamedChoice<T>(string key, string what, string fallback, params (T Value, string Name)[] choices)
    where T : struct, Enum
{
    public string Key => key;

    /// <summary>The name of a choice.</summary>
    public string Name(T value)
    {
        foreach (var (choice, name) in choices)
        {
            if (EqualityComparer<T>.Default.Equals(choice, value))
            {
                return name;
            }
        }

        return choices[0].Name;
    }

    /// <summary>The choice of a name, or null when the name is none of them.</summary>
    public T? Parse(string? name)
    {
        foreach (var (choice, known) in choices)
        {
            if (known == name)
            {
                return choice;
            }
        }

        return null;
    }

    /// <summary>The stored choice; a value that names none is logged and read as the first.</summary>
    public T Read(SettingsStore settings, Log log)
    {
        ArgumentNullException.ThrowIfNull(settings);
        ArgumentNullException.ThrowIfNull(log);
        var stored = settings.GetString(key, choices[0].Name);
        if (Parse(stored) is { } value)
        {
            return value;
        }

        var names = string.Join(" nor ", choices.Select(c => $"\"{c.Name}\""));
        log.Error($"the {what} setting \"{stored}\" is neither {names}; {fallback}");
        return choices[0].Value;
    }

    public void Write(SettingsStore settings, T value)
    {
        ArgumentNullException.ThrowIfNull(settings);
        settings.SetString(key, Name(value));
    }
}
