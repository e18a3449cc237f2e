namespace Ludo.Platform.Logging;

/// <summary>
/// Keeps a flood of like lines to a trickle: per key (a peer, a reason), the first line of each
/// window goes through and the rest are only counted, so the caller can log "… and N more" once
/// the window has passed. Time is whatever clock the caller reads, in seconds.
/// Not thread-safe: one owner calls it from one thread.
/// </summary>
public sealed class LogThrottle(double windowSeconds = 1)
{
    private readonly Dictionary<string, (double Since, int Held)> windows = new(StringComparer.Ordinal);

    /// <summary>Whether a line under <paramref name="key"/> may be written now; otherwise it is counted.</summary>
    /// <param name="key">What the line is about: its sender, or its reason.</param>
    /// <param name="now">The caller's clock, in seconds.</param>
    /// <param name="heldBefore">Lines held back in the key's last window, which has just ended; the caller reports them first.</param>
    public bool Admit(string key, double now, out int heldBefore)
    {
        heldBefore = 0;
        if (windows.TryGetValue(key, out var window))
        {
            if (now - window.Since < windowSeconds)
            {
                windows[key] = (window.Since, window.Held + 1);
                return false;
            }

            heldBefore = window.Held;
        }

        windows[key] = (now, 0);
        return true;
    }

    /// <summary>Ends the windows that have passed, reporting each that held lines back.</summary>
    public void Flush(double now, Action<string, int> reportHeld)
    {
        if (windows.Count == 0)
        {
            return;
        }

        List<string>? ended = null;
        foreach (var (key, window) in windows)
        {
            if (now - window.Since >= windowSeconds)
            {
                (ended ??= []).Add(key);
                if (window.Held > 0)
                {
                    reportHeld(key, window.Held);
                }
            }
        }

        if (ended is not null)
        {
            foreach (var key in ended)
            {
                windows.Remove(key);
            }
        }
    }
}
