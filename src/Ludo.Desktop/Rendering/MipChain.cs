namespace Ludo.Desktop.Rendering;

/// <summary>
/// A picture's premultiplied pixels with every smaller level below it (each half the size, down to
/// one pixel), laid out one level after another as the window library uploads them. Made on any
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
        var (w, h) = (picture.Width, picture.Height);
        var levels = 1;
        var total = w * h * 4;
        if (w > 1 && h > 1)
        {
            for (var (lw, lh) = (w, h); lw > 1 || lh > 1; levels++)
            {
                (lw, lh) = (Math.Max(1, lw / 2), Math.Max(1, lh / 2));
                total += lw * lh * 4;
            }
        }

        var pixels = new byte[total];
        PixelConversion.Premultiply(picture.Rgba, pixels);
        var (sw, sh, from) = (w, h, 0);
        for (var level = 1; level < levels; level++)
        {
            var (dw, dh) = (Math.Max(1, sw / 2), Math.Max(1, sh / 2));
            var to = from + (sw * sh * 4);
            Halve(pixels.AsSpan(from, sw * sh * 4), sw, sh, pixels.AsSpan(to, dw * dh * 4), dw, dh);
            (sw, sh, from) = (dw, dh, to);
        }

        return new MipChain(w, h, levels, pixels);
    }

    private static void Halve(ReadOnlySpan<byte> source, int sw, int sh, Span<byte> target, int dw, int dh)
    {
        for (var y = 0; y < dh; y++)
        {
            var y0 = Math.Min(sh - 1, y * 2);
            var y1 = Math.Min(sh - 1, (y * 2) + 1);
            for (var x = 0; x < dw; x++)
            {
                var x0 = Math.Min(sw - 1, x * 2);
                var x1 = Math.Min(sw - 1, (x * 2) + 1);
                for (var c = 0; c < 4; c++)
                {
                    var sum = source[(((y0 * sw) + x0) * 4) + c] + source[(((y0 * sw) + x1) * 4) + c]
                        + source[(((y1 * sw) + x0) * 4) + c] + source[(((y1 * sw) + x1) * 4) + c];
                    target[(((y * dw) + x) * 4) + c] = (byte)((sum + 2) / 4);
                }
            }
        }
    }
}
