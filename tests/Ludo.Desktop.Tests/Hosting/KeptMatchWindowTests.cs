using System.Diagnostics;
using Ludo.Game.History;

namespace Ludo.Desktop.Tests.Hosting;

/// <summary>
/// The real game keeps the match it plays: killed mid-match, it leaves the lines played so far,
/// which the history lists as unfinished and the replay opens; a window that closes on the match
/// closes its file; and a file that is no kept match opens nothing.
/// </summary>
public sealed class KeptMatchWindowTests
{
    [DisplayFact]
    public async Task AGameKilledMidMatchLeavesItKeptUnfinishedAndTheReplayOpensItUpToWhereItStopped()
    {
        using var folder = new TempFolder();
        var matches = MatchesOf(folder, "killed");
        using (var game = new RunningGame(folder, "killed", "--scene", "1", "--autoplay", "--speed", "10", "--window-size", "450x800"))
        {
            Assert.NotNull(await game.WaitForLine(l => l.Contains("this match is kept in", StringComparison.Ordinal)));
            Assert.True(await Until(() => Directory.GetFiles(matches).Sum(f => File.ReadLines(f).Count()) > 30), "the match never got going");
        }

        // Killed: the file is as the game left it, its lines written up to the moment it stopped.
        var file = Assert.Single(Directory.GetFiles(matches));
        Assert.EndsWith(KeptMatchFormat.OpenExtension, file, StringComparison.Ordinal);
        var kept = KeptMatch.Read(file, out var error);
        Assert.True(kept is not null, error);
        Assert.False(kept.Finished);
        Assert.True(kept.CanContinue);
        Assert.True(kept.Moves.Count > 5);

        var shot = folder.File("replay.png");
        using var replay = new RunningGame(folder, "replay", "replay", file, "--screenshot", shot, "--after", "1", "--window-size", "450x800");
        Assert.True(await Until(() => replay.HasExited), "the replay's window never closed");
        Assert.Contains(replay.Lines(), l => l.EndsWith($"replaying the kept match {file}: {kept.Moves.Count - 1} moves", StringComparison.Ordinal));
        Assert.True(File.Exists(shot));
    }

    [DisplayFact]
    public async Task AWindowThatClosesOnAMatchClosesItsFileUnfinished()
    {
        using var folder = new TempFolder();
        using var game = new RunningGame(folder, "closed", "--scene", "2", "--autoplay", "--speed", "10", "--window-size", "450x800", "--screenshot", folder.File("shot.png"), "--after", "6");
        Assert.True(await Until(() => game.HasExited), "the window never closed");
        var file = Assert.Single(Directory.GetFiles(MatchesOf(folder, "closed")));
        Assert.EndsWith(KeptMatchFormat.ClosedExtension, file, StringComparison.Ordinal);
        var kept = KeptMatch.Read(file, out var error);
        Assert.True(kept is not null, error);
        Assert.False(kept.Finished);
        Assert.True(kept.Moves.Count > 1);
    }

    [Fact]
    public async Task ReplayingAFileThatIsNoKeptMatchSaysWhyAndOpensNothing()
    {
        using var folder = new TempFolder();
        var bad = folder.File("other.jsonl");
        File.WriteAllText(bad, """{"ev":"kept","format":7,"version":"3.0.0"}""" + "\n");
        using var game = new RunningGame(folder, "refused", "replay", bad);
        Assert.True(await Until(() => game.HasExited), "the game never ended");
        Assert.Contains(game.Lines(), l => l.Contains($"cannot replay: {bad} was kept by another version of the game (3.0.0, file format 7)", StringComparison.Ordinal));
        Assert.DoesNotContain(game.Lines(), l => l.Contains("playing scene", StringComparison.Ordinal));
    }

    private static string MatchesOf(TempFolder folder, string name) => Path.Combine(folder.File($"{name}-xdg_state_home"), "ludo", "matches");

    /// <summary>Waits for the condition, as long as only a hang would take.</summary>
    private static async Task<bool> Until(Func<bool> condition)
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed < RunningGame.Patience)
        {
            try
            {
                if (condition())
                {
                    return true;
                }
            }
            catch (IOException)
            {
                // The folder is not there yet.
            }

            await Task.Delay(100);
        }

        return condition();
    }
}
