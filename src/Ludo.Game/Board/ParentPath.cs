namespace Ludo.Game.Board;

/// <summary>The board: the four routes and the tables for spreading tokens that share a square.</summary>
public sealed class ParentPath : Component
{
}
