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
    private readonly List<(Canvas Canvas, int Index)> canvases = [];
    private readonly Dictionary<Canvas, List<UIElement>> byCanvas = [];
    private Scene? builtScene;
    private int builtVersion = -1;

    public List<(UIElement Element, Matrix3x2 World)> Of(Scene scene)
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
        buffer.Clear();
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
                    buffer.Add((element, element.Object.WorldMatrix));
                }
            }
        }

        return buffer;
    }

    private void Group(Scene scene)
    {
        if (ReferenceEquals(scene, builtScene) && scene.TreeVersion == builtVersion)
        {
            return;
        }

        byCanvas.Clear();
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

        builtScene = scene;
        builtVersion = scene.TreeVersion;
    }
}
