/*
 * Drives MatchReferee with MatchInput values and checks its answers. WhyNotRoll and WhyNotMove
 * give null for a permitted request and a reason otherwise, while Apply changes the position and
 * tells whether it took the input. Order matters, since each input is judged against the position
 * left by those before it, beginning with Start.
 */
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
        Assert.True(referee.Apply(MatchInput.Start(2, default, 0, seq: 1)));
        Assert.Equal("it is yellow's turn", referee.WhyNotRoll(Colours.Green));
        Assert.Null(referee.WhyNotRoll(Colours.Yellow));
        Assert.True(referee.Apply(MatchInput.Roll(Colours.Yellow, 6, seq: 2)));
        Assert.Equal("a move is awaited, not a roll", referee.WhyNotRoll(Colours.Yellow));
        Assert.Equal("no move of that colour is awaited", referee.WhyNotMove(Colours.Green, 0));
        Assert.Null(referee.WhyNotMove(Colours.Yellow, 2));
        Assert.True(referee.Apply(MatchInput.Tap(Colours.Yellow, 2, seq: 3)));
        Assert.True(referee.Apply(MatchInput.Roll(Colours.Yellow, 3, seq: 4)));
        Assert.Equal("token 0 may not be chosen for a 3", referee.WhyNotMove(Colours.Yellow, 0));     // still in its base
        // A refused input leaves the position untouched: the 3 is still waiting to be played in
        // the notation below, with token 2 on square 0.
        Assert.False(referee.Apply(MatchInput.Tap(Colours.Yellow, 0, seq: 5)));
        Assert.Equal(2, referee.FirstMovable(Colours.Yellow));
        Assert.Equal("y:-,-,0,- rx:-,-,-,- g:-,-,-,- bx:-,-,-,- turn:y sixes:1 need:1 roll:3", referee.Position.ToString());
    }

    [Fact]
    public void AWholeMatchOfInputsLeavesTheRefereeWhereTheRulesPlayedIt()
    {
        var played = MatchReferee.StartPosition(4);
        var referee = new MatchReferee();
        var inputs = new List<MatchInput> { MatchInput.Start(4, default, 0, seq: 1) };
        var dice = new SeededRandom(8);
        var people = new SeededRandom(9);
        while (!played.IsOver)
        {
            var face = MatchDice.Draw(played, DiceRules.Designed, dice);
            // The roll is noted before it is played, because playing it can pass the turn on. A
            // dropped roll calls for no token, so no tap follows it.
            inputs.Add(MatchInput.Roll(played.Turn, face));
            if (!played.Roll(face).Dropped)
            {
                var token = SelfPlay.PersonChoice(played.MovableTokens(played.Face), people);
                inputs.Add(MatchInput.Tap(played.Turn, token));
                played.Move(token);
            }
        }

        // Assert.All walks the list in order, which the referee needs as it carries its state from
        // input to input.
        Assert.All(inputs, input => Assert.True(referee.Apply(input), $"{input} refused at {referee.Position}"));
        Assert.Equal(played, referee.Position);
        Assert.False(referee.AwaitsRoll || referee.AwaitsChoice);
    }
}
