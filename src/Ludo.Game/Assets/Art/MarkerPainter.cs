using Ludo.Platform.Drawing;
using SkiaSharp;

namespace Ludo.Game.Assets.Art;

/// <summary>
/// Paints the plain white markers that the game tints at run time (the square highlight and the
/// round spot) and the waiting spinner.
/// </summary>
internal static class MarkerPainter
{
    /// <summary>A white rounded square filling the picture but for a hair of margin; tinting gives it its colour.</summary>
    public static PixelImage Highlight(int size)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(size, 4);
        return ArtSurface.Paint(size, size, canvas =>
        {
            canvas.Scale(size, size);
            using var fill = ArtPalette.Fill(SKColors.White);
            canvas.DrawRoundRect(new SKRect(0.04f, 0.04f, 0.96f, 0.96f), 0.2f, 0.2f, fill);
        });
    }

    /// <summary>A white disc, solid in the middle with a soft rim.</summary>
    public static PixelImage Spot(int size)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(size, 4);
        return ArtSurface.Paint(size, size, canvas =>
        {
            canvas.Scale(size, size);
            using var fill = ArtPalette.Fill(SKColors.White);
            fill.Shader = SKShader.CreateRadialGradient(
                new SKPoint(0.5f, 0.5f), 0.47f, [SKColors.White, SKColors.White, SKColors.White.WithAlpha(0)], [0f, 0.72f, 1f], SKShaderTileMode.Clamp);
            canvas.DrawCircle(0.5f, 0.5f, 0.47f, fill);
        });
    }

    /// <summary>
    /// A white ring broken by a gap: the arc is solid at its leading end, which carries a round
    /// head, and fades out along its tail. Turned steadily by the scene, it reads as a spinner.
    /// The leading end sits at the top, moving clockwise.
    /// </summary>
    public static PixelImage Spinner(int size)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(size, 8);
        return ArtSurface.Paint(size, size, canvas =>
        {
            canvas.Scale(size, size);
            const float radius = 0.36f;
            const float width = 0.11f;
            var centre = new SKPoint(0.5f, 0.5f);
            var bounds = new SKRect(0.5f - radius, 0.5f - radius, 0.5f + radius, 0.5f + radius);

            using (var track = ArtPalette.Stroke(SKColors.White.WithAlpha(40), width * 0.55f))
            {
                canvas.DrawCircle(centre, radius, track);
            }

            // Skia's sweep gradient runs clockwise on screen from +x. The arc starts where the
            // gradient is clear and ends, solid, at the top, so it leads when turned clockwise.
            const float sweep = 252f;
            const float start = 270f - sweep;
            using var arc = ArtPalette.Stroke(SKColors.White, width);
            arc.StrokeCap = SKStrokeCap.Butt;
            arc.Shader = SKShader.CreateSweepGradient(
                centre,
                // Clear again past the head, so the arc's first edge does not pick up the solid end.
                [SKColors.White.WithAlpha(0), SKColors.White.WithAlpha(70), SKColors.White, SKColors.White.WithAlpha(0), SKColors.White.WithAlpha(0)],
                [0f, 0.3f, sweep / 360f, (sweep / 360f) + 0.01f, 1f],
                SKMatrix.CreateRotationDegrees(start, centre.X, centre.Y));
            using var path = new SKPath();
            path.AddArc(bounds, start, sweep);
            canvas.DrawPath(path, arc);

            using var head = ArtPalette.Fill(SKColors.White);
            canvas.DrawCircle(0.5f, 0.5f - radius, width / 2, head);
        });
    }
}
