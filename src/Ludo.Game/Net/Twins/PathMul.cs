namespace Ludo.Game.Net.Twins;

/// <summary>A networked square: the single-device square; the tokens on it are networked tokens.</summary>
public sealed class PathMul : Path
{
}
