using System.Globalization;
using Ludo.Platform.Logging;

namespace Ludo.Desktop.Hosting;

/// <summary>
/// The log files of the last few runs in the user's state folder (XDG rules on Linux:
/// <c>$XDG_STATE_HOME/ludo/logs</c> or <c>~/.local/state/ludo/logs</c>; the local application data
/// folder elsewhere). Each run writes a new file named by its start time, bounded in size, and only
/// the newest <see cref="Kept"/> files stay. A log file the player names instead is bounded and
/// kept the same way (<see cref="OpenFile"/>).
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

    /// <summary>
    /// Opens the log file the player named (<c>--log FILE</c>) to append this run to it, bounded as a
    /// run's own file is. A file that has already reached the bound is moved to FILE.1 first (FILE.1
    /// to FILE.2 and so on), so with FILE itself the last <see cref="Kept"/> files stay. Answers the
    /// sink and where the full file went, or null when it stayed.
    /// </summary>
    public static (ILogSink Sink, string? Rotated) OpenFile(string path, long maxChars = MaxChars)
    {
        var rotated = File.Exists(path) && new FileInfo(path).Length >= maxChars ? Rotate(path) : null;
        return (new SizeBoundSink(TextWriterLogSink.File(path), maxChars), rotated);
    }

    /// <summary>Moves FILE to FILE.1 and each older FILE.N one up; the one past <see cref="Kept"/> goes.</summary>
    private static string Rotate(string path)
    {
        string Older(int n) => $"{path}.{n.ToString(CultureInfo.InvariantCulture)}";
        File.Delete(Older(Kept - 1));
        for (var n = Kept - 2; n >= 1; n--)
        {
            if (File.Exists(Older(n)))
            {
                File.Move(Older(n), Older(n + 1));
            }
        }

        File.Move(path, Older(1));
        return Older(1);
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
