namespace Ludo.Platform.Logging;

/// <summary>Passes on only the error lines (the console's default, so a match does not scroll thousands of trace lines by).</summary>
public sealed class ErrorsOnlySink(ILogSink inner) : ILogSink
{
    public void Write(LogLevel level, string line)
    {
        if (level == LogLevel.Error)
        {
            inner.Write(level, line);
        }
    }
}
