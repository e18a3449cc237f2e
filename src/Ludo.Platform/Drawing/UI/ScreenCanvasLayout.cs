using System.Numerics;
using Ludo.Platform.Scenes;

namespace Ludo.Platform.Drawing.UI;

/// <summary>
/// Places every active screen canvas in front of the camera, scaled so that a reference pixel is the
/// right number of world units. The frame asks for it before the taps and the draw list asks again;
/// it moves the canvases only when the camera, the tree or the set of active canvases has changed
/// since it last did, so the camera is followed once however often it is asked.
/// </summary>
internal sealed class ScreenCanvasLayout
{
    private readonly List<Canvas> placed = [];
    private readonly List<Canvas> active = [];
    private Scene? placedScene;
    private int placedVersion = -1;
    private long placedActivity = -1;
    private CameraView placedView;

    public void Place(Scene scene, CameraView view)
    {
        if (ReferenceEquals(scene, placedScene) && scene.TreeVersion == placedVersion && scene.ActivityVersion == placedActivity && view == placedView)
        {
            // Nothing was shown, hidden or moved in the tree since: the same canvases stand placed.
            return;
        }

        if (ReferenceEquals(scene, placedScene) && scene.TreeVersion == placedVersion && view == placedView && ShownAsPlaced(scene))
        {
            // Objects were shown or hidden (a die's faces, a turn's marks), none of them a canvas.
            placedActivity = scene.ActivityVersion;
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
        placedActivity = scene.ActivityVersion;
        placedView = view;
    }

    /// <summary>Whether the shown screen canvases are those placed, in the same order (looked at in place: this runs after most shows and hides).</summary>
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
}
