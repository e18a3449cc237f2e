using Ludo.Platform.Audio;

namespace Ludo.Game.Assets.Sounds;

/// <summary>
/// The game's seven sounds, synthesised in code when a scene is built; no audio file is loaded.
/// Things to know:
/// <list type="bullet">
/// <item>Every call makes a fresh clip (the samples are a mutable array), rendered when its samples
/// are first asked for, so a scene can hold the clips before they are rendered (a host renders them
/// ahead on other threads). All seven together take well under a second.</item>
/// <item>The clips are deterministic: every noise comes from a generator with a fixed seed.</item>
/// <item>The effects peak at about 0.75; the background tune peaks at 0.4 so it sits under them,
/// and it is the only clip meant to loop: its end runs straight into its start.</item>
/// </list>
/// </summary>
public static class SoundLibrary
{
    public const string DiceRollName = "diceRoll";
    public const string BackgroundMusicName = "backgroundMusic";
    public const string PieceMoveName = "pieceMove";
    public const string VictoryMusicName = "victoryMusic";
    public const string StopPointName = "stopPoint";
    public const string PlayerKillName = "playerKill";
    public const string PlayerHomeName = "playerHome";

    /// <summary>The lowest rate the clips are rendered at; below it the bright partials of the
    /// bells and the dice would all be lost.</summary>
    public const int MinimumSampleRate = 8000;

    /// <summary>A die shaken out and tumbling to rest (about 0.8 s).</summary>
    public static SoundClip DiceRoll(int sampleRate = SoundClip.DefaultSampleRate) =>
        Make(DiceRollName, DiceRattle.Render, sampleRate);

    /// <summary>The looping music of a match (30 s).</summary>
    public static SoundClip BackgroundMusic(int sampleRate = SoundClip.DefaultSampleRate) =>
        Make(BackgroundMusicName, BackgroundTune.Render, sampleRate);

    /// <summary>A token stepping onto a square (0.1 s).</summary>
    public static SoundClip PieceMove(int sampleRate = SoundClip.DefaultSampleRate) =>
        Make(PieceMoveName, TokenStep.Render, sampleRate);

    /// <summary>The fanfare when a colour wins (3.6 s).</summary>
    public static SoundClip VictoryMusic(int sampleRate = SoundClip.DefaultSampleRate) =>
        Make(VictoryMusicName, VictoryFanfare.Render, sampleRate);

    /// <summary>A token arriving on a safe square (0.7 s).</summary>
    public static SoundClip StopPoint(int sampleRate = SoundClip.DefaultSampleRate) =>
        Make(StopPointName, StopChime.Render, sampleRate);

    /// <summary>A captured token sent back to its base (0.7 s).</summary>
    public static SoundClip PlayerKill(int sampleRate = SoundClip.DefaultSampleRate) =>
        Make(PlayerKillName, CaptureSlide.Render, sampleRate);

    /// <summary>A token reaching home (about 1 s).</summary>
    public static SoundClip PlayerHome(int sampleRate = SoundClip.DefaultSampleRate) =>
        Make(PlayerHomeName, HomeSparkle.Render, sampleRate);

    /// <summary>All seven sounds, keyed by their names.</summary>
    public static IReadOnlyDictionary<string, SoundEntry> All(int sampleRate = SoundClip.DefaultSampleRate)
    {
        CheckSampleRate(sampleRate);
        return new Dictionary<string, SoundEntry>
        {
            [DiceRollName] = new(DiceRoll(sampleRate), Loops: false),
            [BackgroundMusicName] = new(BackgroundMusic(sampleRate), Loops: true),
            [PieceMoveName] = new(PieceMove(sampleRate), Loops: false),
            [VictoryMusicName] = new(VictoryMusic(sampleRate), Loops: false),
            [StopPointName] = new(StopPoint(sampleRate), Loops: false),
            [PlayerKillName] = new(PlayerKill(sampleRate), Loops: false),
            [PlayerHomeName] = new(PlayerHome(sampleRate), Loops: false),
        };
    }

    private static SoundClip Make(string name, Func<int, float[]> render, int sampleRate)
    {
        CheckSampleRate(sampleRate);
        return new SoundClip(name, () => render(sampleRate), sampleRate);
    }

    private static void CheckSampleRate(int sampleRate) =>
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, MinimumSampleRate);
}
