namespace Ludo.Game.Assets.Sounds;

/// <summary>
/// A token captured and sent back to its base: a soft cartoon "bonk" followed by a slide whistle
/// gliding down, with a wobble that grows as it falls and a breath of air in the tone.
/// </summary>
internal static class CaptureSlide
{
    public const double Seconds = 0.7;

    private const uint Seed = 0xB0C4u;

    public static float[] Render(int sampleRate)
    {
        var buffer = new double[Synth.SampleCount(Seconds, sampleRate)];
        AddBonk(buffer, sampleRate);
        AddWhistle(buffer, sampleRate, start: 0.07, end: Seconds - 0.01);
        return Synth.FinishEffect(buffer, sampleRate, 0.001, 0.05, 0.75);
    }

    private static void AddBonk(double[] buffer, int sampleRate)
    {
        // A hollow knock whose pitch drops quickly, like a mallet on a wooden box.
        var first = Synth.SampleCount(0.003, sampleRate);
        var count = Math.Min(buffer.Length - first, Synth.SampleCount(0.16, sampleRate));
        var phase = 0.0;
        for (var i = 0; i < count; i++)
        {
            var t = (double)i / sampleRate;
            var frequency = 150 + (330 * Math.Exp(-t / 0.025));
            phase += 2 * Math.PI * frequency / sampleRate;
            var attack = t < 0.003 ? 0.5 - (0.5 * Math.Cos(Math.PI * t / 0.003)) : 1.0;
            var envelope = attack * Math.Exp(-t / 0.035);
            buffer[first + i] += envelope * ((0.8 * Math.Sin(phase)) + (0.2 * Math.Sin(2 * phase)));
        }
    }

    private static void AddWhistle(double[] buffer, int sampleRate, double start, double end)
    {
        var random = new NoiseSource(Seed);
        var breath = Biquad.BandPass(sampleRate, 1200, 1.2);
        var first = Synth.SampleCount(start, sampleRate);
        var last = Math.Min(buffer.Length, Synth.SampleCount(end, sampleRate));
        var length = (double)(last - first);
        const double high = 1450;
        const double low = 330;
        var phase = 0.0;
        for (var i = first; i < last; i++)
        {
            var u = (i - first) / length;
            var t = (i - first) / (double)sampleRate;

            // The glide is quick at first and slows towards the bottom, as the plunger is pushed.
            var glide = high * Math.Pow(low / high, Math.Pow(u, 0.75));
            var wobble = 1 + ((0.012 + (0.03 * u)) * Math.Sin(2 * Math.PI * 7.5 * t));
            phase += 2 * Math.PI * glide * wobble / sampleRate;

            var envelope = Math.Min(1.0, t / 0.03) * Math.Min(1.0, (1 - u) / 0.18) * (1 - (0.35 * u));
            var tone = Math.Sin(phase) + (0.12 * Math.Sin(2 * phase));
            buffer[i] += envelope * 0.4 * (tone + (0.25 * breath.Process(random.NextSigned())));
        }
    }
}
