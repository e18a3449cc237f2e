namespace Ludo.Game.Net.Lockstep;

/// <summary>One input of a networked match, as the server numbered it: every device applies them in the order of <see cref="Seq"/>, from 1.</summary>
public readonly record struct MatchInput(uint Seq, InputKind Kind, int Colour, int Value)
{
    public override string ToString() => Kind switch
    {
        InputKind.Start => $"#{Seq} start for {Colour} players, {StartTerms.Read(Value)?.ToString() ?? $"terms {Value}"}",
        InputKind.Roll => $"#{Seq} {Colours.Names[Colour]} rolls {Value}",
        InputKind.Tap => $"#{Seq} {Colours.Names[Colour]} moves token {Value}",
        _ => $"#{Seq} {Colours.Names[Colour]} leaves",
    };
}
