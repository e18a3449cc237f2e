using Ludo.Game.Match;
using Ludo.Platform.Input;

namespace Ludo.Game.Tests.Controls;

public class MatchKeysTests
{
    [Theory]
    [InlineData(LudoGame.ComputerMatchScene, 3)]
    [InlineData(LudoGame.PassAndPlayScene, 11)]
    public void AWholeMatchIsPlayedFromTheKeyboardAlone(int scene, int seed)
    {
        var m = KeyboardMatch.Start(scene, seed);
        var byNumber = 0;
        var byRing = 0;
        var rolls = 0;
        while (!m.Gm.MatchOver && m.RunToPersonsMove(600))
        {
            if (m.CloseAdvertisement())
            {
                continue;
            }

            var choosable = m.Gm.TokensToChoose();
            if (choosable.Count > 0)
            {
                // Half the moves by the token's number, half by moving the ring with Tab and pressing Enter.
                var before = m.Assignments.Count;
                if ((byNumber + byRing) % 2 == 0)
                {
                    m.Host.Press(Key.Digit1 + choosable[^1].indexOfPlayer);
                    byNumber++;
                }
                else
                {
                    // The ring starts on the first token; Tab takes it on to the next, round to the first again.
                    var inOrder = choosable.OrderBy(t => t.indexOfPlayer).ToList();
                    m.Host.Press(Key.Tab);
                    Assert.Same(inOrder[1 % inOrder.Count], m.Keys.FocusedToken);
                    m.Host.Press(Key.Enter);
                    byRing++;
                }

                Assert.True(m.Gm.MoveUnderWay, "the key did not move a token");
                continue;
            }

            m.Host.Press(Key.Space);
            Assert.False(m.Gm.canDiceRollAfterMove, "Space did not roll the die");
            rolls++;
        }

        Assert.True(m.Gm.MatchOver, "the match did not end");
        Assert.True(m.Gm.winnerPanel!.ActiveSelf);
        Assert.True(rolls > 10 && byNumber > 3 && byRing > 3, $"{rolls} rolls, {byNumber} moves by number, {byRing} by the ring");
    }

    [Theory]
    [InlineData(LudoGame.ComputerMatchScene, false)]
    [InlineData(LudoGame.PassAndPlayScene, false)]
    [InlineData(LudoGame.ComputerMatchScene, true)]
    public void EnterRollsAndASecondEnterMovesTheFirstTokenTheRollOpened(int scene, bool frameBetween)
    {
        var m = KeyboardMatch.Start(scene, seed: 3);
        var moves = 0;
        Assert.True(m.PlayUntil(() =>
        {
            if (m.Gm.DieForPerson is not null)
            {
                m.Host.Press(Key.Enter);
                Assert.True(m.RunToPersonsMove(60), "the roll was never handed over");
                var choosable = m.Gm.TokensToChoose();
                if (choosable.Count > 0 && !m.Gm.MoveUnderWay)
                {
                    if (frameBetween)
                    {
                        m.Host.StepToNextDue(0);
                        Assert.True(m.Keys.tokenRing!.ActiveSelf, "the ring did not show when the choice opened");
                    }

                    var first = choosable.OrderBy(t => t.indexOfPlayer).First();
                    m.Host.Press(Key.Enter);
                    Assert.True(m.Gm.MoveUnderWay, "the second Enter moved no token");
                    Assert.True(first.IsWalking || first.inHome, "the second Enter moved another token than the first");
                    moves++;
                }
            }

            return moves >= 3;
        }));
    }

    [Fact]
    public void ANumberKeyMovesOnlyATokenThatMayBeChosenAndNoKeyActsForTheComputer()
    {
        var m = KeyboardMatch.Start(LudoGame.ComputerMatchScene, seed: 3);

        // Roll until a choice opens, typing every number on the way: none moves a token before.
        Assert.True(m.PlayUntil(() =>
        {
            if (m.Gm.TokensToChoose().Count > 0 || m.Gm.MoveUnderWay)
            {
                return true;
            }

            m.Host.Press(Key.Digit1, Key.Digit2, Key.Digit3, Key.Digit4);
            return m.Gm.MoveUnderWay;
        }));
        Assert.False(m.Gm.MoveUnderWay, "a number key moved a token that could not be chosen");

        var choosable = m.Gm.TokensToChoose();

        // In the next frame the numbers show over the tokens that may be chosen, and only over those.
        m.Host.StepToNextDue(0);
        Assert.All(Enumerable.Range(0, 4), i => Assert.Equal(choosable.Any(t => t.indexOfPlayer == i), m.Keys.numberHints[i].ActiveSelf));
        foreach (var i in Enumerable.Range(0, 4).Where(i => choosable.All(t => t.indexOfPlayer != i)))
        {
            m.Host.Press(Key.Digit1 + i);
            Assert.False(m.Gm.MoveUnderWay);
        }

        m.Host.Press(Key.Digit1 + choosable[0].indexOfPlayer);
        Assert.True(m.Gm.MoveUnderWay);

        // On the computer's turn the keys roll nothing.
        Assert.True(m.PlayUntil(() => !m.Gm.PlayedByPerson(m.Gm.WhichHomeAtNow)));
        var die = m.Gm.HomeOf(Colours.Yellow)!.rollingDice!;
        m.Host.Press(Key.Space, Key.Enter);
        Assert.True(die.canDiceRoll);
        Assert.Null(m.Gm.DieForPerson);
    }

    [Fact]
    public void EscapeOpensThePauseMenuAndNothingMovesUntilItCloses()
    {
        var m = KeyboardMatch.Start(LudoGame.ComputerMatchScene, seed: 5, setUp: host => host.Click(host.Scene.FindObject("computer1")!.GetComponent<Ludo.Platform.Drawing.UI.Button>()!));
        Assert.True(m.PlayUntil(() => m.Ads.Showing is null && !m.Gm.PlayedByPerson(m.Gm.WhichHomeAtNow)), "no computer's turn came");

        m.Host.Press(Key.Escape);
        Assert.True(m.Pause.IsOpen);
        var assignments = m.Assignments.Count;
        var time = m.Host.Time;
        var places = m.Host.Scene.FindAll<PlayerScript>().Select(t => t.Object.Position).ToList();
        var sounds = m.Host.Sounds.Events.Count;

        // A minute of frames: the computers neither roll nor move, and the keys of the board do nothing
        // (Space and Enter would press the pause menu's button in focus).
        m.Host.RunFor(60);
        m.Host.Press(Key.Digit1, Key.Digit2, Key.Tab);
        Assert.Equal(assignments, m.Assignments.Count);
        Assert.Equal(time, m.Host.Time);
        Assert.Equal(places, m.Host.Scene.FindAll<PlayerScript>().Select(t => t.Object.Position));
        Assert.Equal(sounds, m.Host.Sounds.Events.Count);

        // Leave asks, with the pause menu behind; Escape closes the question first, then the menu.
        m.Host.Click(m.Host.Scene.FindObject("Leave")!.GetComponent<Ludo.Platform.Drawing.UI.Button>()!);
        Assert.True(m.Pause.LeaveQuestionOpen);
        m.Host.Press(Key.Escape);
        Assert.False(m.Pause.LeaveQuestionOpen);
        Assert.True(m.Pause.IsOpen);
        m.Host.Press(Key.Escape);
        Assert.False(m.Pause.IsOpen);

        Assert.True(m.Host.RunUntil(() => m.Assignments.Count > assignments, 10), "the match did not go on after the pause");
    }

    [Fact]
    public void TheMenuButtonPausesDuringPlayAndAsksToLeaveOnTheModePanel()
    {
        var host = new Ludo.Platform.Hosting.HeadlessHost(captureLog: false);
        LudoGame.Register(host.Engine);
        host.Load(LudoGame.ComputerMatchScene);
        var menuButton = host.Scene.FindObject("BackToMainMenu")!.GetComponent<Ludo.Platform.Drawing.UI.Button>()!;
        var pause = host.Scene.FindFirst<Ludo.Game.Controls.PauseMenu>(includeInactive: true)!;

        // On the mode panel there is no match to pause: Escape, as the Menu button, asks to leave.
        host.Press(Key.Escape);
        Assert.True(pause.LeaveQuestionOpen);
        Assert.False(pause.IsOpen);
        host.Press(Key.Escape);
        host.Click(menuButton);
        Assert.True(pause.LeaveQuestionOpen);
        host.Press(Key.Escape);

        host.Click(host.Scene.FindObject("next")!.GetComponent<Ludo.Platform.Drawing.UI.Button>()!);
        host.Click(menuButton);
        Assert.True(pause.IsOpen);
        Assert.False(pause.LeaveQuestionOpen);
    }

    [Fact]
    public void ClosingTheWindowDuringAMatchAsksFirstAndLeavingThenQuits()
    {
        var m = KeyboardMatch.Start(LudoGame.ComputerMatchScene);
        Assert.False(m.Host.Engine.CloseRequested());
        Assert.True(m.Pause.LeaveQuestionOpen);

        // Staying keeps the game; asked again and confirmed, the game quits.
        m.Host.Click(m.Host.Scene.FindObject("no")!.GetComponent<Ludo.Platform.Drawing.UI.Button>()!);
        Assert.False(m.Host.Engine.QuitRequested);
        Assert.False(m.Host.Engine.CloseRequested());
        m.Host.Click(m.Host.Scene.FindObject("yes")!.GetComponent<Ludo.Platform.Drawing.UI.Button>()!);
        Assert.True(m.Host.Engine.QuitRequested);

        // From the settings screen the question comes up in its place; closing again while it is up closes at once.
        var again = KeyboardMatch.Start(LudoGame.ComputerMatchScene);
        again.Host.Press(Key.Escape);
        again.Host.Click(again.Host.Scene.FindObject("Settings")!.GetComponent<Ludo.Platform.Drawing.UI.Button>()!);
        var settings = again.Host.Scene.FindFirst<Ludo.Game.Controls.SettingsScreen>()!;
        Assert.True(settings.IsOpen);
        Assert.False(again.Host.Engine.CloseRequested());
        Assert.False(settings.IsOpen);
        Assert.True(again.Pause.LeaveQuestionOpen);
        Assert.True(again.Host.Engine.CloseRequested());
    }
}
