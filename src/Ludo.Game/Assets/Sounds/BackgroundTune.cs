namespace Ludo.Game.Assets.Sounds;

/// <summary>
/// The music under a match: sixteen bars in C major at an easy walking pace, a marimba melody over
/// plucked chords on the off-beats, a round bass on the strong beats and a faint shaker. It is
/// rendered as one loop: every note that rings past the end continues at the start, so playing the
/// clip over and over joins without a seam.
/// </summary>
internal static class BackgroundTune
{
    public const int Bars = 16;

    public const double BeatsPerMinute = 128;

    public const double BeatSeconds = 60.0 / BeatsPerMinute;

    public const double Seconds = Bars * 4 * BeatSeconds;

    private const double Eighth = BeatSeconds / 2;

    private const uint Seed = 0x5EA5EEDu;

    private const int Rest = -1;

    // One chord a bar: C Am F G | C Am Dm G | F G Em Am | F G C G7, the last leading back to the first.
    private static readonly int[][] Chords =
    [
        [60, 64, 67], [57, 60, 64], [57, 60, 65], [55, 59, 62],
        [60, 64, 67], [57, 60, 64], [57, 62, 65], [55, 59, 62],
        [57, 60, 65], [55, 59, 62], [55, 59, 64], [57, 60, 64],
        [57, 60, 65], [55, 59, 62], [60, 64, 67], [55, 59, 65],
    ];

    private static readonly int[] Roots = [48, 45, 41, 43, 48, 45, 50, 43, 41, 43, 52, 45, 41, 43, 48, 43];

    // The melody as (note, length in eighths), eight eighths to a bar.
    private static readonly (int Note, int Eighths)[] Melody =
    [
        (76, 2), (79, 1), (76, 1), (72, 2), (67, 2),
        (69, 1), (72, 1), (76, 2), (74, 1), (72, 1), (69, 2),
        (69, 1), (72, 1), (77, 2), (76, 1), (74, 1), (72, 2),
        (71, 2), (74, 1), (79, 1), (77, 2), (74, 2),

        (76, 2), (79, 1), (76, 1), (84, 2), (79, 2),
        (81, 1), (79, 1), (76, 2), (72, 1), (74, 1), (76, 2),
        (77, 1), (76, 1), (74, 2), (69, 1), (72, 1), (74, 2),
        (71, 1), (72, 1), (74, 2), (67, 2), (Rest, 2),

        (81, 2), (79, 1), (77, 1), (72, 2), (77, 2),
        (79, 2), (77, 1), (74, 1), (71, 2), (74, 2),
        (76, 2), (79, 1), (83, 1), (79, 2), (76, 2),
        (81, 1), (79, 1), (76, 1), (72, 1), (69, 2), (Rest, 2),

        (72, 1), (77, 1), (81, 2), (79, 1), (77, 1), (76, 2),
        (74, 1), (79, 1), (83, 2), (81, 1), (79, 1), (77, 2),
        (76, 2), (72, 2), (79, 2), (76, 2),
        (74, 2), (77, 1), (74, 1), (71, 2), (Rest, 2),
    ];

    public static float[] Render(int sampleRate)
    {
        var buffer = new double[Synth.SampleCount(Seconds, sampleRate)];

        var eighth = 0;
        foreach (var (note, length) in Melody)
        {
            if (note != Rest)
            {
                // A little more weight on the first beat of the bar, as a player would give it.
                var accent = eighth % 8 == 0 ? 1.0 : eighth % 2 == 0 ? 0.85 : 0.72;
                AddMarimba(buffer, sampleRate, eighth * Eighth, Synth.MidiToHertz(note), accent, length);
            }

            eighth += length;
        }

        for (var bar = 0; bar < Bars; bar++)
        {
            var barStart = bar * 4 * BeatSeconds;
            var root = Roots[bar];
            var fifth = root + 7 > 52 ? root - 5 : root + 7;
            AddBass(buffer, sampleRate, barStart, Synth.MidiToHertz(root), 1.0);
            AddBass(buffer, sampleRate, barStart + (2 * BeatSeconds), Synth.MidiToHertz(fifth), 0.8);

            foreach (var beat in (ReadOnlySpan<int>)[1, 3])
            {
                var chord = Chords[bar];
                for (var i = 0; i < chord.Length; i++)
                {
                    // A light strum, lowest string first.
                    AddPluck(buffer, sampleRate, barStart + (beat * BeatSeconds) + (i * 0.012), Synth.MidiToHertz(chord[i]), 1.0);
                }
            }
        }

        AddShaker(buffer, sampleRate);

        // No fades and no DC removal here: both would break the seam. The partials start at zero
        // phase with an attack, so the mix carries no offset of its own.
        return Synth.Level(StartAtZeroCrossing(buffer, sampleRate), 0.4);
    }

    /// <summary>
    /// The tails of the last bar ring on into the first sample, so the very first play would start
    /// with a small step from silence. Turning the loop a few milliseconds so it begins where those
    /// tails cross zero removes that tick; a rotation keeps the seam as smooth as before.
    /// </summary>
    private static double[] StartAtZeroCrossing(double[] buffer, int sampleRate)
    {
        var length = buffer.Length;
        var best = 0;
        var bestLevel = double.MaxValue;
        var search = Synth.SampleCount(0.02, sampleRate);
        for (var back = 1; back <= search; back++)
        {
            // Only before the first downbeat: the notes of bar 1 start at sample 0.
            var i = length - back;
            var next = buffer[(i + 1) % length];
            if (Math.Sign(buffer[i]) != Math.Sign(next))
            {
                var level = Math.Min(Math.Abs(buffer[i]), Math.Abs(next));
                if (level < bestLevel)
                {
                    bestLevel = level;
                    best = Math.Abs(buffer[i]) <= Math.Abs(next) ? i : (i + 1) % length;
                }
            }
        }

        if (best == 0)
        {
            return buffer;
        }

        var turned = new double[length];
        Array.Copy(buffer, best, turned, 0, length - best);
        Array.Copy(buffer, 0, turned, length - best, best);
        return turned;
    }

    private static void AddMarimba(double[] buffer, int sampleRate, double time, double frequency, double level, int eighths)
    {
        // Longer notes ring a little longer, as they would under a softer mallet.
        var decay = 0.28 + (0.06 * eighths);
        Synth.AddDampedSine(buffer, sampleRate, time, frequency, level, decay, 0.002, wrap: true);
        Synth.AddDampedSine(buffer, sampleRate, time, frequency * 3.93, level * 0.18, decay / 5, 0.0015, wrap: true);
        Synth.AddDampedSine(buffer, sampleRate, time, frequency * 9.2, level * 0.04, decay / 12, 0.001, wrap: true);
    }

    private static void AddPluck(double[] buffer, int sampleRate, double time, double frequency, double level)
    {
        ReadOnlySpan<(double Harmonic, double Level, double Decay)> partials = [(1, 0.22, 0.30), (2, 0.1, 0.16), (3, 0.05, 0.09), (4, 0.025, 0.05)];
        foreach (var (harmonic, partialLevel, decay) in partials)
        {
            Synth.AddDampedSine(buffer, sampleRate, time, frequency * harmonic, level * partialLevel, decay, 0.003, wrap: true);
        }
    }

    private static void AddBass(double[] buffer, int sampleRate, double time, double frequency, double level)
    {
        Synth.AddDampedSine(buffer, sampleRate, time, frequency, level * 0.55, 0.5, 0.006, wrap: true);
        Synth.AddDampedSine(buffer, sampleRate, time, frequency * 2, level * 0.2, 0.22, 0.005, wrap: true);
        Synth.AddDampedSine(buffer, sampleRate, time, frequency * 3, level * 0.06, 0.1, 0.004, wrap: true);
    }

    private static void AddShaker(double[] buffer, int sampleRate)
    {
        // Soft ticks on every off-beat eighth: first-differenced noise, which leaves only the hiss.
        var random = new NoiseSource(Seed);
        var length = Synth.SampleCount(0.06, sampleRate);
        var decay = 0.012 * sampleRate;
        var attack = 0.002 * sampleRate;
        for (var eighth = 1; eighth < Bars * 8; eighth += 2)
        {
            var start = Synth.SampleCount(eighth * Eighth, sampleRate);
            var level = eighth % 4 == 3 ? 0.05 : 0.035;
            var previous = 0.0;
            for (var i = 0; i < length; i++)
            {
                var noise = random.NextSigned();
                var envelope = Math.Min(1.0, i / attack) * Math.Exp(-i / decay);
                buffer[(start + i) % buffer.Length] += (noise - previous) * envelope * level;
                previous = noise;
            }
        }
    }
}
