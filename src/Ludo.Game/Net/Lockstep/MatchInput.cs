namespace Ludo.Game.Net.Lockstep;

/// <summary>
/// One input of a networked match, as the server numbered it: every device applies them in the order
/// of <see cref="Seq"/>, from 1. <see cref="Extra"/> is the turn clock's seconds in a start (0: no
/// clock), and 1 in a roll or a move that the clock made for a player who did not.
/// </summary>
public readonly record struct MatchInput(uint Seq, InputKind Kind, int Colour, int Value, int Extra = 0)
{
    /// <summary>Whether the turn clock played this roll or move.</summary>
    public bool ByClock => Kind is InputKind.Roll or InputKind.Tap && Extra == 1;

    public override string ToString() => Kind switch
    {
        InputKind.Start => $"#{Seq} start for {Colour} players, {StartTerms.Read(Value)?.ToString() ?? $"terms {Value}"}, {(Extra > 0 ? $"{Extra} s a turn" : "no turn clock")}",
        InputKind.Roll => $"#{Seq} {Colours.Names[Colour]} rolls {Value}{(ByClock ? " (the clock)" : string.Empty)}",
        InputKind.Tap => $"#{Seq} {Colours.Names[Colour]} moves token {Value}{(ByClock ? " (the clock)" : string.Empty)}",
        _ => $"#{Seq} {Colours.Names[Colour]} leaves",
    };
}
