/*
 * Draws gold artwork in fractions of the picture's width, so one set of coordinates serves every
 * size. Each public painter checks its size, then hands ArtSurface a drawing callback that scales
 * the canvas and paints back to front: shadow first, metal next, ornaments and glint last. That
 * order matters, because later shapes hide the edges of earlier ones. The private helpers draw in
 * the caller's scaled units and leave the canvas transform alone. Star shapes come from
 * BoardPainter and colours mostly from ArtPalette.
 */
using Ludo.Platform.Drawing;
using SkiaSharp;

namespace Ludo.Game.Assets.Art;

/// <summary>Paints the gold pictures of the menus and the winner panel: the coin and the crown.</summary>
internal static class RewardPainter
{
    /// <summary>
    /// Height over width: a crown 100 wide is 80 high, and the smallest, 16 wide, rounds from 12.8
    /// to 13. The drawing in Crown must end above this y value or it is cut off.
    /// </summary>
    public const float CrownAspect = 0.8f;

    private static readonly SKColor Ruby = new(0xE5, 0x2B, 0x50);
    private static readonly SKColor Sapphire = new(0x2D, 0x7B, 0xF0);
    private static readonly SKColor Emerald = new(0x1F, 0xB8, 0x6A);

    /// <summary>A gold coin seen face on, with a raised rim, an embossed star and a glint.</summary>
    public static PixelImage Coin(int size)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(size, 8);
        return ArtSurface.Paint(size, size, canvas =>
        {
            canvas.Scale(size, size);
            // Sits above the middle to leave room below: the face spans y 0.06 to 0.88, the
            // lowered edge reaches 0.915 and the shadow 0.95 before its blur.
            var centre = new SKPoint(0.5f, 0.47f);
            const float radius = 0.41f;

            using (var shadow = ArtPalette.Shadow(0.03f, 90))
            {
                canvas.DrawOval(0.5f, 0.9f, 0.34f, 0.05f, shadow);
            }

            // The coin's edge shows as a darker rim just below its face.
            using (var edge = ArtPalette.Fill(ArtPalette.GoldDark))
            {
                canvas.DrawCircle(centre.X, centre.Y + 0.035f, radius, edge);
            }

            using (var face = ArtPalette.Fill(ArtPalette.Gold))
            {
                // The light comes from the upper left. The far side of the face lies about 0.60
                // from the gradient's centre, just short of its 0.615 radius, so the darkest gold
                // falls at the lower right.
                face.Shader = SKShader.CreateRadialGradient(
                    new SKPoint(0.38f, 0.32f), radius * 1.5f, [ArtPalette.GoldLight, ArtPalette.Gold, ArtPalette.GoldDark], [0f, 0.5f, 1f], SKShaderTileMode.Clamp);
                canvas.DrawCircle(centre, radius, face);
            }

            using (var rim = ArtPalette.Stroke(ArtPalette.Darker(ArtPalette.Gold, 0.2f), 0.025f))
            {
                canvas.DrawCircle(centre, radius * 0.78f, rim);
            }

            using (var rimLight = ArtPalette.Stroke(ArtPalette.GoldLight.WithAlpha(200), 0.012f))
            {
                // Being larger and lower, this ring lies over the dark rim at the top but clears
                // it at the bottom by 0.026 between centre lines, which makes the rim look raised.
                canvas.DrawCircle(centre.X, centre.Y + 0.014f, radius * 0.78f + 0.012f, rimLight);
            }

            using var star = BoardPainter.StarPath(centre, radius * 0.5f, radius * 0.22f, 5);
            using (var sunk = ArtPalette.Fill(ArtPalette.Darker(ArtPalette.Gold, 0.3f)))
            {
                // Save and Restore confine the offset to the dark star; without them the raised
                // star and the glint would shift too.
                canvas.Save();
                canvas.Translate(0.008f, 0.014f);
                canvas.DrawPath(star, sunk);
                canvas.Restore();
            }

            using (var raised = ArtPalette.Fill(ArtPalette.GoldLight))
            {
                raised.Shader = SKShader.CreateLinearGradient(
                    new SKPoint(0.5f, centre.Y - (radius * 0.5f)), new SKPoint(0.5f, centre.Y + (radius * 0.5f)), [ArtPalette.Lighter(ArtPalette.GoldLight, 0.4f), ArtPalette.Gold], SKShaderTileMode.Clamp);
                raised.StrokeJoin = SKStrokeJoin.Round;
                canvas.DrawPath(star, raised);
            }

            DrawGlint(canvas, new SKPoint(0.34f, 0.27f), 0.06f);
        });
    }

    /// <summary>Height of a crown picture for a given width.</summary>
    public static int CrownHeightFor(int width) => (int)MathF.Round(width * CrownAspect);

    /// <summary>A three-pointed gold crown with a jewelled band, for the winner panel.</summary>
    public static PixelImage Crown(int width)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 16);
        return ArtSurface.Paint(width, CrownHeightFor(width), canvas =>
        {
            // Both axes scale by the width, so circles stay round and y runs only from 0 to about
            // 0.8. The shadow reaches 0.775 before its blur.
            canvas.Scale(width, width);
            using (var shadow = ArtPalette.Shadow(0.025f, 90))
            {
                canvas.DrawOval(0.5f, 0.735f, 0.38f, 0.04f, shadow);
            }

            using var body = new SKPath();
            body.MoveTo(0.17f, 0.62f);
            body.LineTo(0.1f, 0.27f);
            body.LineTo(0.31f, 0.43f);
            body.LineTo(0.5f, 0.15f);
            body.LineTo(0.69f, 0.43f);
            body.LineTo(0.9f, 0.27f);
            body.LineTo(0.83f, 0.62f);
            body.Close();
            using (var fill = ArtPalette.Fill(ArtPalette.Gold))
            {
                // The stroke adds 0.015 of gold round the path and rounds its corners. The outline
                // drawn next reaches only 0.009 outwards, so a thin gold edge remains outside it.
                fill.Style = SKPaintStyle.StrokeAndFill;
                fill.StrokeWidth = 0.03f;
                fill.StrokeJoin = SKStrokeJoin.Round;
                fill.Shader = SKShader.CreateLinearGradient(
                    new SKPoint(0.2f, 0.15f), new SKPoint(0.8f, 0.62f), [ArtPalette.GoldLight, ArtPalette.Gold, ArtPalette.Darker(ArtPalette.Gold, 0.15f)], [0f, 0.45f, 1f], SKShaderTileMode.Clamp);
                canvas.DrawPath(body, fill);
            }

            using (var outline = ArtPalette.Stroke(ArtPalette.GoldDark, 0.018f))
            {
                outline.StrokeJoin = SKStrokeJoin.Round;
                canvas.DrawPath(body, outline);
            }

            // Drawn after the outline so that the balls cover the crown's sharp points, each
            // centred slightly above its point.
            foreach (var tip in new[] { new SKPoint(0.1f, 0.26f), new SKPoint(0.5f, 0.13f), new SKPoint(0.9f, 0.26f) })
            {
                DrawBall(canvas, tip, 0.045f);
            }

            // Covers the body's bottom edge at y 0.62, outline included, so the band must be drawn
            // after the body. Its middle, 0.6375, is the height of the three jewels set in it.
            var band = new SKRect(0.14f, 0.575f, 0.86f, 0.7f);
            using (var fill = ArtPalette.Fill(ArtPalette.Gold))
            {
                fill.Shader = SKShader.CreateLinearGradient(
                    new SKPoint(0, band.Top), new SKPoint(0, band.Bottom), [ArtPalette.GoldLight, ArtPalette.Gold, ArtPalette.GoldDark], [0f, 0.45f, 1f], SKShaderTileMode.Clamp);
                canvas.DrawRoundRect(band, 0.03f, 0.03f, fill);
            }

            using (var outline = ArtPalette.Stroke(ArtPalette.GoldDark, 0.016f))
            {
                canvas.DrawRoundRect(band, 0.03f, 0.03f, outline);
            }

            DrawJewel(canvas, new SKPoint(0.5f, 0.6375f), 0.05f, 0.038f, Ruby);
            DrawJewel(canvas, new SKPoint(0.3f, 0.6375f), 0.032f, 0.032f, Sapphire);
            DrawJewel(canvas, new SKPoint(0.7f, 0.6375f), 0.032f, 0.032f, Emerald);
            DrawJewel(canvas, new SKPoint(0.5f, 0.43f), 0.045f, 0.055f, Ruby);
            DrawGlint(canvas, new SKPoint(0.3f, 0.52f), 0.035f);
        });
    }

    private static void DrawBall(SKCanvas canvas, SKPoint at, float r)
    {
        using (var fill = ArtPalette.Fill(ArtPalette.Gold))
        {
            fill.Shader = SKShader.CreateRadialGradient(
                new SKPoint(at.X - (r * 0.35f), at.Y - (r * 0.35f)), r * 1.4f, [SKColors.White, ArtPalette.GoldLight, ArtPalette.GoldDark], [0f, 0.35f, 1f], SKShaderTileMode.Clamp);
            canvas.DrawCircle(at, r, fill);
        }

        using var outline = ArtPalette.Stroke(ArtPalette.GoldDark, 0.012f);
        canvas.DrawCircle(at, r, outline);
    }

    private static void DrawJewel(SKCanvas canvas, SKPoint at, float rx, float ry, SKColor colour)
    {
        var rect = new SKRect(at.X - rx, at.Y - ry, at.X + rx, at.Y + ry);
        using (var fill = ArtPalette.Fill(colour))
        {
            // With a wide jewel the 1.3 factor matches the sideways offset: the far edge is rx +
            // 0.3 rx from the highlight, so the darkest tone lands there.
            fill.Shader = SKShader.CreateRadialGradient(
                new SKPoint(at.X - (rx * 0.3f), at.Y - (ry * 0.35f)), Math.Max(rx, ry) * 1.3f, [ArtPalette.Lighter(colour, 0.55f), colour, ArtPalette.Darker(colour, 0.4f)], [0f, 0.45f, 1f], SKShaderTileMode.Clamp);
            canvas.DrawOval(rect, fill);
        }

        using (var outline = ArtPalette.Stroke(ArtPalette.GoldDark, 0.01f))
        {
            canvas.DrawOval(rect, outline);
        }

        using var sparkle = ArtPalette.Fill(SKColors.White.WithAlpha(220));
        // Sized by the shorter half-axis, so the sparkle stays a small circle on wide and tall
        // jewels alike.
        canvas.DrawCircle(at.X - (rx * 0.35f), at.Y - (ry * 0.4f), Math.Min(rx, ry) * 0.28f, sparkle);
    }

    private static void DrawGlint(SKCanvas canvas, SKPoint at, float r)
    {
        using var glint = ArtPalette.Fill(SKColors.White.WithAlpha(230));
        // The blur grows with the glint, softening large and small ones in the same proportion.
        glint.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, r * 0.12f);
        using var sparkle = BoardPainter.StarPath(at, r, r * 0.18f, 4);
        canvas.DrawPath(sparkle, glint);
    }
}
