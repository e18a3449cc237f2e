using System.Runtime.CompilerServices;
using Ludo.Platform.Scenes;

namespace Ludo.Platform.Layout;

/// <summary>
/// Keeps the active scene arranged for the view's shape: every <see cref="WidePlace"/> in its wide
/// place while the view is wide, and in its portrait place otherwise. The frame asks for it after
/// the start hooks and before the taps, and a scene is never arranged before its first start hooks
/// have run (so a camera fitted there is fitted before it is arranged);
/// it walks the scene's places only when the shape, the scene or its tree has changed since it last
/// did, so an unchanged frame costs one comparison.
/// </summary>
internal sealed class SceneArrangement
{
    private Scene? arrangedScene;
    private int arrangedVersion = -1;
    private ScreenShape arrangedShape;

    /// <summary>Raised after the scene has been arranged anew for another shape than before (not for a new scene).</summary>
    public event Action<ScreenShape>? Switched;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Arrange(Scene scene, ScreenShape shape)
    {
        if (!ReferenceEquals(scene, arrangedScene) || scene.TreeVersion != arrangedVersion || shape != arrangedShape)
        {
            ArrangeAfterChange(scene, shape);
        }
    }

    private void ArrangeAfterChange(Scene scene, ScreenShape shape)
    {
        var switched = ReferenceEquals(scene, arrangedScene) && shape != arrangedShape;
        foreach (var place in scene.Tracked<WidePlace>())
        {
            if (!place.Object.IsDestroyed)
            {
                place.Apply(shape);
            }
        }

        arrangedScene = scene;
        arrangedVersion = scene.TreeVersion;
        arrangedShape = shape;
        if (switched)
        {
            Switched?.Invoke(shape);
        }
    }
}
