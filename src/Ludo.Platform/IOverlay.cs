using System.Numerics;
using Ludo.Platform.Drawing;

namespace Ludo.Platform;

/// <summary>
/// Something drawn above every scene and kept across scene loads (the advertisements). Overlays get
/// the pointer before any scene object, draw last, and are updated once a frame in real time.
/// Coordinates are reference pixels of the screen canvas (1080 × 1920 in portrait, wider when the view
/// is wide: <see cref="Display.ReferenceWidth"/>; origin at the centre, y up);
/// <see cref="Engine.ReferenceToWorld"/> maps them into the world.
/// </summary>
public interface IOverlay
{
    /// <summary>Higher draws above and takes the pointer first.</summary>
    int Order { get; }

    void Update(double realDeltaSeconds);

    void Draw(DrawList list, Matrix3x2 referenceToWorld);

    /// <summary>The primary pointer went down at <paramref name="referencePoint"/>; true takes the tap.</summary>
    bool OnPointerDown(Vector2 referencePoint);

    /// <summary>A key went down; true takes it (an overlay that covers the screen takes every key).</summary>
    bool OnKey(Input.KeyPress press) => false;
}
