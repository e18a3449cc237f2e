/*
 * Checks the two limits on logging: how many run logs stay in the folder, and how much one log may
 * take. The first test plays a real run through Launcher over a folder of made-up old logs; the
 * second writes straight to a SizeBoundSink that passes its lines to one in memory.
 */
using Ludo.Desktop.CommandLine;
using Ludo.Desktop.Hosting;
using Ludo.Platform.Logging;

namespace Ludo.Desktop.Tests.Hosting;

public class RunLogsTests
{
    [Fact]
    public void ARunWritesEveryLineToANewFileInTheLogFolderAndOnlyTheLastRunsStay()
    {
        using var folder = new TempFolder();
        var logs = folder.File("logs");
        Directory.CreateDirectory(logs);
        // Seven old runs, each written a day after the one before, so names and write times give
        // the same order of age.
        for (var i = 0; i < 7; i++)
        {
            var old = Path.Combine(logs, $"ludo-2020010{i}-000000-1.log");
            File.WriteAllText(old, "old run");
            File.SetLastWriteTimeUtc(old, new DateTime(2020, 1, 1 + i, 0, 0, 0, DateTimeKind.Utc));
        }

        File.WriteAllText(Path.Combine(logs, "notes.txt"), "not a run's log");

        // A scene that does not exist ends the run before any window opens, after a line of each level.
        Assert.Equal(2, Launcher.Play(new DesktopOptions { Scene = 42, LogFolder = logs, SettingsPath = folder.File("settings.json") }));

        var runs = Directory.GetFiles(logs, "ludo-*.log");
        Assert.Equal(RunLogs.Kept, runs.Length);
        // The run's own log counts towards Kept, and is told from the others by its content.
        var current = Assert.Single(runs, f => File.ReadAllText(f) != "old run");
        var lines = File.ReadAllLines(current);
        Assert.Contains("[error] there is no scene 42", lines);
        Assert.Contains(lines, l => l.StartsWith("[info] ", StringComparison.Ordinal));

        // The newest old runs are the ones kept, and what is not a run's log is left alone.
        Assert.Contains(Path.Combine(logs, "ludo-20200106-000000-1.log"), runs);
        Assert.DoesNotContain(Path.Combine(logs, "ludo-20200102-000000-1.log"), runs);
        Assert.True(File.Exists(Path.Combine(logs, "notes.txt")));
    }

    [Fact]
    public void ALogThatReachesItsBoundSaysSoOnceAndTakesNoMore()
    {
        var lines = new MemoryLogSink();
        var bound = new SizeBoundSink(lines, maxChars: 100);
        for (var i = 0; i < 20; i++)
        {
            // Each line has 18 characters, so twenty come to 360, well past the bound of 100.
            bound.Write(LogLevel.Info, $"line {i:00} of the run");
        }

        bound.Write(LogLevel.Error, "an error after the bound");
        Assert.Equal(["line 00 of the run", "line 01 of the run", "line 02 of the run"], lines.Lines.Take(3));
        // The late error was the last write, so had it got through it would stand last; the one
        // Error entry is the size notice itself.
        Assert.Single(lines.Entries, e => e.Level == LogLevel.Error);
        Assert.Contains("size limit", lines.Lines[^1]);
        Assert.True(lines.Lines.Count < 8);
    }
}
