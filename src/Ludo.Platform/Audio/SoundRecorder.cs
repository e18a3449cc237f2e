using Ludo.Platform.Timing;

namespace Ludo.Platform.Audio;

/// <summary>
/// The headless host's audio: it plays nothing but records every start and stop with its game time,
/// and counts a clip as playing until it is stopped or, unless it loops, until its length has passed.
/// Made with <c>keepEvents: false</c> it only counts what plays and records nothing, for long
/// simulations that never look back at the sounds.
/// </summary>
public sealed class SoundRecorder(GameClock clock, bool keepEvents = true) : IAudioOutput
{
    private readonly List<SoundEvent> events = [];
    private readonly Dictionary<SoundSource, double> started = [];

    public IReadOnlyList<SoundEvent> Events => events;

    public void Play(SoundSource source)
    {
        started[source] = clock.Time;
        if (keepEvents)
        {
            events.Add(new SoundEvent(clock.Time, source.Clip!.Name, SoundEventKind.Started));
        }
    }

    public void Stop(SoundSource source)
    {
        if (started.Remove(source) && keepEvents)
        {
            events.Add(new SoundEvent(clock.Time, source.Clip!.Name, SoundEventKind.Stopped));
        }
    }

    public bool IsPlaying(SoundSource source) =>
        started.TryGetValue(source, out var at) && (source.Loop || clock.Time - at < source.Clip!.DurationSeconds);

    /// <summary>How many times a clip of this name was started.</summary>
    public int Starts(string clipName) => events.Count(e => e.Clip == clipName && e.Kind == SoundEventKind.Started);

    public void Clear() => events.Clear();

    public void Update()
    {
    }
}
