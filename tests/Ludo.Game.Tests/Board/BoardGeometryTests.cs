/*
 * Pins down the board's layout as numbers: the loop of 52 shared squares, the four routes that
 * leave it for their home columns, the bases, arrows, safe squares and colours. The tests call the
 * static BoardGeometry directly, with no scene or host. Cells are checked by exact column and row,
 * while computed world points are mostly compared with a small tolerance. Colours are the numbers
 * 0 to 3, and much of the arithmetic rests on each colour's route starting 13 shared squares after
 * the previous one.
 */
using System.Numerics;
using Ludo.Game.Board;
using Ludo.Game.Match;

namespace Ludo.Game.Tests.Board;

[Collection(NothingShared.Name)]
public class BoardGeometryTests
{
    /// <summary>
    /// Inside this class the name means this array, not the Colours class used by other board
    /// tests. The order is yellow, red, green, blue.
    /// </summary>
    private static readonly int[] Colours = [0, 1, 2, 3];

    private static IEnumerable<BoardCell> SharedCells() =>
        Enumerable.Range(0, BoardGeometry.SharedSquareCount).Select(BoardGeometry.SharedSquareCell);

    /// <summary>
    /// Positions are floats built from a cell size of 1.2, which binary cannot hold exactly, so
    /// sums reached by different routes may differ in the last digits.
    /// </summary>
    private static void AssertNear(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    private static bool InCentre(BoardCell cell) => cell.Col is >= 6 and <= 8 && cell.Row is >= 6 and <= 8;

    /// <summary>
    /// True when exactly one coordinate lies in 6 to 8. Cell (6, 1) is on an arm, (7, 7) has both
    /// and is in the centre, and (2, 2) has neither and belongs to a base.
    /// </summary>
    private static bool InAnArm(BoardCell cell) => (cell.Col is >= 6 and <= 8) != (cell.Row is >= 6 and <= 8);

    [Fact]
    public void SharedSquaresAreFiftyTwoDistinctCellsOfTheArms()
    {
        var cells = SharedCells().ToList();
        Assert.Equal(52, cells.Distinct().Count());
        Assert.All(cells, cell => Assert.True(InAnArm(cell), $"{cell} is not on an arm"));
    }

    [Fact]
    public void EachSharedSquareTouchesTheOneBeforeDiagonallyOnlyWhereTheTrackTurnsRoundTheCentre()
    {
        var diagonalSteps = new List<int>();
        for (var n = 0; n < BoardGeometry.SharedSquareCount; n++)
        {
            var from = BoardGeometry.SharedSquareCell(n);
            // The remainder makes square 51 lead back to 0, so the closing step of the loop is
            // checked too.
            var to = BoardGeometry.SharedSquareCell((n + 1) % BoardGeometry.SharedSquareCount);
            Assert.True(from.IsOrthogonallyNextTo(to) || from.IsDiagonallyNextTo(to), $"{n}: {from} -> {to} do not touch");
            if (from.IsDiagonallyNextTo(to))
            {
                diagonalSteps.Add(n);
            }
        }

        // A corner is recorded by the square it leaves: 4 at (6, 5) goes to 5 at (5, 6). The other
        // three follow at intervals of 13, one for each quarter of the board.
        Assert.Equal([4, 17, 30, 43], diagonalSteps);
    }

    [Fact]
    public void TheTrackGoesOnceRoundTheCentreClockwise()
    {
        var total = 0.0;
        for (var n = 0; n < BoardGeometry.SharedSquareCount; n++)
        {
            var a = BoardGeometry.CellCentre(BoardGeometry.SharedSquareCell(n));
            var b = BoardGeometry.CellCentre(BoardGeometry.SharedSquareCell((n + 1) % BoardGeometry.SharedSquareCount));
            var step = Math.Atan2(b.Y, b.X) - Math.Atan2(a.Y, a.X);
            // Atan2 jumps by a full turn where the track crosses the negative X axis, giving a raw
            // difference of about 6.14. The remainder brings it back to the true step of about
            // -0.14, so the sign test and the sum both hold.
            step = Math.IEEERemainder(step, 2 * Math.PI);
            Assert.True(step < 0, $"step {n} turns counter-clockwise");
            total += step;
        }

        Assert.Equal(-2 * Math.PI, total, 6);
    }

    /// <summary>
    /// The values are shared index, column and row. Columns count rightwards and rows upwards, so
    /// square 0 lies in the bottom arm.
    /// </summary>
    [Theory]
    [InlineData(0, 6, 1)]
    [InlineData(1, 6, 2)]
    [InlineData(4, 6, 5)]
    [InlineData(5, 5, 6)]
    [InlineData(8, 2, 6)]
    [InlineData(10, 0, 6)]
    [InlineData(11, 0, 7)]
    [InlineData(12, 0, 8)]
    [InlineData(13, 1, 8)]
    [InlineData(18, 6, 9)]
    [InlineData(24, 7, 14)]
    [InlineData(26, 8, 13)]
    [InlineData(31, 9, 8)]
    [InlineData(37, 14, 7)]
    [InlineData(39, 13, 6)]
    [InlineData(44, 8, 5)]
    [InlineData(50, 7, 0)]
    [InlineData(51, 6, 0)]
    public void SharedSquaresLieOnTheirCells(int n, int col, int row) =>
        Assert.Equal(new BoardCell(col, row), BoardGeometry.SharedSquareCell(n));

    /// <summary>
    /// After the colour come the cells at route indices 0, 50, 51 and 55. Each row is the one above
    /// turned a quarter clockwise about (7, 7), which takes (col, row) to (row, 14 - col): (6, 1)
    /// becomes (1, 8).
    /// </summary>
    [Theory]
    [InlineData(0, 6, 1, 7, 0, 7, 1, 7, 5)]
    [InlineData(1, 1, 8, 0, 7, 1, 7, 5, 7)]
    [InlineData(2, 8, 13, 7, 14, 7, 13, 7, 9)]
    [InlineData(3, 13, 6, 14, 7, 13, 7, 9, 7)]
    public void EachRouteStartsOnItsEntryAndTurnsIntoItsOwnHomeColumn(
        int colour, int entryCol, int entryRow, int lastCol, int lastRow, int firstHomeCol, int firstHomeRow, int endCol, int endRow)
    {
        Assert.Equal(13 * colour, BoardGeometry.EntryShared(colour));
        Assert.Equal(new BoardCell(entryCol, entryRow), BoardGeometry.RouteCell(colour, 0));
        Assert.Equal(new BoardCell(lastCol, lastRow), BoardGeometry.RouteCell(colour, 50));
        Assert.Equal(new BoardCell(firstHomeCol, firstHomeRow), BoardGeometry.HomeColumnCell(colour, 51));
        Assert.Equal(new BoardCell(endCol, endRow), BoardGeometry.HomeColumnCell(colour, 55));
        Assert.Equal(BoardGeometry.CellCentre(entryCol, entryRow), BoardGeometry.RoutePosition(colour, 0));
    }

    [Fact]
    public void RoutesAreFiftySevenDistinctSquaresEndingInTheColoursTriangle()
    {
        var sharedCells = SharedCells().ToHashSet();
        foreach (var c in Colours)
        {
            var positions = Enumerable.Range(0, BoardGeometry.RouteLength).Select(k => BoardGeometry.RoutePosition(c, k)).ToList();
            Assert.Equal(57, positions.Distinct().Count());

            // Indices 0 to 50 cover 51 of the 52 shared squares. Red's index 50 is (13 + 50) % 52
            // = 11, and it turns off there without ever reaching 12, the square just before its
            // entry.
            for (var k = 0; k <= 50; k++)
            {
                Assert.Equal(BoardGeometry.SharedSquareCell((13 * c + k) % 52), BoardGeometry.RouteCell(c, k));
            }

            // The home column walks straight in from the last shared square to the centre.
            for (var k = 51; k <= 55; k++)
            {
                var cell = BoardGeometry.RouteCell(c, k);
                Assert.DoesNotContain(cell, sharedCells);
                Assert.True(BoardGeometry.RouteCell(c, k - 1).IsOrthogonallyNextTo(cell), $"colour {c} index {k}");
                Assert.Null(BoardGeometry.RouteSharedIndex(c, k));
            }

            var end = BoardGeometry.RouteCell(c, 55);
            // The last column cell must have a neighbour in the 3 by 3 centre; for yellow, (7, 5)
            // touches (7, 6).
            Assert.Contains(new[] { (0, 1), (1, 0), (0, -1), (-1, 0) }, d => InCentre(new BoardCell(end.Col + d.Item1, end.Row + d.Item2)));

            // The final square stands in the colour's triangle, on the side facing its home column.
            var final = BoardGeometry.FinalSquarePosition(c);
            Assert.Equal(final, BoardGeometry.RoutePosition(c, 56));
            // Yellow's final point is 1.2 from the centre of its last cell, under the limit of
            // 2.4. The triangle on the opposite side would be 3.6 away and fail.
            Assert.True(Vector2.Distance(final, BoardGeometry.CellCentre(end)) < 2 * BoardGeometry.CellSize);
            Assert.True(Math.Abs(final.X) < 1.5f * BoardGeometry.CellSize && Math.Abs(final.Y) < 1.5f * BoardGeometry.CellSize);
        }

        Assert.Equal(4, Colours.Select(BoardGeometry.FinalSquarePosition).Distinct().Count());
    }

    [Theory]
    [InlineData(0, 0f, -1f)]
    [InlineData(1, -1f, 0f)]
    [InlineData(2, 0f, 1f)]
    [InlineData(3, 1f, 0f)]
    public void FinalTrianglesPointInwardFromTheirSide(int colour, float x, float y)
    {
        var final = BoardGeometry.FinalSquarePosition(colour);
        Assert.Equal(x * BoardGeometry.CellSize, final.X, 4);
        Assert.Equal(y * BoardGeometry.CellSize, final.Y, 4);
        // All four triangles share this tip at the middle of the board, so the final point's
        // offset shows which side a triangle belongs to.
        Assert.Equal(Vector2.Zero, BoardGeometry.FinalTriangleOf(colour).Tip);
    }

    [Fact]
    public void ExactlyTheEntrySquaresAndTheSquaresEightAfterThemAreSafe()
    {
        var safe = Enumerable.Range(0, 52).Where(BoardGeometry.IsSafeShared).ToList();
        // The entries are 0, 13, 26 and 39; adding 8 to each gives 8, 21, 34 and 47. The next line
        // also requires SafeSharedSquares to be in ascending order.
        Assert.Equal([0, 8, 13, 21, 26, 34, 39, 47], safe);
        Assert.Equal(safe, BoardGeometry.SafeSharedSquares);
        Assert.Equal(new BoardCell(2, 6), BoardGeometry.SharedSquareCell(8));
    }

    [Fact]
    public void BaseSpotsAreInReadingOrderInsideTheirBasesPanel()
    {
        foreach (var c in Colours)
        {
            var centre = BoardGeometry.BaseCentre(c);
            var origin = BoardGeometry.CellCentre(BoardGeometry.BaseOrigin(c));
            // The origin is the base's lower left cell. Going 2.5 cells right and up from its
            // centre reaches the middle of a 6 by 6 block: for yellow -8.4 + 3 = -5.4.
            AssertNear(origin + new Vector2(2.5f * BoardGeometry.CellSize), centre);
            var spots = Enumerable.Range(0, 4).Select(t => BoardGeometry.BaseSpot(c, t)).ToList();
            Assert.True(spots[0].X < spots[1].X && spots[0].Y == spots[1].Y, "0 and 1 form the top row");
            Assert.True(spots[2].X < spots[3].X && spots[2].Y < spots[0].Y, "2 and 3 form the bottom row");
            Assert.Equal(spots[0].X, spots[2].X);
            // Adding the radius to the offset keeps the whole circle of a spot inside the panel,
            // not just its middle.
            Assert.All(spots, s => Assert.True(
                Math.Abs(s.X - centre.X) + BoardGeometry.BaseSpotRadius <= BoardGeometry.BasePanelHalfSize
                && Math.Abs(s.Y - centre.Y) + BoardGeometry.BaseSpotRadius <= BoardGeometry.BasePanelHalfSize));
        }

        AssertNear(new Vector2(-5.4f, -5.4f), BoardGeometry.BaseCentre(0));
        Assert.True(BoardGeometry.BaseCentre(1).Y > 0 && BoardGeometry.BaseCentre(1).X < 0, "red is top-left");
        Assert.True(BoardGeometry.BaseCentre(2).Y > 0 && BoardGeometry.BaseCentre(2).X > 0, "green is top-right");
        Assert.True(BoardGeometry.BaseCentre(3).Y < 0 && BoardGeometry.BaseCentre(3).X > 0, "blue is bottom-right");
    }

    [Theory]
    [InlineData(0, 90f)]
    [InlineData(1, 0f)]
    [InlineData(2, -90f)]
    [InlineData(3, 180f)]
    public void ArrowsSitOnTheEntrySquarePointingTheWayTokensWalk(int colour, float degrees)
    {
        Assert.Equal(BoardGeometry.SharedSquareCell(BoardGeometry.EntryShared(colour)), BoardGeometry.ArrowCell(colour));
        Assert.Equal(BoardGeometry.RoutePosition(colour, 0), BoardGeometry.ArrowPosition(colour));
        Assert.Equal(degrees, BoardGeometry.ArrowAngleDegrees(colour));
        var radians = degrees * MathF.PI / 180f;
        // Angles run counter-clockwise from the positive X axis, so yellow's 90 points up from (6,
        // 1) to (6, 2). One cell ahead must be route index 1; the tolerance absorbs the rounding
        // of sine and cosine.
        var ahead = BoardGeometry.ArrowPosition(colour) + (BoardGeometry.CellSize * new Vector2(MathF.Cos(radians), MathF.Sin(radians)));
        AssertNear(BoardGeometry.RoutePosition(colour, 1), ahead);
    }

    [Fact]
    public void CellCentresAreCellSizeApartAroundTheOrigin()
    {
        // The middle cell sits on the origin, so a coordinate is (index - 7) * 1.2, and 15 cells
        // make the board 18 wide.
        Assert.Equal(Vector2.Zero, BoardGeometry.CellCentre(7, 7));
        AssertNear(new Vector2(-8.4f, -8.4f), BoardGeometry.CellCentre(0, 0));
        AssertNear(new Vector2(8.4f, 8.4f), BoardGeometry.CellCentre(14, 14));
        AssertNear(new Vector2(1.2f, -2.4f), BoardGeometry.CellCentre(8, 5));
        Assert.Equal(18f, BoardGeometry.BoardSize, 4);
    }

    [Fact]
    public void SeatColoursAreFourDistinctOpaqueColoursWithNames()
    {
        Assert.Equal(["yellow", "red", "green", "blue"], Colours.Select(BoardGeometry.ColourName));
        Assert.Equal(4, Colours.Select(BoardGeometry.SeatColour).Distinct().Count());
        Assert.All(Colours, c => Assert.Equal(255, BoardGeometry.SeatColour(c).A));
    }

    /// <summary>
    /// Calls are wrapped as actions so that they throw inside Assert.Throws and not while the data
    /// is built. Most arguments lie just past a limit: 52 for shared squares, 57 for route
    /// positions, 50 and 56 around the home column. RouteCell refuses 56 although RoutePosition
    /// accepts it, because the final square is a point in a triangle and has no cell.
    /// </summary>
    public static TheoryData<Action> OutOfRange => new()
    {
        () => BoardGeometry.SharedSquareCell(52),
        () => BoardGeometry.SharedSquareCell(-1),
        () => BoardGeometry.RoutePosition(0, 57),
        () => BoardGeometry.RoutePosition(4, 0),
        () => BoardGeometry.HomeColumnCell(0, 50),
        () => BoardGeometry.HomeColumnCell(0, 56),
        () => BoardGeometry.RouteCell(0, 56),
        () => BoardGeometry.BaseSpot(0, 4),
        () => BoardGeometry.BaseSpotOffset(-1),
        () => BoardGeometry.MarkerPosition(4),
        () => BoardGeometry.CellCentre(15, 0),
        () => BoardGeometry.IsSafeShared(52),
        () => BoardGeometry.SeatColour(-1),
    };

    [Theory]
    [MemberData(nameof(OutOfRange))]
    public void ArgumentsOutsideTheBoardAreRefused(Action call) =>
        Assert.Throws<ArgumentOutOfRangeException>(call);
}
