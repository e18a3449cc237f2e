/*
 * Collects log lines in a list that writers on any thread append to and readers see only as
 * copies, all under one lock.
 */
namespace Ludo.Platform.Logging;

/// <summary>Keeps every line in memory, for tests and for the in-game log view.</summary>
public sealed class MemoryLogSink : ILogSink
{
    private readonly List<(LogLevel Level, string Line)> entries = [];
    private readonly Lock gate = new();

    public IReadOnlyList<(LogLevel Level, string Line)> Entries
    {
        get
        {
            lock (gate)
            {
                // Copied while the lock is held, so a caller can enumerate the result while other
                // threads go on writing; later lines do not appear in it.
                return [.. entries];
            }
        }
    }

    public IReadOnlyList<string> Lines => [.. Entries.Select(e => e.Line)];

    public void Write(LogLevel level, string line)
    {
        lock (gate)
        {
            entries.Add((level, line));
        }
    }

    public bool Contains(string line) => Lines.Contains(line);

    public void Clear()
    {
        lock (gate)
        {
            entries.Clear();
        }
    }
}
