namespace Ludo.Game.Assets.Sounds;

/// <summary>
/// A token landing on a safe square: a small two-note chime, a bell struck and a second one a fifth
/// above just after it. Each bell has the inharmonic overtones of a struck bar, the high ones fading
/// first, so the sound turns mellow as it dies.
/// </summary>
internal static class StopChime
{
    public const double Seconds = 0.7;

    public static float[] Render(int sampleRate)
    {
        var buffer = new double[Synth.SampleCount(Seconds, sampleRate)];
        AddBell(buffer, sampleRate, 0.002, Synth.MidiToHertz(79), 1.0);   // G5
        AddBell(buffer, sampleRate, 0.075, Synth.MidiToHertz(86), 0.7);   // D6
        return Synth.FinishEffect(buffer, sampleRate, 0.001, 0.15, 0.75);
    }

    private static void AddBell(double[] buffer, int sampleRate, double time, double frequency, double level)
    {
        ReadOnlySpan<(double Ratio, double Level, double Decay)> partials =
        [
            (0.5, 0.10, 0.28),
            (1.0, 1.00, 0.22),
            (2.0, 0.30, 0.13),
            (2.76, 0.28, 0.09),
            (5.40, 0.12, 0.05),
            (8.93, 0.05, 0.03),
        ];
        foreach (var (ratio, partialLevel, decay) in partials)
        {
            Synth.AddDampedSine(buffer, sampleRate, time, frequency * ratio, level * partialLevel, decay, 0.0008);
        }
    }
}
