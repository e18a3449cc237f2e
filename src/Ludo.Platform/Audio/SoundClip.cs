namespace Ludo.Platform.Audio;

/// <summary>
/// A prepared sound: mono samples in [-1, 1] at <see cref="SampleRate"/> samples a second. The game
/// synthesises its clips in code; a host hands them to the audio device, the headless host only
/// records that they were started.
/// </summary>
public sealed class SoundClip
{
    public const int DefaultSampleRate = 44100;

    public SoundClip(string name, float[] samples, int sampleRate = DefaultSampleRate)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(samples);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
    }

    public string Name { get; }

    public float[] Samples { get; }

    public int SampleRate { get; }

    public double DurationSeconds => (double)Samples.Length / SampleRate;
}
