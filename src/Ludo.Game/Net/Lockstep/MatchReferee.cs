using Ludo.Game.Rules;
using Ludo.Platform.Randomness;

namespace Ludo.Game.Net.Lockstep;

/// <summary>
/// The host's judge of a networked match, with the rules alone: it keeps the match's position,
/// applies every input the host issues, tells whether a request may be issued now, and draws the
/// faces. No scene is needed to judge, so a host can relay a match it does not show.
/// Things to know: the position moves on the moment an input is issued; the devices' boards follow
/// at their own pace, and each reports its position's digest once it is at rest.
/// </summary>
public sealed class MatchReferee
{
    private MatchPosition position;

    /// <summary>The match as the rules have it after every input issued so far.</summary>
    public MatchPosition Position => position;

    /// <summary>Whether the match has begun.</summary>
    public bool Started { get; private set; }

    /// <summary>Whether the position waits for a roll (the match under way, no roll in hand).</summary>
    public bool AwaitsRoll => Started && !position.IsOver && position.Face == 0;

    /// <summary>Whether the position waits for one of the turn's tokens to be chosen for the roll in hand.</summary>
    public bool AwaitsChoice => Started && !position.IsOver && position.Face != 0;

    /// <summary>The position a networked match of that many players (2 to 4) starts from: the seats' colours in play, nobody a computer.</summary>
    public static MatchPosition StartPosition(int players) => players switch
    {
        2 => MatchPosition.Start(0b0101, 0, 1),
        3 => MatchPosition.Start(0b0111, 0, 2),
        _ => MatchPosition.Start(0b1111, 0, 3),
    };

    /// <summary>Why a roll for <paramref name="colour"/> may not be issued now; null when it may.</summary>
    public string? WhyNotRoll(int colour) =>
        !AwaitsRoll ? "a move is awaited, not a roll"
        : position.Turn != colour ? $"it is {Colours.Names[position.Turn]}'s turn"
        : null;

    /// <summary>Why a move of <paramref name="token"/> of <paramref name="colour"/> may not be issued now; null when it may.</summary>
    public string? WhyNotMove(int colour, int token) =>
        !AwaitsChoice || position.Turn != colour ? "no move of that colour is awaited"
        : token is < 0 or > 3 || !position.MayMove(colour, token, position.Face) ? $"token {token} may not be chosen for a {position.Face}"
        : null;

    /// <summary>The face the die of the colour to roll shows next, by the match's dice, from the host's stream.</summary>
    public int DrawFace(DiceRules rules, IRandomSource random) => MatchDice.Draw(position, rules, random);

    /// <summary>The first token of <paramref name="colour"/> that can use the roll in hand, or -1: the move made for a player who has left.</summary>
    public int FirstMovable(int colour) => AwaitsChoice && position.Turn == colour
        ? System.Numerics.BitOperations.TrailingZeroCount(position.MovableTokens(position.Face) | 0x10) is var t and < 4 ? t : -1
        : -1;

    /// <summary>The match as the host says it stands (a player with no board coming back, or out of step): it goes on from there.</summary>
    public void LayOut(in MatchPosition at)
    {
        position = at;
        Started = true;
    }

    /// <summary>
    /// Applies an input the host has issued; answers false (and changes nothing) for one the rules
    /// cannot take, which the host never issues.
    /// </summary>
    public bool Apply(MatchInput input)
    {
        switch (input.Kind)
        {
            case InputKind.Start when !Started && input.Players is >= 2 and <= 4:
                position = StartPosition(input.Players);
                Started = true;
                return true;
            case InputKind.Roll when WhyNotRoll(input.Colour) is null && input.Face is >= 1 and <= 6:
                position.Roll(input.Face);
                return true;
            case InputKind.Tap when WhyNotMove(input.Colour, input.Token) is null:
                position.Move(input.Token);
                return true;
            case InputKind.Leave when Started && (AwaitsRoll || position.IsOver):
                position.Leave(input.Colour);
                return true;
            default:
                return false;
        }
    }
}
