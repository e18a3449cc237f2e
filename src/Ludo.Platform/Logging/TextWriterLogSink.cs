namespace Ludo.Platform.Logging;

/// <summary>
/// Writes lines to a text writer (the console, or a log file) as "[info] ..." and "[error] ...".
/// A writer that fails (a full disk, a file on a drive that went away) never ends the game: the
/// sink says so once through <paramref name="report"/> (the console by default) and writes
/// nothing more.
/// </summary>
public sealed class TextWriterLogSink(TextWriter writer, Action<string>? report = null) : ILogSink
{
    private readonly Lock gate = new();
    private readonly Action<string> report = report ?? ReportOnConsole;
    private bool broken;

    public static TextWriterLogSink Console() => new(System.Console.Error, _ => { });

    /// <summary>Appends to a file, creating its folder; each line is flushed so that a crash loses nothing.</summary>
    public static TextWriterLogSink File(string path, Action<string>? report = null)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }

        return new(new StreamWriter(path, append: true) { AutoFlush = true }, report) { Name = path };
    }

    /// <summary>What the one report of a failure calls this sink: the file's path, or "the log".</summary>
    public string Name { get; init; } = "the log";

    /// <summary>Whether a write failed and the sink has stopped writing.</summary>
    public bool Broken
    {
        get
        {
            lock (gate)
            {
                return broken;
            }
        }
    }

    public void Write(LogLevel level, string line)
    {
        string? failure = null;
        lock (gate)
        {
            if (broken)
            {
                return;
            }

            try
            {
                writer.WriteLine(level == LogLevel.Error ? $"[error] {line}" : $"[info] {line}");
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ObjectDisposedException or NotSupportedException)
            {
                broken = true;
                failure = $"[error] could not write to {Name} ({ex.Message}); it gets no more lines in this run";
            }
        }

        if (failure is not null)
        {
            report(failure);
        }
    }

    private static void ReportOnConsole(string message)
    {
        try
        {
            System.Console.Error.WriteLine(message);
        }
        catch (IOException)
        {
            // With the console gone too there is nowhere left to say it.
        }
    }
}
