using Ludo.Game.Computer;
using Ludo.Platform.Logging;
using Ludo.Platform.Storage;

namespace Ludo.Game.Preferences;

/// <summary>
/// The player's own settings, kept in the settings file: the two volumes and the mute, the game
/// speed, the two helps (move by itself when one token can use the roll; roll by itself after a
/// short wait), the dice, the computer, whether a hosted match allows hints, the colour-blind marks and the window's smooth edges. Each is written at once when it changes, through the store's atomic replace; a value
/// that cannot be right is logged and read as its default.
/// </summary>
public sealed class PlayerPreferences(SettingsStore settings, Log log)
{
    public const string MusicVolumeKey = "musicVolume";
    public const string EffectsVolumeKey = "effectsVolume";
    public const string MuteKey = "mute";
    public const string SpeedKey = "gameSpeed";
    public const string AutoMoveKey = "autoMove";
    public const string AutoRollKey = "autoRoll";
    public const string SmoothEdgesKey = "smoothEdges";
    public const string ColourMarksKey = "colourMarks";
    public const string HostAllowsHintsKey = "hostAllowsHints";
    public const string TurnClockKey = "turnClock";

    public const int DefaultMusicVolume = 80;
    public const int DefaultEffectsVolume = 100;

    /// <summary>The game speeds on offer, in percent of the normal pace; the first is the default.</summary>
    public static readonly int[] Speeds = [100, 150, 200, 300];

    /// <summary>The seconds a turn may take in a match this device hosts, on offer; the first is the default.</summary>
    public static readonly int[] TurnClocks = [30, 15, 45, 60];

    /// <summary>
    /// The engine's preferences, made on first use from its settings file; the engine's volumes follow
    /// them from then on.
    /// </summary>
    public static PlayerPreferences For(Engine engine)
    {
        if (engine.Services.Get<PlayerPreferences>() is { } known)
        {
            return known;
        }

        var preferences = new PlayerPreferences(engine.Settings, engine.Log);
        engine.Services.Set(preferences);
        preferences.Changed += () => preferences.ApplyVolumes(engine);
        preferences.ApplyVolumes(engine);
        return preferences;
    }

    /// <summary>Raised after any of the values changed.</summary>
    public event Action? Changed;

    /// <summary>Music volume, 0 to 100.</summary>
    public int MusicVolume
    {
        get => Percent(MusicVolumeKey, DefaultMusicVolume);
        set => Write(MusicVolumeKey, Math.Clamp(value, 0, 100));
    }

    /// <summary>Effects volume, 0 to 100.</summary>
    public int EffectsVolume
    {
        get => Percent(EffectsVolumeKey, DefaultEffectsVolume);
        set => Write(EffectsVolumeKey, Math.Clamp(value, 0, 100));
    }

    public bool Muted
    {
        get => Flag(MuteKey);
        set => Write(MuteKey, value ? 1 : 0);
    }

    /// <summary>The game speed in percent of the normal pace: one of <see cref="Speeds"/>.</summary>
    public int Speed
    {
        get => OneOf(SpeedKey, Speeds, stored => $"the game speed {stored}% is not one of {string.Join(", ", Speeds)}; playing at {Speeds[0]}%");
        set => Write(SpeedKey, Array.IndexOf(Speeds, value) >= 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "not a game speed on offer"));
    }

    /// <summary>Move the token by itself when exactly one token can use a person's roll.</summary>
    public bool AutoMove
    {
        get => Flag(AutoMoveKey);
        set => Write(AutoMoveKey, value ? 1 : 0);
    }

    /// <summary>Roll a person's die by itself after a short wait.</summary>
    public bool AutoRoll
    {
        get => Flag(AutoRollKey);
        set => Write(AutoRollKey, value ? 1 : 0);
    }

    /// <summary>The dice a match plays with; a match reads it when it begins and keeps it to its end.</summary>
    public DiceRules Dice
    {
        get => DiceSetting.Choice.Read(settings, log);
        set => Write(DiceSetting.Choice, value);
    }

    /// <summary>How the computer chooses its tokens; a match reads it when it begins and keeps it to its end.</summary>
    public ComputerKind Computer
    {
        get => ComputerSetting.Choice.Read(settings, log);
        set => Write(ComputerSetting.Choice, value);
    }

    /// <summary>Whether a match this player hosts between devices lets everyone ask for a hint (off unless turned on); it travels with the host's start.</summary>
    public bool HostAllowsHints
    {
        get => Flag(HostAllowsHintsKey);
        set => Write(HostAllowsHintsKey, value ? 1 : 0);
    }

    /// <summary>The colour-blind marks on tokens and home bases (on unless turned off).</summary>
    public bool ColourMarks
    {
        get => Flag(ColourMarksKey, fallback: true);
        set => Write(ColourMarksKey, value ? 1 : 0);
    }

    /// <summary>Multisampled edges for the window (off unless turned on: the pictures and shapes smooth their own edges); the window library fixes this when the window opens, so a change applies at the next start.</summary>
    public bool SmoothEdges
    {
        get => Flag(SmoothEdgesKey, fallback: false);
        set => Write(SmoothEdgesKey, value ? 1 : 0);
    }

    /// <summary>The seconds each turn may take in a networked match this device hosts before the host plays it: one of <see cref="TurnClocks"/>.</summary>
    public int TurnClock
    {
        get => OneOf(TurnClockKey, TurnClocks, stored => $"the turn clock of {stored} seconds is not one of {string.Join(", ", TurnClocks)}; a turn takes {TurnClocks[0]} seconds");
        set => Write(TurnClockKey, Array.IndexOf(TurnClocks, value) >= 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "not a turn clock on offer"));
    }

    /// <summary>The speed as a factor of the normal pace (1, 1.5, 2 or 3).</summary>
    public double SpeedFactor => Speed / 100.0;

    /// <summary>The text of a game speed: "1×", "1.5×", ...</summary>
    public static string SpeedText(int percent) => $"{(percent / 100.0).ToString("0.##", System.Globalization.CultureInfo.InvariantCulture)}×";

    private void ApplyVolumes(Engine engine)
    {
        engine.Mix.MusicVolume = MusicVolume / 100f;
        engine.Mix.EffectsVolume = EffectsVolume / 100f;
        engine.Mix.Muted = Muted;
    }

    /// <summary>A stored value that must be one of <paramref name="offered"/>; any other is logged (<paramref name="complaint"/>) and read as the first.</summary>
    private int OneOf(string key, int[] offered, Func<int, string> complaint)
    {
        var stored = settings.GetInt(key, offered[0]);
        if (Array.IndexOf(offered, stored) >= 0)
        {
            return stored;
        }

        log.Error(complaint(stored));
        return offered[0];
    }

    private int Percent(string key, int fallback)
    {
        var stored = settings.GetInt(key, fallback);
        if (stored is >= 0 and <= 100)
        {
            return stored;
        }

        log.Error($"the setting {key} = {stored} is not between 0 and 100; using {fallback}");
        return fallback;
    }

    private bool Flag(string key, bool fallback = false)
    {
        var stored = settings.GetInt(key, fallback ? 1 : 0);
        if (stored is 0 or 1)
        {
            return stored == 1;
        }

        log.Error($"the setting {key} = {stored} is neither 0 nor 1; using {(fallback ? 1 : 0)}");
        return fallback;
    }

    private void Write<T>(NamedChoice<T> choice, T value)
        where T : struct, Enum
    {
        if (!settings.HasKey(choice.Key) || !EqualityComparer<T>.Default.Equals(choice.Read(settings, log), value))
        {
            choice.Write(settings, value);
            Changed?.Invoke();
        }
    }

    private void Write(string key, int value)
    {
        if (settings.HasKey(key) && settings.GetInt(key, value + 1) == value)
        {
            return;
        }

        settings.SetInt(key, value);
        Changed?.Invoke();
    }
}
