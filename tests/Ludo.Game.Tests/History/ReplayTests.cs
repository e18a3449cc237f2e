/*
 * Makes kept matches by playing them, on a single board or between several devices, then loads
 * each file into a fresh scene as a replay and compares the board with the positions read from the
 * file. The playing rig is disposed before its file is read. Most of the whole-replay tests end in
 * AssertReplaysToItsEnd, which runs the replay at its own pace, while others drive the
 * ReplayDirector by jumps and keys. Replays that must leave no file are given a subfolder, so that
 * anything they kept would show apart from the matches.
 */
using System.IO;
using Ludo.Game.History;
using Ludo.Game.Simulation;
using Ludo.Game.Tests.Net;
using Ludo.Platform.Input;

namespace Ludo.Game.Tests.History;

/// <summary>
/// A kept match of every mode plays back on its board as it was played: before every roll the board
/// stands where the file says, and the replay ends where the match ended (or was left); a jump to
/// any move lays the board out there at once, and the board takes no player's tap.
/// </summary>
public sealed class ReplayTests : IDisposable
{
    /// <summary>
    /// Directory.GetFiles does not look into subfolders, so a "replays" folder in here does not
    /// disturb the checks for a single kept file.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("ludo-replay-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    public static TheoryData<string> Modes() => [.. MatchMode.All.Select(m => m.Name)];

    [Theory]
    [MemberData(nameof(Modes))]
    public void AKeptMatchReplaysMoveForMoveToItsEnd(string modeName)
    {
        var mode = MatchMode.Find(modeName)!;
        using (var rig = KeptMatchRig.Load(folder, mode, seed: 21).SetUp(mode))
        {
            Assert.True(rig.Play());
        }

        var kept = KeptMatch.Read(Assert.Single(Directory.GetFiles(folder)), out var error)!;
        // Read answers null and an error when it cannot take the file; asserting here makes that
        // error the test's message.
        Assert.True(kept is not null, error);
        AssertReplaysToItsEnd(kept);
    }

    [Fact]
    public void AStrongComputersKeptMatchReplaysMoveForMoveToItsEnd()
    {
        var mode = MatchMode.Find("c1-3")!;
        using (var rig = KeptMatchRig.Load(folder, mode, seed: 12, computer: Ludo.Game.Computer.ComputerKind.Strong).SetUp(mode))
        {
            Assert.True(rig.Play());
        }

        var kept = KeptMatch.Read(Assert.Single(Directory.GetFiles(folder)), out var error)!;
        Assert.True(kept is not null, error);
        Assert.Equal(Ludo.Game.Computer.ComputerKind.Strong, kept.SetUp.Computer);
        // The replay's rig is loaded with the designed computer in its settings, so the strong
        // computer's moves have to come out right from the kept match alone.
        AssertReplaysToItsEnd(kept);
    }

    [Fact]
    public void AMatchLeftHalfwayReplaysUpToWhereItStopped()
    {
        var mode = MatchMode.Find("c1-3")!;
        using (var rig = KeptMatchRig.Load(folder, mode, seed: 4).SetUp(mode))
        {
            var rolls = 0;
            rig.Gm.Rolled += (_, _, _) => rolls++;
            // The stop is only asked between steps, so the match is left at the first such moment
            // with 40 rolls or more.
            rig.Play(_ => rolls >= 40);
        }

        var kept = KeptMatch.Read(Assert.Single(Directory.GetFiles(folder)), out _)!;
        Assert.False(kept.Finished);
        AssertReplaysToItsEnd(kept);
    }

    [Fact]
    public void AJumpLaysTheBoardOutAtThatMoveAtOnceAndTheKeysStepAndPause()
    {
        var mode = MatchMode.Find("p4")!;
        using (var rig = KeptMatchRig.Load(folder, mode, seed: 8).SetUp(mode))
        {
            Assert.True(rig.Play());
        }

        var kept = KeptMatch.Read(Assert.Single(Directory.GetFiles(folder)), out _)!;
        // SetUp is not called for a replay: the request carries the set-up, and no one presses the
        // mode panel.
        using var replay = KeptMatchRig.Load(folder, mode, seed: 1, new KeptRequest(kept, Continue: false));
        var director = replay.Replay!;
        // Index 0 is the position the replay starts from. The jumps go both ways and touch both
        // ends: with last at 100 they are 50, 1, 100, 0, 99 and 75, so a layout that relied on the
        // move before it would show.
        var last = kept.Moves.Count - 1;
        foreach (var move in new[] { last / 2, 1, last, 0, last - 1, (last * 3) / 4 })
        {
            director.JumpTo(move);
            Assert.Equal(kept.Moves[move].Position, replay.Gm.Position());
            Assert.Equal(move, director.Move);
        }

        replay.Host.Press(Key.Space);
        Assert.False(director.Playing);
        var paused = replay.Gm.Position();
        // Thirty seconds would be ample for a running replay to move on, so an unchanged position
        // shows that the pause holds.
        replay.Host.RunFor(30);
        Assert.Equal(paused, replay.Gm.Position());
        replay.Host.Press(Key.Right);
        // The last jump went to three quarters, so with last at 100 Right leads from 75 to 76, and
        // the two presses of Left then lead to 74.
        Assert.Equal(kept.Moves[((last * 3) / 4) + 1].Position, replay.Gm.Position());
        replay.Host.Press(Key.Left);
        replay.Host.Press(Key.Left);
        Assert.Equal(kept.Moves[((last * 3) / 4) - 1].Position, replay.Gm.Position());
        replay.Host.Press(Key.Home);
        Assert.Equal(kept.Moves[0].Position, replay.Gm.Position());
        replay.Host.Press(Key.End);
        Assert.Equal(kept.Final, replay.Gm.Position());

        // The end's summary counts the whole match, not the moves the replay happened to play.
        for (var colour = 0; colour < 4; colour++)
        {
            Assert.Equal(kept.Inputs.Count(i => i.Kind == KeptInputKind.Roll && i.Colour == colour), replay.Gm.Statistics.Of(colour).Rolls);
        }

        // Numbers the sixteen tokens in one run: i / 4 is the colour and i % 4 the token, so 7 is
        // token 3 of colour 1. The file's tokens on the final square must match the sum the
        // board's statistics give.
        var home = Enumerable.Range(0, 16).Count(i => kept.Final.Step(i / 4, i % 4) == Ludo.Game.Rules.RouteSquares.Final);
        Assert.Equal(home, Enumerable.Range(0, 4).Sum(c => replay.Gm.Statistics.Of(c).TokensHome));
        replay.Host.Press(Key.Up);
        replay.Host.Press(Key.Up);
        Assert.Equal(4, director.Speed);

        // A tap on a die or a token is no player's move in a replay.
        replay.Host.Press(Key.Home);
        replay.Host.Tap(replay.Host.Die(0).Object);
        // The replay is still paused, so any change in these five seconds could only come from the
        // tap.
        replay.Host.RunFor(5);
        Assert.Equal(kept.Moves[0].Position, replay.Gm.Position());
    }

    [Fact]
    public void JumpsBackAndForthAcrossTheEndLeaveNothingBehind()
    {
        var mode = MatchMode.Find("p2")!;
        using (var rig = KeptMatchRig.Load(folder, mode, seed: 12).SetUp(mode))
        {
            Assert.True(rig.Play());
        }

        var kept = KeptMatch.Read(Assert.Single(Directory.GetFiles(folder)), out _)!;
        using var replay = KeptMatchRig.Load(System.IO.Path.Combine(folder, "replays"), mode, seed: 1, new KeptRequest(kept, Continue: false));
        var director = replay.Replay!;
        // A replay starts out playing, so this one toggle pauses it.
        director.TogglePlaying();
        int Objects() => replay.Host.Scene.Roots.Sum(Count);
        // Counts an object and everything below it: one with two childless children gives 3.
        int Count(SceneObject o) => 1 + o.Children.Sum(Count);

        // Paused, time stands still: the end's fireworks would wait for it to run on.
        var last = kept.Moves.Count - 1;
        // One trip to the end and back comes before the first count, so objects made once and then
        // kept for reuse are already in it.
        director.JumpTo(last);
        director.JumpTo(0);
        replay.Host.Step();
        var before = Objects();
        for (var i = 0; i < 200; i++)
        {
            director.JumpTo(last);
            replay.Host.Step();
            // Sweeps the landing move from 0 to last - 1 and round again, never the end itself.
            // The loop therefore finishes on some middle move, and the count compared below must
            // not depend on which move is shown.
            director.JumpTo(i % last);
            replay.Host.Step();
        }

        Assert.Equal(before, Objects());
        // The end was visited 200 times, yet after a jump back its panel must be gone.
        Assert.False(replay.Gm.winnerPanel!.ActiveSelf);
    }

    [Fact]
    public void WhileWideTheControlsStandInPlaceOfTheLastMovesWhateverTheSeatsInPlay()
    {
        var mode = MatchMode.Find("p2")!;
        using (var rig = KeptMatchRig.Load(folder, mode, seed: 5).SetUp(mode))
        {
            var rolls = 0;
            rig.Gm.Rolled += (_, _, _) => rolls++;
            rig.Play(_ => rolls >= 20);
        }

        var kept = KeptMatch.Read(Assert.Single(Directory.GetFiles(folder)), out _)!;
        using var replay = KeptMatchRig.Load(System.IO.Path.Combine(folder, "replays"), mode, seed: 1, new KeptRequest(kept, Continue: false));
        replay.Host.ShowIn(1920, 1080);
        // Lets the replay play some moves, so that the list has lines to fill.
        replay.Host.RunFor(10);

        // Two seats leave the last moves room for more lines, and none of them shows over the controls.
        var lines = replay.Host.Scene.FindFirst<Ludo.Game.SidePanel.MoveList>(includeInactive: true)!.lines;
        // ActiveSelf is a line's own switch, ActiveInHierarchy also asks its parents. The lines
        // must be switched on and still not show; without this first check the next would pass on
        // an empty list.
        Assert.True(lines.Count(l => l.Object.ActiveSelf) > Ludo.Game.SceneBuilders.SidePanelBuilder.MoveLines);
        Assert.All(lines, l => Assert.False(l.Object.ActiveInHierarchy, $"the line \"{l.Text}\" shows in the replay"));
        Assert.True(replay.Host.Scene.FindObject("replayControls")!.ActiveInHierarchy);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void EveryDeviceKeepsTheSameRecordOfAMatchBetweenDevicesAndItReplays(int clients)
    {
        using (var rig = new LockstepDevices(RigNetwork.Memory) { KeptFolder = folder })
        {
            rig.StartMatch(clients);
            Assert.True(rig.RunUntil(() => rig.Devices.All(d => d.Gm.MatchOver), play: true), "a match never ended");
        }

        // Each device keeps its match in a subfolder of its own, with exactly one file in each; an
        // unreadable file throws with the reader's error.
        var kept = Directory.GetDirectories(folder).Select(d => KeptMatch.Read(Assert.Single(Directory.GetFiles(d)), out var error) ?? throw new InvalidDataException(error)).ToList();
        Assert.Equal(clients + 1, kept.Count);
        Assert.All(kept, k => Assert.True(k.Finished));
        Assert.All(kept, k => Assert.Equal(KeptMatchFormat.NetworkMode, k.Mode));
        // Directory order is not fixed, so this may be any device's file; the comparisons hold
        // whichever comes first.
        var host = kept[0];
        Assert.All(kept, k => Assert.Equal(host.Names, k.Names));
        // The first line is left out as it belongs to the file rather than the moves, and the time
        // fields are cut from the rest, since devices need not reach a move at the same instant.
        Assert.All(kept, k => Assert.Equal(host.Lines.Skip(1).Select(KeptMatchTests.WithoutTime), k.Lines.Skip(1).Select(KeptMatchTests.WithoutTime)));
        Assert.False(host.CanContinue);
        AssertReplaysToItsEnd(host);
    }

    [Fact]
    public void ADeviceThatCameBackMidMatchKeepsAFileThatReplaysThroughTheBoardItTook()
    {
        using (var rig = new LockstepDevices(RigNetwork.Memory) { KeptFolder = folder })
        {
            rig.StartHost();
            // Ben joins through this link instead of the host's own port, so his connection can be
            // cut while the host plays on.
            var link = rig.Memory!.Link(rig.Port);
            var dropper = rig.Join("Ben", link.Port);
            // Neither side may give up waiting, here or at the relay below, or the seat could be
            // lost before the link is mended.
            dropper.Match.ReturnPatience = double.MaxValue;
            var relay = rig.Host.Match.Relay!;
            relay.ReturnPatience = double.MaxValue;
            Assert.True(rig.RunUntil(() => rig.Devices.All(d => d.Match.Seats.Count == 2)));
            Assert.True(rig.Host.Match.StartMatch());
            // Waits until both devices have applied everything issued, so that the cut falls at a
            // point where Ben has missed nothing yet.
            Assert.True(rig.RunUntil(() => relay.Issued.Count > 30 && rig.Devices.All(d => d.Match.AppliedSeq == relay.Issued.Count), play: true), "the match never got going");
            link.Cut();
            var colour = dropper.Match.MyColour;
            // Both ends must have noticed: the relay has dropped the seat's connection and Ben's
            // device says it is rejoining.
            Assert.True(rig.RunUntil(() => relay.Seats.OfColour(colour)!.Connection is null && dropper.Match.Notice.Contains("rejoining", StringComparison.Ordinal), play: true), "the break was never noticed");
            var issued = relay.Issued.Count;
            // More than four further entries are issued without Ben, so on his return there is a
            // gap that his own file did not see played.
            Assert.True(rig.RunUntil(() => relay.Issued.Count > issued + 4, play: true), "the match did not go on while Ben was away");
            link.Mend();
            rig.KeepRealTime = true;
            Assert.True(rig.RunUntil(() => dropper.Match.LaidOut > 0, play: true), "the device never came back");
            rig.KeepRealTime = false;
            Assert.True(rig.RunUntil(() => rig.Devices.All(d => d.Gm.MatchOver), play: true), "the match never ended");
        }

        var ben = KeptMatch.Read(Assert.Single(Directory.GetFiles(System.IO.Path.Combine(folder, "Ben"))), out var error);
        Assert.True(ben is not null, error);
        Assert.True(ben.Finished);
        // The board he took on coming back stands in his file as a Place input; without one the
        // test would not have covered the case it is for.
        Assert.Contains(ben.Inputs, i => i.Kind == KeptInputKind.Place);
        var host = KeptMatch.Read(Assert.Single(Directory.GetFiles(System.IO.Path.Combine(folder, "Host"))), out _)!;
        // Only the final positions are compared, because the two files differ over the stretch Ben
        // was away.
        Assert.Equal(host.Final, ben.Final);
        AssertReplaysToItsEnd(ben);
    }

    /// <summary>
    /// Replays a kept match at its own pace and checks that it arrives where the file ends, whether
    /// the match was finished or left. The mode passed to Load is only a filler: with a request
    /// given, the scene comes from the request.
    /// </summary>
    private void AssertReplaysToItsEnd(KeptMatch kept)
    {
        var mode = MatchMode.All[0];
        using var replay = KeptMatchRig.Load(System.IO.Path.Combine(folder, "replays"), mode, seed: 3, new KeptRequest(kept, Continue: false));
        var director = replay.Replay;
        Assert.NotNull(director);

        // Nobody watching a replay has a move to be helped with: no die shows its hint button.
        replay.Host.RunFor(8);
        Assert.All(replay.Host.Scene.FindAll<Ludo.Game.Controls.HintButton>(includeInactive: true), b => Assert.False(b.Object.ActiveInHierarchy, "a hint button shows in the replay"));
        Assert.True(replay.PlayReplayToItsEnd(), $"the replay never came to its end: it stands at move {director.Move} of {kept.Moves.Count - 1}");
        // The right final position alone could hide a board that went astray and was set right on
        // the way, so the corrections must be zero too.
        Assert.Equal(0, director.Corrections);
        Assert.Equal(kept.Moves.Count - 1, director.Move);
        Assert.Equal(kept.Final, replay.Gm.Position());
        // For a match left halfway both sides are false: the replay stops at its last move without
        // declaring the match over.
        Assert.Equal(kept.Finished, replay.Gm.MatchOver);

        // A replay keeps nothing of its own, and counts nothing into the player's dice.
        Assert.False(Directory.Exists(System.IO.Path.Combine(folder, "replays")) && Directory.GetFiles(System.IO.Path.Combine(folder, "replays")).Length > 0);
        Assert.All(Ludo.Game.Statistics.DiceHistory.Read(replay.Host.Engine.Settings), colour => Assert.All(colour, count => Assert.Equal(0, count)));
    }
}
