/*
 * Plays matches through KeptMatchRig into a temporary folder, then loads the menu scene over that
 * same folder and works the history by clicking its buttons. Each rig is disposed before the menu
 * is built, so the screen sees matches that have been left, one played to its end and one stopped
 * early. Menu builds the host for both tests, and what a click did is read from the files on disk,
 * the row texts and the scene that is then loaded.
 */
using System.IO;
using Ludo.Game.History;
using Ludo.Game.Simulation;
using Ludo.Platform.Drawing.UI;
using Ludo.Platform.Hosting;
using Ludo.Platform.Services;
using Ludo.Platform.Services.Ads;

namespace Ludo.Game.Tests.History;

/// <summary>The history lists the kept matches newest first, deletes one only when asked twice, and opens a replay or takes an unfinished match up again.</summary>
public sealed class MatchHistoryScreenTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each test has a folder of its own
    /// and the counts of files hold whatever order the tests run in.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("ludo-history-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void TheHistoryListsWatchesContinuesAndDeletesKeptMatches()
    {
        var p2 = MatchMode.Find("p2")!;
        var c11 = MatchMode.Find("c1-1")!;
        using (var rig = KeptMatchRig.Load(folder, p2, seed: 3).SetUp(p2))
        {
            Assert.True(rig.Play());
        }

        using (var rig = KeptMatchRig.Load(folder, c11, seed: 4).SetUp(c11))
        {
            var rolls = 0;
            rig.Gm.Rolled += (_, _, _) => rolls++;
            // Play asks the condition at the top of its loop and returns at once when it holds;
            // leaving the using block then unloads the scene with the match still open, which
            // makes it the unfinished one.
            rig.Play(_ => rolls >= 12);
        }

        var (host, history) = Menu();
        history.Open();
        Assert.Equal(2, history.Files.Count);
        var rows = history.rows;
        Assert.True(rows[0].Object.ActiveSelf && rows[1].Object.ActiveSelf);
        // The screen has more rows than matches here; a row without a file must be hidden.
        Assert.False(rows[2].Object.ActiveSelf);

        // Both were begun at the rig's one time: the names' tags order them, so find each by its text.
        var unfinished = Array.FindIndex(rows, r => r.result!.Text.StartsWith("Unfinished", StringComparison.Ordinal));
        // Works only because two rows are filled: index 0 gives 1, and 1 gives 0.
        var finished = 1 - unfinished;
        Assert.StartsWith("Won by Player ", rows[finished].result!.Text, StringComparison.Ordinal);
        Assert.Contains(" moves · ", rows[finished].result!.Text, StringComparison.Ordinal);
        Assert.EndsWith("· with the computer", rows[unfinished].heading!.Text, StringComparison.Ordinal);
        // A row has four name labels whatever the mode; the two seats not in play must be blank.
        Assert.Equal(["You", "Computer 1", string.Empty, string.Empty], rows[unfinished].names.Select(n => n.Text));
        Assert.True(rows[unfinished].resume!.Object.ActiveSelf);
        Assert.False(rows[finished].resume!.Object.ActiveSelf);

        // Delete asks once, and removes the match at the second press.
        var doomed = history.Files[finished];
        host.Click(rows[finished].delete!);
        Assert.Equal(MatchHistoryScreen.ConfirmText, rows[finished].deleteLabel!.Text);
        Assert.True(File.Exists(doomed));
        host.Click(rows[finished].delete!);
        Assert.False(File.Exists(doomed));
        Assert.Single(history.Files);

        // Continue opens the match where it was left, on its own board.
        var left = KeptMatch.Read(history.Files[0], out _)!;
        // With the finished match deleted, the unfinished one has moved up to row 0. Its position
        // was read before this click, so it is what the file held before play could go on.
        host.Click(history.rows[0].resume!);
        host.Step(2);
        Assert.Equal(LudoGame.ComputerMatchScene, host.Scene.BuildIndex);
        Assert.Equal(left.Final, host.Scene.MatchManager()!.Position());
        // The mode panel must stay closed, since a match taken up again brings its own set-up.
        Assert.False(host.Scene.FindFirst<PannelController>()!.optionPicker!.ActiveSelf);
    }

    [Fact]
    public void WatchOpensTheReplay()
    {
        var p2 = MatchMode.Find("p2")!;
        using (var rig = KeptMatchRig.Load(folder, p2, seed: 9).SetUp(p2))
        {
            Assert.True(rig.Play());
        }

        var (host, history) = Menu();
        history.Open();
        host.Click(history.rows[0].watch!);
        host.Step(2);
        // The scene follows from the kept match: the menu was never told a mode.
        Assert.Equal(LudoGame.PassAndPlayScene, host.Scene.BuildIndex);
        Assert.NotNull(host.Scene.FindFirst<ReplayDirector>());
        Assert.True(host.Scene.MatchManager()!.Replaying);
    }

    /// <summary>
    /// Registers the game and puts the folder among the services before the menu scene loads, so
    /// the scene finds it there. The screen is looked for among inactive objects too, as it need
    /// not be showing until Open is called.
    /// </summary>
    private (HeadlessHost Host, MatchHistoryScreen History) Menu()
    {
        var host = new HeadlessHost(5, recordSounds: false);
        LudoGame.Register(host.Engine, HouseAds.Client(host.Engine), new OutsideServices(ServiceSettings.Defaults, Ludo.Platform.Logging.Log.Silent));
        host.Engine.Services.Set(new KeptMatchFolder(folder, "test", host.Engine.Log));
        host.Load(LudoGame.MenuScene);
        host.Step();
        return (host, host.Scene.FindFirst<MatchHistoryScreen>(includeInactive: true)!);
    }
}
