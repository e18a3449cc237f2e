using Ludo.Platform.Logging;

namespace Ludo.Platform.Input;

/// <summary>How a tap or a key is offered to the overlays before the scene sees it.</summary>
internal static class OverlayWalk
{
    /// <summary>
    /// Offers an event to the overlays from the topmost down and answers the first that takes it.
    /// One that fails while taking it is logged and keeps the event too: it had it when it failed,
    /// so nothing under it may get it by mistake.
    /// </summary>
    public static IOverlay? FirstToTake(IReadOnlyList<IOverlay> overlays, Func<IOverlay, bool> take, Log log, string what)
    {
        foreach (var overlay in overlays.OrderByDescending(o => o.Order))
        {
            try
            {
                if (take(overlay))
                {
                    return overlay;
                }
            }
            catch (Exception ex)
            {
                log.Error($"overlay {overlay} failed to take {what}: {ex.GetType().Name}: {ex.Message}");
                return overlay;
            }
        }

        return null;
    }
}
