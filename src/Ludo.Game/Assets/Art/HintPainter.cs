/*
 * Layers are painted back to front, so the order of the draws decides what covers what. The
 * callback first scales the canvas by the size, after which positions, radii, stroke widths and
 * gradient points are fractions of the picture's side. Each paint is disposed once its shapes are
 * drawn.
 */
using Ludo.Platform.Drawing;
using SkiaSharp;

namespace Ludo.Game.Assets.Art;

/// <summary>
/// Paints the hint button beside a person's die: a round white button, lit from above like the
/// die's own face, with a golden light bulb on it (a glass globe, a ribbed ink base and three short rays).
/// </summary>
internal static class HintPainter
{
    public static PixelImage Paint(int size)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(size, 16);
        return ArtSurface.Paint(size, size, canvas =>
        {
            canvas.Scale(size, size);
            using (var shadow = ArtPalette.Shadow(0.04f, 110))
            {
                // Reaches down to 0.96 where the disc ends at 0.94, so a sliver shows underneath.
                canvas.DrawCircle(0.5f, 0.53f, 0.43f, shadow);
            }

            using (var disc = ArtPalette.Fill(ArtPalette.Panel))
            {
                disc.Shader = SKShader.CreateLinearGradient(
                    new SKPoint(0, 0.06f), new SKPoint(0, 0.94f), [ArtPalette.Panel, ArtPalette.PanelShade], SKShaderTileMode.Clamp);
                canvas.DrawCircle(0.5f, 0.5f, 0.44f, disc);
            }

            using (var rim = ArtPalette.Stroke(ArtPalette.Darker(ArtPalette.PanelShade, 0.18f), 0.02f))
            {
                // The stroke covers radii 0.42 to 0.44, so its outer edge meets the disc's.
                canvas.DrawCircle(0.5f, 0.5f, 0.43f, rim);
            }

            // The globe, narrowing into its neck.
            using (var globe = ArtPalette.Fill(ArtPalette.Gold))
            {
                // The globe's lower right edge lies about 0.236 from this off-centre point, beyond
                // the 0.2 radius, so clamping keeps it dark gold.
                globe.Shader = SKShader.CreateRadialGradient(
                    new SKPoint(0.45f, 0.36f), 0.2f, [ArtPalette.GoldLight, ArtPalette.Gold, ArtPalette.GoldDark], [0f, 0.55f, 1f], SKShaderTileMode.Clamp);
                using var path = new SKPath();
                path.AddCircle(0.5f, 0.43f, 0.15f);
                // Overlaps the globe, which ends at 0.58, and shares its path, so one gradient
                // shades both without a seam.
                path.AddRoundRect(new SKRect(0.44f, 0.5f, 0.56f, 0.62f), 0.03f, 0.03f);
                canvas.DrawPath(path, globe);
            }

            using (var gleam = ArtPalette.Fill(SKColors.White.WithAlpha(200)))
            {
                canvas.DrawOval(0.45f, 0.37f, 0.04f, 0.055f, gleam);
            }

            using (var ink = ArtPalette.Fill(ArtPalette.Ink))
            {
                canvas.DrawRoundRect(new SKRect(0.43f, 0.62f, 0.57f, 0.665f), 0.02f, 0.02f, ink);
                canvas.DrawRoundRect(new SKRect(0.44f, 0.685f, 0.56f, 0.73f), 0.02f, 0.02f, ink);
            }

            using var ray = ArtPalette.Stroke(ArtPalette.GoldDark, 0.035f);
            ray.StrokeCap = SKStrokeCap.Round;
            // Round caps add 0.0175 at each end, so this ray spans about 0.12 to 0.22, clear of
            // the globe's top at 0.28.
            canvas.DrawLine(0.5f, 0.14f, 0.5f, 0.2f, ray);
            canvas.DrawLine(0.26f, 0.25f, 0.3f, 0.29f, ray);
            canvas.DrawLine(0.74f, 0.25f, 0.7f, 0.29f, ray);
        });
    }
}
