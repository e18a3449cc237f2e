namespace Ludo.Game.Net.Lockstep;

/// <summary>
/// One input of a networked match, as the server numbered it: every device applies them in the order
/// of <see cref="Seq"/>, from 1. Each kind carries its own fields, and the others stay at their
/// defaults: a start the number of <see cref="Players"/>, the host's <see cref="Terms"/> and the
/// turn clock's <see cref="TurnSeconds"/>; a roll the <see cref="Colour"/> and the <see cref="Face"/>;
/// a move the <see cref="Colour"/> and the <see cref="Token"/>; both of those whether the turn clock
/// played them (<see cref="ByClock"/>); a leave the <see cref="Colour"/> alone.
/// </summary>
public readonly record struct MatchInput
{
    private MatchInput(uint seq, InputKind kind, int colour)
    {
        Seq = seq;
        Kind = kind;
        Colour = colour;
    }

    /// <summary>The input's number, from 1; 0 until the server numbers it.</summary>
    public uint Seq { get; init; }

    public InputKind Kind { get; }

    /// <summary>The colour that rolls, moves or leaves; -1 in a start, which is every seat's.</summary>
    public int Colour { get; }

    /// <summary>How many people a start seats, 2 to 4.</summary>
    public int Players { get; private init; }

    /// <summary>The host's terms in a start: its game speed and whether hints are allowed.</summary>
    public StartTerms Terms { get; private init; }

    /// <summary>The seconds a turn may take in a match a start begins; 0 for no turn clock.</summary>
    public int TurnSeconds { get; private init; }

    /// <summary>The face a roll shows, 1 to 6.</summary>
    public int Face { get; private init; }

    /// <summary>The token a move takes, 0 to 3.</summary>
    public int Token { get; private init; }

    /// <summary>Whether the turn clock played this roll or move for a player who did not.</summary>
    public bool ByClock { get; private init; }

    public static MatchInput Start(int players, StartTerms terms, int turnSeconds, uint seq = 0) =>
        new(seq, InputKind.Start, -1) { Players = players, Terms = terms, TurnSeconds = turnSeconds };

    public static MatchInput Roll(int colour, int face, bool byClock = false, uint seq = 0) =>
        new(seq, InputKind.Roll, colour) { Face = face, ByClock = byClock };

    public static MatchInput Tap(int colour, int token, bool byClock = false, uint seq = 0) =>
        new(seq, InputKind.Tap, colour) { Token = token, ByClock = byClock };

    public static MatchInput Leave(int colour, uint seq = 0) => new(seq, InputKind.Leave, colour);

    /// <summary>
    /// The three bytes an input carries after its kind, in the order the wire and a room's kept
    /// inputs hold them: a start's players, terms and turn seconds; a roll's colour, face and clock
    /// mark; a move's colour, token and clock mark; a leave's colour and two zeros.
    /// </summary>
    public (byte First, byte Second, byte Third) Carried => Kind switch
    {
        InputKind.Start => ((byte)Players, (byte)Terms.Value, (byte)TurnSeconds),
        InputKind.Roll => ((byte)Colour, (byte)Face, ByClock ? (byte)1 : (byte)0),
        InputKind.Tap => ((byte)Colour, (byte)Token, ByClock ? (byte)1 : (byte)0),
        _ => ((byte)Colour, 0, 0),
    };

    /// <summary>
    /// The input of a kind and the three bytes it carries (<see cref="Carried"/>); false for a kind
    /// not known or a byte out of its range. A leave's second byte means nothing and is not read.
    /// </summary>
    public static bool TryRead(uint seq, byte kind, byte first, byte second, byte third, out MatchInput input)
    {
        input = default;
        switch ((InputKind)kind)
        {
            case InputKind.Start when first is >= 2 and <= 4 && StartTerms.Read(second) is { } terms:
                input = Start(first, terms, third, seq);
                return true;
            case InputKind.Roll when first < 4 && second is >= 1 and <= 6 && third <= 1:
                input = Roll(first, second, third == 1, seq);
                return true;
            case InputKind.Tap when first < 4 && second < 4 && third <= 1:
                input = Tap(first, second, third == 1, seq);
                return true;
            case InputKind.Leave when first < 4 && third == 0:
                input = Leave(first, seq);
                return true;
            default:
                return false;
        }
    }

    public override string ToString() => Kind switch
    {
        InputKind.Start => $"#{Seq} start for {Players} players, {Terms}, {(TurnSeconds > 0 ? $"{TurnSeconds} s a turn" : "no turn clock")}",
        InputKind.Roll => $"#{Seq} {Colours.Names[Colour]} rolls {Face}{(ByClock ? " (the clock)" : string.Empty)}",
        InputKind.Tap => $"#{Seq} {Colours.Names[Colour]} moves token {Token}{(ByClock ? " (the clock)" : string.Empty)}",
        InputKind.Leave => $"#{Seq} {Colours.Names[Colour]} leaves",
        _ => $"#{Seq} no input",
    };
}
