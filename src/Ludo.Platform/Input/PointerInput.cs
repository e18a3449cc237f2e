using System.Numerics;

namespace Ludo.Platform.Input;

/// <summary>
/// The primary pointer as the host saw it for the current frame, in world units. Hosts set it before
/// each frame; game code reads it (a die asks whether the button went down in this very frame).
/// </summary>
public sealed class PointerInput
{
    /// <summary>Where the pointer is, in world units; null when it is outside the game's view.</summary>
    public Vector2? WorldPosition { get; private set; }

    /// <summary>The primary button went down in this frame.</summary>
    public bool PrimaryDownThisFrame { get; private set; }

    /// <summary>The primary button is held.</summary>
    public bool PrimaryHeld { get; private set; }

    /// <summary>How far the mouse wheel turned in this frame, in notches: positive away from the player (scroll up), negative towards.</summary>
    public float WheelSteps { get; private set; }

    /// <summary>Sets the pointer for the coming frame.</summary>
    public void Set(Vector2? worldPosition, bool downThisFrame, bool held, float wheelSteps = 0)
    {
        WorldPosition = worldPosition;
        PrimaryDownThisFrame = downThisFrame && worldPosition.HasValue;
        PrimaryHeld = held;
        WheelSteps = worldPosition.HasValue ? wheelSteps : 0;
    }

    internal void EndFrame()
    {
        PrimaryDownThisFrame = false;
        WheelSteps = 0;
    }
}
