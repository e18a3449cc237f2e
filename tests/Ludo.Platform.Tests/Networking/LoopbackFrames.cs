using System.Diagnostics;

namespace Ludo.Platform.Tests.Networking;

/// <summary>
/// The frame loop of devices that talk over UDP on 127.0.0.1 in one process: a round of every
/// device's frames, then a short sleep so that traffic in flight can arrive.
/// </summary>
internal static class LoopbackFrames
{
    /// <summary>Runs rounds until the condition holds or <paramref name="patience"/> runs out; answers whether it held.</summary>
    public static bool RunUntil(Action round, Func<bool> condition, TimeSpan patience)
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed < patience)
        {
            round();
            if (condition())
            {
                return true;
            }

            Thread.Sleep(2);
        }

        return condition();
    }

    /// <summary>Runs a few rounds with sleeps, so that traffic in flight has time to arrive.</summary>
    public static void Settle(Action round, int rounds = 25)
    {
        for (var i = 0; i < rounds; i++)
        {
            round();
            Thread.Sleep(2);
        }
    }
}
