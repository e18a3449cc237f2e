using Ludo.Platform.Drawing;
using SkiaSharp;

namespace Ludo.Game.Assets.Art;

/// <summary>
/// Paints the die: six still faces (a white rounded die with dark, slightly recessed pips) and a
/// few frames of the die tumbling (turned, thick-edged, pips smeared by motion) for the rolling picture.
/// </summary>
internal static class DiePainter
{
    public const int RollFrameCount = 3;

    // The die's face within the picture, as fractions of the picture's size; the margin leaves room
    // for the shadow and for the tumbling frames' turn.
    private const float BodyLeft = 0.07f;
    private const float BodyTop = 0.05f;
    private const float BodySize = 0.86f;
    private const float PipRadius = 0.095f;

    private static readonly SKColor PipDark = new(0x22, 0x24, 0x31);
    private static readonly SKColor PipMid = new(0x3C, 0x40, 0x55);

    // The pips of each face in the die's own unit square, row by row.
    private static readonly (float X, float Y)[][] Faces =
    [
        [(0.5f, 0.5f)],
        [(0.26f, 0.26f), (0.74f, 0.74f)],
        [(0.26f, 0.26f), (0.5f, 0.5f), (0.74f, 0.74f)],
        [(0.26f, 0.26f), (0.74f, 0.26f), (0.26f, 0.74f), (0.74f, 0.74f)],
        [(0.26f, 0.26f), (0.74f, 0.26f), (0.5f, 0.5f), (0.26f, 0.74f), (0.74f, 0.74f)],
        [(0.26f, 0.26f), (0.74f, 0.26f), (0.26f, 0.5f), (0.74f, 0.5f), (0.26f, 0.74f), (0.74f, 0.74f)],
    ];

    // Each tumbling frame: the turn in degrees, the face glimpsed on top and the direction of the blur.
    private static readonly (float Degrees, int Face, float SmearX, float SmearY)[] Rolls =
    [
        (17f, 5, 0.05f, -0.03f),
        (-31f, 3, -0.04f, -0.05f),
        (52f, 6, 0.055f, 0.02f),
    ];

    /// <summary>
    /// Pixel centres of every place a pip can take on a still face (the seven of a standard die),
    /// and which of them face <paramref name="pips"/> uses.
    /// </summary>
    internal static IReadOnlyList<(float X, float Y, bool Used)> PipPlaces(int pips, int size)
    {
        CheckFace(pips);
        (float X, float Y)[] all = [(0.26f, 0.26f), (0.74f, 0.26f), (0.26f, 0.5f), (0.5f, 0.5f), (0.74f, 0.5f), (0.26f, 0.74f), (0.74f, 0.74f)];
        return all
            .Select(p => ((BodyLeft + (p.X * BodySize)) * size, (BodyTop + (p.Y * BodySize)) * size, Faces[pips - 1].Contains(p)))
            .ToList();
    }

    public static PixelImage Face(int pips, int size)
    {
        CheckFace(pips);
        ArgumentOutOfRangeException.ThrowIfLessThan(size, 8);
        return ArtSurface.Paint(size, size, canvas =>
        {
            canvas.Scale(size, size);
            canvas.Translate(BodyLeft, BodyTop);
            canvas.Scale(BodySize, BodySize);
            DrawStill(canvas, pips);
        });
    }

    /// <summary>A still die with its shadow, its face filling the unit square of the canvas as it stands.</summary>
    internal static void DrawStill(SKCanvas canvas, int pips)
    {
        CheckFace(pips);
        DrawShadow(canvas, 0.05f);
        DrawBody(canvas, thickness: 0f);
        foreach (var (x, y) in Faces[pips - 1])
        {
            DrawPip(canvas, x, y, 0f, 0f);
        }
    }

    public static PixelImage Roll(int frame, int size)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(frame);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(frame, RollFrameCount);
        ArgumentOutOfRangeException.ThrowIfLessThan(size, 8);
        var (degrees, face, smearX, smearY) = Rolls[frame];
        return ArtSurface.Paint(size, size, canvas =>
        {
            canvas.Scale(size, size);
            DrawSpeedLines(canvas, frame);
            canvas.RotateDegrees(degrees, 0.5f, 0.5f);
            // Turned, the die must shrink a little to stay inside the picture.
            canvas.Translate(0.5f, 0.5f);
            canvas.Scale(0.66f, 0.66f);
            canvas.Translate(-0.5f, -0.5f);
            DrawShadow(canvas, 0.07f);
            DrawBody(canvas, thickness: 0.1f);
            foreach (var (x, y) in Faces[face - 1])
            {
                DrawPip(canvas, x, y, smearX, smearY);
            }
        });
    }

    private static void DrawShadow(SKCanvas canvas, float drop)
    {
        using var shadow = ArtPalette.Shadow(0.045f, 95);
        canvas.DrawRoundRect(new SKRect(0.02f, drop + 0.02f, 0.98f, 1f + drop), 0.2f, 0.2f, shadow);
    }

    private static void DrawBody(SKCanvas canvas, float thickness)
    {
        var face = new SKRect(0, 0, 1, 1);
        const float radius = 0.2f;
        if (thickness > 0)
        {
            // While tumbling, a darker side of the die shows below and to the right of its face.
            using var side = ArtPalette.Fill(new SKColor(0xC9, 0xC4, 0xBA));
            side.Shader = SKShader.CreateLinearGradient(
                new SKPoint(0, 0), new SKPoint(1 + thickness, 1 + thickness), [new SKColor(0xDD, 0xD8, 0xCF), new SKColor(0xA9, 0xA3, 0x98)], SKShaderTileMode.Clamp);
            var shifted = face;
            shifted.Offset(thickness * 0.6f, thickness);
            canvas.DrawRoundRect(shifted, radius, radius, side);
        }

        using (var fill = ArtPalette.Fill(SKColors.White))
        {
            fill.Shader = SKShader.CreateLinearGradient(
                new SKPoint(0, 0), new SKPoint(0.35f, 1), [SKColors.White, new SKColor(0xF6, 0xF4, 0xEF), new SKColor(0xE4, 0xE0, 0xD7)], [0f, 0.55f, 1f], SKShaderTileMode.Clamp);
            canvas.DrawRoundRect(face, radius, radius, fill);
        }

        using (var edge = ArtPalette.Stroke(new SKColor(0xC4, 0xBE, 0xB2), 0.016f))
        {
            canvas.DrawRoundRect(face, radius, radius, edge);
        }

        using var highlight = ArtPalette.Stroke(SKColors.White.WithAlpha(230), 0.02f);
        var inner = face;
        inner.Inflate(-0.035f, -0.035f);
        canvas.DrawRoundRect(inner, radius - 0.035f, radius - 0.035f, highlight);
    }

    private static void DrawPip(SKCanvas canvas, float x, float y, float smearX, float smearY)
    {
        if (smearX != 0 || smearY != 0)
        {
            // Motion blur: fading ghosts trail behind a softened pip.
            for (var i = 3; i >= 1; i--)
            {
                using var ghost = ArtPalette.Fill(PipMid.WithAlpha((byte)(40 + (20 * (3 - i)))));
                ghost.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 0.025f);
                canvas.DrawCircle(x - (smearX * i), y - (smearY * i), PipRadius, ghost);
            }

            using var soft = ArtPalette.Fill(PipDark.WithAlpha(225));
            soft.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 0.018f);
            canvas.DrawCircle(x, y, PipRadius, soft);
            return;
        }

        using (var fill = ArtPalette.Fill(PipDark))
        {
            fill.Shader = SKShader.CreateRadialGradient(
                new SKPoint(x + (PipRadius * 0.25f), y + (PipRadius * 0.35f)), PipRadius * 1.1f, [PipMid, PipDark], SKShaderTileMode.Clamp);
            canvas.DrawCircle(x, y, PipRadius, fill);
        }

        // The lower lip of the hollow catches the light.
        using var lip = ArtPalette.Stroke(SKColors.White.WithAlpha(150), 0.012f);
        lip.StrokeCap = SKStrokeCap.Round;
        using var arc = new SKPath();
        arc.AddArc(new SKRect(x - PipRadius, y - PipRadius, x + PipRadius, y + PipRadius), 30, 120);
        canvas.DrawPath(arc, lip);
    }

    private static void DrawSpeedLines(SKCanvas canvas, int frame)
    {
        using var streak = ArtPalette.Stroke(new SKColor(0x9A, 0x94, 0x8A, 110), 0.022f);
        streak.StrokeCap = SKStrokeCap.Round;
        var start = 200f + (frame * 70f);
        foreach (var (radius, sweep) in new[] { (0.43f, 55f), (0.47f, 35f) })
        {
            using var arc = new SKPath();
            arc.AddArc(new SKRect(0.5f - radius, 0.5f - radius, 0.5f + radius, 0.5f + radius), start, sweep);
            canvas.DrawPath(arc, streak);
            using var opposite = new SKPath();
            opposite.AddArc(new SKRect(0.5f - radius, 0.5f - radius, 0.5f + radius, 0.5f + radius), start + 180, sweep * 0.8f);
            canvas.DrawPath(opposite, streak);
        }
    }

    private static void CheckFace(int pips)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(pips, 1);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(pips, 6);
    }
}
