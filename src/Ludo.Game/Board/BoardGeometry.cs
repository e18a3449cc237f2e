using System.Numerics;
using Ludo.Game.Match;

namespace Ludo.Game.Board;

/// <summary>
/// The fixed layout of the cross-shaped board: where every square, home base, token spot, arrow and
/// final triangle lies, and the seat colours. Scene builders read it to place squares and tokens, and
/// the painters read it so that the board picture and the squares line up exactly.
/// </summary>
/// <remarks>
/// Things to know:
/// <list type="bullet">
/// <item>World units, y up, the board centred on the origin; one cell is <see cref="CellSize"/> wide.
/// Cells are (col, row), col 0..14 left to right and row 0..14 bottom to top.</item>
/// <item>Colour codes: 0 yellow (bottom-left base), 1 red (top-left), 2 green (top-right),
/// 3 blue (bottom-right). Tokens walk clockwise on screen.</item>
/// <item>The 52 shared squares are numbered from yellow's entry square in walking order; colour c
/// enters at shared square 13c. Each colour's quarter of the board is yellow's turned clockwise by
/// c quarter turns, so everything below is derived from yellow's layout.</item>
/// <item>Where the track turns round the centre (shared 4→5, 17→18, 30→31, 43→44) consecutive
/// squares touch only at a corner; every other step is to a side neighbour.</item>
/// </list>
/// All data is fixed at type initialisation and never changes.
/// </remarks>
public static class BoardGeometry
{
    public const float CellSize = 1.2f;

    public const int CellsPerSide = 15;

    /// <summary>Width and height of the whole board in world units (15 cells).</summary>
    public const float BoardSize = CellSize * CellsPerSide;

    public const int ColourCount = 4;

    public const int SharedSquareCount = 52;

    /// <summary>Shared squares between two neighbouring colours' entry squares.</summary>
    public const int SharedSquaresPerColour = 13;

    /// <summary>Number of squares in a colour's route (entry square 0 to final square 56).</summary>
    public const int RouteLength = 57;

    /// <summary>Route index of a colour's final square.</summary>
    public const int FinalIndex = 56;

    /// <summary>Route index of the first square of a colour's own home column.</summary>
    public const int FirstHomeColumnIndex = 51;

    /// <summary>The squares of a route that belong to its colour alone: the home column and the final square.</summary>
    public const int OwnSquaresPerColour = RouteLength - FirstHomeColumnIndex;

    /// <summary>Route index of the last shared square a colour crosses before its home column.</summary>
    public const int LastSharedIndex = 50;

    /// <summary>Offset of the plain (not entry) safe square after each colour's entry square.</summary>
    public const int StarSquareOffset = 8;

    private const int Centre = 7;

    // Yellow's quarter of the track, shared squares 0..12: up column 6, left along row 6, up the
    // end of the west arm to row 8 (the last square is just before red's entry).
    private static readonly BoardCell[] YellowQuarter =
    [
        new(6, 1), new(6, 2), new(6, 3), new(6, 4), new(6, 5),
        new(5, 6), new(4, 6), new(3, 6), new(2, 6), new(1, 6), new(0, 6),
        new(0, 7), new(0, 8),
    ];

    private static readonly BoardCell[] SharedCells = BuildSharedCells();

    private static readonly BoardColour[] SeatColours =
    [
        new(250, 196, 28),
        new(232, 58, 62),
        new(46, 174, 92),
        new(36, 132, 232),
    ];

    /// <summary>The shared squares that are safe ("Stop"): every entry square and the square eight further on.</summary>
    public static IReadOnlyList<int> SafeSharedSquares { get; } =
        [.. Enumerable.Range(0, ColourCount).SelectMany(c => new[] { c * SharedSquaresPerColour, (c * SharedSquaresPerColour) + StarSquareOffset }).Order()];

    /// <summary>The lower-case name of a colour code, as used in picture names ("yellow", "red", "green", "blue").</summary>
    public static string ColourName(int colour) => Colours.Names[CheckColour(colour)];

    /// <summary>The saturated colour the board, tokens and arrows of a seat are painted in.</summary>
    public static BoardColour SeatColour(int colour) => SeatColours[CheckColour(colour)];

    /// <summary>World position of a cell's centre.</summary>
    public static Vector2 CellCentre(int col, int row)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(col);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(col, CellsPerSide);
        ArgumentOutOfRangeException.ThrowIfNegative(row);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(row, CellsPerSide);
        return new Vector2((col - Centre) * CellSize, (row - Centre) * CellSize);
    }

    /// <inheritdoc cref="CellCentre(int, int)"/>
    public static Vector2 CellCentre(BoardCell cell) => CellCentre(cell.Col, cell.Row);

    /// <summary>The cell of shared square <paramref name="n"/> (0..51).</summary>
    public static BoardCell SharedSquareCell(int n)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(n);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(n, SharedSquareCount);
        return SharedCells[n];
    }

    /// <summary>The shared square where a token of <paramref name="colour"/> comes out of its base.</summary>
    public static int EntryShared(int colour) => CheckColour(colour) * SharedSquaresPerColour;

    /// <summary>True for the eight safe shared squares (entry squares and the squares eight after them).</summary>
    public static bool IsSafeShared(int n)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(n);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(n, SharedSquareCount);
        var offset = n % SharedSquaresPerColour;
        return offset == 0 || offset == StarSquareOffset;
    }

    /// <summary>
    /// The shared square at route index <paramref name="k"/> of <paramref name="colour"/>, or null for
    /// the colour's own squares (its home column 51..55 and final square 56).
    /// </summary>
    public static int? RouteSharedIndex(int colour, int k)
    {
        CheckColour(colour);
        CheckRouteIndex(k);
        return k <= LastSharedIndex ? ((colour * SharedSquaresPerColour) + k) % SharedSquareCount : null;
    }

    /// <summary>The cell of home-column square <paramref name="k"/> (51..55) of <paramref name="colour"/>.</summary>
    public static BoardCell HomeColumnCell(int colour, int k)
    {
        CheckColour(colour);
        ArgumentOutOfRangeException.ThrowIfLessThan(k, FirstHomeColumnIndex);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(k, FinalIndex);
        // Yellow's column runs up the middle of the south arm from (7,1) to (7,5).
        return TurnClockwise(new BoardCell(Centre, k - FirstHomeColumnIndex + 1), colour);
    }

    /// <summary>
    /// The cell a token of <paramref name="colour"/> stands on at route index <paramref name="k"/>
    /// (0..55); the final square (56) is a triangle, not a cell, so it has none.
    /// </summary>
    public static BoardCell RouteCell(int colour, int k)
    {
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(k, FinalIndex);
        return RouteSharedIndex(colour, k) is { } shared ? SharedCells[shared] : HomeColumnCell(colour, k);
    }

    /// <summary>World position of route index <paramref name="k"/> (0..56) of <paramref name="colour"/>.</summary>
    public static Vector2 RoutePosition(int colour, int k)
    {
        CheckRouteIndex(k);
        return k == FinalIndex ? FinalSquarePosition(colour) : CellCentre(RouteCell(colour, k));
    }

    /// <summary>
    /// The final triangle of <paramref name="colour"/> in the centre square: yellow's is the south one,
    /// red's the west, green's the north and blue's the east, each touching its home column.
    /// </summary>
    public static FinalTriangle FinalTriangleOf(int colour)
    {
        CheckColour(colour);
        var h = 1.5f * CellSize;
        return new FinalTriangle(
            TurnClockwise(new Vector2(-h, -h), colour),
            TurnClockwise(new Vector2(h, -h), colour),
            Vector2.Zero);
    }

    /// <summary>World position of <paramref name="colour"/>'s final square: the centroid of its triangle.</summary>
    public static Vector2 FinalSquarePosition(int colour) => FinalTriangleOf(colour).Centroid;

    /// <summary>The bottom-left cell of <paramref name="colour"/>'s 6 × 6 home base.</summary>
    public static BoardCell BaseOrigin(int colour) => CheckColour(colour) switch
    {
        0 => new BoardCell(0, 0),
        1 => new BoardCell(0, 9),
        2 => new BoardCell(9, 9),
        _ => new BoardCell(9, 0),
    };

    /// <summary>World position of the centre of <paramref name="colour"/>'s home base.</summary>
    public static Vector2 BaseCentre(int colour)
    {
        var origin = BaseOrigin(colour);
        return new Vector2((origin.Col + 2.5f - Centre) * CellSize, (origin.Row + 2.5f - Centre) * CellSize);
    }

    /// <summary>Half the width of the white panel inside a home base, in world units (the panel is 4 × 4 cells).</summary>
    public const float BasePanelHalfSize = 2f * CellSize;

    /// <summary>Radius of a painted token spot inside a home base, in world units.</summary>
    public const float BaseSpotRadius = 0.62f * CellSize;

    /// <summary>
    /// World position of spot <paramref name="token"/> (0..3) in <paramref name="colour"/>'s home base,
    /// where that token waits: a 2 × 2 arrangement in reading order on screen (0 top-left,
    /// 1 top-right, 2 bottom-left, 3 bottom-right), one cell from the base's centre each way.
    /// </summary>
    public static Vector2 BaseSpot(int colour, int token) => BaseCentre(colour) + BaseSpotOffset(token);

    /// <summary>
    /// Where spot <paramref name="token"/> (0..3) lies from the centre of its home base, the same in
    /// every base: tokens are built as children of their base and rest here.
    /// </summary>
    public static Vector2 BaseSpotOffset(int token)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(token);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(token, 4);
        var dx = token % 2 == 0 ? -CellSize : CellSize;
        var dy = token < 2 ? CellSize : -CellSize;
        return new Vector2(dx, dy);
    }

    /// <summary>
    /// Where <paramref name="colour"/>'s seat marker stands: off the board, above or below its home
    /// base beside the seat's die, on the outer side.
    /// </summary>
    public static Vector2 MarkerPosition(int colour)
    {
        const float x = 8.1f;
        const float y = 11.7f;
        return CheckColour(colour) switch
        {
            0 => new Vector2(-x, -y),
            1 => new Vector2(-x, y),
            2 => new Vector2(x, y),
            _ => new Vector2(x, -y),
        };
    }

    /// <summary>The cell carrying <paramref name="colour"/>'s arrow: its entry square.</summary>
    public static BoardCell ArrowCell(int colour) => SharedCells[EntryShared(colour)];

    /// <summary>World position of <paramref name="colour"/>'s arrow (the centre of its entry square).</summary>
    public static Vector2 ArrowPosition(int colour) => CellCentre(ArrowCell(colour));

    /// <summary>
    /// The turn of <paramref name="colour"/>'s arrow in degrees, counter-clockwise from +x (world y
    /// up), so that a picture pointing right shows the walking direction out of the entry square:
    /// yellow 90 (up), red 0 (right), green -90 (down), blue 180 (left).
    /// </summary>
    public static float ArrowAngleDegrees(int colour)
    {
        var from = ArrowCell(colour);
        var to = SharedCells[EntryShared(colour) + 1];
        return MathF.Round(MathF.Atan2(to.Row - from.Row, to.Col - from.Col) * 180f / MathF.PI);
    }

    private static BoardCell[] BuildSharedCells()
    {
        var cells = new BoardCell[SharedSquareCount];
        for (var c = 0; c < ColourCount; c++)
        {
            for (var i = 0; i < SharedSquaresPerColour; i++)
            {
                cells[(c * SharedSquaresPerColour) + i] = TurnClockwise(YellowQuarter[i], c);
            }
        }

        return cells;
    }

    // A quarter turn clockwise about the centre cell maps (x, y) to (y, -x) relative to (7, 7);
    // it carries yellow's quarter onto red's, red's onto green's and so on.
    private static BoardCell TurnClockwise(BoardCell cell, int quarterTurns)
    {
        var (x, y) = (cell.Col - Centre, cell.Row - Centre);
        for (var i = 0; i < quarterTurns; i++)
        {
            (x, y) = (y, -x);
        }

        return new BoardCell(x + Centre, y + Centre);
    }

    private static Vector2 TurnClockwise(Vector2 v, int quarterTurns)
    {
        for (var i = 0; i < quarterTurns; i++)
        {
            v = new Vector2(v.Y, -v.X);
        }

        return v;
    }

    private static int CheckColour(int colour)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(colour);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(colour, ColourCount);
        return colour;
    }

    private static void CheckRouteIndex(int k)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(k);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(k, RouteLength);
    }
}
