using Ludo.Game.Board;
using Ludo.Platform.Drawing;
using SkiaSharp;

namespace Ludo.Game.Assets.Art;

/// <summary>
/// Paints the game's icon: the board seen from far away (the four coloured home bases round a
/// cream cross, in their places on the real board) with a die in the middle. Small icons drop the
/// details a desktop could not show anyway, so that the colours stay clean at 16 pixels.
/// </summary>
internal static class IconPainter
{
    // Below this size the bases' token rings and the die's pips would only blur the colours.
    private const int DetailFrom = 32;

    // Fractions of the icon: the margin round the tile, the tile's corner, the cross between the bases.
    private const float Margin = 0.04f;
    private const float Corner = 0.2f;
    private const float Gap = 0.1f;

    public static PixelImage Paint(int size)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(size, 16);
        var detailed = size >= DetailFrom;
        return ArtSurface.Paint(size, size, canvas =>
        {
            canvas.Scale(size, size);
            Draw(canvas, detailed, 1f / size);
        });
    }

    private static void Draw(SKCanvas canvas, bool detailed, float pixel)
    {
        var tile = new SKRoundRect(new SKRect(Margin, Margin, 1 - Margin, 1 - Margin), Corner - Margin);
        using (var frame = ArtPalette.Fill(ArtPalette.Frame))
        {
            frame.Shader = SKShader.CreateLinearGradient(
                new SKPoint(0, Margin), new SKPoint(0, 1 - Margin), [ArtPalette.FrameLight, ArtPalette.Frame], SKShaderTileMode.Clamp);
            canvas.DrawRoundRect(tile, frame);
        }

        var rim = Math.Max(0.05f, pixel * 1.5f);
        var inner = new SKRect(Margin + rim, Margin + rim, 1 - Margin - rim, 1 - Margin - rim);
        canvas.Save();
        canvas.ClipRoundRect(new SKRoundRect(inner, Corner - Margin - rim), SKClipOperation.Intersect, antialias: true);
        using (var track = ArtPalette.Fill(ArtPalette.Track))
        {
            canvas.DrawRect(inner, track);
        }

        var half = (inner.Width - Gap) / 2;
        for (var colour = 0; colour < BoardGeometry.ColourCount; colour++)
        {
            // Bases whose bottom-left cell is in the board's left columns sit on the left, and those
            // in its upper rows at the top, as on the board itself.
            var origin = BoardGeometry.BaseOrigin(colour);
            var left = origin.Col < BoardGeometry.CellsPerSide / 2 ? inner.Left : inner.Right - half;
            var top = origin.Row > BoardGeometry.CellsPerSide / 2 ? inner.Top : inner.Bottom - half;
            DrawBase(canvas, new SKRect(left, top, left + half, top + half), ArtPalette.Seat(colour), detailed);
        }

        canvas.Restore();
        if (detailed)
        {
            // The die stands on the cross's meeting point, a little larger than the gap so it reads.
            const float die = 0.3f;
            canvas.Save();
            canvas.Translate(0.5f - (die / 2), 0.5f - (die / 2));
            canvas.Scale(die, die);
            DiePainter.DrawStill(canvas, 5);
            canvas.Restore();
        }
    }

    private static void DrawBase(SKCanvas canvas, SKRect rect, SKColor seat, bool detailed)
    {
        using (var fill = ArtPalette.SeatBlock(rect, seat, 0.2f, 0.15f))
        {
            canvas.DrawRect(rect, fill);
        }

        if (!detailed)
        {
            return;
        }

        // The white panel of the base with one token spot, as the board shows four.
        var panel = rect;
        panel.Inflate(-rect.Width * 0.2f, -rect.Height * 0.2f);
        using (var white = ArtPalette.Fill(ArtPalette.Panel))
        {
            canvas.DrawRoundRect(panel, panel.Width * 0.18f, panel.Width * 0.18f, white);
        }

        using var spot = ArtPalette.Fill(seat);
        spot.Shader = SKShader.CreateRadialGradient(
            new SKPoint(panel.MidX - (panel.Width * 0.1f), panel.MidY - (panel.Height * 0.1f)),
            panel.Width * 0.4f,
            [ArtPalette.Lighter(seat, 0.35f), ArtPalette.Darker(seat, 0.2f)],
            SKShaderTileMode.Clamp);
        canvas.DrawCircle(panel.MidX, panel.MidY, panel.Width * 0.28f, spot);
    }
}
