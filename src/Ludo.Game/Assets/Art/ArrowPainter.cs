using Ludo.Platform.Drawing;
using SkiaSharp;

namespace Ludo.Game.Assets.Art;

/// <summary>
/// Paints a rounded arrow pointing right in a seat colour, with a white rim so it reads on the
/// entry square of its own colour, and a soft drop shadow. The scene turns it to the walking direction.
/// </summary>
internal static class ArrowPainter
{
    public static PixelImage Paint(int colour, int size)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(size, 8);
        var seat = ArtPalette.Seat(colour);
        return ArtSurface.Paint(size, size, canvas =>
        {
            canvas.Scale(size, size);
            Draw(canvas, seat);
        });
    }

    private static void Draw(SKCanvas canvas, SKColor seat)
    {
        using var arrow = new SKPath();
        arrow.MoveTo(0.16f, 0.41f);
        arrow.LineTo(0.5f, 0.41f);
        arrow.LineTo(0.5f, 0.24f);
        arrow.LineTo(0.83f, 0.5f);
        arrow.LineTo(0.5f, 0.76f);
        arrow.LineTo(0.5f, 0.59f);
        arrow.LineTo(0.16f, 0.59f);
        arrow.Close();

        // The shape is rounded by stroking it with round joins on top of its fill.
        const float rounding = 0.07f;
        const float rim = 0.075f;

        using (var shadow = ArtPalette.Shadow(0.03f, 110))
        {
            shadow.Style = SKPaintStyle.StrokeAndFill;
            shadow.StrokeWidth = rounding + (rim * 2);
            shadow.StrokeJoin = SKStrokeJoin.Round;
            canvas.Save();
            canvas.Translate(0.015f, 0.035f);
            canvas.DrawPath(arrow, shadow);
            canvas.Restore();
        }

        using (var white = ArtPalette.Fill(SKColors.White))
        {
            white.Style = SKPaintStyle.StrokeAndFill;
            white.StrokeWidth = rounding + (rim * 2);
            white.StrokeJoin = SKStrokeJoin.Round;
            white.Shader = SKShader.CreateLinearGradient(
                new SKPoint(0, 0.2f), new SKPoint(0, 0.8f), [SKColors.White, new SKColor(0xE8, 0xE4, 0xDC)], SKShaderTileMode.Clamp);
            canvas.DrawPath(arrow, white);
        }

        using (var fill = ArtPalette.Fill(seat))
        {
            fill.Style = SKPaintStyle.StrokeAndFill;
            fill.StrokeWidth = rounding;
            fill.StrokeJoin = SKStrokeJoin.Round;
            fill.Shader = SKShader.CreateLinearGradient(
                new SKPoint(0, 0.24f), new SKPoint(0, 0.76f), [ArtPalette.Lighter(seat, 0.3f), seat, ArtPalette.Darker(seat, 0.25f)], [0f, 0.5f, 1f], SKShaderTileMode.Clamp);
            canvas.DrawPath(arrow, fill);
        }

        // A soft sheen over the upper half gives the arrow some depth.
        canvas.Save();
        canvas.ClipPath(arrow, SKClipOperation.Intersect, antialias: true);
        using var sheen = ArtPalette.Fill(SKColors.White);
        sheen.Shader = SKShader.CreateLinearGradient(
            new SKPoint(0, 0.22f), new SKPoint(0, 0.52f), [SKColors.White.WithAlpha(120), SKColors.White.WithAlpha(0)], SKShaderTileMode.Clamp);
        canvas.DrawRect(0, 0, 1, 0.52f, sheen);
        canvas.Restore();
    }
}
