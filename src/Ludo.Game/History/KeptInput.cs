namespace Ludo.Game.History;

/// <summary>What the players did, in order: a roll (with its face), a move (with the token) or a leave; or a board laid out anew.</summary>
public enum KeptInputKind
{
    Roll,
    Move,
    Leave,

    /// <summary>The device took a board as it stood (it came back to a match between devices): the value is the move in <see cref="KeptMatch.Moves"/> it stood at.</summary>
    Place,
}

/// <summary>One roll, move, leave or lay-out of a kept match: its colour, and the face, the token or the move.</summary>
public readonly record struct KeptInput(KeptInputKind Kind, int Colour, int Value);
