using Ludo.Desktop.CommandLine;
using Ludo.Platform.Logging;

namespace Ludo.Desktop.Hosting;

/// <summary>Sets up the log the command line asked for and hands over to the host that runs the game.</summary>
public static class Launcher
{
    public static int Play(DesktopOptions options)
    {
        StartupTimeline.Before("command line");
        var log = new Log();
        var console = TextWriterLogSink.Console();
        log.AddSink(options.Verbose ? console : new ErrorsOnlySink(console));
        string? rotated = null;
        if (options.LogPath is string path)
        {
            try
            {
                (var sink, rotated) = RunLogs.OpenFile(path);
                log.AddSink(sink);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
            {
                log.Error($"could not open the log file {path}: {ex.Message}");
                return 1;
            }
        }

        var runLog = options.LogPath is null ? OpenRunLog(log, options.LogFolder ?? RunLogs.DefaultFolder(Environment.GetEnvironmentVariable)) : null;

        // First, so that any log a player sends says which build wrote it.
        log.Info(BuildVersion.Banner);
        if (runLog is not null)
        {
            log.Info($"this run's log is {runLog}");
        }

        if (rotated is not null)
        {
            log.Info($"the log file {options.LogPath} had reached its size limit; the earlier runs' lines are in {rotated}");
        }
        Ludo.Game.History.KeptMatch? replay = null;
        if (options.ReplayPath is { } replayPath)
        {
            replay = Ludo.Game.History.KeptMatch.Read(replayPath, out var problem);
            if (replay is null)
            {
                // Nothing opens: the player is told why on the console (and in the log).
                log.Error($"cannot replay: {problem}");
                return 1;
            }
        }

        try
        {
            var pilot = options.AutoPlay || options.StartMatch ? new AutoPilot(Environment.TickCount, setUpOnly: !options.AutoPlay) : null;
            return new DesktopHost(options, log) { BeforeEachFrame = pilot is null ? null : pilot.BeforeFrame, Replay = replay }.Run();
        }
        catch (Exception ex)
        {
            // The engine keeps the game's own faults to log lines; what gets here is the host's, and ends the run.
            log.Error($"the game stopped: {ex}");
            return 1;
        }
    }

    /// <summary>Every line goes to this run's file in the state folder; a folder that cannot be written only costs the file.</summary>
    private static string? OpenRunLog(Log log, string folder)
    {
        try
        {
            var (sink, path) = RunLogs.Open(folder, DateTimeOffset.UtcNow);
            log.AddSink(sink);
            return path;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            log.Error($"could not open a log file in {folder}: {ex.Message}; the log goes to the console only");
            return null;
        }
    }
}
