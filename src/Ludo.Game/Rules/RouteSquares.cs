namespace Ludo.Game.Rules;

/// <summary>
/// Where each colour's route steps lie on the board, as numbers the rules can compare: a token of
/// one colour meets a token of another only on the same board square.
/// Things to know: board squares 0 to 51 are the shared track, numbered from yellow's entry square
/// in walking order (colour c enters at 13c); 52 + 6c to 57 + 6c are colour c's own home column
/// and final square, which no other colour reaches. Safe squares are the entry squares and the
/// squares eight after them.
/// </summary>
public static class RouteSquares
{
    /// <summary>Steps of a route: 0 the entry square, 56 the final square.</summary>
    public const int Length = 57;

    /// <summary>The step of the final square.</summary>
    public const int Final = 56;

    /// <summary>The last step on the shared track; from 51 on a route runs in its colour's own column.</summary>
    public const int LastShared = 50;

    /// <summary>How many board squares there are: the shared track and every colour's own six.</summary>
    public const int BoardSquares = 52 + (4 * 6);

    private static readonly byte[] Squares = BuildSquares();

    /// <summary>The board square of a colour's route step (0 to 56).</summary>
    public static int BoardSquare(int colour, int step) => Squares[(colour * Length) + step];

    /// <summary>Whether a route step lies on a safe square, where nothing is captured.</summary>
    public static bool IsSafe(int step) => step <= LastShared && step % 13 is 0 or 8;

    private static byte[] BuildSquares()
    {
        var squares = new byte[4 * Length];
        for (var colour = 0; colour < 4; colour++)
        {
            for (var step = 0; step < Length; step++)
            {
                squares[(colour * Length) + step] = (byte)(step <= LastShared
                    ? ((13 * colour) + step) % 52
                    : 52 + (6 * colour) + (step - (LastShared + 1)));
            }
        }

        return squares;
    }
}
