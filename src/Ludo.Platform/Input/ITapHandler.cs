using System.Numerics;

namespace Ludo.Platform.Input;

/// <summary>
/// A component that wants taps on its object. In step 4 of a frame in which the primary pointer went
/// down, the topmost active object under the pointer that has a tap handler gets it: overlays first,
/// then user-interface elements (the last drawn first), then sprites (higher draw order first, then
/// the later one). Every tap handler on that object is called, in component order.
/// </summary>
public interface ITapHandler
{
    void OnTap(Vector2 worldPoint);
}
