/*
 * Paints pictures pixel by pixel and computes sounds sample by sample, so the placeholder scenes
 * need no asset files. The paint methods fill an RGBA byte array through Put, and Synthesise fills
 * a sample array by calling a wave function with the time in seconds. The results sit in static
 * properties, so scenes that are built again share the same objects. PlaceholderGame draws its
 * sprites, button colours and sound clips from here.
 */
using System.Numerics;
using Ludo.Platform.Audio;
using Ludo.Platform.Drawing;

namespace Ludo.Desktop.Placeholder;

/// <summary>The stand-in scenes' pictures and sounds, made in code: a board, playing pieces, a checkered picture, a beep and a hum.</summary>
internal static class PlaceholderArt
{
    /// <summary>
    /// Static initialisers run from top to bottom, so the colours that PaintBoard reads are set
    /// before Board is created.
    /// </summary>
    public static readonly Color Red = Color.FromHex("#e53935");
    public static readonly Color Green = Color.FromHex("#43a047");
    public static readonly Color Yellow = Color.FromHex("#fdd835");
    public static readonly Color Blue = Color.FromHex("#1e88e5");

    /// <summary>
    /// Hands over a function that paints 512 by 512 pixels, not the pixels themselves; Checker, by
    /// contrast, is painted as soon as the class initialises.
    /// </summary>
    public static Sprite Board { get; } = new("placeholder board", new Vector2(9, 9), () => PaintBoard(512));

    public static Sprite Piece { get; } = new("placeholder piece", new Vector2(1, 1), () => PaintPiece(128));

    /// <summary>A loose picture, as a downloaded profile picture would be.</summary>
    public static PixelImage Checker { get; } = PaintChecker(64, 8);

    /// <summary>
    /// An 880 Hz tone at half amplitude; the envelope starts it at zero and has it nearly silent by
    /// the end, which avoids clicks.
    /// </summary>
    public static SoundClip Beep { get; } = Synthesise("beep", 0.18, t => MathF.Sin(2 * MathF.PI * 880 * t) * Envelope(t, 0.005f, 0.18f) * 0.5f);

    /// <summary>Two seconds that loop without a seam: every partial completes whole cycles.</summary>
    public static SoundClip Hum { get; } = Synthesise("hum", 2.0, t =>
        0.12f * (MathF.Sin(2 * MathF.PI * 220 * t) + (0.6f * MathF.Sin(2 * MathF.PI * 275 * t)) + (0.4f * MathF.Sin(2 * MathF.PI * 330 * t))));

    /// <summary>
    /// Climbs in a straight line to 1 at the end of the attack, then decays from 1, so the two
    /// parts meet without a jump. For the beep, the level at 0.18 s is exp(-6 * 0.175 / 0.18),
    /// about 0.003.
    /// </summary>
    private static float Envelope(float t, float attack, float length) =>
        t < attack ? t / attack : MathF.Exp(-6f * (t - attack) / length);

    private static SoundClip Synthesise(string name, double seconds, Func<float, float> wave)
    {
        var samples = new float[(int)(seconds * SoundClip.DefaultSampleRate)];
        for (var i = 0; i < samples.Length; i++)
        {
            // Sample i lies at i / rate, so the last one falls one step short of the full length.
            // A loop therefore goes on to sample 0 without playing the same instant twice.
            samples[i] = wave(i / (float)SoundClip.DefaultSampleRate);
        }

        return new SoundClip(name, samples);
    }

    private static PixelImage PaintBoard(int size)
    {
        var pixels = new byte[size * size * 4];
        var half = size / 2f;
        var corner = size * 0.06f;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                // Measured from the middle of the pixel: at size 512, px runs from -255.5 to 255.5
                // and is never 0, so both halves get equally many columns.
                var px = x + 0.5f - half;
                var py = y + 0.5f - half;
                var quadrant = (px < 0, py < 0) switch
                {
                    (true, true) => Red,
                    (false, true) => Green,
                    (true, false) => Blue,
                    _ => Yellow,
                };
                var cross = MathF.Abs(px) < size * 0.08f || MathF.Abs(py) < size * 0.08f;
                var colour = cross ? Color.White : quadrant;

                // Rounded outer corners, with a soft one-pixel edge.
                var qx = MathF.Max(MathF.Abs(px) - (half - corner), 0);
                var qy = MathF.Max(MathF.Abs(py) - (half - corner), 0);
                // Distance past the inner square, compared with the corner radius. At size 512 the
                // radius is 30.72: a pixel midway along an edge has qx 30.22 and qy 0, giving full
                // coverage, while a corner pixel is 42.7 away and gets 0.
                var coverage = Math.Clamp(corner - MathF.Sqrt((qx * qx) + (qy * qy)) + 0.5f, 0f, 1f);
                Put(pixels, size, x, y, colour, coverage);
            }
        }

        return new PixelImage(size, size, pixels);
    }

    private static PixelImage PaintPiece(int size)
    {
        var pixels = new byte[size * size * 4];
        var centre = size / 2f;
        var radius = size * 0.46f;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(centre));
                // Falls from 1 to 0 across the one pixel around the radius, which smooths the
                // disc's edge. At size 128 the radius is 58.88, leaving a transparent margin of
                // about 5 pixels.
                var coverage = Math.Clamp(radius - d + 0.5f, 0f, 1f);

                // White, so the renderer's colour tints it; a darker rim and a highlight give it depth.
                var shade = d > radius * 0.8f ? 0.75f : 1f;
                var highlight = Vector2.Distance(new Vector2(x, y), new Vector2(centre * 0.7f)) < radius * 0.25f ? 1f : shade;
                Put(pixels, size, x, y, new Color(highlight, highlight, highlight), coverage);
            }
        }

        return new PixelImage(size, size, pixels);
    }

    private static PixelImage PaintChecker(int size, int cells)
    {
        var pixels = new byte[size * size * 4];
        // Whole-number division: 64 / 8 gives squares of 8 pixels. More cells than pixels would
        // make this 0 and the divisions below would throw.
        var cell = size / cells;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                // Neighbouring squares differ by one in this sum, so they alternate: pixel (0, 0)
                // is dark, (8, 0) light and (8, 8) dark again.
                var dark = ((x / cell) + (y / cell)) % 2 == 0;
                Put(pixels, size, x, y, dark ? Color.FromHex("#6d4c41") : Color.FromHex("#ffcc80"), 1f);
            }
        }

        return new PixelImage(size, size, pixels);
    }

    /// <summary>
    /// Writes one pixel as four bytes, row after row. The colour bytes are not multiplied by alpha,
    /// so coverage changes only the fourth byte; alpha must stay within 0 to 1 for the byte cast to
    /// hold.
    /// </summary>
    private static void Put(byte[] pixels, int size, int x, int y, Color colour, float alpha)
    {
        var i = ((y * size) + x) * 4;
        pixels[i] = colour.R8;
        pixels[i + 1] = colour.G8;
        pixels[i + 2] = colour.B8;
        pixels[i + 3] = (byte)Math.Round(alpha * colour.A * 255);
    }
}
