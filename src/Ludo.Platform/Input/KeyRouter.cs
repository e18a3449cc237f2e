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
    // Called every frame, nearly always with no key and no text: nothing here may allocate on that
    // path, so the text field's calls are plain methods rather than lambdas (a lambda over a parameter
    // makes its closure on entry, whether or not it is ever called).
    public void Deliver(IReadOnlyList<KeyPress> presses, string typed, Scene? scene, IReadOnlyList<IOverlay> overlays, InterfaceFocus focus)
    {
        if (typed.Length > 0 && focus.Editing is { } field)
        {
            Insert(field, typed);
        }

        for (var i = 0; i < presses.Count; i++)
        {
            var press = presses[i];
            if (OverlayWalk.FirstToTake(overlays, press, static (o, p) => o.OnKey(p), log, static p => $"the key {p}") is not null)
            {
                continue;
            }

            if (focus.Editing is { } editing && Offer(editing, press))
            {
                continue;
            }

            if (!Offer(press, scene))
            {
                focus.OnKey(press);
            }
        }
    }

    private void Insert(TextField field, string typed)
    {
        try
        {
            field.Insert(typed);
        }
        catch (Exception ex)
        {
            Failed(field, "the typed text", ex);
        }
    }

    private bool Offer(TextField field, KeyPress press)
    {
        try
        {
            return field.OnKey(press);
        }
        catch (Exception ex)
        {
            Failed(field, $"the key {press}", ex);
            return true;
        }
    }

    private void Failed(TextField field, string what, Exception ex) =>
        log.Error($"text field {field.Object.Name} failed on {what}: {ex.GetType().Name}: {ex.Message}");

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
