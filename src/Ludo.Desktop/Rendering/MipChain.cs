namespace Ludo.Desktop.Rendering;

/// <summary>
/// A picture's pixels (premultiplied, for the game's pictures) with every smaller level below it
/// (each half the size, down to one pixel), laid out one level after another as the window library
/// uploads them. Made on any
/// thread, so the painting threads do this work and the window's thread only uploads.
/// </summary>
internal sealed class MipChain
{
    private MipChain(int width, int height, int levels, byte[] pixels)
    {
        Width = width;
        Height = height;
        Levels = levels;
        Pixels = pixels;
    }

    public int Width { get; }

    public int Height { get; }

    public int Levels { get; }

    public byte[] Pixels { get; }

    /// <summary>Premultiplies the pixels and, for pictures larger than one pixel each way, adds the smaller levels (2×2 averages).</summary>
    public static MipChain Of(Ludo.Platform.Drawing.PixelImage picture)
    {
        ArgumentNullException.ThrowIfNull(picture);
        return Build(picture.Width, picture.Height, 4, pairwise: false, top => PixelConversion.Premultiply(picture.Rgba, top));
    }

    /// <summary>
    /// The levels of a picture of <paramref name="channels"/> bytes a pixel taken as it is (a font's
    /// grey and alpha). Each level averages in pairs, rounding each step, as the GL driver's own
    /// mipmaps do (a bilinear halving), so text drawn small looks as it did when the driver made them.
    /// </summary>
    public static MipChain Of(ReadOnlySpan<byte> pixels, int width, int height, int channels)
    {
        var copy = pixels.ToArray();
        return Build(width, height, channels, pairwise: true, top => copy.CopyTo(top));
    }

    private static MipChain Build(int w, int h, int channels, bool pairwise, SpanAction fillTop)
    {
        var levels = 1;
        var total = w * h * channels;
        if (w > 1 && h > 1)
        {
            for (var (lw, lh) = (w, h); lw > 1 || lh > 1; levels++)
            {
                (lw, lh) = (Math.Max(1, lw / 2), Math.Max(1, lh / 2));
                total += lw * lh * channels;
            }
        }

        var pixels = new byte[total];
        fillTop(pixels.AsSpan(0, w * h * channels));
        var (sw, sh, from) = (w, h, 0);
        for (var level = 1; level < levels; level++)
        {
            var (dw, dh) = (Math.Max(1, sw / 2), Math.Max(1, sh / 2));
            var to = from + (sw * sh * channels);
            Halve(pixels.AsSpan(from, sw * sh * channels), sw, sh, pixels.AsSpan(to, dw * dh * channels), dw, dh, channels, pairwise);
            (sw, sh, from) = (dw, dh, to);
        }

        return new MipChain(w, h, levels, pixels);
    }

    private delegate void SpanAction(Span<byte> top);

    private static void Halve(ReadOnlySpan<byte> source, int sw, int sh, Span<byte> target, int dw, int dh, int channels, bool pairwise)
    {
        for (var y = 0; y < dh; y++)
        {
            var y0 = Math.Min(sh - 1, y * 2);
            var y1 = Math.Min(sh - 1, (y * 2) + 1);
            for (var x = 0; x < dw; x++)
            {
                var x0 = Math.Min(sw - 1, x * 2);
                var x1 = Math.Min(sw - 1, (x * 2) + 1);
                for (var c = 0; c < channels; c++)
                {
                    int a = source[(((y0 * sw) + x0) * channels) + c], b = source[(((y0 * sw) + x1) * channels) + c];
                    int d = source[(((y1 * sw) + x0) * channels) + c], e = source[(((y1 * sw) + x1) * channels) + c];
                    target[(((y * dw) + x) * channels) + c] = pairwise
                        ? (byte)((((a + b + 1) >> 1) + ((d + e + 1) >> 1) + 1) >> 1)
                        : (byte)((a + b + d + e + 2) / 4);
                }
            }
        }
    }
}
