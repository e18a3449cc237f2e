using System.Numerics;

namespace Ludo.Game.Board;

/// <summary>
/// Where everything on the board lies, in world units (y up, the board centred on the origin).
/// Things to know:
/// <list type="bullet">
/// <item>The board is 15 × 15 cells of <see cref="CellSize"/>; a cell is (col, row), col 0 to 14 left to
/// right, row 0 to 14 bottom to top.</item>
/// <item>Seats: yellow bottom-left, red top-left, green top-right, blue bottom-right. Tokens walk
/// clockwise, so the turn order yellow, red, green, blue goes round the board.</item>
/// <item>The 52 shared squares are numbered from yellow's entry square in walking direction. Colour c
/// enters on shared square 13c; its route index k (0 to 50) lies on shared square (13c + k) mod 52,
/// 51 to 55 are its own home column and 56 its own final square in the centre.</item>
/// </list>
/// </summary>
public static class BoardLayout
{
    /// <summary>Width and height of one cell.</summary>
    public const float CellSize = 1.2f;

    /// <summary>Cells along one side of the board.</summary>
    public const int Cells = 15;

    /// <summary>Width and height of the whole board.</summary>
    public const float BoardSize = CellSize * Cells;

    /// <summary>Squares of the shared track.</summary>
    public const int SharedSquares = 52;

    /// <summary>Squares of one colour's route, entry square to final square.</summary>
    public const int RouteLength = 57;

    /// <summary>The route index of the final square.</summary>
    public const int FinalIndex = 56;

    /// <summary>The first route index of a colour's own home column.</summary>
    public const int HomeColumnStart = 51;

    /// <summary>How far apart the four spots in a home base are, centre to centre (they sit at ± half this from the base's centre).</summary>
    public const float SpotSpacing = 2 * CellSize;

    /// <summary>Draw orders: the board picture, then square tints and arrows, then tokens.</summary>
    public const int BoardOrder = 0;

    public const int HighlightOrder = 1;

    public const int ArrowOrder = 2;

    /// <summary>
    /// Token sprites draw from here up: a token's shadow at this order, its pin above it. Tokens
    /// sharing a square take <see cref="TokenBaseOrder"/> + k + 1 by their place k in the square's list.
    /// </summary>
    public const int TokenBaseOrder = 10;

    /// <summary>A walking token is drawn above every resting one (and below the dice).</summary>
    public const int WalkingTokenOrder = 35;

    private static readonly (int Col, int Row)[] Shared = BuildSharedTrack();

    /// <summary>The centre of a cell.</summary>
    public static Vector2 CellCentre(int col, int row) => new((col - 7) * CellSize, (row - 7) * CellSize);

    /// <summary>The cell of shared square <paramref name="index"/> (0 to 51).</summary>
    public static (int Col, int Row) SharedCell(int index) => Shared[index];

    /// <summary>The shared square on which colour <paramref name="colour"/> enters the board.</summary>
    public static int EntrySquare(int colour) => 13 * colour;

    /// <summary>The safe squares: the four entry squares and the four squares eight further on.</summary>
    public static bool IsStop(int sharedIndex) => sharedIndex % 13 is 0 or 8;

    /// <summary>The shared square under route index <paramref name="k"/> (0 to 50) of a colour.</summary>
    public static int SharedIndexOf(int colour, int k) => ((13 * colour) + k) % SharedSquares;

    /// <summary>The cell of a colour's home column square <paramref name="step"/> (0 to 4, route indexes 51 to 55).</summary>
    public static (int Col, int Row) HomeColumnCell(int colour, int step) => colour switch
    {
        0 => (7, 1 + step),
        1 => (1 + step, 7),
        2 => (7, 13 - step),
        _ => (13 - step, 7),
    };

    /// <summary>
    /// A colour's final square: the centroid of its triangle in the centre (yellow's points south,
    /// red's west, green's north, blue's east), so the four never coincide.
    /// </summary>
    public static Vector2 FinalSquare(int colour)
    {
        // The centre square reaches 1.5 cells from the middle; a triangle's centroid lies a third of
        // the way from its base (the square's edge) to its tip (the middle).
        var third = 1.5f * CellSize * 2f / 3f;
        return colour switch
        {
            0 => new Vector2(0, -third),
            1 => new Vector2(-third, 0),
            2 => new Vector2(0, third),
            _ => new Vector2(third, 0),
        };
    }

    /// <summary>The world position of a colour's route index (0 to 56).</summary>
    public static Vector2 RoutePosition(int colour, int index)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(index, FinalIndex);
        if (index < HomeColumnStart)
        {
            var (col, row) = SharedCell(SharedIndexOf(colour, index));
            return CellCentre(col, row);
        }

        if (index < FinalIndex)
        {
            var (col, row) = HomeColumnCell(colour, index - HomeColumnStart);
            return CellCentre(col, row);
        }

        return FinalSquare(colour);
    }

    /// <summary>The centre of a colour's home base (its 6 × 6 corner).</summary>
    public static Vector2 BaseCentre(int colour)
    {
        var far = 4.5f * CellSize;   // from the board's centre to the middle of a corner of 6 × 6 cells
        return colour switch
        {
            0 => new Vector2(-far, -far),
            1 => new Vector2(-far, far),
            2 => new Vector2(far, far),
            _ => new Vector2(far, -far),
        };
    }

    /// <summary>Where token <paramref name="token"/> (0 to 3) rests in its base, relative to the base's centre: 2 × 2, top row first.</summary>
    public static Vector2 SpotOffset(int token)
    {
        var h = SpotSpacing / 2;
        return token switch
        {
            0 => new Vector2(-h, h),
            1 => new Vector2(h, h),
            2 => new Vector2(-h, -h),
            _ => new Vector2(h, -h),
        };
    }

    /// <summary>
    /// The direction a token walks on leaving its entry square, as a rotation in degrees of a picture
    /// that points right: yellow up, red right, green down, blue left.
    /// </summary>
    public static float EntryDirection(int colour) => colour switch
    {
        0 => 90,
        1 => 0,
        2 => -90,
        _ => 180,
    };

    /// <summary>
    /// Where a seat's marker stands: off the board beside the seat's die, on the outer side.
    /// </summary>
    public static Vector2 MarkerPosition(int colour)
    {
        const float x = 8.1f;
        const float y = 11.7f;
        return colour switch
        {
            0 => new Vector2(-x, -y),
            1 => new Vector2(-x, y),
            2 => new Vector2(x, y),
            _ => new Vector2(x, -y),
        };
    }

    /// <summary>
    /// How tokens sharing a square are shrunk: entry n − 1 is the scale for n tokens. One token is
    /// full size; up to 16 (every token of the match on one safe square) stay visible and tappable.
    /// </summary>
    public static float[] XScale() =>
        [1.00f, 0.80f, 0.70f, 0.62f, 0.56f, 0.52f, 0.50f, 0.48f, 0.46f, 0.45f, 0.44f, 0.43f, 0.42f, 0.41f, 0.40f, 0.40f];

    /// <summary>
    /// How tokens sharing a square are spread: entry n − 1 is the horizontal spacing between
    /// neighbours for n tokens. Every token keeps a strip of at least 0.23 units that no later
    /// arrival covers, so each one can still be tapped.
    /// </summary>
    public static float[] PositionDiff() =>
        [0.00f, 0.42f, 0.40f, 0.36f, 0.32f, 0.30f, 0.28f, 0.27f, 0.26f, 0.26f, 0.25f, 0.25f, 0.24f, 0.24f, 0.23f, 0.23f];

    /// <summary>A vertical spread for the same counts; tokens are spread along x only, so these are all 0.</summary>
    public static float[] PositionDiffY() => new float[16];

    private static (int Col, int Row)[] BuildSharedTrack()
    {
        var cells = new List<(int, int)>(SharedSquares);

        // One arm per seat, in walking order: up the inner column, out along the arm, across its
        // tip, back in along the other side, then across to the next arm.
        for (var row = 1; row <= 5; row++)
        {
            cells.Add((6, row));        // 0-4: yellow's entry column, upwards
        }

        for (var col = 5; col >= 0; col--)
        {
            cells.Add((col, 6));        // 5-10: west arm, lower row, leftwards
        }

        cells.Add((0, 7));              // 11
        cells.Add((0, 8));              // 12
        for (var col = 1; col <= 5; col++)
        {
            cells.Add((col, 8));        // 13-17: red's entry row, rightwards
        }

        for (var row = 9; row <= 14; row++)
        {
            cells.Add((6, row));        // 18-23: north arm, left column, upwards
        }

        cells.Add((7, 14));             // 24
        cells.Add((8, 14));             // 25
        for (var row = 13; row >= 9; row--)
        {
            cells.Add((8, row));        // 26-30: green's entry column, downwards
        }

        for (var col = 9; col <= 14; col++)
        {
            cells.Add((col, 8));        // 31-36: east arm, upper row, rightwards
        }

        cells.Add((14, 7));             // 37
        cells.Add((14, 6));             // 38
        for (var col = 13; col >= 9; col--)
        {
            cells.Add((col, 6));        // 39-43: blue's entry row, leftwards
        }

        for (var row = 5; row >= 0; row--)
        {
            cells.Add((8, row));        // 44-49: south arm, right column, downwards
        }

        cells.Add((7, 0));              // 50
        cells.Add((6, 0));              // 51
        return [.. cells];
    }
}
