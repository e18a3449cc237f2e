namespace Ludo.Platform.Audio;

/// <summary>
/// A prepared sound: mono samples in [-1, 1] at <see cref="SampleRate"/> samples a second. The game
/// synthesises its clips in code; a host hands them to the audio device, the headless host only
/// records that they were started. A clip may be rendered on first use (or ahead, on another
/// thread), so that building a scene that holds it costs nothing.
/// </summary>
public sealed class SoundClip
{
    public const int DefaultSampleRate = 44100;

    private readonly Lazy<float[]> samples;

    public SoundClip(string name, float[] samples, int sampleRate = DefaultSampleRate)
        : this(name, sampleRate, new Lazy<float[]>(samples ?? throw new ArgumentNullException(nameof(samples))))
    {
    }

    /// <summary>A clip whose samples <paramref name="render"/> makes once, when they are first asked for.</summary>
    public SoundClip(string name, Func<float[]> render, int sampleRate = DefaultSampleRate)
        : this(name, sampleRate, new Lazy<float[]>(render ?? throw new ArgumentNullException(nameof(render)), LazyThreadSafetyMode.ExecutionAndPublication))
    {
    }

    private SoundClip(string name, int sampleRate, Lazy<float[]> samples)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        Name = name;
        this.samples = samples;
        SampleRate = sampleRate;
    }

    public string Name { get; }

    /// <summary>The samples, rendered on first use by a clip made from a renderer.</summary>
    public float[] Samples => samples.Value;

    public int SampleRate { get; }

    public double DurationSeconds => (double)Samples.Length / SampleRate;
}
