using Ludo.Game.Rules;

namespace Ludo.Game.History;

/// <summary>
/// A kept match at rest after a move: the position, how many of the match's inputs led to it, the
/// lines of the file up to it (the kept line and match_start included) and the game seconds then.
/// </summary>
public readonly record struct KeptMove(MatchPosition Position, int Inputs, int LineEnd, double Time);
