using Ludo.Platform.Drawing;
using SkiaSharp;

namespace Ludo.Game.Assets.Art;

/// <summary>
/// Paints a firework burst: a bright flash in the middle and sparks flying out radially, each a
/// fading trail ending in a glowing head. The variants differ in palette and pattern so that
/// several bursts shown together do not look cloned.
/// </summary>
internal static class FireworkPainter
{
    public const int VariantCount = 2;

    private static readonly SKColor[][] Palettes =
    [
        [new(0xFF, 0xD1, 0x3B), new(0xFF, 0x7A, 0x3D), new(0xFF, 0x4F, 0x8B), new(0xFF, 0xF2, 0xB0)],
        [new(0x3D, 0xD6, 0xFF), new(0x9B, 0x6B, 0xFF), new(0x6B, 0xF0, 0x7A), new(0xC8, 0xF4, 0xFF)],
    ];

    public static PixelImage Paint(int variant, int size)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(variant);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(variant, VariantCount);
        ArgumentOutOfRangeException.ThrowIfLessThan(size, 16);
        return ArtSurface.Paint(size, size, canvas =>
        {
            canvas.Scale(size, size);
            var palette = Palettes[variant];
            if (variant == 0)
            {
                DrawRing(canvas, palette, count: 28, inner: 0.1f, outer: 0.4f, turn: 0f, width: 0.016f, wobble: 0.045f);
            }
            else
            {
                DrawRing(canvas, palette, count: 20, inner: 0.12f, outer: 0.43f, turn: 9f, width: 0.018f, wobble: 0.02f);
                DrawRing(canvas, palette, count: 12, inner: 0.06f, outer: 0.24f, turn: 0f, width: 0.014f, wobble: 0.015f);
            }

            DrawFlash(canvas, palette[0]);
        });
    }

    private static void DrawRing(SKCanvas canvas, SKColor[] palette, int count, float inner, float outer, float turn, float width, float wobble)
    {
        for (var i = 0; i < count; i++)
        {
            var angle = ((360f * i / count) + turn) * MathF.PI / 180f;
            // A fixed ripple in the lengths, so that the burst is uneven but the same every time.
            var reach = outer + (wobble * MathF.Sin(i * 2.39996f)) - (wobble * 0.5f * MathF.Cos(i * 1.3f));
            var colour = palette[i % palette.Length];
            var (dx, dy) = (MathF.Cos(angle), MathF.Sin(angle));
            var from = new SKPoint(0.5f + (dx * inner), 0.5f + (dy * inner));
            var to = new SKPoint(0.5f + (dx * reach), 0.5f + (dy * reach));

            // Each trail is a wedge, a point at the centre widening to the spark's head, bowed a
            // little downwards as if falling.
            var bow = new SKPoint(((from.X + to.X) / 2) + (dy * reach * 0.04f), ((from.Y + to.Y) / 2) + (reach * 0.06f));
            var (nx, ny) = (-dy * width * 0.6f, dx * width * 0.6f);
            using (var wedge = new SKPath())
            {
                wedge.MoveTo(from);
                wedge.QuadTo(bow.X + (nx * 0.5f), bow.Y + (ny * 0.5f), to.X + nx, to.Y + ny);
                wedge.LineTo(to.X - nx, to.Y - ny);
                wedge.QuadTo(bow.X - (nx * 0.5f), bow.Y - (ny * 0.5f), from.X, from.Y);
                wedge.Close();
                using var trail = ArtPalette.Fill(colour);
                trail.Shader = SKShader.CreateLinearGradient(from, to, [colour.WithAlpha(0), colour.WithAlpha(140), colour], [0f, 0.55f, 1f], SKShaderTileMode.Clamp);
                canvas.DrawPath(wedge, trail);
            }

            // Embers left behind along the trail.
            foreach (var (at, r) in new[] { (0.72f, 0.35f), (0.86f, 0.5f) })
            {
                var d = inner + ((reach - inner) * at) + (width * 1.5f);
                using var ember = ArtPalette.Fill(colour.WithAlpha(170));
                canvas.DrawCircle(0.5f + (dx * d) + (dy * width * 1.6f), 0.5f + (dy * d) - (dx * width * 1.6f), width * r, ember);
            }

            using (var glow = ArtPalette.Fill(colour.WithAlpha(200)))
            {
                glow.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, width * 0.9f);
                canvas.DrawCircle(to, width * 1.5f, glow);
            }

            using var core = ArtPalette.Fill(ArtPalette.Lighter(colour, 0.75f));
            canvas.DrawCircle(to, width * 0.75f, core);
        }
    }

    private static void DrawFlash(SKCanvas canvas, SKColor colour)
    {
        using var flash = ArtPalette.Fill(SKColors.White);
        flash.Shader = SKShader.CreateRadialGradient(
            new SKPoint(0.5f, 0.5f), 0.15f, [SKColors.White, SKColors.White, ArtPalette.Lighter(colour, 0.5f).WithAlpha(200), colour.WithAlpha(0)], [0f, 0.12f, 0.35f, 1f], SKShaderTileMode.Clamp);
        canvas.DrawCircle(0.5f, 0.5f, 0.15f, flash);
    }
}
