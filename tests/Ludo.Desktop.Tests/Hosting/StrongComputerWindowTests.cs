using System.Diagnostics;
using System.Text.Json;

namespace Ludo.Desktop.Tests.Hosting;

/// <summary>The real game against the strong computer: its choices are thought out beside the window's frames and made at the designed computer's pace.</summary>
public sealed class StrongComputerWindowTests
{
    [DisplayFact]
    public async Task TheWindowsMatchAgainstTheStrongComputerIsKeptAsSuchAndItsMovesComeAtThePace()
    {
        using var folder = new TempFolder();
        File.WriteAllText(folder.File("strong.settings.json"), """{"strings":{"computer":"strong"}}""");
        using var game = new RunningGame(folder, "strong", "--scene", "1", "--autoplay", "--speed", "3", "--window-size", "450x800");
        Assert.NotNull(await game.WaitForLine(l => l.Contains("this match is kept in", StringComparison.Ordinal)));
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed < RunningGame.Patience && game.Lines().Count(l => l.Contains("the strong computer moves", StringComparison.Ordinal)) < 8)
        {
            await Task.Delay(100);
        }

        var lines = game.Lines();
        Assert.True(lines.Count(l => l.Contains("the strong computer moves", StringComparison.Ordinal)) >= 8, "the strong computer made fewer than 8 moves");
        Assert.DoesNotContain(lines, l => l.StartsWith("[error]", StringComparison.Ordinal));

        // The record names the strong computer, and each of its tokens came out when the designed
        // computer's would have: the dispatch's wait and the choice's after its six, give or take the
        // frames' steps at three times the pace.
        var events = KeptLines(folder).Select(l => JsonDocument.Parse(l).RootElement).ToList();
        Assert.Equal("strong", events.Single(e => e.GetProperty("ev").GetString() == "match_start").GetProperty("computer").GetString());
        var rolledAt = 0.0;
        var entries = new List<double>();
        foreach (var e in events.Skip(1))
        {
            var ev = e.GetProperty("ev").GetString();
            if (ev == "roll")
            {
                rolledAt = e.GetProperty("t").GetDouble();
            }
            else if (ev == "enter" && e.GetProperty("colour").GetInt32() != 0)
            {
                entries.Add(e.GetProperty("t").GetDouble() - rolledAt);
            }
        }

        Assert.NotEmpty(entries);
        var pace = Ludo.Game.Match.MatchTimings.DispatchSeconds + Ludo.Game.Match.MatchTimings.ChoiceDelaySeconds;
        Assert.All(entries, d => Assert.InRange(d, pace - 1e-6, pace + 0.5));
    }

    /// <summary>The lines of the one match the game keeps, as far as they are written.</summary>
    private static IEnumerable<string> KeptLines(TempFolder folder)
    {
        var matches = Path.Combine(folder.File("strong-xdg_state_home"), "ludo", "matches");
        var file = Assert.Single(Directory.GetFiles(matches));
        using var reader = new StreamReader(new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete));
        return reader.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries).Where(l => l.EndsWith('}')).ToList();
    }
}
