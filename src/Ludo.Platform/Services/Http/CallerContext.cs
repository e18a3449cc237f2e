using Ludo.Platform.Logging;

namespace Ludo.Platform.Services.Http;

/// <summary>
/// Hands a callback back to the thread that asked for it: posted to the synchronisation context
/// that was current when the request was made (the engine's, in the game), or run at once when
/// there was none. A callback that throws is logged; it never breaks the service that called it.
/// </summary>
internal static class CallerContext
{
    public static void Run(SynchronizationContext? context, Log log, string what, Action action)
    {
        if (context is null)
        {
            Guarded(log, what, action);
        }
        else
        {
            context.Post(_ => Guarded(log, what, action), null);
        }
    }

    private static void Guarded(Log log, string what, Action action)
    {
        try
        {
            action();
        }
#pragma warning disable CA1031 // The game's own callback failed: log it and keep the service going.
        catch (Exception e)
#pragma warning restore CA1031
        {
            log.Error($"{what} callback failed: {e.GetType().Name}: {e.Message}");
        }
    }
}
