namespace Ludo.Game.Board;

/// <summary>
/// One cell of the 15 × 15 board grid: <see cref="Col"/> 0..14 from left to right and
/// <see cref="Row"/> 0..14 from bottom to top, as the board is seen before any turning.
/// </summary>
public readonly record struct BoardCell(int Col, int Row)
{
    /// <summary>True when the two cells touch along a side (not merely at a corner).</summary>
    public bool IsOrthogonallyNextTo(BoardCell other) =>
        Math.Abs(Col - other.Col) + Math.Abs(Row - other.Row) == 1;

    /// <summary>True when the two cells touch only at a corner.</summary>
    public bool IsDiagonallyNextTo(BoardCell other) =>
        Math.Abs(Col - other.Col) == 1 && Math.Abs(Row - other.Row) == 1;

    public override string ToString() => $"({Col},{Row})";
}
