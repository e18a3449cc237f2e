using System.Numerics;

namespace Ludo.Game.Board;

/// <summary>
/// One colour's final triangle in the centre square, in world units: two corners on the centre's
/// outer edge (<see cref="A"/>, <see cref="B"/>) and its tip at the board's centre (<see cref="Tip"/>).
/// </summary>
public readonly record struct FinalTriangle(Vector2 A, Vector2 B, Vector2 Tip)
{
    /// <summary>The triangle's centroid, where a token that has come home stands.</summary>
    public Vector2 Centroid => (A + B + Tip) / 3f;
}
