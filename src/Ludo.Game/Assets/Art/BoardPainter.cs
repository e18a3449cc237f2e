/*
 * Builds the board as layers on one canvas, where each later layer covers the edges of the one
 * before. Paint fixes the size and hands Draw a canvas; Draw lays down the track, the bases and
 * the centre inside a rounded clip, then lifts the clip and adds the frame. No state is kept
 * between calls: the helpers receive p, the pixels per cell, and express nearly every length as a
 * fraction of it, so the picture scales as a whole. Board rows count upwards while pixels count
 * downwards, so CellRect, DrawBase and ToPixel each flip the vertical axis. The literals 6, 8 and
 * 7.5 presume a side of 15 cells. TokenSpot runs separately and shares only the geometry and the
 * palette.
 */
using System.Numerics;
using Ludo.Game.Board;
using Ludo.Platform.Drawing;
using SkiaSharp;

namespace Ludo.Game.Assets.Art;

/// <summary>
/// Paints the whole board from <see cref="BoardGeometry"/>: the cream track with its grid, the
/// coloured home columns and entry squares, the four home bases with their panels, the final
/// triangles, the stars on the plain safe squares and the rounded frame. The entry arrows and the
/// bases' token spots are separate pictures, since the game swaps them when it repaints the seats.
/// </summary>
internal static class BoardPainter
{
    public static PixelImage Paint(int pixelsPerCell)
    {
        // The check comes before any surface is made, so a scale below 8 throws and nothing is
        // painted.
        ArgumentOutOfRangeException.ThrowIfLessThan(pixelsPerCell, 8);
        var size = pixelsPerCell * BoardGeometry.CellsPerSide;
        // The whole number becomes a float on its way into Draw, so fractions such as p / 40 keep
        // their decimals.
        return ArtSurface.Paint(size, size, canvas => Draw(canvas, pixelsPerCell));
    }

    private static void Draw(SKCanvas canvas, float p)
    {
        var size = p * BoardGeometry.CellsPerSide;
        // The grid line grows with the scale but never falls below one pixel: 64 pixels per cell
        // give 1.6, and anything under 40 gives 1.
        var line = Math.Max(1f, p / 40f);
        var corner = p * 0.5f;
        var outline = new SKRoundRect(new SKRect(0, 0, size, size), corner);

        // The clip rounds the corners of everything painted up to the matching Restore. Pixels
        // outside it stay transparent, because the surface starts out cleared.
        canvas.Save();
        canvas.ClipRoundRect(outline, SKClipOperation.Intersect, antialias: true);
        // An opaque coat under all the rest, so that where two antialiased shapes meet, cream
        // shows through the join and not transparency.
        using (var track = ArtPalette.Fill(ArtPalette.Track))
        {
            canvas.DrawRect(0, 0, size, size, track);
        }

        var colouredCells = ColouredCells();
        DrawTrack(canvas, p, line, colouredCells);
        for (var c = 0; c < BoardGeometry.ColourCount; c++)
        {
            DrawBase(canvas, p, line, c);
        }

        DrawCentre(canvas, p, line);
        canvas.Restore();
        // Drawn after the clip is lifted and last of all, so the frame covers the clipped rim of
        // the track and the bases.
        DrawFrame(canvas, p, size, corner);
    }

    /// <summary>
    /// Maps each cell that takes a seat colour to that seat's index. DrawTrack uses it both to pick
    /// the fill and to keep stars and plain grid lines off these cells.
    /// </summary>
    private static Dictionary<BoardCell, int> ColouredCells()
    {
        var cells = new Dictionary<BoardCell, int>();
        for (var c = 0; c < BoardGeometry.ColourCount; c++)
        {
            cells[BoardGeometry.SharedSquareCell(BoardGeometry.EntryShared(c))] = c;
            // The loop stops short of FinalIndex, since the last step of the walk lies in the
            // centre, which DrawCentre paints as triangles.
            for (var k = BoardGeometry.FirstHomeColumnIndex; k < BoardGeometry.FinalIndex; k++)
            {
                cells[BoardGeometry.HomeColumnCell(c, k)] = c;
            }
        }

        return cells;
    }

    private static void DrawTrack(SKCanvas canvas, float p, float line, Dictionary<BoardCell, int> coloured)
    {
        // Safe squares that are also entry squares drop out here because they are already in the
        // coloured map; only the remaining ones get a star.
        var plainStars = Enumerable.Range(0, BoardGeometry.SharedSquareCount)
            .Where(n => BoardGeometry.IsSafeShared(n))
            .Select(BoardGeometry.SharedSquareCell)
            .Where(cell => !coloured.ContainsKey(cell))
            .ToHashSet();
        // Held as a list because the cells are walked twice, once for the fills and once for the
        // grid.
        var arms = ArmCells().ToList();

        foreach (var cell in arms)
        {
            var rect = CellRect(cell, p);
            // The arm cells are built afresh from column and row, so this lookup finds a match
            // only if BoardCell compares by value.
            if (coloured.TryGetValue(cell, out var c))
            {
                var seat = ArtPalette.Seat(c);
                using var fill = ArtPalette.Fill(seat);
                fill.Shader = SKShader.CreateLinearGradient(
                    new SKPoint(rect.Left, rect.Top),
                    new SKPoint(rect.Left, rect.Bottom),
                    [ArtPalette.Lighter(seat, 0.16f), ArtPalette.Darker(seat, 0.06f)],
                    SKShaderTileMode.Clamp);
                canvas.DrawRect(rect, fill);
            }
            else
            {
                using var fill = ArtPalette.Fill(ArtPalette.Track);
                // The highlight sits 0.15p above the cell's middle. The top corners are about
                // 0.61p away and stay a little lighter, while the bottom corners, at about 0.82p,
                // lie beyond the 0.75p radius and take the full shade.
                fill.Shader = SKShader.CreateRadialGradient(
                    new SKPoint(rect.MidX, rect.MidY - (p * 0.15f)),
                    p * 0.75f,
                    [SKColors.White, ArtPalette.TrackShade],
                    SKShaderTileMode.Clamp);
                canvas.DrawRect(rect, fill);
                if (plainStars.Contains(cell))
                {
                    DrawStar(canvas, rect, p);
                }
            }
        }

        // Lines wait until every cell is filled. A stroke straddles the cell's edge, so a
        // neighbour filled afterwards would paint over half of it.
        using (var grid = ArtPalette.Stroke(ArtPalette.GridLine, line))
        {
            foreach (var cell in arms.Where(cell => !coloured.ContainsKey(cell)))
            {
                canvas.DrawRect(CellRect(cell, p), grid);
            }
        }

        // Seat-coloured edges follow the grid, so on a side shared with a plain cell the darker
        // seat line wins.
        foreach (var (cell, c) in coloured)
        {
            using var edge = ArtPalette.Stroke(ArtPalette.Darker(ArtPalette.Seat(c), 0.22f), line);
            canvas.DrawRect(CellRect(cell, p), edge);
        }
    }

    private static void DrawStar(SKCanvas canvas, SKRect rect, float p)
    {
        // A five-pointed star reaches 0.34p above its centre but only about 0.275p below it, so
        // the small downward shift brings it closer to the cell's visual middle.
        using var star = StarPath(new SKPoint(rect.MidX, rect.MidY + (p * 0.02f)), p * 0.34f, p * 0.15f, 5);
        using var fill = ArtPalette.Fill(new SKColor(0xE6, 0xDC, 0xC8));
        fill.Shader = SKShader.CreateLinearGradient(
            new SKPoint(rect.MidX, rect.MidY - (p * 0.34f)),
            new SKPoint(rect.MidX, rect.MidY + (p * 0.34f)),
            [new SKColor(0xEC, 0xE3, 0xD1), new SKColor(0xDB, 0xCF, 0xB8)],
            SKShaderTileMode.Clamp);
        canvas.DrawPath(star, fill);
        using var edge = ArtPalette.Stroke(new SKColor(0xC3, 0xB5, 0x9C), Math.Max(1f, p / 48f));
        edge.StrokeJoin = SKStrokeJoin.Round;
        canvas.DrawPath(star, edge);
    }

    private static void DrawBase(SKCanvas canvas, float p, float line, int colour)
    {
        var seat = ArtPalette.Seat(colour);
        var origin = BoardGeometry.BaseOrigin(colour);
        // The origin is the base's lowest column and row, and the block spans six cells each way.
        // With 15 cells a side, origin row 0 gives a top of 9p and a bottom of 15p; origin row 9
        // gives 0 and 6p.
        var rect = new SKRect(
            origin.Col * p,
            (BoardGeometry.CellsPerSide - origin.Row - 6) * p,
            (origin.Col + 6) * p,
            (BoardGeometry.CellsPerSide - origin.Row) * p);

        using (var fill = ArtPalette.SeatBlock(rect, seat, 0.14f, 0.12f))
        {
            canvas.DrawRect(rect, fill);
        }

        // A faint bevel just inside the base's edge lifts the block off the track.
        using (var bevel = ArtPalette.Stroke(ArtPalette.Lighter(seat, 0.35f).WithAlpha(120), p * 0.06f))
        {
            var inner = rect;
            // A negative Inflate shrinks the rectangle. The 0.06p stroke centred 0.12p inside
            // therefore covers the band from 0.09p to 0.15p.
            inner.Inflate(-p * 0.12f, -p * 0.12f);
            canvas.DrawRoundRect(inner, p * 0.25f, p * 0.25f, bevel);
        }

        using (var edge = ArtPalette.Stroke(ArtPalette.Darker(seat, 0.3f), line * 1.5f))
        {
            canvas.DrawRect(rect, edge);
        }

        var centre = ToPixel(BoardGeometry.BaseCentre(colour), p);
        // Dividing by CellSize turns world units into cells, and p turns cells into pixels.
        var half = BoardGeometry.BasePanelHalfSize / BoardGeometry.CellSize * p;
        var panel = new SKRect(centre.X - half, centre.Y - half, centre.X + half, centre.Y + half);
        var radius = p * 0.42f;
        // The shadow goes down before the panel, which then hides all but the part that slips out
        // below and the blurred fringe.
        using (var shadow = ArtPalette.Shadow(p * 0.12f, 110))
        {
            var dropped = panel;
            dropped.Offset(0, p * 0.08f);
            canvas.DrawRoundRect(dropped, radius, radius, shadow);
        }

        using (var fill = ArtPalette.Fill(ArtPalette.Panel))
        {
            fill.Shader = SKShader.CreateLinearGradient(
                new SKPoint(panel.Left, panel.Top),
                new SKPoint(panel.Left, panel.Bottom),
                [ArtPalette.Panel, ArtPalette.PanelShade],
                SKShaderTileMode.Clamp);
            canvas.DrawRoundRect(panel, radius, radius, fill);
        }

        using (var rim = ArtPalette.Stroke(ArtPalette.Lighter(seat, 0.55f), line))
        {
            var inner = panel;
            inner.Inflate(-line * 2, -line * 2);
            // The corner radius shrinks by the same amount as the inset, which keeps the rim
            // parallel to the panel's edge around the corners.
            canvas.DrawRoundRect(inner, radius - (line * 2), radius - (line * 2), rim);
        }

        // The token spots are pictures of their own (TokenSpot), laid over the panel by the scene:
        // set-up may shift a waiting token, and its spot goes with it.
    }

    /// <summary>
    /// One token spot of a home base in <paramref name="colour"/>: the recessed well a waiting token
    /// stands in, alone on a square picture just large enough to hold it (<see cref="TokenSpotSize"/>).
    /// </summary>
    public static PixelImage TokenSpot(int colour, int pixelsPerCell)
    {
        var size = TokenSpotSize(pixelsPerCell);
        return ArtSurface.Paint(size, size, canvas => DrawSpot(canvas, pixelsPerCell, ArtPalette.Seat(colour), new SKPoint(size / 2f, size / 2f)));
    }

    /// <summary>The side in pixels of a token spot's picture: the spot's diameter and a pixel either side.</summary>
    public static int TokenSpotSize(int pixelsPerCell) =>
        (int)MathF.Ceiling(2 * BoardGeometry.BaseSpotRadius / BoardGeometry.CellSize * pixelsPerCell) + 2;

    private static void DrawSpot(SKCanvas canvas, float p, SKColor seat, SKPoint at)
    {
        // The radius comes from the same geometry as TokenSpotSize, so the well fits its picture;
        // a change to one formula needs the same change in the other.
        var r = BoardGeometry.BaseSpotRadius / BoardGeometry.CellSize * p;
        using (var fill = ArtPalette.Fill(seat))
        {
            fill.Shader = SKShader.CreateRadialGradient(
                new SKPoint(at.X, at.Y + (r * 0.25f)),
                r,
                [ArtPalette.Lighter(seat, 0.78f), ArtPalette.Lighter(seat, 0.5f)],
                SKShaderTileMode.Clamp);
            canvas.DrawCircle(at, r, fill);
        }

        // A recessed look: the ring is darker along the top, where the hollow is in shade.
        using (var ring = ArtPalette.Stroke(seat, r * 0.16f))
        {
            ring.Shader = SKShader.CreateLinearGradient(
                new SKPoint(at.X, at.Y - r),
                new SKPoint(at.X, at.Y + r),
                [ArtPalette.Darker(seat, 0.18f), ArtPalette.Lighter(seat, 0.1f)],
                SKShaderTileMode.Clamp);
            // A stroke 0.16r wide centred on 0.92r fills the band from 0.84r to r, so the ring
            // ends exactly at the rim of the well.
            canvas.DrawCircle(at, r * 0.92f, ring);
        }

        canvas.Save();
        using var hollow = new SKPath();
        // 0.84r is the ring's inner edge. Clipping to it keeps the blurred shade inside the hollow
        // and off the ring.
        hollow.AddCircle(at.X, at.Y, r * 0.84f);
        canvas.ClipPath(hollow, SKClipOperation.Intersect, antialias: true);
        using (var shade = ArtPalette.Stroke(new SKColor(0x20, 0x10, 0x10, 70), r * 0.22f))
        {
            shade.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, r * 0.08f);
            canvas.DrawCircle(at.X, at.Y - (r * 0.08f), r * 0.9f, shade);
        }

        canvas.Restore();
    }

    private static void DrawCentre(SKCanvas canvas, float p, float line)
    {
        // The centre block is three cells wide: 1.5p either side of 7.5p, so from 6p to 9p.
        var middle = new SKPoint(7.5f * p, 7.5f * p);
        for (var c = 0; c < BoardGeometry.ColourCount; c++)
        {
            var seat = ArtPalette.Seat(c);
            var triangle = BoardGeometry.FinalTriangleOf(c);
            var a = ToPixel(triangle.A, p);
            var b = ToPixel(triangle.B, p);
            var tip = ToPixel(triangle.Tip, p);
            using var path = new SKPath();
            path.MoveTo(a);
            path.LineTo(b);
            path.LineTo(tip);
            path.Close();
            using var fill = ArtPalette.Fill(seat);
            // The gradient runs from the midpoint of the triangle's outer side to its tip, so each
            // seat's colour darkens towards the tip whichever way the triangle points.
            fill.Shader = SKShader.CreateLinearGradient(
                new SKPoint((a.X + b.X) / 2, (a.Y + b.Y) / 2),
                tip,
                [ArtPalette.Lighter(seat, 0.12f), ArtPalette.Darker(seat, 0.14f)],
                SKShaderTileMode.Clamp);
            canvas.DrawPath(path, fill);
        }

        var h = 1.5f * p;
        // The diagonals are drawn after all four triangles; inside the loop, a later triangle
        // could cover half of a seam.
        using (var seam = ArtPalette.Stroke(SKColors.White.WithAlpha(210), line * 1.6f))
        {
            seam.StrokeCap = SKStrokeCap.Round;
            canvas.DrawLine(middle.X - h, middle.Y - h, middle.X + h, middle.Y + h, seam);
            canvas.DrawLine(middle.X - h, middle.Y + h, middle.X + h, middle.Y - h, seam);
        }

        using var edge = ArtPalette.Stroke(new SKColor(0x30, 0x24, 0x20, 90), line * 1.5f);
        canvas.DrawRect(new SKRect(middle.X - h, middle.Y - h, middle.X + h, middle.Y + h), edge);
    }

    private static void DrawFrame(SKCanvas canvas, float p, float size, float corner)
    {
        var width = p * 0.16f;
        var half = width / 2;
        // A stroke is centred on its path, so insetting by half the width puts its outer side on
        // the picture's edge. At 64 pixels per cell the width is 10.24 and the path starts at
        // 5.12. Taking the same half off the radius makes the outer curve match the clip in Draw.
        var rect = new SKRect(half, half, size - half, size - half);
        using (var frame = ArtPalette.Stroke(ArtPalette.Frame, width))
        {
            frame.Shader = SKShader.CreateLinearGradient(
                new SKPoint(0, 0),
                new SKPoint(size, size),
                [ArtPalette.FrameLight, ArtPalette.Frame, ArtPalette.Darker(ArtPalette.Frame, 0.3f)],
                [0f, 0.55f, 1f],
                SKShaderTileMode.Clamp);
            canvas.DrawRoundRect(rect, corner - half, corner - half, frame);
        }

        using var shine = ArtPalette.Stroke(SKColors.White.WithAlpha(70), Math.Max(1f, p / 48f));
        var inner = new SKRect(width, width, size - width, size - width);
        canvas.DrawRoundRect(inner, corner - width, corner - width, shine);
    }

    /// <summary>The cells of the four arms (the track and the home columns), not the bases or the centre.</summary>
    private static IEnumerable<BoardCell> ArmCells()
    {
        for (var col = 0; col < BoardGeometry.CellsPerSide; col++)
        {
            for (var row = 0; row < BoardGeometry.CellsPerSide; row++)
            {
                var middleCol = col is >= 6 and <= 8;
                var middleRow = row is >= 6 and <= 8;
                // True when exactly one coordinate lies in the middle band. Cell (7, 0) is on an
                // arm; (7, 7) has both in the band and belongs to the centre; (2, 3) has neither
                // and belongs to a base. That leaves 72 cells.
                if (middleCol != middleRow)
                {
                    yield return new BoardCell(col, row);
                }
            }
        }
    }

    /// <summary>
    /// Builds a closed star by alternating outer and inner corners at equal angles. The caller owns
    /// the returned path and must dispose it.
    /// </summary>
    internal static SKPath StarPath(SKPoint centre, float outer, float inner, int points)
    {
        var path = new SKPath();
        for (var i = 0; i < points * 2; i++)
        {
            // Starting at minus a quarter turn points the first tip up, as pixel y grows
            // downwards. Five points give ten corners 36 degrees apart: an outer one at -90, an
            // inner one at -54, and so on.
            var angle = (MathF.PI * i / points) - (MathF.PI / 2);
            var r = i % 2 == 0 ? outer : inner;
            var point = new SKPoint(centre.X + (r * MathF.Cos(angle)), centre.Y + (r * MathF.Sin(angle)));
            if (i == 0)
            {
                path.MoveTo(point);
            }
            else
            {
                path.LineTo(point);
            }
        }

        path.Close();
        return path;
    }

    private static SKRect CellRect(BoardCell cell, float p)
    {
        // Row 0 is the bottom row: on a 15-cell side its top is 14p, and row 14 starts at 0.
        var top = (BoardGeometry.CellsPerSide - 1 - cell.Row) * p;
        return new SKRect(cell.Col * p, top, (cell.Col + 1) * p, top + p);
    }

    /// <summary>World position (y up, origin at the board's centre) to pixel position (y down, origin top-left).</summary>
    internal static SKPoint ToPixel(Vector2 world, float p) =>
        new(((world.X / BoardGeometry.CellSize) + 7.5f) * p, (7.5f - (world.Y / BoardGeometry.CellSize)) * p);
}
