using Ludo.Platform.Drawing.UI;
using Ludo.Platform.Scenes;

namespace Ludo.Platform.Drawing;

/// <summary>
/// The sprites of the world (those under no canvas), bottom first: by draw order, then scene order.
/// Which renderers belong to the world is worked out again only when the tree changes; what is
/// active is read each time.
/// </summary>
internal sealed class WorldSprites
{
    private readonly List<(SpriteRenderer Renderer, int Index)> buffer = [];
    private readonly List<SpriteRenderer> world = [];
    private Scene? builtScene;
    private int builtVersion = -1;

    public List<(SpriteRenderer Renderer, int Index)> Of(Scene scene)
    {
        if (!ReferenceEquals(scene, builtScene) || scene.TreeVersion != builtVersion)
        {
            world.Clear();
            foreach (var renderer in scene.Tracked<SpriteRenderer>())
            {
                if (renderer.Object.GetComponentInParent<Canvas>() is null)
                {
                    world.Add(renderer);
                }
            }

            builtScene = scene;
            builtVersion = scene.TreeVersion;
        }

        buffer.Clear();
        foreach (var renderer in world)
        {
            if (renderer.Object.ActiveInHierarchy)
            {
                buffer.Add((renderer, buffer.Count));
            }
        }

        buffer.Sort(static (a, b) => a.Renderer.SortingOrder != b.Renderer.SortingOrder ? a.Renderer.SortingOrder.CompareTo(b.Renderer.SortingOrder) : a.Index.CompareTo(b.Index));
        return buffer;
    }
}
