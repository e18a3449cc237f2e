using System.Runtime.CompilerServices;
using System.Text;

namespace Ludo.Platform.Logging;

/// <summary>
/// The game's log: single lines of plain text at two levels. Lines go to every attached sink.
/// Things to know:
/// <list type="bullet">
/// <item>An interpolated <c>Info($"...")</c> builds no string at all while no sink is attached, so
/// trace lines on hot paths cost nothing in a headless simulation.</item>
/// <item>Line breaks inside a message are replaced by spaces and other control characters are
/// dropped: one call, one line, and text from outside cannot forge lines or steer a terminal.</item>
/// <item>Sinks may be added and removed from any thread.</item>
/// </list>
/// </summary>
public sealed class Log
{
    private volatile ILogSink[] sinks = [];
    private readonly Lock gate = new();

    /// <summary>A log with no sinks: every line is dropped.</summary>
    public static Log Silent => new();

    public bool Enabled => sinks.Length > 0;

    public void AddSink(ILogSink sink)
    {
        ArgumentNullException.ThrowIfNull(sink);
        lock (gate)
        {
            sinks = [.. sinks, sink];
        }
    }

    public void RemoveSink(ILogSink sink)
    {
        lock (gate)
        {
            sinks = [.. sinks.Where(s => !ReferenceEquals(s, sink))];
        }
    }

    public void Info(string message) => Write(LogLevel.Info, message);

    public void Error(string message) => Write(LogLevel.Error, message);

    public void Info([InterpolatedStringHandlerArgument("")] ref LogLine line)
    {
        if (line.IsActive)
        {
            Write(LogLevel.Info, line.ToStringAndClear());
        }
    }

    public void Error([InterpolatedStringHandlerArgument("")] ref LogLine line)
    {
        if (line.IsActive)
        {
            Write(LogLevel.Error, line.ToStringAndClear());
        }
    }

    public void Write(LogLevel level, string message)
    {
        var current = sinks;
        if (current.Length == 0)
        {
            return;
        }

        var line = OneLine(message ?? string.Empty);
        foreach (var sink in current)
        {
            sink.Write(level, line);
        }
    }

    private static string OneLine(string message)
    {
        var span = message.AsSpan();
        if (!span.ContainsAnyInRange('\u0000', '\u001f') && !span.ContainsAnyInRange('\u007f', '\u009f'))
        {
            return message;
        }

        var line = new StringBuilder(message.Length);
        for (var i = 0; i < message.Length; i++)
        {
            var c = message[i];
            if (c is '\r' or '\n' or '\t')
            {
                line.Append(' ');
                if (c == '\r' && i + 1 < message.Length && message[i + 1] == '\n')
                {
                    i++;
                }
            }
            else if (!char.IsControl(c))
            {
                line.Append(c);
            }
        }

        return line.ToString();
    }

    // One builder per thread for interpolated lines, taken out while a line is built (a line whose
    // formatting logs another gets a builder of its own) and kept only while it stays small.
    [ThreadStatic]
    private static StringBuilder? spareLineBuilder;

    private static StringBuilder TakeLineBuilder()
    {
        var builder = spareLineBuilder ?? new StringBuilder(256);
        spareLineBuilder = null;
        return builder;
    }

    private static string ToStringAndGiveBack(StringBuilder builder)
    {
        var line = builder.ToString();
        if (builder.Capacity <= 4096)
        {
            builder.Clear();
            spareLineBuilder = builder;
        }

        return line;
    }

    /// <summary>
    /// Builds an interpolated log line only when the log has a sink to hand it to. With no sink it is
    /// a single empty reference: trace lines on hot paths cost the check of the sinks and nothing on
    /// the stack to clear or copy.
    /// </summary>
    [InterpolatedStringHandler]
    public ref struct LogLine
    {
        private readonly StringBuilder? builder;

        public LogLine(int literalLength, int formattedCount, Log log, out bool isEnabled)
        {
            isEnabled = log.Enabled;
            builder = isEnabled ? TakeLineBuilder() : null;
        }

        internal readonly bool IsActive => builder is not null;

        public readonly void AppendLiteral(string value) => builder!.Append(value);

        // The string builder's own handler formats a value in place, without boxing it.
        public readonly void AppendFormatted<T>(T value) => new StringBuilder.AppendInterpolatedStringHandler(0, 1, builder!).AppendFormatted(value);

        public readonly void AppendFormatted<T>(T value, string? format) => new StringBuilder.AppendInterpolatedStringHandler(0, 1, builder!).AppendFormatted(value, format);

        public readonly void AppendFormatted(string? value) => builder!.Append(value);

        internal readonly string ToStringAndClear() => ToStringAndGiveBack(builder!);
    }
}
