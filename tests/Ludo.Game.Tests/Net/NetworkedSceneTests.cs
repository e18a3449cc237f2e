/*
 * Drives the networked scene in a headless host and reads the match manager's fields to see how
 * rolls, hand-overs, wins and the closing advertisement come out. Start loads the scene and clicks
 * past the option panel. A test then either taps a die, which draws its own face, or calls Roll to
 * choose the face. Both take effect as simulated time passes, so the tests run the host's clock
 * before they look at the outcome of a roll.
 */
using Ludo.Game.Match;
using Ludo.Game.Net.Twins;
using Ludo.Game.Simulation;
using Ludo.Platform.Drawing.UI;
using Ludo.Platform.Hosting;
using Ludo.Platform.Randomness;

namespace Ludo.Game.Tests.Net;

/// <summary>Scene 3 on one device, with no connection: its twins play the match as the single-device scenes do, apart from what they change.</summary>
public sealed class NetworkedSceneTests
{
    /// <summary>
    /// The click on the object named "next" belongs to the setup, since it closes the option panel
    /// that the scene opens with. The cast fails at once if the scene was built with another kind
    /// of manager.
    /// </summary>
    private static (HeadlessHost Host, MultiPlayerGameManager Mgm) Start(int seed = 1)
    {
        var host = GameHost.Start(LudoGame.NetworkedScene, seed);
        host.Click(host.Scene.FindObject("next")!.GetComponent<Button>()!);
        return (host, (MultiPlayerGameManager)host.Scene.MatchManager()!);
    }

    /// <summary>
    /// Skips the tap and the die's own draw, so the test picks the face. It runs no time itself:
    /// the caller has to let MatchTimings.DispatchSeconds pass before the manager has acted on the
    /// roll.
    /// </summary>
    private static void Roll(HeadlessHost host, MultiPlayerGameManager mgm, int colour, int face)
    {
        // As the die hands a face over: the value first, then the die.
        mgm.stepToMove = face;
        mgm.rolledDice = host.Die(colour);
    }

    [Fact]
    public void TheSceneIsBuiltOfTheNetworkedTwinsAndItsStartOnlyHidesThePanel()
    {
        var host = GameHost.Start(LudoGame.NetworkedScene);
        var scene = host.Scene;
        Assert.IsType<MultiPlayerGameManager>(scene.MatchManager());
        Assert.Same(scene.MatchManager(), MultiPlayerGameManager.mgm);
        // The search is by base type and IsType accepts the exact type only, so a single-device
        // object left in the scene would be found and fail here.
        Assert.IsType<ParentPathMul>(scene.FindFirst<ParentPath>());
        Assert.All(scene.FindAll<Path>(), p => Assert.IsType<PathMul>(p));
        Assert.All(scene.FindAll<RollingDice>(), d => Assert.IsType<RollingDiceMul>(d));
        // Assert.All also passes on an empty list, so this count is what proves the tokens are
        // there: four colours with four tokens each.
        Assert.Equal(16, scene.FindAll<PlayerScriptMul>().Count);
        Assert.Empty(scene.FindAll<ComputerDice>(includeInactive: true));
        Assert.NotNull(scene.FindFirst<MyNetworkManager>());
        var panel = Assert.IsType<PannelControllerMul>(scene.FindFirst<PannelController>());
        Assert.False(panel.AreYouSure!.ActiveSelf);

        host.Click(scene.FindObject("next")!.GetComponent<Button>()!);

        Assert.False(panel.optionPicker!.ActiveSelf);
        var mgm = (MultiPlayerGameManager)scene.MatchManager()!;
        Assert.Equal(1, mgm.playerNumber);
        // All four colours play although playerNumber is 1; the hand-overs from yellow to red in
        // later tests rest on this.
        Assert.All(Enumerable.Range(0, 4), c => Assert.True(mgm.InPlay(c)));
        Assert.Equal(0, host.Sounds.Starts("backgroundMusic"));
    }

    /// <summary>
    /// Keeps two matches alive at once and rolls in the second. The first must still show its
    /// untouched state: no die, a step of 0 and leave to roll.
    /// </summary>
    [Fact]
    public void ARollOfTheNetworkedDieMovesOnlyTheNetworkedManager()
    {
        var single = GameHost.StartMatch(LudoGame.PassAndPlayScene);
        var gm = single.Scene.MatchManager()!;
        var (host, mgm) = Start();

        host.Tap(host.Die(Colours.Green).Object);
        host.RunFor(MatchTimings.RollSeconds + 0.05);

        Assert.IsType<RollingDiceMul>(mgm.rolledDice);
        Assert.Same(host.Die(Colours.Green), mgm.rolledDice);
        Assert.InRange(mgm.stepToMove, 1, 6);
        Assert.Null(gm.rolledDice);
        Assert.Equal(0, gm.stepToMove);
        Assert.True(gm.canDiceRollAfterMove);
    }

    [Fact]
    public void AnyDieMayBeTappedOnceTheLastMoveHasSettledAndNoneBefore()
    {
        var (host, mgm) = Start();
        var blue = host.Die(Colours.Blue);
        var green = host.Die(Colours.Green);

        // Green is tapped while blue's roll is still running, so only blue's may count.
        host.Tap(blue.Object);
        host.Tap(green.Object);
        host.RunFor(MatchTimings.RollSeconds + 0.05);
        Assert.Same(blue, mgm.rolledDice);
        // The refused tap has not used up green's own flag, so the same die can still be rolled
        // further down.
        Assert.True(green.canDiceRoll);

        // A six brings a token out, which settles the roll; anything else is handed over at once.
        if (mgm.stepToMove == 6)
        {
            host.RunFor(MatchTimings.DispatchSeconds + 0.05);
            host.Tap(mgm.HomeOf(Colours.Blue)!.playerPins[0].Object);
        }

        Assert.True(host.RunUntil(() => mgm.canDiceRollAfterMove, 10), "the roll never settled");
        // Green is not the colour to move, so the roll that follows shows that a die is accepted
        // out of turn.
        Assert.NotEqual(Colours.Green, mgm.WhichHomeAtNow);
        host.Tap(green.Object);
        host.RunFor(MatchTimings.RollSeconds + 0.05);
        Assert.Same(green, mgm.rolledDice);
    }

    [Fact]
    public void ASixKeepsTheTurnAndARollNoTokenCanUsePassesItToTheNextColourInPlay()
    {
        var (host, mgm) = Start();
        // Lowered first, so that finding it raised below proves the dispatch of the six did it.
        mgm.callDiceManager = false;
        Roll(host, mgm, Colours.Yellow, 6);
        host.RunFor(MatchTimings.DispatchSeconds + 0.05);
        Assert.True(mgm.isSix);
        Assert.Equal(1, mgm.count);
        Assert.True(mgm.callDiceManager);
        Assert.Equal(Colours.Yellow, mgm.WhichHomeAtNow);

        // A non-six with nothing out: handed over at once to red, which is in play here.
        mgm.canDiceRollAfterMove = false;
        // The flag that permits a roll was lowered just above for the same reason: its being true
        // afterwards must come from the hand-over.
        Roll(host, mgm, Colours.Yellow, 3);
        host.RunFor(MatchTimings.DispatchSeconds + 0.05);
        Assert.Equal(Colours.Red, mgm.WhichHomeAtNow);
        Assert.False(mgm.isSix);
        Assert.Null(mgm.rolledDice);
        Assert.True(mgm.canDiceRollAfterMove);
        Assert.Equal(0, host.Sounds.Starts("diceRoll"));
    }

    [Fact]
    public void ASettledMoveHandsOverWithoutRearrangingTheSquaresAndLogsWhereTheOutTokensStand()
    {
        var (host, mgm) = Start();
        var token = mgm.yellowHomepin!.playerPins[0];
        var other = mgm.yellowHomepin.playerPins[1];
        Roll(host, mgm, Colours.Yellow, 6);
        host.RunFor(MatchTimings.DispatchSeconds + 0.05);
        host.Tap(token.Object);
        host.RunFor(MatchTimings.DispatchSeconds + 0.05);
        // The second six brings the other token out beside the first, so that two tokens share
        // yellow's entry square at step 0.
        Roll(host, mgm, Colours.Yellow, 6);
        host.RunFor(MatchTimings.DispatchSeconds + 0.05);
        host.Tap(other.Object);
        host.RunFor(MatchTimings.DispatchSeconds + 0.05);
        Assert.Equal(Colours.Yellow, mgm.WhichHomeAtNow);
        Assert.False(mgm.isSix);

        // Both stand on the entry square. Once the next walk has ended, the hand-over that follows
        // must leave the other token where it is, unlike the single-device one, which lays the square out again.
        Roll(host, mgm, Colours.Yellow, 2);
        host.RunFor(MatchTimings.DispatchSeconds + 0.05);
        host.Tap(token.Object);
        // With both tokens on one square the tap may move either, so the test accepts whichever
        // reaches step 2 and treats the other as the resting one.
        Assert.True(host.RunUntil(() => (token.atPosition == 2 || other.atPosition == 2) && !token.IsWalking && !other.IsWalking, 10));
        var resting = token.atPosition == 2 ? other : token;
        var moved = resting.Object.Position + new System.Numerics.Vector3(0.25f, 0, 0);
        // The nudge of 0.25 sideways is a marker: laying the square out again would put the token
        // back and lose it. It has to happen after the walk ends and before the turn passes.
        resting.Object.Position = moved;
        // Emptied here so that the square names found below were logged by the hand-over and not
        // by earlier moves.
        host.LogSink.Clear();
        Assert.True(host.RunUntil(() => mgm.WhichHomeAtNow != Colours.Yellow, 10));

        Assert.Equal(Colours.Red, mgm.WhichHomeAtNow);
        Assert.Equal(moved, resting.Object.Position);
        Assert.Contains(token.currentPosition!.Object.Name, host.LogSink.Lines);
        Assert.Contains(other.currentPosition!.Object.Name, host.LogSink.Lines);
    }

    [Fact]
    public void AMatchPlayedByTapsEndsWithTheFirstColourHomeAndReturnsToTheMenuFifteenSecondsLater()
    {
        var (host, mgm) = Start(seed: 3);
        var person = new PersonPolicy(new SeededRandom(7));
        double? ended = null;
        // Notes the simulated time of the end, from which the delay before the menu is measured.
        mgm.MatchEnded += _ => ended = host.Time;

        var limit = host.Time + 7200;
        while (!mgm.MatchOver && host.Time < limit)
        {
            if (person.NextTap(host.Engine) is { } point)
            {
                // A tap that changes none of these three values has had no effect yet. The clock
                // must then be moved on, or the loop would tap the same point for ever without
                // reaching its limit.
                var before = (mgm.TokenChoiceOpen, mgm.canDiceRollAfterMove, mgm.stepToMove);
                host.TapAt(point);
                if (before == (mgm.TokenChoiceOpen, mgm.canDiceRollAfterMove, mgm.stepToMove))
                {
                    host.StepToNextDue(limit - host.Time);
                }
            }
            else
            {
                host.StepToNextDue(limit - host.Time);
            }
        }

        Assert.True(mgm.MatchOver, "the match never ended");
        var winner = Assert.Single(mgm.Winners);
        Assert.Equal(4, mgm.HomeListOf(winner)!.Count);
        Assert.True(mgm.winnerPanel!.ActiveSelf);
        Assert.Equal($"Player {winner + 1} Wins", mgm.onePlayerWinner!.Text);

        Assert.True(host.RunUntil(() => host.Scene.BuildIndex == LudoGame.MenuScene, 20), "the menu never came back");
        // The margin of a millionth of a second only absorbs floating-point rounding.
        Assert.InRange(host.Time - ended!.Value, MatchTimings.BackToMenuSeconds - 1e-6, MatchTimings.BackToMenuSeconds + 1e-6);
    }

    [Theory]
    [InlineData(Colours.Yellow, "Player 1 Wins")]
    [InlineData(Colours.Red, "Player 2 Wins")]
    [InlineData(Colours.Green, "Player 3 Wins")]
    [InlineData(Colours.Blue, "Player 4 Wins")]
    public void TheWinnerIsNamedAsItsSeatsLabelNamesIt(int colour, string line)
    {
        var (host, mgm) = Start();
        // Fills the colour's home list directly instead of playing a match. The list has to be
        // full before the step is set to 0, because the win is expected straight after that with
        // no time run.
        mgm.HomeListOf(colour)!.AddRange([1, 2, 3, 4]);
        mgm.stepToMove = 0;

        Assert.True(mgm.MatchOver);
        Assert.Equal($"Player {colour + 1}", mgm.playerName[colour].Text);
        Assert.Equal(line, mgm.onePlayerWinner!.Text);
        // Checks the drawn frame as well, since a label can hold the right text without being
        // visible.
        Assert.Contains(line, host.Render().Texts);
    }

    [Fact]
    public void AboutOneNetworkedMatchInThreeEndsWithARewardedAdvertisementAndTheOthersWithAnInterstitial()
    {
        const int matches = 120;
        var rewarded = 0;
        for (var seed = 1; seed <= matches; seed++)
        {
            var host = GameHost.Start(LudoGame.NetworkedScene, seed);
            host.RunFor(2);                                        // the advertisements have loaded
            host.Click(host.Scene.FindObject("next")!.GetComponent<Button>()!);
            var mgm = host.Scene.MatchManager()!;
            mgm.HomeListOf(Colours.Yellow)!.AddRange([1, 2, 3, 4]);
            mgm.stepToMove = 0;

            var ads = ADManager.GetInstance(host.Engine);
            // The exclusive or fails both when neither advertisement shows and when both do.
            Assert.True(ads.rewardAd!.IsShowing ^ ads.interAd!.IsShowing, $"seed {seed} showed not exactly one advertisement");
            rewarded += ads.rewardAd.IsShowing ? 1 : 0;
        }

        // One in three is 40 of 120; one in two, the single-device draw, would be 60.
        Assert.InRange(rewarded, 28, 52);
    }
}
