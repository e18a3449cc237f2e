using System.Globalization;
using LiteNetLib;
using Ludo.Platform.Logging;

namespace Ludo.Platform.Networking;

/// <summary>
/// Sends what the networking library itself reports (it would print to the console) into the
/// game's log, one line each without its stack traces. The library has one logger for the whole
/// process, so its lines go to the log of every network manager that is running.
/// </summary>
internal sealed class NetworkLibraryLog : INetLogger
{
    private static readonly Lock Gate = new();
    private static readonly Dictionary<Log, int> Logs = new(ReferenceEqualityComparer.Instance);

    /// <summary>Adds <paramref name="log"/> to those that receive the library's lines (once per call to <see cref="Detach"/>).</summary>
    public static void Attach(Log log)
    {
        lock (Gate)
        {
            Logs[log] = Logs.GetValueOrDefault(log) + 1;
            NetDebug.Logger ??= new NetworkLibraryLog();
        }
    }

    public static void Detach(Log log)
    {
        lock (Gate)
        {
            if (Logs.TryGetValue(log, out var count))
            {
                if (count > 1)
                {
                    Logs[log] = count - 1;
                }
                else
                {
                    Logs.Remove(log);
                }
            }
        }
    }

    public void WriteNet(NetLogLevel level, string str, params object[] args)
    {
        Log[] targets;
        lock (Gate)
        {
            targets = [.. Logs.Keys];
        }

        if (targets.Length == 0)
        {
            return;
        }

        var text = str ?? string.Empty;
        if (args is { Length: > 0 })
        {
            try
            {
                text = string.Format(CultureInfo.InvariantCulture, text, args);
            }
            catch (FormatException)
            {
                // Keep the pattern as it is.
            }
        }

        var end = text.AsSpan().IndexOfAny('\r', '\n');
        var line = $"network library: {(end < 0 ? text : text[..end])}";
        foreach (var log in targets)
        {
            log.Write(level is NetLogLevel.Error or NetLogLevel.Warning ? LogLevel.Error : LogLevel.Info, line);
        }
    }
}
