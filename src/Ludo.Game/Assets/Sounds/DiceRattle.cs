namespace Ludo.Game.Assets.Sounds;

/// <summary>
/// A die thrown onto the board: a run of hard little clicks that come further apart and softer as
/// it tumbles to rest, over a faint rolling rustle. Each click rings a few short modes whose pitches
/// shift from hit to hit, as a die strikes on different faces and edges.
/// </summary>
internal static class DiceRattle
{
    public const double Seconds = 0.8;

    private const uint Seed = 0xD1CE5EEDu;

    public static float[] Render(int sampleRate)
    {
        var buffer = new double[Synth.SampleCount(Seconds, sampleRate)];
        var random = new NoiseSource(Seed);

        var time = 0.004;
        var gap = 0.045;
        var strength = 1.0;
        var impacts = new List<(double Time, double Strength)>();
        while (time < Seconds - 0.12)
        {
            impacts.Add((time, strength));
            AddClick(buffer, sampleRate, random, time, strength);

            // Now and then the die lands on an edge and flips over at once: a second, softer click.
            if (random.NextUnit() < 0.35)
            {
                AddClick(buffer, sampleRate, random, time + random.Between(0.008, 0.018), strength * random.Between(0.3, 0.55));
            }

            time += gap * random.Between(0.7, 1.3);
            gap *= random.Between(1.1, 1.3);
            strength *= random.Between(0.8, 0.93);
        }

        AddRustle(buffer, sampleRate, random, impacts);
        return Synth.FinishEffect(buffer, sampleRate, 0.001, 0.06, 0.75);
    }

    private static void AddClick(double[] buffer, int sampleRate, NoiseSource random, double time, double strength)
    {
        // Hard plastic: bright modes with very short rings. The ratios are the ones of a small
        // block, detuned per hit.
        var body = random.Between(1700, 2400);
        ReadOnlySpan<(double Ratio, double Level, double Decay)> modes =
        [
            (1.0, 1.0, 0.014),
            (1.58, 0.7, 0.010),
            (2.41, 0.45, 0.007),
            (3.37, 0.25, 0.004),
        ];
        foreach (var (ratio, level, decay) in modes)
        {
            var frequency = body * ratio * random.Between(0.92, 1.08);
            Synth.AddDampedSine(buffer, sampleRate, time, frequency, strength * level * 0.5, decay, 0.0003);
        }

        // The knock of the board underneath, strongest on the first hits.
        Synth.AddDampedSine(buffer, sampleRate, time, random.Between(190, 240), strength * strength * 0.35, 0.018, 0.001);

        // The contact itself: a sharp burst of noise a couple of milliseconds long.
        var start = Synth.SampleCount(time, sampleRate);
        var burst = Synth.SampleCount(0.003, sampleRate);
        var filter = Biquad.HighPass(sampleRate, 2500, 0.7);
        for (var i = 0; i < burst * 4 && start + i < buffer.Length; i++)
        {
            var envelope = Math.Exp(-(double)i / burst) * Math.Min(1.0, i / (sampleRate * 0.0003));
            buffer[start + i] += filter.Process(random.NextSigned()) * envelope * strength * 0.35;
        }
    }

    private static void AddRustle(double[] buffer, int sampleRate, NoiseSource random, List<(double Time, double Strength)> impacts)
    {
        // A faint band of noise that swells at each hit and dies away between them: the die rolling
        // over the board.
        var filter = Biquad.BandPass(sampleRate, 3200, 0.8);
        var level = 0.0;
        var next = 0;
        var fall = Math.Exp(-1.0 / (0.05 * sampleRate));
        for (var i = 0; i < buffer.Length; i++)
        {
            var t = (double)i / sampleRate;
            while (next < impacts.Count && impacts[next].Time <= t)
            {
                level = Math.Max(level, impacts[next].Strength);
                next++;
            }

            buffer[i] += filter.Process(random.NextSigned()) * level * 0.1;
            level *= fall;
        }
    }
}
