using System.Numerics;
using Ludo.Platform.Input;
using Ludo.Platform.Scenes;

namespace Ludo.Platform.Drawing.UI;

/// <summary>
/// The interface elements of a scene's active canvases, bottom first: canvases by sort order, then
/// scene order; within a canvas, scene order. An element belongs to its nearest canvas above it
/// (its own object's included). Each call walks only the shown part of each shown canvas, so a tap
/// or a frame costs what is on the screen, not the hidden panels.
/// </summary>
internal sealed class InterfaceElements
{
    private readonly List<(UIElement Element, Matrix3x2 World)> buffer = [];
    private readonly List<UIElement> shown = [];

    // For each shown element, whether its object has a tap handler: components come and go only
    // with the tree, so this holds as long as the shown list does.
    private readonly List<bool> handled = [];
    private readonly List<(Canvas Canvas, int Index)> canvases = [];

    // What the shown list was made from: it stays good while the tree stands, no object whose own
    // active flag it read (the canvases and the objects above them, the shown part below them and
    // the children it passed by hidden) was shown or hidden, and no canvas changed its sort order (a
    // field, so it is looked at each time). The many shows and hides in the world cost it nothing.
    // Each working out has a number of its own in the process, marked on the objects it read.
    private static long workings;
    private readonly List<int> sortOrders = [];
    private Scene? shownScene;
    private int shownTree = -1;
    private long working;

    /// <summary>The shown elements with their world transforms, bottom first (for drawing).</summary>
    public List<(UIElement Element, Matrix3x2 World)> Of(Scene scene)
    {
        buffer.Clear();
        foreach (var element in ShownOf(scene))
        {
            buffer.Add((element, element.Object.WorldMatrix));
        }

        return buffer;
    }

    /// <summary>The shown elements alone, bottom first (a tap looks only at those it may land on).</summary>
    public List<UIElement> ShownOf(Scene scene)
    {
        if (ReferenceEquals(scene, shownScene) && scene.TreeVersion == shownTree && SortOrdersKept() && NothingReadWasShownOrHidden(scene))
        {
            scene.ShownOrHidden.Forget();
            return shown;
        }

        working = Interlocked.Increment(ref workings);
        canvases.Clear();
        foreach (var canvas in scene.Tracked<Canvas>())
        {
            for (var o = canvas.Object; o is not null; o = o.Parent)
            {
                o.LookedAtBy = working;
            }

            if (canvas.Object.ActiveInHierarchy)
            {
                canvases.Add((canvas, canvases.Count));
            }
        }

        canvases.Sort(static (a, b) => a.Canvas.SortOrder != b.Canvas.SortOrder ? a.Canvas.SortOrder.CompareTo(b.Canvas.SortOrder) : a.Index.CompareTo(b.Index));
        shown.Clear();
        handled.Clear();
        foreach (var (canvas, _) in canvases)
        {
            // A second canvas on one object has no elements: the first is the nearest to them.
            if (ReferenceEquals(canvas.Object.GetComponent<Canvas>(), canvas))
            {
                AddShown(canvas.Object);
            }
        }

        sortOrders.Clear();
        foreach (var (canvas, _) in canvases)
        {
            sortOrders.Add(canvas.SortOrder);
        }

        shownScene = scene;
        shownTree = scene.TreeVersion;
        scene.ShownOrHidden.Forget();
        return shown;
    }

    private bool NothingReadWasShownOrHidden(Scene scene)
    {
        if (scene.ShownOrHidden.Since is not { } changed)
        {
            return false;
        }

        foreach (var o in changed)
        {
            if (o.LookedAtBy == working)
            {
                return false;
            }
        }

        return true;
    }

    private bool SortOrdersKept()
    {
        for (var i = 0; i < canvases.Count; i++)
        {
            if (canvases[i].Canvas.SortOrder != sortOrders[i])
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Whether the object of the shown element at <paramref name="index"/> (in the last <see cref="ShownOf"/>) has a tap handler.</summary>
    public bool HasTapHandler(int index) => handled[index];

    /// <summary>Adds the elements of a shown object and of its shown descendants that no nearer canvas holds, in scene order.</summary>
    private void AddShown(SceneObject o)
    {
        var components = o.Components;
        var first = shown.Count;
        var handler = false;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is UIElement element)
            {
                shown.Add(element);
            }

            handler |= components[i] is ITapHandler;
        }

        for (var i = first; i < shown.Count; i++)
        {
            handled.Add(handler);
        }

        var children = o.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            child.LookedAtBy = working;
            if (child.ActiveSelf && !child.IsDestroyed && child.GetComponent<Canvas>() is null)
            {
                AddShown(child);
            }
        }
    }
}
