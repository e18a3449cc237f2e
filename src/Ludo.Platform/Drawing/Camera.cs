using Ludo.Platform.Scenes;

namespace Ludo.Platform.Drawing;

/// <summary>
/// The orthographic camera: it shows the world around its object's position, <see cref="OrthographicSize"/>
/// world units above and below, and as wide as the view's aspect gives (9:16 in this game).
/// </summary>
public sealed class Camera : Component
{
    /// <summary>Half the height of the visible area, in world units.</summary>
    public float OrthographicSize = 10f;

    public Color BackgroundColor = Color.FromBytes(30, 36, 48);
}
