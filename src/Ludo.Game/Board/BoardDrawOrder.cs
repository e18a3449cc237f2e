namespace Ludo.Game.Board;

/// <summary>
/// The draw orders of everything on the board, bottom to top. Renderers of equal order draw in
/// scene order, which is what puts a token's choice ring above its shadow: both take
/// <see cref="Token"/>, the ring built after the shadow.
/// </summary>
public static class BoardDrawOrder
{
    /// <summary>The board picture.</summary>
    public const int Board = 0;

    /// <summary>The tint of a square, shown under a walking token.</summary>
    public const int SquareTint = 1;

    /// <summary>The arrows on the entry squares.</summary>
    public const int Arrow = 2;

    /// <summary>The spots in the home bases that waiting tokens stand in.</summary>
    public const int TokenSpot = 3;

    /// <summary>
    /// A resting token's shadow and choice ring; its pin draws above. Tokens sharing a square draw
    /// their pins at <see cref="Token"/> + k + 1 by their place k in the square's list, so a later
    /// arrival stands in front.
    /// </summary>
    public const int Token = 10;

    /// <summary>A walking token's pin, above every resting one (and below the dice).</summary>
    public const int WalkingToken = 35;
}
