using System.Numerics;
using Ludo.Platform.Scenes;

namespace Ludo.Platform.Drawing.UI;

/// <summary>
/// The interface elements of a scene's active canvases, bottom first: canvases by sort order, then
/// scene order; within a canvas, scene order. Which canvas an element belongs to (its nearest
/// canvas above it) is worked out again only when the tree changes; what is active is read each time.
/// </summary>
internal sealed class InterfaceElements
{
    private readonly List<(UIElement Element, Matrix3x2 World)> buffer = [];
    private readonly List<UIElement> shown = [];
    private readonly List<(Canvas Canvas, int Index)> canvases = [];
    private readonly Dictionary<Canvas, List<UIElement>> byCanvas = [];
    private Scene? builtScene;
    private int builtVersion = -1;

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
        Group(scene);
        canvases.Clear();
        foreach (var canvas in scene.Tracked<Canvas>())
        {
            if (canvas.Object.ActiveInHierarchy)
            {
                canvases.Add((canvas, canvases.Count));
            }
        }

        canvases.Sort(static (a, b) => a.Canvas.SortOrder != b.Canvas.SortOrder ? a.Canvas.SortOrder.CompareTo(b.Canvas.SortOrder) : a.Index.CompareTo(b.Index));
        shown.Clear();
        foreach (var (canvas, _) in canvases)
        {
            if (!byCanvas.TryGetValue(canvas, out var elements))
            {
                continue;
            }

            foreach (var element in elements)
            {
                if (element.Object.ActiveInHierarchy)
                {
                    shown.Add(element);
                }
            }
        }

        return shown;
    }

    private void Group(Scene scene)
    {
        if (ReferenceEquals(scene, builtScene) && scene.TreeVersion == builtVersion)
        {
            return;
        }

        // Within a scene the lists are kept and refilled (its tree changes many times in a long
        // run); a canvas that has gone loses its list, and a new scene starts afresh.
        if (!ReferenceEquals(scene, builtScene))
        {
            byCanvas.Clear();
        }

        foreach (var elements in byCanvas.Values)
        {
            elements.Clear();
        }

        foreach (var element in scene.Tracked<UIElement>())
        {
            if (element.Object.GetComponentInParent<Canvas>() is { } canvas)
            {
                if (!byCanvas.TryGetValue(canvas, out var elements))
                {
                    elements = [];
                    byCanvas[canvas] = elements;
                }

                elements.Add(element);
            }
        }

        foreach (var (canvas, elements) in byCanvas)
        {
            if (elements.Count == 0)
            {
                byCanvas.Remove(canvas);
            }
        }

        builtScene = scene;
        builtVersion = scene.TreeVersion;
    }
}
