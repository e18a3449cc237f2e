using Ludo.Platform.Scenes;

namespace Ludo.Platform.Drawing.UI;

/// <summary>
/// Marks the root of a user-interface tree. Canvases draw above the world's sprites, in order of
/// <see cref="SortOrder"/> and then scene order, and take taps before the world.
/// A screen canvas follows the camera every frame and measures in reference pixels: the view is
/// <see cref="ReferenceWidth"/> × <see cref="ReferenceHeight"/> units with (0, 0) at its centre and y up.
/// A world canvas (not screen) sits in the world like any object, so it turns with its parent.
/// </summary>
public sealed class Canvas : Component
{
    public const float ReferenceWidth = 1080;
    public const float ReferenceHeight = 1920;

    public bool ScreenSpace = true;

    public int SortOrder;
}
