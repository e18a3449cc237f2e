namespace Ludo.Game.History;

/// <summary>What the players did, in order: a roll (with its face), a move (with the token) or a leave.</summary>
public enum KeptInputKind
{
    Roll,
    Move,
    Leave,
}

/// <summary>One roll, move or leave of a kept match: its colour, and the face or the token.</summary>
public readonly record struct KeptInput(KeptInputKind Kind, int Colour, int Value);
