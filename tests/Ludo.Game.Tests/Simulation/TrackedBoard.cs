namespace Ludo.Game.Tests.Simulation;

/// <summary>
/// The board as a match record tells it: every token's route index, the tokens out in order of
/// entering, each square's occupants in order of arrival, the arrivals home. Knows the board's facts
/// (shared squares, own squares, safe squares) independently of the game's code, and from them which
/// rolls a colour can use and what the computer's order of preference picks.
/// </summary>
internal sealed class TrackedBoard
{
    public const int FinalIndex = 56;

    /// <summary>Route index of each token, by colour and number; -1 while it sits in its home base.</summary>
    private readonly int[][] index = [.. Enumerable.Range(0, 4).Select(_ => new[] { -1, -1, -1, -1 })];

    /// <summary>The tokens on the board (also those come home), by colour, in the order they entered.</summary>
    private readonly List<int>[] outOrder = [[], [], [], []];

    /// <summary>Occupants of each board square in order of arrival; a captured token stays listed until its walk back ends.</summary>
    private readonly Dictionary<int, List<(int Colour, int Token)>> squares = [];

    private readonly HashSet<(int Colour, int Token)> walkingBack = [];

    private readonly int[] arrived = new int[4];

    /// <summary>The board square of a colour's route index: shared 0 to 51 up to index 50, then the colour's own squares.</summary>
    public static int Square(int colour, int routeIndex) =>
        routeIndex <= 50 ? ((13 * colour) + routeIndex) % 52 : 52 + (6 * colour) + (routeIndex - 51);

    /// <summary>Whether a colour's route index lies on a safe square: the shared squares 13c and 13c + 8.</summary>
    public static bool IsStop(int routeIndex) => routeIndex <= 50 && routeIndex % 13 is 0 or 8;

    public int IndexOf(int colour, int token) => index[colour][token];

    public bool AtHome(int colour, int token) => index[colour][token] < 0;

    public IReadOnlyList<int> Out(int colour) => outOrder[colour];

    public int Arrived(int colour) => arrived[colour];

    /// <summary>The token standing longest on a square that is not on its way back home, if any.</summary>
    public (int Colour, int Token)? FirstStanding(int square)
    {
        if (squares.TryGetValue(square, out var list))
        {
            foreach (var occupant in list)
            {
                if (!walkingBack.Contains(occupant))
                {
                    return occupant;
                }
            }
        }

        return null;
    }

    /// <summary>The token that a token of <paramref name="colour"/> coming to rest on route index <paramref name="to"/> would capture.</summary>
    public (int Colour, int Token)? VictimAt(int colour, int to)
    {
        if (IsStop(to))
        {
            return null;
        }

        return FirstStanding(Square(colour, to)) is { } first && first.Colour != colour ? first : null;
    }

    /// <summary>Whether any token of the colour can use the roll: a six brings out a token from home, a move needs index + face ≤ 56.</summary>
    public bool CanUse(int colour, int face, out string how)
    {
        for (var t = 0; t < 4; t++)
        {
            var at = index[colour][t];
            if (at < 0 && face == 6)
            {
                how = $"token {t} could come out";
                return true;
            }

            if (at >= 0 && at + face <= FinalIndex)
            {
                how = $"token {t} could move from {at} to {at + face}";
                return true;
            }
        }

        how = "no token could use it";
        return false;
    }

    /// <summary>
    /// The computer's order of preference: with no token out, token 0 comes out on a six; a capture
    /// (the earliest-entered token first); on a six with a token at home, the first token at home comes
    /// out; a token from an ordinary square onto a safe square; the earliest-entered token that can move.
    /// </summary>
    public ComputerChoice Choose(int colour, int face)
    {
        var plOut = outOrder[colour];
        if (plOut.Count == 0)
        {
            return face == 6 ? new(ComputerChoiceKind.Enter, 0, "no token is out") : ComputerChoice.Nothing;
        }

        foreach (var m in plOut)
        {
            var a = index[colour][m];
            if (a + face <= FinalIndex && VictimAt(colour, a + face) is { } victim)
            {
                return new(ComputerChoiceKind.Move, m, $"it captures {Colours.Names[victim.Colour]} token {victim.Token} on square {Square(colour, a + face)}");
            }
        }

        if (face == 6 && plOut.Count < 4)
        {
            var first = Enumerable.Range(0, 4).First(t => index[colour][t] < 0);
            return new(ComputerChoiceKind.Enter, first, "a six with a token at home and no capture");
        }

        foreach (var m in plOut)
        {
            var a = index[colour][m];
            if (a + face <= FinalIndex && !IsStop(a) && IsStop(a + face))
            {
                return new(ComputerChoiceKind.Move, m, $"it reaches the safe square {Square(colour, a + face)} from an ordinary one");
            }
        }

        foreach (var m in plOut)
        {
            if (index[colour][m] + face <= FinalIndex)
            {
                return new(ComputerChoiceKind.Move, m, "the earliest-entered token that can move");
            }
        }

        return ComputerChoice.Nothing;
    }

    public void Enter(int colour, int token)
    {
        index[colour][token] = 0;
        outOrder[colour].Add(token);
        Occupants(Square(colour, 0)).Add((colour, token));
    }

    public void Move(int colour, int token, int to)
    {
        Occupants(Square(colour, index[colour][token])).Remove((colour, token));
        index[colour][token] = to;
        Occupants(Square(colour, to)).Add((colour, token));
        if (to == FinalIndex)
        {
            arrived[colour]++;
        }
    }

    /// <summary>A captured token starts its walk back; it stays listed on its square until it is home.</summary>
    public void StartWalkBack(int colour, int token) => walkingBack.Add((colour, token));

    public bool IsWalkingBack(int colour, int token) => walkingBack.Contains((colour, token));

    /// <summary>A captured token's walk back has ended: it is in its home base again.</summary>
    public void Back(int colour, int token)
    {
        walkingBack.Remove((colour, token));
        if (index[colour][token] >= 0)
        {
            Occupants(Square(colour, index[colour][token])).Remove((colour, token));
        }

        index[colour][token] = -1;
        outOrder[colour].Remove(token);
    }

    private List<(int Colour, int Token)> Occupants(int square)
    {
        if (!squares.TryGetValue(square, out var list))
        {
            list = [];
            squares[square] = list;
        }

        return list;
    }
}
