namespace Ludo.Game.Net.Lockstep;

/// <summary>What a numbered input asks every device's match to do.</summary>
public enum InputKind : byte
{
    /// <summary>Sets the board up for the seated players; A is how many take part, B the host's terms (its game speed and whether hints are allowed, <see cref="StartTerms"/>), the extra the turn clock's seconds.</summary>
    Start = 1,

    /// <summary>Rolls colour A's die, which shows face B (1 to 6).</summary>
    Roll = 2,

    /// <summary>Taps token B (0 to 3) of colour A.</summary>
    Tap = 3,

    /// <summary>Colour A's player has left for good.</summary>
    Leave = 4,
}
