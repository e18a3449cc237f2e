namespace Ludo.Platform.Timing;

/// <summary>
/// The engine's time. The host feeds real frame times in; game time advances by real time ×
/// <see cref="EffectiveScale"/>: the time scale the game sets, times the player's game speed, and
/// nothing at all while a dialog halts the game. The three are kept apart so that none undoes another
/// (the login setting the time scale back to 1 does not end a pause, nor undo a faster game).
/// Nothing in the game reads the system clock: a test or a simulation drives this one by hand.
/// </summary>
public sealed class GameClock
{
    private double timeScale = 1;
    private double speed = 1;

    /// <summary>Game seconds since the engine started.</summary>
    public double Time { get; private set; }

    /// <summary>Game seconds the current frame advanced (0 while the time scale is 0).</summary>
    public double DeltaTime { get; private set; }

    /// <summary>Real seconds the current frame took.</summary>
    public double RealDeltaTime { get; private set; }

    /// <summary>Real seconds since the engine started.</summary>
    public double RealTime { get; private set; }

    /// <summary>Frames run so far; the first frame is number 1.</summary>
    public long FrameCount { get; private set; }

    /// <summary>Game seconds per real second. 0 halts every wait measured in game seconds.</summary>
    public double TimeScale
    {
        get => timeScale;
        set => timeScale = value is >= 0 and < double.PositiveInfinity ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "time scale must be finite and not negative");
    }

    /// <summary>The player's game speed: every wait in game seconds passes this many times faster.</summary>
    public double Speed
    {
        get => speed;
        set => speed = value is > 0 and < double.PositiveInfinity ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "game speed must be finite and above 0");
    }

    /// <summary>True while an open dialog halts the game (the engine sets it from <see cref="HaltsTime"/>).</summary>
    public bool Halted { get; internal set; }

    /// <summary>
    /// The game time an animation drawn at <paramref name="framesPerSecond"/> shows now: the clock's
    /// time held at the last step of that rate. An animation that looks the same at a lower rate than
    /// the window's (a slow pulse, a spinner) reads its time here, so its picture changes, and the
    /// window is drawn again for it, only that many times a second; anything else that changes is
    /// still drawn in the next frame.
    /// </summary>
    public double AnimationTime(double framesPerSecond) =>
        framesPerSecond > 0 && !double.IsPositiveInfinity(framesPerSecond)
            ? Math.Floor(Time * framesPerSecond) / framesPerSecond
            : throw new ArgumentOutOfRangeException(nameof(framesPerSecond), framesPerSecond, "an animation's rate must be above 0 and finite");

    /// <summary>Game seconds per real second now.</summary>
    public double EffectiveScale => Halted ? 0 : timeScale * speed;

    /// <summary>
    /// Advances for a frame: by <paramref name="time"/> real seconds, or (<paramref name="toGameTime"/>)
    /// to the game time <paramref name="time"/>. Answers the frame's real seconds, for a real frame
    /// time as the host gave it.
    /// </summary>
    internal double AdvanceFrame(double time, bool toGameTime)
    {
        if (!toGameTime)
        {
            Advance(time);
            return time;
        }

        AdvanceTo(time);
        return RealDeltaTime;
    }

    internal void Advance(double realDeltaSeconds)
    {
        if (realDeltaSeconds < 0 || double.IsNaN(realDeltaSeconds))
        {
            realDeltaSeconds = 0;
        }

        FrameCount++;
        RealDeltaTime = realDeltaSeconds;
        RealTime += realDeltaSeconds;
        DeltaTime = realDeltaSeconds * EffectiveScale;
        Time += DeltaTime;
    }

    /// <summary>Runs a frame that ends exactly at <paramref name="gameTime"/> (the headless host's jump to the next due wait).</summary>
    internal void AdvanceTo(double gameTime)
    {
        var scale = EffectiveScale;
        if (scale <= 0 || gameTime <= Time)
        {
            Advance(0);
            return;
        }

        var delta = gameTime - Time;
        FrameCount++;
        DeltaTime = delta;
        RealDeltaTime = delta / scale;
        RealTime += RealDeltaTime;
        Time = gameTime;
    }
}
