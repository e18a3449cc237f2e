namespace Ludo.Game.Rules;

/// <summary>
/// The computer's choice of token for the roll in hand, in its fixed order of preference: with no
/// token out, bring one out on a six; capture; on a six with a token left in the base, bring one
/// out; move a token from an ordinary square onto a safe one; the first token that can move at all.
/// Within each rule the token that came out earliest wins; a token brought out is the first, by
/// number, still in the base. Each rule is a function of its own, so that the scene's computer can
/// ask them one by one and say which one chose.
/// </summary>
public static class ComputerPlayer
{
    /// <summary>The token the computer plays with the roll in hand, or -1 when none can use it.</summary>
    public static int Choose(in MatchPosition position)
    {
        var colour = position.Turn;
        var face = position.Face;
        if (face == 0)
        {
            return -1;
        }

        if (position.OutCount(colour) == 0)
        {
            return face == 6 ? BringOut(position, colour) : -1;
        }

        var chosen = Capture(position, colour, face);
        if (chosen < 0 && face == 6 && position.OutCount(colour) < 4)
        {
            chosen = BringOut(position, colour);
        }

        if (chosen < 0)
        {
            chosen = ReachSafety(position, colour, face);
        }

        return chosen >= 0 ? chosen : FirstThatMoves(position, colour, face);
    }

    /// <summary>The first token out, in the order they came out, whose move lands on a token it captures; -1 when none.</summary>
    public static int Capture(in MatchPosition position, int colour, int face)
    {
        var outCount = position.OutCount(colour);
        for (var rank = 0; rank < outCount; rank++)
        {
            var t = position.OutToken(colour, rank);
            var target = position.Step(colour, t) + face;
            if (target <= RouteSquares.Final && position.CaptureAt(colour, target) >= 0)
            {
                return t;
            }
        }

        return -1;
    }

    /// <summary>The first token, by number, still in the base; -1 when all are out.</summary>
    public static int BringOut(in MatchPosition position, int colour)
    {
        for (var t = 0; t < 4; t++)
        {
            if (position.Step(colour, t) == MatchPosition.InBase)
            {
                return t;
            }
        }

        return -1;
    }

    /// <summary>The first token out that can move from an ordinary square onto a safe one; -1 when none.</summary>
    public static int ReachSafety(in MatchPosition position, int colour, int face)
    {
        var outCount = position.OutCount(colour);
        for (var rank = 0; rank < outCount; rank++)
        {
            var t = position.OutToken(colour, rank);
            var step = position.Step(colour, t);
            if (step + face <= RouteSquares.Final && !RouteSquares.IsSafe(step) && RouteSquares.IsSafe(step + face))
            {
                return t;
            }
        }

        return -1;
    }

    /// <summary>The first token out whose move stays within its route; -1 when none.</summary>
    public static int FirstThatMoves(in MatchPosition position, int colour, int face)
    {
        var outCount = position.OutCount(colour);
        for (var rank = 0; rank < outCount; rank++)
        {
            var t = position.OutToken(colour, rank);
            if (position.Step(colour, t) + face <= RouteSquares.Final)
            {
                return t;
            }
        }

        return -1;
    }
}
