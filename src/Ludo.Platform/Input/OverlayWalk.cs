using System.Buffers;
using Ludo.Platform.Logging;

namespace Ludo.Platform.Input;

/// <summary>How a tap or a key is offered to the overlays before the scene sees it.</summary>
internal static class OverlayWalk
{
    /// <summary>
    /// Offers an event to the overlays from the topmost down (of equal orders, the one added first)
    /// and answers the first that takes it. One that fails while taking it is logged and keeps the
    /// event too: it had it when it failed, so nothing under it may get it by mistake. The walk
    /// allocates nothing: every tap and key of a frame goes through it.
    /// </summary>
    public static IOverlay? FirstToTake<TEvent>(IReadOnlyList<IOverlay> overlays, TEvent e, Func<IOverlay, TEvent, bool> take, Log log, Func<TEvent, string> what)
    {
        var count = overlays.Count;
        if (count == 0)
        {
            return null;
        }

        // A handful of overlays at most: an insertion sort keeps equal orders as they were added.
        var walk = ArrayPool<IOverlay>.Shared.Rent(count);
        try
        {
            for (var i = 0; i < count; i++)
            {
                var overlay = overlays[i];
                var at = i;
                while (at > 0 && walk[at - 1].Order < overlay.Order)
                {
                    walk[at] = walk[at - 1];
                    at--;
                }

                walk[at] = overlay;
            }

            for (var i = 0; i < count; i++)
            {
                var overlay = walk[i];
                try
                {
                    if (take(overlay, e))
                    {
                        return overlay;
                    }
                }
                catch (Exception ex)
                {
                    log.Error($"overlay {overlay} failed to take {what(e)}: {ex.GetType().Name}: {ex.Message}");
                    return overlay;
                }
            }

            return null;
        }
        finally
        {
            ArrayPool<IOverlay>.Shared.Return(walk, clearArray: true);
        }
    }
}
