using System.Globalization;
using Ludo.Platform.Logging;

namespace Ludo.Desktop.Hosting;

/// <summary>
/// The log files of the last few runs in the user's state folder (XDG rules on Linux:
/// <c>$XDG_STATE_HOME/ludo/logs</c> or <c>~/.local/state/ludo/logs</c>; the local application data
/// folder elsewhere). Each run writes a new file named by its start time, bounded in size, and only
/// the newest <see cref="Kept"/> files stay.
/// </summary>
public static class RunLogs
{
    public const int Kept = 5;

    /// <summary>Characters one run may write (about 4 MB).</summary>
    public const long MaxChars = 4_000_000;

    public static string DefaultFolder(Func<string, string?> environment)
    {
        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
        {
            var xdg = environment("XDG_STATE_HOME");
            var root = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
                ? xdg
                : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "state");
            return Path.Combine(root, "ludo", "logs");
        }

        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "ludo", "logs");
    }

    /// <summary>
    /// Opens this run's file in <paramref name="folder"/>, named by <paramref name="now"/>, and removes
    /// all but the newest <see cref="Kept"/> runs' files. Answers the sink and the file's path.
    /// </summary>
    public static (ILogSink Sink, string Path) Open(string folder, DateTimeOffset now)
    {
        Directory.CreateDirectory(folder);
        var stamp = now.UtcDateTime.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var path = Path.Combine(folder, $"ludo-{stamp}-{Environment.ProcessId}.log");
        var sink = new SizeBoundSink(TextWriterLogSink.File(path), MaxChars);
        Prune(folder, path);
        return (sink, path);
    }

    /// <summary>Removes the oldest run files beyond the newest <see cref="Kept"/>; the current run's file is never removed.</summary>
    private static void Prune(string folder, string current)
    {
        var runs = Directory.GetFiles(folder, "ludo-*.log")
            .Where(f => !string.Equals(f, current, StringComparison.Ordinal))
            .OrderByDescending(f => File.GetLastWriteTimeUtc(f))
            .ThenByDescending(f => f, StringComparer.Ordinal)
            .Skip(Kept - 1);
        foreach (var old in runs)
        {
            try
            {
                File.Delete(old);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                // Another run may still be writing it; it goes next time.
            }
        }
    }
}
