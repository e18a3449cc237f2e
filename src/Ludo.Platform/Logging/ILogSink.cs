namespace Ludo.Platform.Logging;

/// <summary>Receives finished log lines. Called on whatever thread wrote the line.</summary>
public interface ILogSink
{
    void Write(LogLevel level, string line);
}
