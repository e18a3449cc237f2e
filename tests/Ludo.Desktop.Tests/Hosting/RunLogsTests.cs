/*
 * Checks how a run's log is stored and bounded: one new file per run in a log folder, a file named
 * on the command line that rotates, and the sink that stops at a size. The first two tests go
 * through Launcher.Play with a scene that does not exist, so a whole run writes its log and
 * returns 2 with no window. RunLogs.OpenFile and SizeBoundSink are also driven directly with small
 * bounds, so that a few lines fill them. Each file test works in its own TempFolder, settings file
 * included.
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
        // Seven old runs, 00 to 06, whose names and write times sort the same way. With five files
        // kept and one of them the new run's, 03 to 06 stay and 00 to 02 go.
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
        // The new file's name is not known beforehand, so it is found as the one whose text is not
        // the old runs'.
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
    public void ALogFileTheCommandLineNamesIsBoundedAsARunsOwnAndAFullOneMovesAsideWithTheOlderOnes()
    {
        using var folder = new TempFolder();
        var path = folder.File("my.log");
        string Older(int n) => $"{path}.{n}";
        int Play() => Launcher.Play(new DesktopOptions { Scene = 42, LogPath = path, SettingsPath = folder.File("settings.json") });

        // A file under the bound takes this run after what it holds.
        File.WriteAllText(path, "[info] an earlier run\n");
        Assert.Equal(2, Play());
        var lines = File.ReadAllLines(path);
        Assert.Equal("[info] an earlier run", lines[0]);
        Assert.Contains("[error] there is no scene 42", lines);
        Assert.False(File.Exists(Older(1)));

        // A full one moves to FILE.1, the older ones one further, and the oldest past the kept ones goes.
        File.WriteAllText(path, new string('x', (int)RunLogs.MaxChars));
        for (var n = 1; n < RunLogs.Kept; n++)
        {
            File.WriteAllText(Older(n), $"older {n}");
        }

        Assert.Equal(2, Play());
        Assert.Equal(RunLogs.MaxChars, new FileInfo(Older(1)).Length);
        // With five kept, "older 1" to "older 3" are now in .2 to .4, and "older 4" has been
        // dropped.
        Assert.Equal(["older 1", "older 2", "older 3"], Enumerable.Range(2, RunLogs.Kept - 2).Select(n => File.ReadAllText(Older(n))));
        Assert.False(File.Exists(Older(RunLogs.Kept)));
        lines = File.ReadAllLines(path);
        Assert.Contains("[error] there is no scene 42", lines);
        Assert.Contains(lines, l => l.Contains($"the earlier runs' lines are in {Older(1)}", StringComparison.Ordinal));

        // A run that writes past the bound stops there and says so.
        var (sink, rotated) = RunLogs.OpenFile(folder.File("small.log"), maxChars: 1000);
        Assert.Null(rotated);
        // A hundred lines of 35 characters are far more than 1000, and the range below leaves room
        // for the closing notice.
        for (var i = 0; i < 100; i++)
        {
            sink.Write(LogLevel.Error, $"network library: line {i:00} of a flood");
        }

        var small = File.ReadAllLines(folder.File("small.log"));
        Assert.InRange(new FileInfo(folder.File("small.log")).Length, 900, 1200);
        Assert.Contains("size limit", small[^1], StringComparison.Ordinal);
    }

    [Fact]
    public void ALogThatReachesItsBoundSaysSoOnceAndTakesNoMore()
    {
        var lines = new MemoryLogSink();
        var bound = new SizeBoundSink(lines, maxChars: 100);
        for (var i = 0; i < 20; i++)
        {
            bound.Write(LogLevel.Info, $"line {i:00} of the run");
        }

        bound.Write(LogLevel.Error, "an error after the bound");
        Assert.Equal(["line 00 of the run", "line 01 of the run", "line 02 of the run"], lines.Lines.Take(3));
        // The one error is the notice itself: the error written after the bound is dropped despite
        // its level.
        Assert.Single(lines.Entries, e => e.Level == LogLevel.Error);
        Assert.Contains("size limit", lines.Lines[^1]);
        Assert.True(lines.Lines.Count < 8);
    }
}
