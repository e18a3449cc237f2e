using System.Numerics;
using System.Runtime.CompilerServices;
using Ludo.Platform.Scenes;

namespace Ludo.Platform.Drawing.UI;

/// <summary>
/// Places every active screen canvas in front of the camera, scaled so that a reference pixel is the
/// right number of world units. The frame asks for it before the taps and the draw list asks again;
/// it moves the canvases only when the camera, the tree or the set of active canvases has changed
/// since it last did, so the camera is followed once however often it is asked.
/// Things to know: which canvases are active changes only with the tree or when one of them, or an
/// object above one, is shown or hidden; it watches exactly those objects, so the many shows and
/// hides elsewhere in a match (a die's faces, a turn's marks) cost it nothing.
/// </summary>
internal sealed class ScreenCanvasLayout
{
    private readonly List<Canvas> placed = [];
    private readonly List<Canvas> active = [];
    private Scene? placedScene;
    private int placedVersion = -1;
    private CameraView placedView;

    // The screen canvases' objects and the objects above them, watched for a show or hide since the
    // canvases were placed; worked out again whenever the tree has changed.
    private readonly ShowOrHideWatch canvasWatch = new() { Changed = true };

    // Asked every frame and before every tap, and nearly always with nothing changed: the check is
    // made where it is asked, and only a change calls on.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Place(Scene scene, CameraView view)
    {
        if (!ReferenceEquals(scene, placedScene) || scene.TreeVersion != placedVersion || canvasWatch.Changed || view != placedView)
        {
            PlaceAfterChange(scene, view);
        }
    }

    /// <summary>Something may have changed the canvases since they were placed: places them again, unless the shown set is as placed.</summary>
    private void PlaceAfterChange(Scene scene, CameraView view)
    {
        if (ReferenceEquals(scene, placedScene) && scene.TreeVersion == placedVersion && view == placedView && ShownAsPlaced(scene))
        {
            // A canvas, or an object above one, was shown or hidden, and the shown set is as placed.
            canvasWatch.Changed = false;
            return;
        }

        active.Clear();
        foreach (var canvas in scene.Tracked<Canvas>())
        {
            if (canvas.ScreenSpace && canvas.Object.ActiveInHierarchy)
            {
                active.Add(canvas);
            }
        }

        var scale = view.ReferenceScale;
        foreach (var canvas in active)
        {
            canvas.Object.SetParent(null, keepWorldPlace: false);
            canvas.Object.LocalPosition = new Vector3(view.At.X, view.At.Y, 0);
            canvas.Object.LocalRotation = 0;
            canvas.Object.LocalScale = new Vector3(scale, scale, 1);
        }

        placed.Clear();
        placed.AddRange(active);
        placedScene = scene;

        // Moving a canvas to the top level changes the tree: remember the version after the moves.
        placedVersion = scene.TreeVersion;
        placedView = view;
        Watch(scene);
        canvasWatch.Changed = false;
    }

    /// <summary>Whether the shown screen canvases are those placed, in the same order (looked at in place).</summary>
    private bool ShownAsPlaced(Scene scene)
    {
        var at = 0;
        foreach (var canvas in scene.Tracked<Canvas>())
        {
            if (canvas.ScreenSpace && canvas.Object.ActiveInHierarchy)
            {
                if (at == placed.Count || !ReferenceEquals(placed[at], canvas))
                {
                    return false;
                }

                at++;
            }
        }

        return at == placed.Count;
    }

    /// <summary>Watches every screen canvas's object, shown or not, and each object above it, in the tree as it stands.</summary>
    private void Watch(Scene scene)
    {
        canvasWatch.Clear();
        foreach (var canvas in scene.Tracked<Canvas>())
        {
            if (canvas.ScreenSpace)
            {
                canvasWatch.Add(canvas.Object);
            }
        }
    }
}
