using Ludo.Platform.Drawing;
using SkiaSharp;

namespace Ludo.Game.Assets.Art;

/// <summary>
/// Paints a classic pin: a round head on a flared body standing on a base plate, shaded as a
/// lit, glossy piece, with a soft shadow ellipse on the board below it.
/// </summary>
internal static class TokenPainter
{
    /// <summary>Height of a token picture for a given width.</summary>
    public static int HeightFor(int width) => (int)MathF.Round(width * SpriteArt.TokenAspect);

    /// <summary>A pin of the colour; <paramref name="marked"/> puts the colour's shape on its head.</summary>
    public static PixelImage Paint(int colour, int width, bool marked = false)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 8);
        var seat = ArtPalette.Seat(colour);
        return ArtSurface.Paint(width, HeightFor(width), canvas =>
        {
            // Everything below is laid out in units of the picture's width.
            canvas.Scale(width, width);
            Draw(canvas, seat, 1f / width);
            if (marked)
            {
                // The shape sits in the middle of the head, well inside its rim.
                canvas.Save();
                canvas.Translate(HeadCentre.X - (MarkSize / 2), HeadCentre.Y - (MarkSize / 2));
                canvas.Scale(MarkSize, MarkSize);
                ColourMarkPainter.Draw(canvas, colour, 1f / (width * MarkSize));
                canvas.Restore();
            }
        });
    }

    private static readonly SKPoint HeadCentre = new(0.5f, 0.35f);
    private const float HeadRadius = 0.255f;

    /// <summary>The side of the square the head's shape is drawn in, in units of the picture's width.</summary>
    private const float MarkSize = 0.46f;

    private static void Draw(SKCanvas canvas, SKColor seat, float pixel)
    {
        var light = ArtPalette.Lighter(seat, 0.45f);
        var dark = ArtPalette.Darker(seat, 0.35f);
        var outline = ArtPalette.Darker(seat, 0.55f);
        var outlineWidth = Math.Max(0.022f, pixel * 1.2f);

        using (var shadow = ArtPalette.Shadow(0.03f, 115))
        {
            canvas.DrawOval(0.53f, 1.2f, 0.4f, 0.062f, shadow);
        }

        // Base plate: a flat disc under the body, seen from slightly above.
        var plate = new SKRect(0.15f, 1.035f, 0.85f, 1.235f);
        using (var fill = ArtPalette.Fill(seat))
        {
            fill.Shader = SKShader.CreateLinearGradient(
                new SKPoint(0.15f, 0), new SKPoint(0.85f, 0), [ArtPalette.Lighter(seat, 0.2f), seat, dark], [0f, 0.4f, 1f], SKShaderTileMode.Clamp);
            canvas.DrawOval(plate, fill);
        }

        using (var edge = ArtPalette.Stroke(outline, outlineWidth))
        {
            canvas.DrawOval(plate, edge);
        }

        using var body = new SKPath();
        body.MoveTo(0.18f, 1.1f);
        body.CubicTo(0.3f, 1.0f, 0.4f, 0.86f, 0.41f, 0.58f);
        body.LineTo(0.59f, 0.58f);
        body.CubicTo(0.6f, 0.86f, 0.7f, 1.0f, 0.82f, 1.1f);
        body.ArcTo(new SKRect(0.18f, 1.03f, 0.82f, 1.17f), 0, 180, false);
        body.Close();
        using (var fill = ArtPalette.Fill(seat))
        {
            fill.Shader = SKShader.CreateLinearGradient(
                new SKPoint(0.2f, 0), new SKPoint(0.8f, 0), [seat, light, seat, dark], [0f, 0.3f, 0.6f, 1f], SKShaderTileMode.Clamp);
            canvas.DrawPath(body, fill);
        }

        using (var edge = ArtPalette.Stroke(outline, outlineWidth))
        {
            edge.StrokeJoin = SKStrokeJoin.Round;
            canvas.DrawPath(body, edge);
        }

        // A soft gloss streak down the lit side of the body.
        using (var gloss = new SKPath())
        {
            gloss.MoveTo(0.3f, 1.05f);
            gloss.CubicTo(0.38f, 0.97f, 0.44f, 0.86f, 0.45f, 0.64f);
            using var streak = ArtPalette.Stroke(SKColors.White.WithAlpha(120), 0.035f);
            streak.StrokeCap = SKStrokeCap.Round;
            streak.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 0.012f);
            canvas.DrawPath(gloss, streak);
        }

        // Collar between the body and the head.
        var collar = new SKRect(0.33f, 0.545f, 0.67f, 0.625f);
        using (var fill = ArtPalette.Fill(seat))
        {
            fill.Shader = SKShader.CreateLinearGradient(
                new SKPoint(0.33f, 0), new SKPoint(0.67f, 0), [light, seat, dark], SKShaderTileMode.Clamp);
            canvas.DrawOval(collar, fill);
        }

        using (var edge = ArtPalette.Stroke(outline, outlineWidth))
        {
            canvas.DrawOval(collar, edge);
        }

        // Head: a glossy ball lit from the top left.
        var head = HeadCentre;
        const float radius = HeadRadius;
        using (var fill = ArtPalette.Fill(seat))
        {
            fill.Shader = SKShader.CreateRadialGradient(
                new SKPoint(0.42f, 0.26f), radius * 1.35f, [ArtPalette.Lighter(seat, 0.6f), seat, dark], [0f, 0.45f, 1f], SKShaderTileMode.Clamp);
            canvas.DrawCircle(head, radius, fill);
        }

        using (var edge = ArtPalette.Stroke(outline, outlineWidth))
        {
            canvas.DrawCircle(head, radius, edge);
        }

        using (var bounce = ArtPalette.Stroke(ArtPalette.Lighter(seat, 0.3f).WithAlpha(150), 0.02f))
        {
            bounce.StrokeCap = SKStrokeCap.Round;
            using var arc = new SKPath();
            arc.AddArc(new SKRect(head.X - (radius * 0.8f), head.Y - (radius * 0.8f), head.X + (radius * 0.8f), head.Y + (radius * 0.8f)), 20, 90);
            canvas.DrawPath(arc, bounce);
        }

        using (var glint = ArtPalette.Fill(SKColors.White.WithAlpha(220)))
        {
            glint.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 0.012f);
            canvas.Save();
            canvas.RotateDegrees(-35, 0.41f, 0.25f);
            canvas.DrawOval(0.41f, 0.25f, 0.085f, 0.05f, glint);
            canvas.Restore();
        }
    }
}
