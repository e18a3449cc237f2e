/*
 * Checks how a match ends: the winner texts, the music, and the way back to the menu. No test
 * plays a whole game; each starts one in a headless host and calls Finish, which fakes a colour's
 * last step home. Timed effects are measured on the host's own clock, which the tests move on with
 * RunFor and RunUntil. The game is reached through the statics GameManager.gm and AudioManager.AM,
 * so a host must be started before they are read.
 */
using System.Numerics;
using Ludo.Game.Match;
using Ludo.Game.SceneBuilders;
using Ludo.Platform.Audio;
using Ludo.Platform.Hosting;
using Ludo.Platform.Services.Ads;

namespace Ludo.Game.Tests.Match;

public class WinnerTests
{
    /// <summary>
    /// Fills the colour's home list with four entries, then assigns stepToMove. The assignment is
    /// what makes the game check for a finish, so it must come last: done first, it would find the
    /// list still short.
    /// </summary>
    private static void Finish(GameManager gm, int colour)
    {
        gm.HomeListOf(colour)!.AddRange([1, 2, 3, 4]);
        gm.stepToMove = 0;
    }

    public static TheoryData<int, int, string> OneFinisher => new()
    {
        { LudoGame.ComputerMatchScene, Colours.Yellow, "You Win" },
        { LudoGame.ComputerMatchScene, Colours.Green, "You Loose" },
        { LudoGame.PassAndPlayScene, Colours.Yellow, "Player 1 Wins" },
        { LudoGame.PassAndPlayScene, Colours.Green, "Player 2 Wins" },
    };

    [Theory]
    [MemberData(nameof(OneFinisher))]
    public void WithOneFinisherNeededTheFirstFinishEndsTheMatch(int scene, int colour, string line)
    {
        var host = GameHost.StartMatch(scene);
        var gm = GameManager.gm!;
        // Background music is started here so that its silence after the finish shows that the end
        // of the match stopped it.
        AudioManager.AM!.BackgroungPlay();
        Finish(gm, colour);
        Assert.True(gm.winnerPanel!.ActiveSelf);
        Assert.True(gm.onePlayer1c!.ActiveSelf);
        Assert.Equal(line, gm.onePlayerWinner!.Text);
        Assert.Contains("Winner Win", host.LogSink.Lines);
        Assert.False(AudioManager.AM.backgroundMusic!.IsPlaying);
        Assert.True(AudioManager.AM.victoryMusic!.IsPlaying);
    }

    [Fact]
    public void WithTwoNeededTheFirstFinishLeavesTheMatchRunningAndTheSecondNamesBoth()
    {
        var host = GameHost.Start();
        var gm = GameManager.gm!;
        gm.InitializeBoard(2, [0, 2], 1);
        Finish(gm, Colours.Green);
        Assert.False(gm.winnerPanel!.ActiveSelf);
        Finish(gm, Colours.Yellow);
        Assert.True(gm.twoPlayer2c!.ActiveSelf);
        // The labels follow finishing order and the last one names the first finisher: Green came
        // in first as Player 2, Yellow second as You.
        Assert.Equal(["Player 2", "You", "Player 2 win"], gm.twoPlayerWinner.Select(l => l.Text));
        Assert.Contains("Player 2 win", host.Render().Texts);
    }

    [Fact]
    public void WithThreeNeededTheThirdFinishNamesAllThree()
    {
        GameHost.Start(LudoGame.PassAndPlayScene);
        var gm = GameManager.gm!;
        gm.InitializeBoardPassNPlay(4, [0, 1, 2, 3]);
        Finish(gm, Colours.Blue);
        Finish(gm, Colours.Red);
        Assert.False(gm.winnerPanel!.ActiveSelf);
        Finish(gm, Colours.Yellow);
        Assert.True(gm.threePlayer1c!.ActiveSelf);
        // Blue, Red and Yellow finish in that order, giving 4, 2, 1. With four players Red is
        // Player 2, while in the two-player cases above Green is.
        Assert.Equal(["Player 4", "Player 2", "Player 1", "Player 4 win"], gm.threePlayerWinner.Select(l => l.Text));
    }

    [Fact]
    public void FireworksBurstInPairsEverySecondAndTheMenuReturnsFifteenSecondsAfterTheEnd()
    {
        var host = GameHost.StartMatch();
        var gm = GameManager.gm!;
        Finish(gm, Colours.Yellow);
        var ended = host.Time;
        int Bursts() => host.Scene.AllObjects().Count(o => o.Name.StartsWith("firework", StringComparison.Ordinal));
        Assert.Equal(2, Bursts());
        host.RunFor(1.5);
        Assert.Equal(2, Bursts());       // each pair lives one second, the next pair has come
        // The clock now stands 1.5 + 12 = 13.5 seconds past the end, short of the 15 needed, so
        // the match scene must still be loaded.
        host.RunFor(12);
        Assert.Equal(LudoGame.ComputerMatchScene, host.Scene.BuildIndex);
        Assert.True(host.RunUntil(() => host.Scene.BuildIndex == LudoGame.MenuScene, 2));
        Assert.Equal(ended + 15, host.Time, 2);
        Assert.Contains(host.Sounds.Events, e => e.Clip == "victoryMusic" && e.Kind == SoundEventKind.Stopped);
    }

    [Fact]
    public void ClosingTheAdvertisementAtTheEndLeavesTheVictoryMusicPlaying()
    {
        var host = GameHost.StartMatch(seed: EndsWithAnInterstitial);
        host.RunFor(2);                  // the advertisements have loaded
        Finish(GameManager.gm!, Colours.Yellow);
        Assert.Contains("Advertisement", host.Render().Texts);
        // The button's position is given in reference coordinates, so it is transformed to world
        // coordinates before the tap.
        host.TapAt(Vector2.Transform(HouseAdsClient.CloseButtonPosition, host.Engine.ReferenceToWorld));
        Assert.Contains("Ad close", host.LogSink.Lines);
        Assert.True(AudioManager.AM!.victoryMusic!.IsPlaying);
        Assert.False(AudioManager.AM.backgroundMusic!.IsPlaying);
    }

    /// <summary>A seed whose end of match draws the interstitial rather than the rewarded advertisement.</summary>
    private const int EndsWithAnInterstitial = 5;

    [Fact]
    public void AnAssignmentAfterTheEndDoesNotCancelTheWayBackToTheMenu()
    {
        var host = GameHost.StartMatch();
        var gm = GameManager.gm!;
        Finish(gm, Colours.Yellow);
        host.RunFor(3);
        gm.stepToMove = 0;               // a walk back that was still under way comes to its end
        // Three seconds have passed, so the menu is due in 12 and 13 are allowed. Had the
        // assignment restarted the wait, the menu would come 15 seconds from here and the test
        // would fail.
        Assert.True(host.RunUntil(() => host.Scene.BuildIndex == LudoGame.MenuScene, 13));
    }

    [Fact]
    public void TheWinnerPanelsButtonGoesToTheMenuAtOnce()
    {
        var host = GameHost.StartMatch();
        Finish(GameManager.gm!, Colours.Yellow);
        host.Click(host.Scene.FindObject("closeWinnerPannel")!.GetComponent<Ludo.Platform.Drawing.UI.Button>()!);
        Assert.Equal(LudoGame.MenuScene, host.Scene.BuildIndex);
    }
}
