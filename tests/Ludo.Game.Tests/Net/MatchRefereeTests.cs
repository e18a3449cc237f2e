using Ludo.Game.Net.Lockstep;
using Ludo.Game.Rules;
using Ludo.Platform.Randomness;

namespace Ludo.Game.Tests.Net;

/// <summary>The host's judge: requests measured against the rules' position, inputs applied to it.</summary>
public class MatchRefereeTests
{
    [Fact]
    public void ARollIsIssuedOnlyToTheColourWhoseTurnItIsAndAMoveOnlyForATokenTheRollCanMove()
    {
        var referee = new MatchReferee();
        Assert.NotNull(referee.WhyNotRoll(Colours.Yellow));                     // not begun
        Assert.True(referee.Apply(new MatchInput(1, InputKind.Start, 2, 0)));
        Assert.Equal("it is yellow's turn", referee.WhyNotRoll(Colours.Green));
        Assert.Null(referee.WhyNotRoll(Colours.Yellow));
        Assert.True(referee.Apply(new MatchInput(2, InputKind.Roll, Colours.Yellow, 6)));
        Assert.Equal("a move is awaited, not a roll", referee.WhyNotRoll(Colours.Yellow));
        Assert.Equal("no move of that colour is awaited", referee.WhyNotMove(Colours.Green, 0));
        Assert.Null(referee.WhyNotMove(Colours.Yellow, 2));
        Assert.True(referee.Apply(new MatchInput(3, InputKind.Tap, Colours.Yellow, 2)));
        Assert.True(referee.Apply(new MatchInput(4, InputKind.Roll, Colours.Yellow, 3)));
        Assert.Equal("token 0 may not be chosen for a 3", referee.WhyNotMove(Colours.Yellow, 0));     // still in its base
        Assert.False(referee.Apply(new MatchInput(5, InputKind.Tap, Colours.Yellow, 0)));
        Assert.Equal(2, referee.FirstMovable(Colours.Yellow));
        Assert.Equal("y:-,-,0,- rx:-,-,-,- g:-,-,-,- bx:-,-,-,- turn:y sixes:1 need:1 roll:3", referee.Position.ToString());
    }

    [Fact]
    public void AWholeMatchOfInputsLeavesTheRefereeWhereTheRulesPlayedIt()
    {
        var played = MatchReferee.StartPosition(4);
        var referee = new MatchReferee();
        var inputs = new List<MatchInput> { new(1, InputKind.Start, 4, 0) };
        var dice = new SeededRandom(8);
        var people = new SeededRandom(9);
        while (!played.IsOver)
        {
            var face = MatchDice.Draw(played, DiceRules.Designed, dice);
            inputs.Add(new MatchInput(0, InputKind.Roll, played.Turn, face));
            if (!played.Roll(face).Dropped)
            {
                var token = SelfPlay.PersonChoice(played.MovableTokens(played.Face), people);
                inputs.Add(new MatchInput(0, InputKind.Tap, played.Turn, token));
                played.Move(token);
            }
        }

        Assert.All(inputs, input => Assert.True(referee.Apply(input), $"{input} refused at {referee.Position}"));
        Assert.Equal(played, referee.Position);
        Assert.False(referee.AwaitsRoll || referee.AwaitsChoice);
    }
}
