namespace Ludo.Game.Assets.Sounds;

/// <summary>
/// A colour has won: a brassy run up the major chord that lands on the full chord, held with a warm
/// vibrato, under a glockenspiel sparkle and a soft cymbal wash.
/// </summary>
internal static class VictoryFanfare
{
    public const double Seconds = 3.6;

    private const uint Seed = 0xFA9FA9Eu;

    private const double ChordAt = 0.5;

    public static float[] Render(int sampleRate)
    {
        var buffer = new double[Synth.SampleCount(Seconds, sampleRate)];

        // The pickup: G4 C5 E5 G5, short and detached.
        ReadOnlySpan<int> pickup = [67, 72, 76, 79];
        for (var i = 0; i < pickup.Length; i++)
        {
            var time = 0.01 + (i * 0.12);
            AddBrass(buffer, sampleRate, time, hold: 0.08, release: 0.06, Synth.MidiToHertz(pickup[i]), 0.5, vibrato: false);
            Synth.AddDampedSine(buffer, sampleRate, time, Synth.MidiToHertz(pickup[i] + 12), 0.12, 0.15, 0.001);
        }

        // The held chord, C major spread over three octaves.
        const double hold = 2.55;
        const double release = 0.5;
        ReadOnlySpan<(int Note, double Level)> chord = [(48, 0.45), (60, 0.35), (72, 0.4), (76, 0.32), (79, 0.32), (84, 0.3)];
        foreach (var (note, level) in chord)
        {
            AddBrass(buffer, sampleRate, ChordAt, hold, release, Synth.MidiToHertz(note), level, vibrato: true);
        }

        ReadOnlySpan<int> sparkle = [84, 88, 91, 96];
        for (var i = 0; i < sparkle.Length; i++)
        {
            Synth.AddDampedSine(buffer, sampleRate, ChordAt + (i * 0.06), Synth.MidiToHertz(sparkle[i]), 0.16, 0.35, 0.001);
        }

        AddCymbal(buffer, sampleRate, ChordAt);
        return Synth.FinishEffect(buffer, sampleRate, 0.002, 0.15, 0.78);
    }

    /// <summary>
    /// A brass-like note: a stack of harmonics whose upper ones come in a little later than the lower
    /// ones, which gives the soft "blat" of a horn's attack. The harmonics are produced from one sine
    /// and cosine by the Chebyshev recurrence, so each sample costs a single pair of trig calls.
    /// </summary>
    private static void AddBrass(double[] buffer, int sampleRate, double start, double hold, double release, double frequency, double level, bool vibrato)
    {
        const int maxHarmonics = 8;
        var harmonics = Math.Max(1, Math.Min(maxHarmonics, (int)(Math.Min(9000, sampleRate * 0.4) / frequency)));
        Span<double> weights = stackalloc double[maxHarmonics + 1];
        Span<double> attackFall = stackalloc double[maxHarmonics + 1];
        Span<double> attackLeft = stackalloc double[maxHarmonics + 1];
        var total = 0.0;
        for (var n = 1; n <= harmonics; n++)
        {
            weights[n] = 1.0 / Math.Pow(n, 1.15);
            // Harmonic n reaches its level as 1 - e^(-t/τn), τn growing with n; the remaining
            // e^(-t/τn) is carried from sample to sample instead of being recomputed.
            attackFall[n] = Math.Exp(-1.0 / ((0.012 + (0.006 * n)) * sampleRate));
            attackLeft[n] = 1;
            total += weights[n];
        }

        var first = Synth.SampleCount(start, sampleRate);
        var count = Math.Min(buffer.Length - first, Synth.SampleCount(hold + release, sampleRate));
        var phase = 0.0;
        var swell = 1.0;
        var swellFall = Math.Exp(-1.0 / (0.08 * sampleRate));
        var sag = 1.0;
        var sagFall = Math.Exp(-1.0 / (4.0 * sampleRate));
        for (var i = 0; i < count; i++)
        {
            var t = (double)i / sampleRate;
            var wobble = vibrato ? 0.004 * Math.Min(1.0, Math.Max(0, t - 0.3) / 0.5) * Math.Sin(2 * Math.PI * 5.2 * t) : 0;
            phase += 2 * Math.PI * frequency * (1 + wobble) / sampleRate;

            var s1 = Math.Sin(phase);
            var c2 = 2 * Math.Cos(phase);
            double previous = 0, current = s1, sum = 0;
            for (var n = 1; n <= harmonics; n++)
            {
                sum += weights[n] * current * (1 - attackLeft[n]);
                attackLeft[n] *= attackFall[n];
                (previous, current) = (current, (c2 * current) - previous);
            }

            // Swells a touch after the attack, sags slowly while held, then a raised-cosine release.
            var envelope = (0.85 + (0.15 * swell)) * sag;
            swell *= swellFall;
            sag *= sagFall;
            if (t > hold)
            {
                envelope *= 0.5 + (0.5 * Math.Cos(Math.PI * Math.Min(1.0, (t - hold) / release)));
            }

            buffer[first + i] += level * envelope * sum / total;
        }
    }

    private static void AddCymbal(double[] buffer, int sampleRate, double start)
    {
        var random = new NoiseSource(Seed);
        var filter = Biquad.HighPass(sampleRate, 6000, 0.7);
        var first = Synth.SampleCount(start, sampleRate);
        for (var i = first; i < buffer.Length; i++)
        {
            var t = (double)(i - first) / sampleRate;
            var envelope = Math.Min(1.0, t / 0.004) * Math.Exp(-t / 0.5);
            buffer[i] += filter.Process(random.NextSigned()) * envelope * 0.06;
        }
    }
}
