using System.Globalization;
using System.Text;

namespace Ludo.Game.Net.Lockstep;

/// <summary>
/// Where a match stands between two rolls: every token's square, whose turn it is, the six count,
/// the colours in play and those that finished, and the number of the input that comes next. It is
/// written as one short line that reads well in a log and travels as it is, for example
/// <c>next=61 turn=red sixes=1 yellow=12,56,b,b red=out green=3,b,b,b blue=b,b,b,b won=yellow</c>:
/// a token is its index on its colour's route (0 its entry square, 56 its final square) or <c>b</c>
/// in its base; <c>out</c> is a colour no longer in play.
/// Things to know: reading is strict and never throws; a line that breaks any rule is refused.
/// </summary>
public sealed record MatchPosition
{
    /// <summary>A token that stands in its base.</summary>
    public const int InBase = -1;

    private const int FinalIndex = 56;

    /// <summary>The number of the input that comes after this position.</summary>
    public required uint NextSeq { get; init; }

    /// <summary>The colour whose turn it is.</summary>
    public required int Turn { get; init; }

    /// <summary>The sixes counted for the colour to roll.</summary>
    public required int Sixes { get; init; }

    /// <summary>Each colour's four tokens, by colour code then token number: a route index, or <see cref="InBase"/>.</summary>
    public required int[][] Tokens { get; init; }

    /// <summary>Whether each colour takes part (a colour whose player left is out).</summary>
    public required bool[] InPlay { get; init; }

    /// <summary>The colours that brought every token home, in the order they did.</summary>
    public required int[] Finishers { get; init; }

    /// <summary>The position of a match at rest.</summary>
    public static MatchPosition Of(GameManager gm, uint nextSeq)
    {
        ArgumentNullException.ThrowIfNull(gm);
        var tokens = new int[4][];
        var inPlay = new bool[4];
        for (var colour = 0; colour < 4; colour++)
        {
            inPlay[colour] = gm.InPlay(colour);
            var pins = gm.HomeOf(colour)?.playerPins ?? [];
            tokens[colour] = [.. Enumerable.Range(0, 4).Select(i => i < pins.Length && pins[i].inHome ? pins[i].atPosition : InBase)];
        }

        return new MatchPosition { NextSeq = nextSeq, Turn = gm.WhichHomeAtNow, Sixes = gm.count, Tokens = tokens, InPlay = inPlay, Finishers = [.. gm.Winners] };
    }

    /// <summary>A fingerprint of the board (not of the input number): two devices whose boards agree answer the same value, on every machine.</summary>
    public ulong Digest()
    {
        // FNV-1a over 32-bit values, unlike HashCode the same in every run.
        var hash = 14695981039346656037UL;
        void Add(int value)
        {
            for (var i = 0; i < 4; i++)
            {
                hash = (hash ^ (byte)(value >> (8 * i))) * 1099511628211UL;
            }
        }

        for (var colour = 0; colour < 4; colour++)
        {
            Add(InPlay[colour] ? 1 : 0);
            foreach (var token in Tokens[colour])
            {
                Add(token == InBase ? 0 : token + 1);
            }
        }

        Add(Turn);
        Add(Sixes);
        foreach (var colour in Finishers)
        {
            Add(10 + colour);
        }

        return hash;
    }

    public override string ToString()
    {
        var line = new StringBuilder();
        line.Append(CultureInfo.InvariantCulture, $"next={NextSeq} turn={Colours.Names[Turn]} sixes={Sixes}");
        for (var colour = 0; colour < 4; colour++)
        {
            line.Append(' ').Append(Colours.Names[colour]).Append('=');
            line.Append(InPlay[colour] ? string.Join(',', Tokens[colour].Select(t => t == InBase ? "b" : t.ToString(CultureInfo.InvariantCulture))) : "out");
        }

        line.Append(" won=").Append(Finishers.Length == 0 ? "-" : string.Join(',', Finishers.Select(c => Colours.Names[c])));
        return line.ToString();
    }

    /// <summary>Reads a line written by <see cref="ToString"/>; false for anything else.</summary>
    public static bool TryParse(string text, out MatchPosition position)
    {
        position = null!;
        var fields = (text ?? string.Empty).Split(' ');
        if (fields.Length != 8 || !Field(fields[0], "next", out var next) || !uint.TryParse(next, NumberStyles.None, CultureInfo.InvariantCulture, out var nextSeq)
            || !Field(fields[1], "turn", out var turnName) || !Field(fields[2], "sixes", out var sixesText) || !int.TryParse(sixesText, NumberStyles.None, CultureInfo.InvariantCulture, out var sixes) || sixes > 2)
        {
            return false;
        }

        var turn = Array.IndexOf(Colours.Names, turnName);
        if (turn < 0)
        {
            return false;
        }

        var tokens = new int[4][];
        var inPlay = new bool[4];
        for (var colour = 0; colour < 4; colour++)
        {
            if (!Field(fields[3 + colour], Colours.Names[colour], out var value))
            {
                return false;
            }

            inPlay[colour] = value != "out";
            tokens[colour] = [InBase, InBase, InBase, InBase];
            if (!inPlay[colour])
            {
                continue;
            }

            var parts = value.Split(',');
            if (parts.Length != 4)
            {
                return false;
            }

            for (var i = 0; i < 4; i++)
            {
                if (parts[i] == "b")
                {
                    continue;
                }

                if (!int.TryParse(parts[i], NumberStyles.None, CultureInfo.InvariantCulture, out var index) || index > FinalIndex)
                {
                    return false;
                }

                tokens[colour][i] = index;
            }
        }

        if (!Field(fields[7], "won", out var won))
        {
            return false;
        }

        var finishers = new List<int>();
        foreach (var name in won == "-" ? [] : won.Split(','))
        {
            var colour = Array.IndexOf(Colours.Names, name);
            if (colour < 0 || finishers.Contains(colour) || tokens[colour].Any(t => t != FinalIndex))
            {
                return false;
            }

            finishers.Add(colour);
        }

        if (!inPlay[turn])
        {
            return false;
        }

        position = new MatchPosition { NextSeq = nextSeq, Turn = turn, Sixes = sixes, Tokens = tokens, InPlay = inPlay, Finishers = [.. finishers] };
        return true;
    }

    /// <summary>The same board and input number (records compare arrays by reference).</summary>
    public bool SameAs(MatchPosition other) => other is not null && other.NextSeq == NextSeq && other.ToString() == ToString();

    private static bool Field(string field, string name, out string value)
    {
        value = string.Empty;
        if (!field.StartsWith(name, StringComparison.Ordinal) || field.Length <= name.Length + 1 || field[name.Length] != '=')
        {
            return false;
        }

        value = field[(name.Length + 1)..];
        return true;
    }
}
