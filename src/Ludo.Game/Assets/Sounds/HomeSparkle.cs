namespace Ludo.Game.Assets.Sounds;

/// <summary>
/// A token reaching the centre: a quick rising glockenspiel run over a soft swell of the home chord,
/// with a few high twinkles scattered over its tail.
/// </summary>
internal static class HomeSparkle
{
    public const double Seconds = 1.05;

    private const uint Seed = 0x5AA4C1Eu;

    public static float[] Render(int sampleRate)
    {
        var buffer = new double[Synth.SampleCount(Seconds, sampleRate)];

        // C major pentatonic, G5 up to E7.
        ReadOnlySpan<int> run = [79, 84, 88, 91, 96, 100];
        for (var i = 0; i < run.Length; i++)
        {
            var isLast = i == run.Length - 1;
            AddGlock(buffer, sampleRate, 0.003 + (i * 0.075), Synth.MidiToHertz(run[i]), isLast ? 0.9 : 0.7, isLast ? 0.32 : 0.2);
        }

        foreach (var note in (ReadOnlySpan<int>)[72, 76, 79])
        {
            AddSwell(buffer, sampleRate, Synth.MidiToHertz(note), 0.12);
        }

        var random = new NoiseSource(Seed);
        ReadOnlySpan<int> twinkles = [96, 100, 103, 108];
        for (var i = 0; i < 7; i++)
        {
            var time = random.Between(0.38, 0.85);
            var note = twinkles[(int)(random.NextUnit() * twinkles.Length)];
            Synth.AddDampedSine(buffer, sampleRate, time, Synth.MidiToHertz(note), random.Between(0.08, 0.16), 0.05, 0.001);
        }

        return Synth.FinishEffect(buffer, sampleRate, 0.001, 0.2, 0.75);
    }

    private static void AddGlock(double[] buffer, int sampleRate, double time, double frequency, double level, double decay)
    {
        Synth.AddDampedSine(buffer, sampleRate, time, frequency, level, decay, 0.001);
        Synth.AddDampedSine(buffer, sampleRate, time, frequency * 2.76, level * 0.22, decay / 3, 0.0008);
        Synth.AddDampedSine(buffer, sampleRate, time, frequency * 5.40, level * 0.07, decay / 6, 0.0005);
    }

    private static void AddSwell(double[] buffer, int sampleRate, double frequency, double level)
    {
        // Rises over the run and fades with the clip; the second harmonic keeps it from sounding hollow.
        for (var i = 0; i < buffer.Length; i++)
        {
            var t = (double)i / sampleRate;
            var envelope = Math.Sin(Math.PI * Math.Min(1.0, t / Seconds)) * Math.Min(1.0, t / 0.35);
            var phase = 2 * Math.PI * frequency * t;
            buffer[i] += level * envelope * (Math.Sin(phase) + (0.25 * Math.Sin(2 * phase)));
        }
    }
}
