using Ludo.Platform.Drawing;
using SkiaSharp;

namespace Ludo.Game.Assets.Art;

/// <summary>
/// Paints the shape that tells a colour apart without its colour: yellow a circle, red a triangle,
/// green a square, blue a diamond. White with a dark rim, so it reads on every colour and in every
/// kind of colour blindness (it differs in shape and lightness, not in hue).
/// </summary>
internal static class ColourMarkPainter
{
    public static PixelImage Paint(int colour, int size)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(size, 8);
        ArgumentOutOfRangeException.ThrowIfNegative(colour);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(colour, 3);
        return ArtSurface.Paint(size, size, canvas =>
        {
            canvas.Scale(size, size);
            Draw(canvas, colour, 1f / size);
        });
    }

    /// <summary>Draws the colour's shape into the unit square of <paramref name="canvas"/>; <paramref name="pixel"/> is one pixel in those units.</summary>
    public static void Draw(SKCanvas canvas, int colour, float pixel)
    {
        using var shape = Shape(colour);
        using (var halo = ArtPalette.Shadow(0.03f, 90))
        {
            canvas.Save();
            canvas.Translate(0, 0.02f);
            canvas.DrawPath(shape, halo);
            canvas.Restore();
        }

        using (var fill = ArtPalette.Fill(SKColors.White))
        {
            canvas.DrawPath(shape, fill);
        }

        using var rim = ArtPalette.Stroke(ArtPalette.Ink, Math.Max(0.085f, pixel * 1.5f));
        rim.StrokeJoin = SKStrokeJoin.Round;
        canvas.DrawPath(shape, rim);
    }

    /// <summary>The colour's shape in the unit square, inside a margin for its rim and shadow.</summary>
    private static SKPath Shape(int colour)
    {
        var path = new SKPath();
        switch (colour)
        {
            case 0:
                path.AddCircle(0.5f, 0.5f, 0.26f);
                break;
            case 1:
                // An upright triangle, its centre of area on the picture's centre.
                path.MoveTo(0.5f, 0.14f);
                path.LineTo(0.88f, 0.8f);
                path.LineTo(0.12f, 0.8f);
                path.Close();
                break;
            case 2:
                path.AddRect(new SKRect(0.17f, 0.17f, 0.83f, 0.83f));
                break;
            default:
                path.MoveTo(0.5f, 0.1f);
                path.LineTo(0.9f, 0.5f);
                path.LineTo(0.5f, 0.9f);
                path.LineTo(0.1f, 0.5f);
                path.Close();
                break;
        }

        return path;
    }
}
