using Ludo.Platform.Logging;

namespace Ludo.Game.Net.Lockstep;

/// <summary>
/// Logs the messages a device drops and the inputs it refuses at a bounded rate per sender: the
/// first line of each second, then how many more there were, so that a flood cannot fill the log.
/// </summary>
public sealed class DroppedMessages(Log log)
{
    private readonly LogThrottle throttle = new();

    /// <summary>Logs <paramref name="line"/> about <paramref name="from"/>, unless its sender has had its line this second.</summary>
    public void Drop(string from, string line, double now)
    {
        if (throttle.Admit(from, now, out var held))
        {
            if (held > 0)
            {
                log.Error(HeldLine(from, held));
            }

            log.Error(line);
        }
    }

    /// <summary>Every frame: says how many lines each sender's last second held back.</summary>
    public void Flush(double now) => throttle.Flush(now, (from, count) => log.Error(HeldLine(from, count)));

    private static string HeldLine(string from, int count) => $"dropped or refused {count} more match messages from {from} in the last second";
}
