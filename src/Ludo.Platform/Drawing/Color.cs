namespace Ludo.Platform.Drawing;

/// <summary>An RGBA colour of four floats in [0, 1].</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static Color White => new(1, 1, 1, 1);

    public static Color Black => new(0, 0, 0, 1);

    /// <summary>Fully transparent black.</summary>
    public static Color Clear => new(0, 0, 0, 0);

    /// <summary>A colour from 8-bit components, each divided by 255.</summary>
    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>A colour from "#rrggbb" or "#rrggbbaa".</summary>
    public static Color FromHex(string hex)
    {
        var s = hex.TrimStart('#');
        if (s.Length is not (6 or 8))
        {
            throw new FormatException($"'{hex}' is not #rrggbb or #rrggbbaa");
        }

        byte Part(int i) => Convert.ToByte(s.Substring(i * 2, 2), 16);
        return FromBytes(Part(0), Part(1), Part(2), s.Length == 8 ? Part(3) : (byte)255);
    }

    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    public Color WithAlpha(float alpha) => this with { A = alpha };

    /// <summary>Mixes towards <paramref name="other"/> by <paramref name="t"/> (0 this colour, 1 the other).</summary>
    public Color Lerp(Color other, float t) => new(R + ((other.R - R) * t), G + ((other.G - G) * t), B + ((other.B - B) * t), A + ((other.A - A) * t));

    /// <summary>This colour laid over <paramref name="under"/> by its alpha; the result is opaque.</summary>
    public Color Over(Color under) => new(
        (R * A) + (under.R * (1 - A)),
        (G * A) + (under.G * (1 - A)),
        (B * A) + (under.B * (1 - A)),
        1);

    /// <summary>The relative luminance of the opaque colour (0 black, 1 white), as the usual contrast ratio counts it.</summary>
    public double Luminance => (0.2126 * Linear(R)) + (0.7152 * Linear(G)) + (0.0722 * Linear(B));

    /// <summary>The contrast ratio of two opaque colours, from 1 (the same) to 21 (black and white); text wants at least 4.5.</summary>
    public double ContrastWith(Color other)
    {
        var (a, b) = (Luminance, other.Luminance);
        return (Math.Max(a, b) + 0.05) / (Math.Min(a, b) + 0.05);
    }

    public byte R8 => ToByte(R);

    public byte G8 => ToByte(G);

    public byte B8 => ToByte(B);

    public byte A8 => ToByte(A);

    private static double Linear(float channel) => channel <= 0.04045 ? channel / 12.92 : Math.Pow((channel + 0.055) / 1.055, 2.4);

    private static byte ToByte(float v) => (byte)Math.Clamp(MathF.Round(v * 255f), 0, 255);

    public override string ToString() => $"RGBA({R:0.###}, {G:0.###}, {B:0.###}, {A:0.###})";
}
