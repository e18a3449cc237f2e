namespace Ludo.Game.Assets.Sounds;

/// <summary>
/// A token set down on the next square: one soft wooden "tock". Low, rounded modes with short rings
/// and a muffled contact, so it stays pleasant when it repeats for every square of a move.
/// </summary>
internal static class TokenStep
{
    public const double Seconds = 0.1;

    private const uint Seed = 0x70C4u;

    public static float[] Render(int sampleRate)
    {
        var buffer = new double[Synth.SampleCount(Seconds, sampleRate)];
        const double hit = 0.002;

        Synth.AddDampedSine(buffer, sampleRate, hit, 560, 1.0, 0.022, 0.0008);
        Synth.AddDampedSine(buffer, sampleRate, hit, 1320, 0.4, 0.010, 0.0006);
        Synth.AddDampedSine(buffer, sampleRate, hit, 2390, 0.16, 0.005, 0.0004);
        Synth.AddDampedSine(buffer, sampleRate, hit, 210, 0.3, 0.016, 0.0015);

        var random = new NoiseSource(Seed);
        var filter = Biquad.LowPass(sampleRate, 3000, 0.7);
        var start = Synth.SampleCount(hit, sampleRate);
        var burst = Synth.SampleCount(0.002, sampleRate);
        for (var i = 0; i < burst * 5 && start + i < buffer.Length; i++)
        {
            var envelope = Math.Exp(-(double)i / burst) * Math.Min(1.0, i / (sampleRate * 0.0005));
            buffer[start + i] += filter.Process(random.NextSigned()) * envelope * 0.3;
        }

        return Synth.FinishEffect(buffer, sampleRate, 0.001, 0.02, 0.7);
    }
}
