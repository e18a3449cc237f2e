using System.Buffers;

namespace Ludo.Game.Assets.Sounds;

/// <summary>
/// The building blocks shared by the synthesised clips: decaying partials, edge fades and the final
/// levelling. Work buffers are doubles; a clip is turned into floats once, at the end.
/// </summary>
internal static class Synth
{
    /// <summary>A partial is rendered until it has fallen to this level (about -80 dB of full
    /// scale) and faded out over the last part of that, so cutting it off leaves no step.</summary>
    private const double Quiet = 1e-4;

    public static int SampleCount(double seconds, int sampleRate) => (int)Math.Round(seconds * sampleRate);

    public static double MidiToHertz(double note) => 440.0 * Math.Pow(2.0, (note - 69.0) / 12.0);

    /// <summary>
    /// Adds <c>amplitude · e^(-t/decay) · sin(2πft)</c> from <paramref name="startSeconds"/>, with a
    /// raised-cosine attack so the partial starts without a click. With <paramref name="wrap"/> the
    /// tail that runs past the end continues at the start of the buffer, which keeps a looped buffer
    /// seamless. Partials too close to Nyquist are left out. The sine is advanced by a complex
    /// rotation, which keeps a whole loop of notes cheap to render.
    /// </summary>
    public static void AddDampedSine(
        double[] buffer,
        int sampleRate,
        double startSeconds,
        double frequency,
        double amplitude,
        double decaySeconds,
        double attackSeconds,
        bool wrap = false)
    {
        if (frequency <= 0 || frequency >= sampleRate * 0.45 || amplitude == 0 || decaySeconds <= 0)
        {
            return;
        }

        var length = buffer.Length;
        var index = SampleCount(startSeconds, sampleRate);
        if (wrap)
        {
            index = ((index % length) + length) % length;
        }
        else if (index >= length || index < 0)
        {
            return;
        }

        var count = (int)Math.Ceiling(decaySeconds * Math.Log(Math.Abs(amplitude) / Quiet) * sampleRate);
        if (count <= 0)
        {
            return;
        }

        count = Math.Min(count, wrap ? length : length - index);

        var w = 2 * Math.PI * frequency / sampleRate;
        var r = Math.Exp(-1.0 / (decaySeconds * sampleRate));
        var scratch = ArrayPool<double>.Shared.Rent(count);
        try
        {
            var partial = scratch.AsSpan(0, count);
            RenderDecayingSine(partial, amplitude, w, r);

            var attack = Math.Min(count, Math.Max(1, SampleCount(attackSeconds, sampleRate)));
            for (var n = 0; n < attack; n++)
            {
                partial[n] *= 0.5 - (0.5 * Math.Cos(Math.PI * n / attack));
            }

            var tail = Math.Max(1, (count - attack) / 8);
            for (var n = count - tail; n < count; n++)
            {
                partial[n] *= (double)(count - 1 - n) / tail;
            }

            var head = Math.Min(count, length - index);
            AddInto(buffer.AsSpan(index, head), partial[..head]);
            AddInto(buffer.AsSpan(0, count - head), partial[head..]);
        }
        finally
        {
            ArrayPool<double>.Shared.Return(scratch);
        }
    }

    /// <summary>
    /// Fills <paramref name="target"/> with <c>amplitude · rⁿ · sin(nw)</c>. Four phasors one sample
    /// apart are each turned by four samples' worth at a time: four independent chains of
    /// multiplications instead of one, which the processor runs side by side.
    /// </summary>
    private static void RenderDecayingSine(Span<double> target, double amplitude, double w, double r)
    {
        var r4 = Math.Pow(r, 4);
        var stepCos = r4 * Math.Cos(4 * w);
        var stepSin = r4 * Math.Sin(4 * w);
        double re0 = amplitude, im0 = 0;
        double re1 = amplitude * r * Math.Cos(w), im1 = amplitude * r * Math.Sin(w);
        double re2 = amplitude * r * r * Math.Cos(2 * w), im2 = amplitude * r * r * Math.Sin(2 * w);
        double re3 = amplitude * r * r * r * Math.Cos(3 * w), im3 = amplitude * r * r * r * Math.Sin(3 * w);

        var n = 0;
        for (; n + 4 <= target.Length; n += 4)
        {
            target[n] = im0;
            target[n + 1] = im1;
            target[n + 2] = im2;
            target[n + 3] = im3;
            (re0, im0) = ((re0 * stepCos) - (im0 * stepSin), (re0 * stepSin) + (im0 * stepCos));
            (re1, im1) = ((re1 * stepCos) - (im1 * stepSin), (re1 * stepSin) + (im1 * stepCos));
            (re2, im2) = ((re2 * stepCos) - (im2 * stepSin), (re2 * stepSin) + (im2 * stepCos));
            (re3, im3) = ((re3 * stepCos) - (im3 * stepSin), (re3 * stepSin) + (im3 * stepCos));
        }

        ReadOnlySpan<double> rest = [im0, im1, im2];
        for (var lane = 0; n < target.Length; n++, lane++)
        {
            target[n] = rest[lane];
        }
    }

    private static void AddInto(Span<double> target, ReadOnlySpan<double> source)
    {
        for (var i = 0; i < target.Length; i++)
        {
            target[i] += source[i];
        }
    }

    /// <summary>Raised-cosine fades over the first and last samples, so a clip starts and ends at
    /// zero.</summary>
    public static void FadeEdges(double[] buffer, int sampleRate, double fadeInSeconds, double fadeOutSeconds)
    {
        var fadeIn = Math.Min(buffer.Length, SampleCount(fadeInSeconds, sampleRate));
        for (var i = 0; i < fadeIn; i++)
        {
            buffer[i] *= 0.5 - (0.5 * Math.Cos(Math.PI * i / fadeIn));
        }

        var fadeOut = Math.Min(buffer.Length, SampleCount(fadeOutSeconds, sampleRate));
        for (var i = 0; i < fadeOut; i++)
        {
            // i = 0 is the very last sample, which ends exactly at zero.
            buffer[buffer.Length - 1 - i] *= 0.5 - (0.5 * Math.Cos(Math.PI * i / fadeOut));
        }
    }

    public static void RemoveMean(double[] buffer)
    {
        if (buffer.Length == 0)
        {
            return;
        }

        var mean = buffer.Average();
        for (var i = 0; i < buffer.Length; i++)
        {
            buffer[i] -= mean;
        }
    }

    /// <summary>Scales the buffer so its largest sample is <paramref name="peak"/> and returns it as
    /// the float samples of a clip.</summary>
    public static float[] Level(double[] buffer, double peak)
    {
        var largest = 0.0;
        foreach (var value in buffer)
        {
            largest = Math.Max(largest, Math.Abs(value));
        }

        var gain = largest > 0 ? peak / largest : 0;
        var samples = new float[buffer.Length];
        for (var i = 0; i < buffer.Length; i++)
        {
            samples[i] = (float)(buffer[i] * gain);
        }

        return samples;
    }

    /// <summary>The usual ending of a one-shot effect: no DC, short fades, levelled to the peak the
    /// effects share.</summary>
    public static float[] FinishEffect(double[] buffer, int sampleRate, double fadeInSeconds, double fadeOutSeconds, double peak)
    {
        RemoveMean(buffer);
        FadeEdges(buffer, sampleRate, fadeInSeconds, fadeOutSeconds);
        return Level(buffer, peak);
    }
}
