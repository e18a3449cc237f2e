namespace Ludo.Platform.Timing;

/// <summary>
/// The engine's time. The host feeds real frame times in; game time advances by real time × <see cref="TimeScale"/>.
/// Nothing in the game reads the system clock: a test or a simulation drives this one by hand.
/// </summary>
public sealed class GameClock
{
    private double timeScale = 1;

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

    internal void Advance(double realDeltaSeconds)
    {
        if (realDeltaSeconds < 0 || double.IsNaN(realDeltaSeconds))
        {
            realDeltaSeconds = 0;
        }

        FrameCount++;
        RealDeltaTime = realDeltaSeconds;
        RealTime += realDeltaSeconds;
        DeltaTime = realDeltaSeconds * timeScale;
        Time += DeltaTime;
    }

    /// <summary>Runs a frame that ends exactly at <paramref name="gameTime"/> (the headless host's jump to the next due wait).</summary>
    internal void AdvanceTo(double gameTime)
    {
        if (timeScale <= 0 || gameTime <= Time)
        {
            Advance(0);
            return;
        }

        var delta = gameTime - Time;
        FrameCount++;
        DeltaTime = delta;
        RealDeltaTime = delta / timeScale;
        RealTime += RealDeltaTime;
        Time = gameTime;
    }
}
