using Ludo.Game.Board;
using SkiaSharp;

namespace Ludo.Game.Assets.Art;

/// <summary>Colours and shading helpers shared by the painters.</summary>
internal static class ArtPalette
{
    public static readonly SKColor Track = ToSk(Palette.Paper);
    public static readonly SKColor TrackShade = new(0xF1, 0xEA, 0xDC);
    public static readonly SKColor GridLine = new(0xCF, 0xC4, 0xB0);
    public static readonly SKColor Frame = new(0x3A, 0x33, 0x2E);
    public static readonly SKColor FrameLight = new(0x6B, 0x60, 0x57);
    public static readonly SKColor Ink = ToSk(Palette.Ink);
    public static readonly SKColor Panel = new(0xFF, 0xFF, 0xFF);
    public static readonly SKColor PanelShade = new(0xF2, 0xEE, 0xE6);
    public static readonly SKColor GoldLight = new(0xFF, 0xEA, 0x8A);
    public static readonly SKColor Gold = ToSk(Palette.Gold);
    public static readonly SKColor GoldDark = new(0xB0, 0x74, 0x08);

    public static SKColor Seat(int colour) => ToSk(BoardGeometry.SeatColour(colour));

    public static SKColor ToSk(BoardColour c) => new(c.R, c.G, c.B, c.A);

    /// <summary>Mixes towards white; 0 keeps the colour.</summary>
    public static SKColor Lighter(SKColor c, float t) => Mix(c, SKColors.White, t);

    /// <summary>Mixes towards a deep shadow tone (not pure black, which looks muddy).</summary>
    public static SKColor Darker(SKColor c, float t) => Mix(c, new SKColor(0x1A, 0x10, 0x18), t);

    public static SKColor Mix(SKColor a, SKColor b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new SKColor(
            Lerp(a.Red, b.Red, t),
            Lerp(a.Green, b.Green, t),
            Lerp(a.Blue, b.Blue, t),
            Lerp(a.Alpha, b.Alpha, t));
    }

    public static SKPaint Fill(SKColor colour) => new() { IsAntialias = true, Style = SKPaintStyle.Fill, Color = colour };

    /// <summary>
    /// A home base's block of colour: lit at its top-left corner, the seat's own colour across the
    /// middle and shaded towards the bottom-right.
    /// </summary>
    public static SKPaint SeatBlock(SKRect rect, SKColor seat, float lit, float shaded)
    {
        var fill = Fill(seat);
        fill.Shader = SKShader.CreateLinearGradient(
            new SKPoint(rect.Left, rect.Top),
            new SKPoint(rect.Right, rect.Bottom),
            [Lighter(seat, lit), seat, Darker(seat, shaded)],
            [0f, 0.5f, 1f],
            SKShaderTileMode.Clamp);
        return fill;
    }

    public static SKPaint Stroke(SKColor colour, float width) =>
        new() { IsAntialias = true, Style = SKPaintStyle.Stroke, Color = colour, StrokeWidth = width };

    /// <summary>A soft shadow: the shape filled in translucent dark and blurred by <paramref name="sigma"/> pixels.</summary>
    public static SKPaint Shadow(float sigma, byte alpha) => new()
    {
        IsAntialias = true,
        Style = SKPaintStyle.Fill,
        Color = new SKColor(0x10, 0x08, 0x10, alpha),
        MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, Math.Max(sigma, 0.01f)),
    };

    private static byte Lerp(byte a, byte b, float t) => (byte)Math.Round(a + ((b - a) * t));
}
