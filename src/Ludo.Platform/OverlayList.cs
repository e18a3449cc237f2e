using Ludo.Platform.Logging;

namespace Ludo.Platform;

/// <summary>
/// The overlays above every scene (see <see cref="IOverlay"/>), in the order they were added, each
/// once. Things to know: the frame's update goes over a copy made again only after one was added or
/// removed, so an overlay that adds or removes overlays as it runs leaves the update under way as
/// it began; one that fails is logged and the others still run.
/// </summary>
internal sealed class OverlayList(Log log)
{
    private readonly List<IOverlay> overlays = [];
    private IOverlay[] walk = [];
    private bool changed;

    public IReadOnlyList<IOverlay> All => overlays;

    public void Add(IOverlay overlay)
    {
        if (!overlays.Contains(overlay))
        {
            overlays.Add(overlay);
            changed = true;
        }
    }

    public void Remove(IOverlay overlay) => changed |= overlays.Remove(overlay);

    /// <summary>Updates every overlay by <paramref name="realDelta"/> real seconds.</summary>
    public void Update(double realDelta)
    {
        if (changed)
        {
            walk = [.. overlays];
            changed = false;
        }

        foreach (var overlay in walk)
        {
            try
            {
                overlay.Update(realDelta);
            }
            catch (Exception ex)
            {
                log.Error($"overlay {overlay} failed: {ex.GetType().Name}: {ex.Message}");
            }
        }
    }
}
