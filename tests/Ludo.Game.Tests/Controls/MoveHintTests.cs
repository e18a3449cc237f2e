/*
 * Plays one fixed position against the real computer-match scene, run headless, and checks when
 * the move hint appears, which token it marks and what ends it. Each test starts the match,
 * arranges the position, rolls a five for yellow and steps the host before it looks at the hint.
 * The last two tests make the same roll with moving by itself switched on, once with the hint and
 * once without, so the hint is the only thing that differs between them.
 */
using Ludo.Game.Computer;
using Ludo.Game.Controls;
using Ludo.Game.Preferences;
using Ludo.Game.Tests.Board;
using Ludo.Platform.Input;

namespace Ludo.Game.Tests.Controls;

/// <summary>The hint: H and the button beside the die show the strong computer's move on its token until the person moves.</summary>
public class MoveHintTests
{
    // Yellow's token 1 has walked 40 squares and stands two in front of green's token: the strong
    // computer runs it; the designed order of preference would move token 0, the first out.
    private const string Threatened = "y:10,40,-,- rx:-,-,-,- g*:12,-,-,- bx:-,-,-,- turn:y sixes:0 need:1";

    [Fact]
    public void HShowsTheStrongComputersMoveOnItsTokenUntilThePersonMoves()
    {
        var m = BoardMatch.Start(LudoGame.ComputerMatchScene);
        var hint = m.Host.Scene.FindFirst<MoveHint>()!;
        m.Arrange(Threatened);
        m.Roll(Ludo.Game.Match.Colours.Yellow, 5);
        // Pins the premise: the strong computer picks token 1 here. If its choice ever changes,
        // the test stops at this line and not at a puzzling ring assertion further down.
        Assert.Equal(1, new StrongComputer(m.Gm.DiceRules).Choose(m.Gm.PositionWithRoll()));
        Assert.False(hint.ring!.ActiveSelf);

        m.Host.Press(Key.H);
        m.Host.StepToNextDue(0);
        Assert.True(hint.ring.ActiveSelf, "the hint shows no ring");
        Assert.Same(m.Token(0 /* yellow */, 1), hint.HintedToken);
        BoardMatch.Near(BoardMatch.At(m.Token(0, 1)), new(hint.ring.Position.X, hint.ring.Position.Y), "the ring");

        // The person may still move the other token: the hint goes with the move.
        m.Host.Press(Key.Digit1);
        m.Host.StepToNextDue(0);
        Assert.False(hint.IsOn);
        Assert.False(hint.ring.ActiveSelf);
        m.RunUntilSettled();
        // The person's choice wins over the hint: token 0 goes from 10 to 15 with the five, and
        // the hinted token 1 stays at 40.
        Assert.Equal((15, 40), (m.Token(0, 0).atPosition, m.Token(0, 1).atPosition));
    }

    [Fact]
    public void AskedBeforeTheRollItWaitsForTheRollAndAskedAgainItGoes()
    {
        var m = BoardMatch.Start(LudoGame.ComputerMatchScene);
        var hint = m.Host.Scene.FindFirst<MoveHint>()!;
        m.Arrange(Threatened);
        // The buttons are indexed by colour, as the tokens are: 0 is yellow, the person's seat,
        // and 2 is the computer's.
        var button = hint.buttons[0]!;
        Assert.True(button.Object.ActiveInHierarchy, "yellow's hint button is not shown in yellow's turn");
        Assert.False(hint.buttons[2]!.Object.ActiveSelf, "the computer's seat has a hint button");

        m.Host.Tap(button.Object);
        Assert.True(hint.IsOn);
        Assert.True(button.glow!.ActiveSelf, "the button does not show that the hint is on");
        m.Host.Tap(button.Object);
        Assert.False(hint.IsOn);
        Assert.False(button.glow.ActiveSelf);

        m.Host.Press(Key.H);
        m.Host.RunFor(1);
        // Being on and showing a ring are separate states: without a roll there is no move to
        // mark, so the hint stays on with its ring hidden.
        Assert.True(hint.IsOn);
        Assert.False(hint.ring!.ActiveSelf, "a ring shows before there is a roll");
        m.Roll(0, 5);
        m.Host.StepToNextDue(0);
        Assert.Same(m.Token(0, 1), hint.HintedToken);
    }

    [Fact]
    public void WithTheHintOnMoveByItselfMovesTheHintedToken()
    {
        var m = BoardMatch.Start(LudoGame.ComputerMatchScene);
        PlayerPreferences.For(m.Host.Engine).AutoMove = true;
        var hint = m.Host.Scene.FindFirst<MoveHint>()!;
        m.Arrange(Threatened);
        m.Host.Press(Key.H);
        m.Roll(0, 5);
        m.Host.StepToNextDue(0);
        // Runs just past the delay, so the move has begun but is still under way at the next line.
        m.Host.RunFor(AssistedPlay.MoveAfterSeconds + 0.1);
        Assert.True(m.Gm.MoveUnderWay, "nothing moved by itself");
        m.RunUntilSettled();
        // Token 1 went from 40 to 45 and token 0 kept its 10: the automatic move followed the
        // hint.
        Assert.Equal((10, 45), (m.Token(0, 0).atPosition, m.Token(0, 1).atPosition));
    }

    [Fact]
    public void WithoutTheHintMoveByItselfLeavesARealChoiceToThePlayer()
    {
        var m = BoardMatch.Start(LudoGame.ComputerMatchScene);
        PlayerPreferences.For(m.Host.Engine).AutoMove = true;
        m.Arrange(Threatened);
        m.Roll(0, 5);
        m.Host.StepToNextDue(0);
        m.Host.RunFor(AssistedPlay.MoveAfterSeconds + 0.1);
        // The five could take token 0 to 15 or token 1 to 45, so with no hint to settle it the
        // game has to wait.
        Assert.False(m.Gm.MoveUnderWay, "a choice of two was made by itself");
    }
}
