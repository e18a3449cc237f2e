namespace Ludo.Platform.Logging;

/// <summary>The two levels every log line has.</summary>
public enum LogLevel
{
    Info,
    Error,
}
