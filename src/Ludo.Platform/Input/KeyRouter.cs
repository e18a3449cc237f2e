using Ludo.Platform.Drawing.UI;
using Ludo.Platform.Logging;
using Ludo.Platform.Scenes;

namespace Ludo.Platform.Input;

/// <summary>
/// Hands each key of the frame to the overlays (highest order first), then the scene's active key
/// handlers (scene order), then the interface's focus; the first that answers takes it. A handler
/// that throws is logged and takes the key, so nothing under it acts on it by mistake.
/// </summary>
internal sealed class KeyRouter(Log log)
{
    public void Deliver(IReadOnlyList<KeyPress> presses, Scene? scene, IReadOnlyList<IOverlay> overlays, InterfaceFocus focus)
    {
        for (var i = 0; i < presses.Count; i++)
        {
            var press = presses[i];
            if (!Offer(press, scene, overlays))
            {
                focus.OnKey(press);
            }
        }
    }

    private bool Offer(KeyPress press, Scene? scene, IReadOnlyList<IOverlay> overlays)
    {
        if (OverlayWalk.FirstToTake(overlays, press, static (o, p) => o.OnKey(p), log, static p => $"the key {p}") is not null)
        {
            return true;
        }

        if (scene is null)
        {
            return false;
        }

        foreach (var handler in scene.Tracked<IKeyHandler>())
        {
            if (handler is not Component { Object.ActiveInHierarchy: true })
            {
                continue;
            }

            try
            {
                if (handler.OnKey(press))
                {
                    return true;
                }
            }
            catch (Exception ex)
            {
                log.Error($"key handler {handler} failed on the key {press}: {ex.GetType().Name}: {ex.Message}");
                return true;
            }
        }

        return false;
    }
}
