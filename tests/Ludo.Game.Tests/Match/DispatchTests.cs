/*
 * Plays short stretches of real matches, in the computer scene and the pass-and-play scene, to
 * check what becomes of a roll and who rolls next. Most tests lay out a position with Arrange or
 * Place, hand over a die value through Roll, and read the outcome from the shared game state in
 * m.Gm. Where a token can move, the test taps it after Roll and runs the host on until the walk
 * and the decision after it are over. Other tests leave the tokens alone and write 0 to
 * stepToMove, which is what brings on the decision.
 */
using Ludo.Game.Match;
using Ludo.Game.Tests.Board;

namespace Ludo.Game.Tests.Match;

/// <summary>The dispatch of each roll and the decision who rolls next, in the real game scenes.</summary>
public class DispatchTests
{
    private const int Computer = LudoGame.ComputerMatchScene;
    private const int PassAndPlay = LudoGame.PassAndPlayScene;

    /// <summary>Hands a die value over as the colour's die would, and lets the dispatch look at it.</summary>
    private static void Roll(BoardMatch m, int colour, int face)
    {
        // The four fields are set before any time passes, so the dispatch meets a complete roll.
        // It looks only after a delay: the early-tap test finds TokenChoiceOpen still false after
        // 0.4 seconds and true after 0.81, so a shorter run here would let the asserts read the
        // state too soon.
        m.Gm.canDiceRollAfterMove = false;
        m.Gm.stepToMove = face;
        m.Gm.rolledDice = m.Die(colour);
        // A capture still marked from the move before would earn this roll another turn.
        m.Gm.isPLayerKilled = false;
        m.Host.RunFor(0.81);
    }

    [Fact]
    public void ARollBelowSixWithNoTokenOutPassesTheTurnAndTheComputerRollsAtOnce()
    {
        var m = BoardMatch.Start(Computer, "computer1");           // one person, three computers
        Roll(m, Colours.Yellow, 3);
        Assert.Equal(Colours.Red, m.Gm.WhichHomeAtNow);
        Assert.True(m.Gm.redHome!.ActiveSelf);
        Assert.False(m.Gm.yellowHome!.ActiveSelf);
        Assert.Null(m.Gm.rolledDice);
        Assert.True(m.Gm.isRedComputer);
        Assert.False(m.Gm.canDiceRollAfterMove);                   // red's computer die has started
        Assert.True(m.Host.RunUntil(() => m.Gm.rolledDice == m.Die(Colours.Red), 2));
    }

    [Fact]
    public void ASixNoTokenCanUseIsDroppedAndTheTurnPasses()
    {
        var m = BoardMatch.Start(Computer);                        // yellow against green
        // In the layout, x marks a colour that is not in play and * one the computer plays. A
        // token is home at 56, so a six from 53 would reach 59 and no yellow token can use it.
        m.Arrange("y:53,53,53,53 rx:-,-,-,- g*:-,-,-,- bx:-,-,-,- turn:y sixes:0 need:1");

        var dropped = new List<(int, int)>();
        m.Gm.RollDropped += (c, f) => dropped.Add((c, f));
        Roll(m, Colours.Yellow, 6);
        Assert.Equal(0, m.Gm.stepToMove);
        Assert.False(m.Gm.isSix);
        Assert.Equal([(Colours.Yellow, 6)], dropped);
        Assert.Equal(Colours.Green, m.Gm.WhichHomeAtNow);          // red and blue are not in play
        // A dropped six is still counted: count goes from the arranged 0 to 1.
        Assert.Equal(1, m.Gm.count);
    }

    [Fact]
    public void TheDecisionGivesAnotherRollForACaptureThenAnArrivalThenASixAndOtherwisePassesTheTurn()
    {
        var m = BoardMatch.Start(PassAndPlay, "playerPick2");       // four people
        m.Place(Colours.Yellow, 0, 20);
        m.Gm.rolledDice = m.Die(Colours.Yellow);

        // Brings on one decision and waits for it. The write itself matters, not a change of
        // value: later calls write 0 over 0 and still get a new decision.
        void Settle()
        {
            m.Gm.stepToMove = 0;
            m.Host.RunFor(0.81);
        }

        // All three reasons for another roll are set together, so that the order in which they are
        // used up shows in what each decision leaves behind.
        m.Gm.isPLayerKilled = true;
        m.Gm.home = true;
        m.Gm.isSix = true;
        Settle();
        // The capture is enough by itself, so home and isSix are left for the decisions after it.
        Assert.Equal((Colours.Yellow, true, true), (m.Gm.WhichHomeAtNow, m.Gm.home, m.Gm.isSix));
        Assert.True(m.Gm.canDiceRollAfterMove);

        m.Gm.isPLayerKilled = false;                               // the next roll clears it
        Settle();
        Assert.Equal((Colours.Yellow, false, true), (m.Gm.WhichHomeAtNow, m.Gm.home, m.Gm.isSix));
        Settle();
        Assert.Equal((Colours.Yellow, false), (m.Gm.WhichHomeAtNow, m.Gm.isSix));
        Settle();
        // With no reason left, the fourth decision passes the turn from yellow to red.
        Assert.Equal(Colours.Red, m.Gm.WhichHomeAtNow);
    }

    [Fact]
    public void FinishedColoursAndHiddenBasesAreSkippedWhenTheTurnPasses()
    {
        var m = BoardMatch.Start(PassAndPlay, "playerPick2");
        // Four entries in its home list make a colour finished, and the write of 0 after each list
        // records that. Turns go yellow, red, green, blue, so when blue's turn ends the next two
        // colours are both finished and green must come up.
        m.Gm.yellowHomeList.AddRange([1, 2, 3, 4]);
        m.Gm.stepToMove = 0;                                       // records yellow
        m.Gm.redHomeList.AddRange([1, 2, 3, 4]);
        m.Gm.stepToMove = 0;                                       // records red
        m.Place(Colours.Blue, 0, 5);
        m.Gm.rolledDice = m.Die(Colours.Blue);
        m.Gm.stepToMove = 0;
        m.Host.RunFor(0.81);
        Assert.Equal(Colours.Green, m.Gm.WhichHomeAtNow);
    }

    [Fact]
    public void AfterAFinishThatDoesNotEndTheMatchTheTurnPassesAndTheFinishedColourNeverRollsAgain()
    {
        var m = BoardMatch.Start(PassAndPlay, "playerPick2");       // three must finish
        m.Arrange("y:56,56,56,53 r:-,-,-,- g:-,-,-,- b:-,-,-,- turn:y sixes:0 need:3");
        // With three tokens already listed, the arrival of token 3 (53 + 3 = 56) is the fourth and
        // finishes yellow.
        m.Gm.yellowHomeList.AddRange([1, 2, 3]);
        Roll(m, Colours.Yellow, 3);
        m.Tap(m.Token(Colours.Yellow, 3));
        Assert.True(m.Host.RunUntil(() => m.Gm.Winners.Count == 1, 5));
        m.Host.RunFor(1);
        Assert.Equal(Colours.Red, m.Gm.WhichHomeAtNow);
        Assert.False(m.Gm.yellowHome!.ActiveSelf);
        // An arrival normally keeps the turn. Here it finished the colour, so home must not be
        // left set to earn yellow another roll.
        Assert.False(m.Gm.home);
        Assert.False(m.Gm.MatchOver);
    }

    [Fact]
    public void InPassAndPlayNoComputerDieRollsEvenWhenATokenComesHome()
    {
        var m = BoardMatch.Start(PassAndPlay, "playerPick2");
        var computerRolls = 0;
        m.Gm.Rolled += (_, _, byComputer) => computerRolls += byComputer ? 1 : 0;
        m.Arrange("y:50,-,-,- r:52,-,-,- g:-,-,-,- b:-,-,-,- turn:r sixes:0 need:3");   // red's turn, with no person flag in four-player pass-and-play
        // Shows red's base in place of yellow's, to agree with the turn that was arranged.
        m.Gm.yellowHome!.SetActive(false);
        m.Gm.redHome!.SetActive(true);
        Roll(m, Colours.Red, 4);
        m.Tap(m.Token(Colours.Red, 0));
        // Five seconds cover the walk from 52 to 56 and leave time for a computer die to start, so
        // a count of 0 afterwards means something.
        m.Host.RunFor(5);
        Assert.Equal(0, computerRolls);
        Assert.Equal(Colours.Red, m.Gm.WhichHomeAtNow);            // an arrival keeps the turn
        Assert.True(m.Gm.canDiceRollAfterMove);                    // for a person to roll
    }

    [Fact]
    public void ATokenTapBeforeTheDispatchHasLookedAtTheRollIsIgnored()
    {
        var m = BoardMatch.Start(Computer);
        var yellow = m.Place(Colours.Yellow, 0, 10);
        // Sets the roll up by hand because Roll would run through the whole delay, and the tap has
        // to fall inside it. The two runs, 0.4 and 0.41 seconds, add up to the same 0.81.
        m.Gm.stepToMove = 6;
        m.Gm.rolledDice = m.Die(Colours.Yellow);
        m.Host.RunFor(0.4);
        Assert.False(m.Gm.TokenChoiceOpen);
        m.Tap(yellow);
        m.Host.RunFor(0.41);
        // The early tap is not kept for later either: once the choice opens the token is still at
        // 10, and only the second tap takes it to 16.
        Assert.Equal(10, yellow.atPosition);
        Assert.Equal(1, m.Gm.count);                               // the six was counted
        Assert.True(m.Gm.isSix);
        Assert.True(m.Gm.TokenChoiceOpen);
        m.Tap(yellow);
        m.RunUntilSettled();
        m.Host.RunFor(0.81);
        Assert.Equal(16, yellow.atPosition);
        Assert.Equal(Colours.Yellow, m.Gm.WhichHomeAtNow);         // the six earned another roll
    }

    [Fact]
    public void APersonsTapOnAComputerColoursTokenMovesNothingAndTheComputerMakesItsOwnMove()
    {
        var m = BoardMatch.Start(Computer);                        // yellow against green, the computer's
        m.Arrange("y:-,-,-,- rx:-,-,-,- g*:10,30,-,- bx:-,-,-,- turn:g sixes:0 need:1");
        var (near, far) = (m.Token(Colours.Green, 0), m.Token(Colours.Green, 1));
        m.Gm.SetComputerFlag(Colours.Green, true);
        Roll(m, Colours.Green, 3);                                 // the computer takes a moment to choose
        m.Tap(far);
        m.Tap(near);
        Assert.False(m.Gm.MoveUnderWay);
        m.RunUntilSettled();
        // The sum holds whichever token the computer picks: 13 + 30 or 10 + 33. A person's move on
        // top of the computer's would make it 46.
        Assert.Equal(10 + 30 + 3, near.atPosition + far.atPosition);
    }

    [Fact]
    public void NoDieRollsWhileACapturedTokenWalksBackAndTheCaptureIsSettledOnce()
    {
        var m = BoardMatch.Start(PassAndPlay, "playerPick2");
        m.Arrange("y:10,-,-,- r:-,-,-,- g:-,-,-,- b:24,-,-,- turn:y sixes:0 need:3");   // blue's 24 is yellow's 11: a walk back of 2.6 seconds
        var yellow = m.Token(Colours.Yellow, 0);
        Roll(m, Colours.Yellow, 1);
        m.Tap(yellow);
        Assert.True(m.Host.RunUntil(() => yellow.atPosition == 11, 3));
        Assert.True(m.Gm.isPLayerKilled);
        m.Host.Tap(m.Die(Colours.Yellow).Object);
        Assert.True(m.Die(Colours.Yellow).canDiceRoll);            // no roll started
        // Each write of 0 to stepToMove brings on a decision. Counting them before the walk back
        // ends and again afterwards shows whether the capture was settled once or more often.
        var zeros = m.Assignments.Count(a => a.Value == 0);
        Assert.True(m.Host.RunUntil(() => m.Out(Colours.Blue).Count == 0, 6));
        m.Host.RunFor(0.81);
        Assert.Equal(zeros + 1, m.Assignments.Count(a => a.Value == 0));
        Assert.Equal(Colours.Yellow, m.Gm.WhichHomeAtNow);         // a capture earns another roll
        Assert.True(m.Gm.canDiceRollAfterMove);
    }

    [Fact]
    public void ASixThatCapturedDoesNotGiveTheNextLowerRollAnotherTurn()
    {
        var m = BoardMatch.Start(PassAndPlay, "playerPick2");
        m.Arrange("y:10,-,-,- r:-,-,-,- g:42,-,-,- b:-,-,-,- turn:y sixes:0 need:3");   // green's 42 is yellow's 16
        var yellow = m.Token(Colours.Yellow, 0);
        Roll(m, Colours.Yellow, 6);
        m.Tap(yellow);
        Assert.True(m.Host.RunUntil(() => m.Out(Colours.Green).Count == 0, 10));
        m.Host.RunFor(0.81);
        Assert.Equal(Colours.Yellow, m.Gm.WhichHomeAtNow);
        // A capture can be settled with isSix still set, as the decision test shows. The 2
        // captures nothing and brings nothing home, so only a six left over from the last roll
        // could keep the turn with yellow.
        Roll(m, Colours.Yellow, 2);
        m.Tap(yellow);
        m.RunUntilSettled();
        m.Host.RunFor(0.81);
        Assert.Equal(Colours.Red, m.Gm.WhichHomeAtNow);
    }

    [Fact]
    public void APersonsUnusableSixIsDroppedForAColourAPersonPlaysAgainstTheComputer()
    {
        var m = BoardMatch.Start(Computer, "playerPick2", "set0", "set1");   // people play yellow, red and green
        // From 54 a six would reach 60, past 56, so none of red's tokens can use it.
        m.Arrange("y:-,-,-,- r:54,54,54,54 g:-,-,-,- b*:-,-,-,- turn:r sixes:0 need:3");
        Roll(m, Colours.Red, 6);
        Assert.Equal(0, m.Gm.stepToMove);
        Assert.Equal(Colours.Green, m.Gm.WhichHomeAtNow);
    }

    [Fact]
    public void TheDispatchCountsEverySixWhicheverColourRolls()
    {
        var m = BoardMatch.Start(PassAndPlay, "playerPick2");
        m.Place(Colours.Yellow, 0, 10);
        Roll(m, Colours.Yellow, 6);
        // Ends yellow's roll by hand, without a move. Clearing isSix leaves count alone, so red's
        // six brings it to 2.
        m.Gm.stepToMove = 0;
        m.Gm.isSix = false;
        m.Place(Colours.Red, 0, 10);
        Roll(m, Colours.Red, 6);
        Assert.Equal(2, m.Gm.count);
    }
}
