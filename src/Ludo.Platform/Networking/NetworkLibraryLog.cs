using System.Globalization;
using LiteNetLib;
using Ludo.Platform.Logging;

namespace Ludo.Platform.Networking;

/// <summary>
/// Sends what the networking library itself reports (it would print to the console) into the
/// game's log, one line each without its stack traces. Things to know:
/// <list type="bullet">
/// <item>The library has one logger for the whole process, so its lines go to the log of every
/// network manager that is running.</item>
/// <item>A datagram the library cannot read costs it a line, so anyone who can send to the port
/// can write to the log: per log and per kind of line (its text up to the first colon or number),
/// the first line of each second goes through and the rest are counted, as refusals are, and
/// said in one line once the second has passed (<see cref="ReportHeld"/>, at every poll).</item>
/// <item>The library writes from its own threads; each log's throttle is read and written under a lock.</item>
/// </list>
/// </summary>
internal sealed class NetworkLibraryLog : INetLogger
{
    /// <summary>The longest kind a line is counted under: enough to tell the library's lines apart.</summary>
    private const int KindLength = 60;

    private static readonly NetworkLibraryLog Shared = new();

    private readonly Lock gate = new();
    private readonly Dictionary<Log, Target> targets = new(ReferenceEqualityComparer.Instance);

    /// <summary>
    /// Adds <paramref name="log"/> to those that receive the library's lines (once per call to
    /// <see cref="Detach"/>); <paramref name="realSeconds"/> is the clock its throttle reads.
    /// </summary>
    public static void Attach(Log log, Func<double> realSeconds)
    {
        Shared.Add(log, realSeconds);
        lock (Shared.gate)
        {
            NetDebug.Logger ??= Shared;
        }
    }

    /// <summary>Ends one <see cref="Attach"/>; with the last, what was held back for the log is said first.</summary>
    public static void Detach(Log log) => Shared.Remove(log);

    /// <summary>Says, in one line per kind, how many lines were held back for <paramref name="log"/> in seconds that have passed.</summary>
    public static void ReportHeld(Log log) => Shared.Report(log);

    public void Add(Log log, Func<double> realSeconds)
    {
        lock (gate)
        {
            if (targets.TryGetValue(log, out var target))
            {
                target.Attached++;
            }
            else
            {
                targets[log] = new Target(realSeconds);
            }
        }
    }

    public void Remove(Log log)
    {
        lock (gate)
        {
            if (!targets.TryGetValue(log, out var target))
            {
                return;
            }

            if (--target.Attached == 0)
            {
                target.Throttle.Flush(double.PositiveInfinity, (kind, count) => Held(log, target, kind, count));
                targets.Remove(log);
            }
        }
    }

    public void Report(Log log)
    {
        lock (gate)
        {
            if (targets.TryGetValue(log, out var target))
            {
                target.Throttle.Flush(target.RealSeconds(), (kind, count) => Held(log, target, kind, count));
            }
        }
    }

    public void WriteNet(NetLogLevel level, string str, params object[] args)
    {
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
        var logLevel = level is NetLogLevel.Error or NetLogLevel.Warning ? LogLevel.Error : LogLevel.Info;
        var kind = KindOf(str ?? string.Empty);
        lock (gate)
        {
            foreach (var (log, target) in targets)
            {
                if (target.Throttle.Admit(kind, target.RealSeconds(), out var heldBefore))
                {
                    if (heldBefore > 0)
                    {
                        Held(log, target, kind, heldBefore);
                    }

                    target.Levels[kind] = logLevel;
                    log.Write(logLevel, line);
                }
            }
        }
    }

    /// <summary>What lines are counted under: the library's pattern up to its first colon, number or argument, so that one report with different numbers is one kind.</summary>
    private static string KindOf(string pattern)
    {
        var end = pattern.AsSpan().IndexOfAny(":{0123456789\r\n");
        var kind = (end < 0 ? pattern : pattern[..end]).TrimEnd();
        return kind.Length > KindLength ? kind[..KindLength] : kind;
    }

    private static void Held(Log log, Target target, string kind, int count) =>
        log.Write(target.Levels.GetValueOrDefault(kind), $"network library: {count} more lines like \"{kind}\" in the last second");

    private sealed class Target(Func<double> realSeconds)
    {
        public int Attached { get; set; } = 1;

        public Func<double> RealSeconds { get; } = realSeconds;

        public LogThrottle Throttle { get; } = new();

        /// <summary>The level of each kind's lines, for the line that counts those held back.</summary>
        public Dictionary<string, LogLevel> Levels { get; } = new(StringComparer.Ordinal);
    }
}
