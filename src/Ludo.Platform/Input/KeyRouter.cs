using Ludo.Platform.Drawing.UI;
using Ludo.Platform.Logging;
using Ludo.Platform.Scenes;

namespace Ludo.Platform.Input;

/// <summary>
/// Hands each key of the frame to the overlays (highest order first), then to the text field being
/// edited, then the scene's active key handlers (scene order), then the interface's focus; the first
/// that answers takes it. The frame's typed text goes to the text field being edited, before the
/// keys. A handler that throws is logged and takes the key, so nothing under it acts on it by mistake.
/// </summary>
internal sealed class KeyRouter(Log log)
{
    public void Deliver(IReadOnlyList<KeyPress> presses, string typed, Scene? scene, IReadOnlyList<IOverlay> overlays, InterfaceFocus focus)
    {
        if (typed.Length > 0 && focus.Editing is { } field)
        {
            Guarded(field, () => field.Insert(typed), "the typed text");
        }

        for (var i = 0; i < presses.Count; i++)
        {
            var press = presses[i];
            if (OverlayWalk.FirstToTake(overlays, press, static (o, p) => o.OnKey(p), log, static p => $"the key {p}") is not null)
            {
                continue;
            }

            if (focus.Editing is { } editing && Guarded(editing, () => editing.OnKey(press), $"the key {press}"))
            {
                continue;
            }

            if (!Offer(press, scene))
            {
                focus.OnKey(press);
            }
        }
    }

    private bool Guarded(TextField field, Func<bool> action, string what)
    {
        try
        {
            return action();
        }
        catch (Exception ex)
        {
            log.Error($"text field {field.Object.Name} failed on {what}: {ex.GetType().Name}: {ex.Message}");
            return true;
        }
    }

    private bool Guarded(TextField field, Action action, string what) => Guarded(field, () =>
    {
        action();
        return true;
    }, what);

    private bool Offer(KeyPress press, Scene? scene)
    {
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
