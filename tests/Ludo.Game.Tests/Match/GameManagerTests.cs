/*
 * Checks the GameManager's own bookkeeping: its first frame, the event and delayed dispatch behind
 * stepToMove, the recording of finished colours and the list of squares. The manager is reached
 * through the static gm, which names the one from the latest scene started, so each test starts
 * its host before reading it.
 */
using Ludo.Game.Match;
using Ludo.Game.SceneBuilders;

namespace Ludo.Game.Tests.Match;

public class GameManagerTests
{
    [Fact]
    public void OnItsFirstFrameOnlyYellowsTurnObjectIsShownAndTheScreenStaysAwake()
    {
        var host = GameHost.Start();
        var gm = GameManager.gm!;
        Assert.True(gm.yellowHome!.ActiveSelf);
        Assert.False(gm.redHome!.ActiveSelf);
        Assert.False(gm.greenHome!.ActiveSelf);
        Assert.False(gm.blueHome!.ActiveSelf);
        Assert.Equal(0, gm.WhichHomeAtNow);
        Assert.True(gm.canDiceRollAfterMove);
        Assert.True(host.Engine.Display.NeverSleep);
        Assert.NotNull(gm.amd);
        Assert.Equal(1, gm.playerNumber);
    }

    [Fact]
    public void EveryAssignmentFiresTheEventAndRestartsThePendingDispatch()
    {
        var host = GameHost.Start();
        var gm = GameManager.gm!;
        var fired = new List<int>();
        gm.OnVariableChange += fired.Add;

        // The value is 0 both times, which shows that the event fires on assignment and not only
        // on a change.
        gm.stepToMove = 0;
        host.RunFor(0.5);
        gm.stepToMove = 0;
        Assert.Equal([0, 0], fired);
        Assert.Equal(1, gm.ActiveRoutineCount);     // the first dispatch was cancelled, the second waits
        // Counted from the second assignment. Had the first dispatch survived, it would have ended
        // 0.3 seconds into this wait.
        host.RunFor(0.79);
        Assert.Equal(1, gm.ActiveRoutineCount);
        host.RunFor(0.02);
        Assert.Equal(0, gm.ActiveRoutineCount);
    }

    [Theory]
    [InlineData(LudoGame.ComputerMatchScene, 1)]
    [InlineData(LudoGame.PassAndPlayScene, 1)]
    [InlineData(7, 0)]
    public void OnlyTheTwoGameScenesDispatchChanges(int scene, int dispatches)
    {
        var host = new Ludo.Platform.Hosting.HeadlessHost();
        var assets = LudoGame.Register(host.Engine);
        // Scene 7 holds the same board as the real match scenes, so only its index can keep the
        // dispatch from starting.
        host.Engine.Scenes.Register(7, "elsewhere", s => Ludo.Game.SceneBuilders.MatchScene.Build(s, assets));
        host.Load(scene);
        GameManager.gm!.stepToMove = 3;
        Assert.Equal(dispatches, GameManager.gm.ActiveRoutineCount);
    }

    [Fact]
    public void AFinishIsRecordedOncePerAssignmentInTurnOrderAndOnlyAtExactlyFourArrivals()
    {
        GameHost.Start();
        var gm = GameManager.gm!;
        var finished = new List<(int Colour, int Rank)>();
        gm.ColourFinished += (c, r) => finished.Add((c, r));
        // Three colours must finish, so the two finishes below leave the match running.
        gm.playerNumber = 3;
        // Blue's list is filled before red's, yet red is recorded first: colours are checked in
        // turn order, one finish per assignment.
        gm.blueHomeList.AddRange([1, 2, 3, 4]);
        gm.redHomeList.AddRange([1, 2, 3, 4]);
        gm.greenHomeList.AddRange([1, 2, 3, 4, 5]);

        gm.stepToMove = 0;
        Assert.Equal([1], gm.Winners);
        Assert.Equal(1, gm.ActiveRoutineCount);     // the match goes on: the dispatch passes the turn
        gm.stepToMove = 0;
        Assert.Equal([1, 3], gm.Winners);
        gm.stepToMove = 0;
        Assert.Equal([1, 3], gm.Winners);           // five arrivals are no finish
        Assert.Equal([(1, 1), (3, 2)], finished);
    }

    [Fact]
    public void TheSquareListKeepsRepeatsAndRemovesOneAtATime()
    {
        GameHost.Start();
        var gm = GameManager.gm!;
        var scene = gm.Scene;
        var a = scene.CreateObject("a").AddComponent<Path>();
        var b = scene.CreateObject("b").AddComponent<Path>();
        gm.addToPathList(a);
        gm.addToPathList(a);
        // Removing a square that is not in the list must leave the list as it is.
        gm.removeFromPathList(b);
        Assert.Equal([a, a], gm.PathList);
        gm.removeFromPathList(a);
        Assert.Equal([a], gm.PathList);
    }
}
