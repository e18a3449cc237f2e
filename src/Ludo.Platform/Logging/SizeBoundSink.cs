namespace Ludo.Platform.Logging;

/// <summary>
/// Passes lines on until about <paramref name="maxChars"/> characters have gone through, then says
/// once that the rest of the run is left out, so one long run cannot fill the disk.
/// </summary>
public sealed class SizeBoundSink(ILogSink inner, long maxChars) : ILogSink
{
    private readonly Lock gate = new();
    private long written;
    private bool full;

    public void Write(LogLevel level, string line)
    {
        lock (gate)
        {
            if (full)
            {
                return;
            }

            written += line.Length + 9;
            if (written > maxChars)
            {
                full = true;
                inner.Write(LogLevel.Error, $"the log of this run reached its size limit ({maxChars} characters); later lines are left out");
                return;
            }

            inner.Write(level, line);
        }
    }
}
