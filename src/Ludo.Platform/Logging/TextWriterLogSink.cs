namespace Ludo.Platform.Logging;

/// <summary>Writes lines to a text writer (the console, or a log file) as "[info] ..." and "[error] ...".</summary>
public sealed class TextWriterLogSink(TextWriter writer) : ILogSink
{
    private readonly Lock gate = new();

    public static TextWriterLogSink Console() => new(System.Console.Error);

    /// <summary>Appends to a file, creating its folder; each line is flushed so that a crash loses nothing.</summary>
    public static TextWriterLogSink File(string path)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }

        return new(new StreamWriter(path, append: true) { AutoFlush = true });
    }

    public void Write(LogLevel level, string line)
    {
        lock (gate)
        {
            writer.WriteLine(level == LogLevel.Error ? $"[error] {line}" : $"[info] {line}");
        }
    }
}
