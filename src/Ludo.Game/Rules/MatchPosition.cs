namespace Ludo.Game.Rules;

/// <summary>
/// A match at one moment, as the rules see it: where each colour's four tokens stand (by route
/// step, or in the base), the order in which the tokens on the board came out and in which those on
/// one square arrived, which colours are in play and which the computer plays, whose turn it is,
/// the sixes counted, the roll waiting for a move, the colours finished in order and how many
/// finishers end the match. A small value: copying it copies the match, and nothing of it lives
/// anywhere else.
/// Things to know:
/// <list type="bullet">
/// <item>Colours are 0 yellow, 1 red, 2 green, 3 blue; tokens 0 to 3. A step is 0 (the entry
/// square) to 56 (the final square), or <see cref="InBase"/>.</item>
/// <item>The rules mutate the value they are called on: <see cref="Roll"/> hands a face to the
/// colour whose turn it is, <see cref="Move"/> plays one of its tokens with that face, and each
/// settles everything that follows (a dropped roll, a capture, a finish, the next turn).</item>
/// <item>Order matters where it is a rule: the computer prefers the token that came out first, and
/// an arrival on an ordinary square captures the token that has stood there longest.</item>
/// <item>Nothing allocates: a move or a roll is a few comparisons over sixteen bytes.</item>
/// </list>
/// </summary>
public struct MatchPosition : IEquatable<MatchPosition>
{
    /// <summary>The step of a token in its base.</summary>
    public const int InBase = -1;

    private TokenBytes steps;
    private TokenBytes outRanks;
    private TokenBytes squareRanks;
    private byte inPlay;
    private byte computer;
    private byte turn;
    private byte sixes;
    private byte face;
    private byte need;
    private byte finishedCount;
    private byte finishOrder;

    /// <summary>A match about to begin: every token in its base, the first colour in play to roll.</summary>
    /// <param name="inPlay">The colours taking part, bit c for colour c.</param>
    /// <param name="computer">The colours the computer plays, bit c for colour c.</param>
    /// <param name="finishersNeeded">How many colours must finish before the match ends (1 to 3).</param>
    public static MatchPosition Start(int inPlay, int computer, int finishersNeeded)
    {
        if ((inPlay & 0xF) == 0 || (inPlay & ~0xF) != 0 || (computer & ~inPlay) != 0)
        {
            throw new ArgumentException($"colours in play {inPlay} and computer colours {computer} do not make a match");
        }

        ArgumentOutOfRangeException.ThrowIfLessThan(finishersNeeded, 1);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(finishersNeeded, 3);
        var p = new MatchPosition
        {
            inPlay = (byte)inPlay,
            computer = (byte)computer,
            need = (byte)finishersNeeded,
        };
        for (var i = 0; i < 16; i++)
        {
            p.steps[i] = InBase;
        }

        while ((inPlay & (1 << p.turn)) == 0)
        {
            p.turn++;
        }

        return p;
    }

    /// <summary>The colour whose turn it is: the one to roll, or to move for the roll in hand.</summary>
    public readonly int Turn => turn;

    /// <summary>The sixes counted since a six was last ruled out (0 to 2); with two, the next roll of any die cannot be a six.</summary>
    public readonly int Sixes => sixes;

    /// <summary>The face waiting for a move, 1 to 6; 0 while a roll is awaited.</summary>
    public readonly int Face => face;

    /// <summary>How many colours must finish before the match ends.</summary>
    public readonly int FinishersNeeded => need;

    /// <summary>How many colours have finished.</summary>
    public readonly int FinisherCount => finishedCount;

    /// <summary>Whether the match has ended.</summary>
    public readonly bool IsOver => OverFlag;

    /// <summary>The colour that finished <paramref name="index"/>-th (from 0).</summary>
    public readonly int Finisher(int index)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, (int)finishedCount);
        return (finishOrder >> (2 * index)) & 3;
    }

    /// <summary>Whether the colour takes part in the match (a colour whose player left does not any more).</summary>
    public readonly bool IsInPlay(int colour) => (inPlay & (1 << colour)) != 0;

    /// <summary>Whether the computer plays the colour.</summary>
    public readonly bool IsComputer(int colour) => (computer & (1 << colour)) != 0;

    /// <summary>Whether the colour has brought all four tokens home and is ranked.</summary>
    public readonly bool IsFinished(int colour)
    {
        for (var i = 0; i < finishedCount; i++)
        {
            if (((finishOrder >> (2 * i)) & 3) == colour)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The colours in play, bit c for colour c.</summary>
    public readonly int InPlayMask => inPlay & 0xF;

    /// <summary>The colours the computer plays, bit c for colour c.</summary>
    public readonly int ComputerMask => computer;

    /// <summary>The route step of a token, or <see cref="InBase"/>.</summary>
    public readonly int Step(int colour, int token) => steps[(colour * 4) + token];

    /// <summary>How many of the colour's tokens are on the board (the final square included).</summary>
    public readonly int OutCount(int colour)
    {
        var n = 0;
        for (var t = 0; t < 4; t++)
        {
            if (steps[(colour * 4) + t] >= 0)
            {
                n++;
            }
        }

        return n;
    }

    /// <summary>The number of the token that came out <paramref name="rank"/>-th (from 0) of those of the colour on the board now, or -1.</summary>
    public readonly int OutToken(int colour, int rank)
    {
        for (var t = 0; t < 4; t++)
        {
            var i = (colour * 4) + t;
            if (steps[i] >= 0 && outRanks[i] == rank)
            {
                return t;
            }
        }

        return -1;
    }

    /// <summary>The place of a token on the board among its colour's, in the order they came out (from 0); -1 for a token in its base.</summary>
    public readonly int OutRank(int colour, int token) => steps[(colour * 4) + token] >= 0 ? outRanks[(colour * 4) + token] : -1;

    /// <summary>The place of a token among those on its board square, in the order they arrived (from 0); -1 for a token in its base.</summary>
    public readonly int ArrivalRank(int colour, int token) => steps[(colour * 4) + token] >= 0 ? squareRanks[(colour * 4) + token] : -1;

    /// <summary>
    /// The tokens of the colour whose turn it is that can use <paramref name="face"/>, bit t for token
    /// t: one on the board whose move stays within its route, or one in its base on a six.
    /// </summary>
    public readonly int MovableTokens(int face) => MovableTokens(turn, face);

    /// <summary>The tokens of <paramref name="colour"/> that can use <paramref name="face"/>, bit t for token t.</summary>
    public readonly int MovableTokens(int colour, int face)
    {
        var mask = 0;
        for (var t = 0; t < 4; t++)
        {
            if (MayMove(colour, t, face))
            {
                mask |= 1 << t;
            }
        }

        return mask;
    }

    /// <summary>Whether the token can use the face: it walks within its route, or comes out of its base on a six.</summary>
    public readonly bool MayMove(int colour, int token, int face) => MayMove(steps[(colour * 4) + token], face);

    /// <summary>Whether a token at <paramref name="step"/> (or <see cref="InBase"/>) can use the face: it walks within its route, or comes out of its base on a six.</summary>
    public static bool MayMove(int step, int face) => step < 0 ? face == 6 : face > 0 && step + face <= RouteSquares.Final;

    /// <summary>
    /// Whether the colour that has just moved rolls again: a capture, a token reaching its final square
    /// or a six earn another roll, unless the move finished the colour, which then passes the turn.
    /// </summary>
    public static bool RollsAgain(bool captured, bool arrived, bool six, bool finished) => !finished && (captured || arrived || six);

    /// <summary>Where a token at <paramref name="step"/> (or <see cref="InBase"/>) lands with the face: its entry square when it comes out, else that many steps on.</summary>
    public static int LandsOn(int step, int face) => step < 0 ? 0 : step + face;

    /// <summary>Whether a token at <paramref name="step"/> has come home: it stands on its final square, and can never move again.</summary>
    public static bool IsHome(int step) => step == RouteSquares.Final;

    /// <summary>The colour the turn passes to after <paramref name="colour"/>: the next in play that has not finished; -1 when there is none.</summary>
    public readonly int NextInPlay(int colour) => NextInPlay(colour, inPlay & ~FinishedMask);

    /// <summary>The colour the turn passes to after <paramref name="colour"/> among those still playing (bit c for colour c); -1 when there is none.</summary>
    public static int NextInPlay(int colour, int stillPlaying)
    {
        for (var step = 1; step <= 3; step++)
        {
            var candidate = (colour + step) % 4;
            if ((stillPlaying & (1 << candidate)) != 0)
            {
                return candidate;
            }
        }

        return -1;
    }

    /// <summary>The colours that have finished, bit c for colour c.</summary>
    public readonly int FinishedMask
    {
        get
        {
            var mask = 0;
            for (var i = 0; i < finishedCount; i++)
            {
                mask |= 1 << ((finishOrder >> (2 * i)) & 3);
            }

            return mask;
        }
    }

    /// <summary>
    /// Whether an arrival of <paramref name="colour"/> on <paramref name="step"/> of its route captures
    /// the token that has stood longest on that square, of colour <paramref name="longestStanding"/>
    /// (-1: nobody stands there): only on an ordinary square, and only another colour's.
    /// </summary>
    public static bool Captures(int colour, int step, int longestStanding) => !RouteSquares.IsSafe(step) && longestStanding >= 0 && longestStanding != colour;

    /// <summary>
    /// The token that an arrival of <paramref name="colour"/> on <paramref name="step"/> of its route
    /// would capture, as colour × 4 + token, or -1: on an ordinary square, the token that has stood
    /// there longest, when it is another colour's.
    /// </summary>
    public readonly int CaptureAt(int colour, int step)
    {
        if (RouteSquares.IsSafe(step))
        {
            return -1;
        }

        var first = FirstOn(RouteSquares.BoardSquare(colour, step), -1);
        return first >= 0 && Captures(colour, step, first / 4) ? first : -1;
    }

    /// <summary>
    /// Hands a roll of <paramref name="face"/> to the colour whose turn it is. A roll that no token of
    /// the colour can use is dropped and the turn passes; otherwise it waits for <see cref="Move"/>.
    /// Two counted sixes rule the next six out, so this roll starts the count again; a six counts.
    /// </summary>
    public RollOutcome Roll(int face)
    {
        if (this.face != 0 || IsOver)
        {
            throw new InvalidOperationException($"no roll is awaited: {PositionNotation.Print(this)}");
        }

        ArgumentOutOfRangeException.ThrowIfLessThan(face, 1);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(face, 6);
        if (sixes == 2)
        {
            sixes = 0;
        }

        if (face == 6)
        {
            sixes++;
        }

        var colour = (int)turn;
        var movable = MovableTokens(colour, face);
        if (movable != 0)
        {
            this.face = (byte)face;
            return new RollOutcome(colour, face, movable, false, false, colour);
        }

        var passed = PassTurn(colour);
        return new RollOutcome(colour, face, 0, true, passed, turn);
    }

    /// <summary>
    /// Plays <paramref name="token"/> of the colour whose turn it is with the roll in hand: it comes
    /// out onto its entry square on a six, or walks that many steps, capturing the token that has
    /// stood longest on an ordinary square it lands on when that is another colour's. Then the turn
    /// is settled: a colour that has brought its fourth token home is ranked (and may end the
    /// match) and passes the turn; a capture, a token reaching home or a six earn another roll;
    /// anything else passes the turn to the next colour in play.
    /// </summary>
    public MoveOutcome Move(int token)
    {
        var colour = (int)turn;
        var rolled = (int)face;
        if (rolled == 0 || IsOver)
        {
            throw new InvalidOperationException($"no move is awaited: {PositionNotation.Print(this)}");
        }

        if (token is < 0 or > 3 || !MayMove(colour, token, rolled))
        {
            throw new ArgumentException($"token {token} of colour {colour} cannot use a {rolled}: {PositionNotation.Print(this)}", nameof(token));
        }

        face = 0;
        var me = (colour * 4) + token;
        var from = (int)steps[me];
        int to;
        var entered = from < 0;
        var victim = -1;
        var captureSquare = -1;
        if (entered)
        {
            to = 0;
            outRanks[me] = (sbyte)OutCount(colour);
            PutOn(me, colour, 0);
        }
        else
        {
            to = LandsOn(from, rolled);
            TakeOff(me, RouteSquares.BoardSquare(colour, from));
            victim = CaptureAt(colour, to);
            PutOn(me, colour, to);
            if (victim >= 0)
            {
                captureSquare = RouteSquares.BoardSquare(colour, to);
                SendHome(victim);
            }
        }

        var arrived = IsHome(to);
        var finished = false;
        var rank = 0;
        var passed = false;
        if (arrived && AllHome(colour))
        {
            finished = true;
            finishOrder |= (byte)(colour << (2 * finishedCount));
            finishedCount++;
            rank = finishedCount;
            if (finishedCount >= need)
            {
                OverFlag = true;
            }
            else
            {
                passed = PassTurn(colour);
            }
        }
        else if (!RollsAgain(victim >= 0, arrived, rolled == 6, finished: false))
        {
            passed = PassTurn(colour);
        }

        return new MoveOutcome(colour, token, entered ? InBase : from, to, entered, arrived,
            victim < 0 ? -1 : victim / 4, victim < 0 ? -1 : victim % 4, captureSquare, finished, rank, IsOver, passed, turn);
    }

    /// <summary>
    /// Takes a colour whose player has left out of the match, while a roll is awaited: its tokens
    /// leave their squares (nothing can capture them or be blocked by them any more), the turn skips
    /// it (and passes on if it was its turn), and the match needs one finisher fewer; when one colour
    /// is left to play, it has won: it takes the next place and the match ends. Answers whether the
    /// turn passed; a colour already out changes nothing.
    /// </summary>
    public bool Leave(int colour)
    {
        if (!IsInPlay(colour))
        {
            return false;
        }

        if (face != 0)
        {
            throw new InvalidOperationException($"a colour leaves only while a roll is awaited: {PositionNotation.Print(this)}");
        }

        for (var t = 0; t < 4; t++)
        {
            var i = (colour * 4) + t;
            if (steps[i] >= 0)
            {
                TakeOff(i, RouteSquares.BoardSquare(colour, steps[i]));
            }
        }

        inPlay &= (byte)~(1 << colour);
        var stillPlaying = 0;
        for (var c = 0; c < 4; c++)
        {
            if (IsInPlay(c) && !IsFinished(c))
            {
                stillPlaying++;
            }
        }

        need = (byte)Math.Max(1, Math.Min(need, stillPlaying - 1));
        var passed = turn == colour && PassTurn(colour);
        if (stillPlaying <= 1 && !IsOver)
        {
            // The one colour left to play has won: it takes the next place, and the match ends.
            for (var c = 0; c < 4; c++)
            {
                if (IsInPlay(c) && !IsFinished(c))
                {
                    finishOrder |= (byte)(c << (2 * finishedCount));
                    finishedCount++;
                }
            }

            if (finishedCount > 0)
            {
                need = finishedCount;
                OverFlag = true;
            }
        }

        return passed;
    }

    // The match ended: kept apart from the count, because a colour leaving lowers the finishers
    // needed without ending a match that is under way.
    private bool OverFlag
    {
        readonly get => (inPlay & 0x80) != 0;
        set => inPlay = (byte)(value ? inPlay | 0x80 : inPlay & 0x7F);
    }

    /// <summary>The turn goes to the next colour after <paramref name="colour"/> that is in play and has not finished; answers false when there is none.</summary>
    private bool PassTurn(int colour)
    {
        var next = NextInPlay(colour);
        if (next >= 0)
        {
            turn = (byte)next;
        }

        return next >= 0;
    }

    private readonly bool AllHome(int colour)
    {
        for (var t = 0; t < 4; t++)
        {
            if (steps[(colour * 4) + t] != RouteSquares.Final)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>The token that has stood longest on a board square, as colour × 4 + token, or -1; <paramref name="except"/> is left out.</summary>
    private readonly int FirstOn(int square, int except)
    {
        var first = -1;
        var firstRank = int.MaxValue;
        for (var i = 0; i < 16; i++)
        {
            var step = steps[i];
            if (step < 0 || i == except || (inPlay & (1 << (i / 4))) == 0 || RouteSquares.BoardSquare(i / 4, step) != square)
            {
                continue;
            }

            if (squareRanks[i] < firstRank)
            {
                firstRank = squareRanks[i];
                first = i;
            }
        }

        return first;
    }

    /// <summary>How many tokens of the colours in play stand on a board square.</summary>
    private readonly int CountOn(int square)
    {
        var n = 0;
        for (var i = 0; i < 16; i++)
        {
            var step = steps[i];
            if (step >= 0 && (inPlay & (1 << (i / 4))) != 0 && RouteSquares.BoardSquare(i / 4, step) == square)
            {
                n++;
            }
        }

        return n;
    }

    /// <summary>Puts a token on a step of its route, after every token already standing on that square.</summary>
    private void PutOn(int i, int colour, int step)
    {
        squareRanks[i] = (sbyte)CountOn(RouteSquares.BoardSquare(colour, step));
        steps[i] = (sbyte)step;
    }

    /// <summary>Takes a token off its square: those that arrived after it move up one place. Its step is left as it is.</summary>
    private void TakeOff(int i, int square)
    {
        var rank = squareRanks[i];
        for (var j = 0; j < 16; j++)
        {
            var step = steps[j];
            if (j != i && step >= 0 && (inPlay & (1 << (j / 4))) != 0 && squareRanks[j] > rank && RouteSquares.BoardSquare(j / 4, step) == square)
            {
                squareRanks[j]--;
            }
        }

        squareRanks[i] = 0;
    }

    /// <summary>A captured token goes back to its base: off its square and out of its colour's order of coming out.</summary>
    private void SendHome(int i)
    {
        var colour = i / 4;
        TakeOff(i, RouteSquares.BoardSquare(colour, steps[i]));
        var rank = outRanks[i];
        for (var t = 0; t < 4; t++)
        {
            var j = (colour * 4) + t;
            if (steps[j] >= 0 && outRanks[j] > rank)
            {
                outRanks[j]--;
            }
        }

        steps[i] = InBase;
        outRanks[i] = 0;
    }

    public readonly bool Equals(MatchPosition other)
    {
        for (var i = 0; i < 16; i++)
        {
            if (steps[i] != other.steps[i] || outRanks[i] != other.outRanks[i] || squareRanks[i] != other.squareRanks[i])
            {
                return false;
            }
        }

        return inPlay == other.inPlay && computer == other.computer && turn == other.turn && sixes == other.sixes && face == other.face
            && need == other.need && finishedCount == other.finishedCount && finishOrder == other.finishOrder;
    }

    public override readonly bool Equals(object? obj) => obj is MatchPosition other && Equals(other);

    public override readonly int GetHashCode() => (int)Digest() ^ (int)(Digest() >> 32);

    /// <summary>
    /// A fingerprint of the whole position, the same on every machine and in every run (FNV-1a over
    /// its bytes), so that two devices can tell cheaply whether their matches still agree.
    /// </summary>
    public readonly ulong Digest()
    {
        var hash = 14695981039346656037UL;
        for (var i = 0; i < 16; i++)
        {
            hash = (hash ^ (byte)steps[i]) * 1099511628211UL;
            hash = (hash ^ (byte)outRanks[i]) * 1099511628211UL;
            hash = (hash ^ (byte)squareRanks[i]) * 1099511628211UL;
        }

        foreach (var b in (ReadOnlySpan<byte>)[inPlay, computer, turn, sixes, face, need, finishedCount, finishOrder])
        {
            hash = (hash ^ b) * 1099511628211UL;
        }

        return hash;
    }

    public static bool operator ==(MatchPosition left, MatchPosition right) => left.Equals(right);

    public static bool operator !=(MatchPosition left, MatchPosition right) => !left.Equals(right);

    /// <summary>The position in its one-line notation (see <see cref="PositionNotation"/>).</summary>
    public override readonly string ToString() => PositionNotation.Print(this);

    /// <summary>Builds a position from its parts, for the notation's reader; it checks them first.</summary>
    internal static MatchPosition FromParts(ReadOnlySpan<int> tokenSteps, ReadOnlySpan<int> tokenOutRanks, ReadOnlySpan<int> tokenSquareRanks,
        int inPlay, int computer, int turn, int sixes, int face, int need, ReadOnlySpan<int> finishers, bool over)
    {
        var p = new MatchPosition
        {
            inPlay = (byte)inPlay,
            computer = (byte)computer,
            turn = (byte)turn,
            sixes = (byte)sixes,
            face = (byte)face,
            need = (byte)need,
            finishedCount = (byte)finishers.Length,
        };
        for (var i = 0; i < 16; i++)
        {
            p.steps[i] = (sbyte)tokenSteps[i];
            p.outRanks[i] = (sbyte)(tokenSteps[i] >= 0 ? tokenOutRanks[i] : 0);
            p.squareRanks[i] = (sbyte)(tokenSteps[i] >= 0 && (inPlay & (1 << (i / 4))) != 0 ? tokenSquareRanks[i] : 0);
        }

        for (var k = 0; k < finishers.Length; k++)
        {
            p.finishOrder |= (byte)(finishers[k] << (2 * k));
        }

        p.OverFlag = over;
        return p;
    }
}
