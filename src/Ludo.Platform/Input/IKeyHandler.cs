namespace Ludo.Platform.Input;

/// <summary>
/// A component that answers keys. Each key press of a frame is offered to the overlays first, then
/// to the active scene's key handlers on active objects in scene order, then to the interface's
/// focus; the first that answers true takes it and nobody after it sees it.
/// </summary>
public interface IKeyHandler
{
    bool OnKey(KeyPress press);
}
