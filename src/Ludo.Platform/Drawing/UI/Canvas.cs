using Ludo.Platform.Scenes;

namespace Ludo.Platform.Drawing.UI;

/// <summary>
/// Marks the root of a user-interface tree. Canvases draw above the world's sprites, in order of
/// <see cref="SortOrder"/> and then scene order, and take taps before the world.
/// A screen canvas follows the camera every frame and measures in reference pixels: the view is
/// <see cref="ReferenceWidth"/> × <see cref="ReferenceHeight"/> units with (0, 0) at its centre and y up
/// in portrait, and as many units wider as a wide view's aspect gives (<see cref="Display.ReferenceWidth"/>).
/// A world canvas (not screen) sits in the world like any object, so it turns with its parent.
/// </summary>
public sealed class Canvas : Component
{
    public const float ReferenceWidth = 1080;
    public const float ReferenceHeight = 1920;

    public bool ScreenSpace = true;

    public int SortOrder;

    /// <summary>
    /// Where an object under a screen canvas is, in reference pixels measured from the screen's
    /// bottom-left corner (the convention of layouts written for a phone's screen overlay).
    /// </summary>
    public static System.Numerics.Vector2 ScreenPosition(SceneObject o)
    {
        var canvas = o.GetComponentInParent<Canvas>();
        if (canvas is null || !System.Numerics.Matrix3x2.Invert(canvas.Object.WorldMatrix, out var toCanvas))
        {
            return new(o.Position.X, o.Position.Y);
        }

        var local = System.Numerics.Vector2.Transform(new System.Numerics.Vector2(o.Position.X, o.Position.Y), toCanvas);
        return local + new System.Numerics.Vector2(ReferenceWidth / 2, ReferenceHeight / 2);
    }
}
