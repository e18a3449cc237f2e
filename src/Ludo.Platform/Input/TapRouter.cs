using System.Numerics;
using System.Runtime.CompilerServices;
using Ludo.Platform.Drawing;
using Ludo.Platform.Drawing.UI;
using Ludo.Platform.Logging;
using Ludo.Platform.Scenes;

namespace Ludo.Platform.Input;

/// <summary>
/// Finds what a tap lands on and hands it over: the overlays first (highest order first), then the
/// interface (topmost element first; a disabled button or a panel stops the tap there), then the
/// world's objects with a tap handler (the higher draw order, then the later in scene order).
/// A handler that throws is logged and the tap goes no further.
/// </summary>
internal sealed class TapRouter(Log log, InterfaceElements elements)
{
    private readonly List<(SceneObject Object, int Index)> world = [];
    private Scene? builtScene;
    private int builtVersion = -1;

    /// <summary>Delivers a tap at a world point; answers what took it (an overlay or a scene object), if anything.</summary>
    public object? Deliver(Vector2 worldPoint, Scene? scene, CameraView view, IReadOnlyList<IOverlay> overlays)
    {
        if (Matrix3x2.Invert(view.ReferenceToWorld, out var worldToReference))
        {
            var reference = Vector2.Transform(worldPoint, worldToReference);
            if (OverlayWalk.FirstToTake(overlays, reference, static (o, at) => o.OnPointerDown(at), log, static _ => "a tap") is { } taker)
            {
                return taker;
            }
        }

        var target = Find(worldPoint, scene);
        if (target is not null)
        {
            HandOver(target, worldPoint);
        }

        return target;
    }

    /// <summary>
    /// The scene object a tap at a world point lands on (overlays aside), without handing it over:
    /// the topmost interface element there that has a tap handler or stops taps, else the world's
    /// object with a tap handler on top there; null when the tap would land on nothing.
    /// </summary>
    public SceneObject? Find(Vector2 worldPoint, Scene? scene)
    {
        if (scene is null)
        {
            return null;
        }

        if (InterfaceAt(worldPoint, scene) is { } element)
        {
            return element;
        }

        SceneObject? best = null;
        var bestOrder = int.MinValue;
        var bestIndex = -1;
        // Walked by place, not by enumerator: a tap looks at about twenty targets, more than two hundred taps a match.
        var targets = WorldTargets(scene);
        for (var i = 0; i < targets.Count; i++)
        {
            var (o, index) = targets[i];
            if (!o.ActiveInHierarchy || !HitWorld(o, worldPoint, out var order))
            {
                continue;
            }

            if (best is null || order > bestOrder || (order == bestOrder && index > bestIndex))
            {
                best = o;
                bestOrder = order;
                bestIndex = index;
            }
        }

        return best;
    }

    /// <summary>
    /// The object of the topmost shown interface element at a world point that has a tap handler or
    /// stops taps: what a tap there lands on before the world is looked at; null when the tap passes
    /// the interface by.
    /// </summary>
    public SceneObject? InterfaceAt(Vector2 worldPoint, Scene scene)
    {
        var ui = elements.ShownOf(scene);
        for (var i = ui.Count - 1; i >= 0; i--)
        {
            // An element that neither blocks taps nor has a handler lets every tap through: its box is not looked at.
            var element = ui[i];
            if ((elements.HasTapHandler(i) || element.BlocksTaps) && element.Contains(worldPoint))
            {
                return element.Object;
            }
        }

        return null;
    }

    /// <summary>The objects under no canvas that have a tap handler, in scene order; worked out again when the tree changes.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private List<(SceneObject Object, int Index)> WorldTargets(Scene scene) =>
        ReferenceEquals(scene, builtScene) && scene.TreeVersion == builtVersion ? world : RebuildWorldTargets(scene);

    private List<(SceneObject Object, int Index)> RebuildWorldTargets(Scene scene)
    {
        world.Clear();
        SceneObject? last = null;
        foreach (var handler in scene.Tracked<ITapHandler>())
        {
            var o = ((Component)handler).Object;
            if (!ReferenceEquals(o, last) && o.GetComponentInParent<Canvas>() is null)
            {
                world.Add((o, world.Count));
            }

            last = o;
        }

        builtScene = scene;
        builtVersion = scene.TreeVersion;
        return world;
    }

    /// <summary>Calls every tap handler of the object, in component order.</summary>
    private void HandOver(SceneObject o, Vector2 point)
    {
        // A handler may add or remove components as it runs: the tap goes to those there were when it came.
        var components = o.Components;
        var handlers = System.Buffers.ArrayPool<ITapHandler>.Shared.Rent(Math.Max(1, components.Count));
        var count = 0;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is ITapHandler handler)
            {
                handlers[count++] = handler;
            }
        }

        try
        {
            for (var i = 0; i < count; i++)
            {
                try
                {
                    handlers[i].OnTap(point);
                }
                catch (Exception ex)
                {
                    log.Error($"tap handler {handlers[i]} failed: {ex.GetType().Name}: {ex.Message}");
                }
            }
        }
        finally
        {
            System.Buffers.ArrayPool<ITapHandler>.Shared.Return(handlers, clearArray: true);
        }
    }

    // The draw order only counts for an object the tap lands on, so an object with a tap area looks
    // for its picture only once the point is inside the area: a tap passes most objects by.
    private static bool HitWorld(SceneObject o, Vector2 point, out int order)
    {
        order = 0;
        var area = o.GetComponent<TapArea>();
        if (area is not null && !o.BoxContains(point, area.Size))
        {
            return false;
        }

        var renderer = o.GetComponent<SpriteRenderer>() ?? o.GetComponentInChildren<SpriteRenderer>();
        order = renderer?.SortingOrder ?? 0;
        if (area is not null)
        {
            return true;
        }

        return renderer?.Sprite is { } sprite && renderer.Object.BoxContains(point, sprite.Size);
    }
}
