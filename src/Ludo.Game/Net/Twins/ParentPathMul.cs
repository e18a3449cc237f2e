namespace Ludo.Game.Net.Twins;

/// <summary>The networked board: the single-device board holding networked squares.</summary>
public sealed class ParentPathMul : ParentPath
{
}
