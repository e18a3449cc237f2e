namespace Ludo.Game.Net.Lockstep;

/// <summary>What a numbered input asks every device's match to do; <see cref="MatchInput"/> names what each kind carries.</summary>
public enum InputKind : byte
{
    /// <summary>Sets the board up for the seated players: how many take part, on the host's terms (its game speed and whether hints are allowed, <see cref="StartTerms"/>), with the turn clock's seconds.</summary>
    Start = 1,

    /// <summary>Rolls a colour's die, which shows the face given (1 to 6).</summary>
    Roll = 2,

    /// <summary>Moves a token (0 to 3) of a colour.</summary>
    Tap = 3,

    /// <summary>A colour's player has left for good.</summary>
    Leave = 4,
}
