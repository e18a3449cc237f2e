namespace Ludo.Desktop.Rendering;

/// <summary>
/// Turns the game's straight-alpha pictures into premultiplied pixels for the GPU. Filtering and
/// mipmaps average neighbouring pixels; with straight alpha the colourless (black) transparent
/// pixels around a shape would bleed into its edge as a dark fringe, premultiplied they cannot.
/// </summary>
public static class PixelConversion
{
    public static byte[] Premultiply(ReadOnlySpan<byte> rgba)
    {
        if (rgba.Length % 4 != 0)
        {
            throw new ArgumentException("RGBA pixels come in fours", nameof(rgba));
        }

        var result = new byte[rgba.Length];
        Premultiply(rgba, result);
        return result;
    }

    /// <summary>Writes the premultiplied pixels into the start of <paramref name="target"/>.</summary>
    public static void Premultiply(ReadOnlySpan<byte> rgba, Span<byte> target)
    {
        for (var i = 0; i < rgba.Length; i += 4)
        {
            var a = rgba[i + 3];
            target[i] = Scale(rgba[i], a);
            target[i + 1] = Scale(rgba[i + 1], a);
            target[i + 2] = Scale(rgba[i + 2], a);
            target[i + 3] = a;
        }
    }

    /// <summary>A tint for premultiplied drawing: its colour scaled by its own alpha, as 8-bit components.</summary>
    public static (byte R, byte G, byte B, byte A) PremultipliedTint(Ludo.Platform.Drawing.Color color)
    {
        var a = Math.Clamp(color.A, 0f, 1f);
        return (ToByte(color.R * a), ToByte(color.G * a), ToByte(color.B * a), ToByte(a));
    }

    private static byte Scale(byte value, byte alpha) => (byte)(((value * alpha) + 127) / 255);

    private static byte ToByte(float v) => (byte)Math.Clamp(MathF.Round(v * 255f), 0, 255);
}
