using Ludo.Platform.Drawing;
using Ludo.Platform.Drawing.UI;
using Ludo.Platform.Layout;
using Ludo.Platform.Scenes;
using Ludo.Platform.Timing;

namespace Ludo.Platform;

/// <summary>
/// The active scene as the frame sees it: its first shown camera, whether an open dialog halts
/// time, and its arrangement for the view's shape with the screen canvases in front of the camera.
/// Things to know: each is worked out again only when something it depends on changed (the tree,
/// a showing of an object that holds a camera, a dialog or a canvas, the view's shape), so asking
/// many times a frame costs a few comparisons; and a scene is arranged only once its first start
/// hooks have run, as those may fit what the arrangement moves (the camera).
/// </summary>
internal sealed class SceneView
{
    private readonly FirstShownWatch<Camera> mainCamera = new();
    private readonly FirstShownWatch<HaltsTime> haltOpen = new();
    private readonly ScreenCanvasLayout canvasLayout = new();
    private readonly SceneArrangement arrangement = new();

    /// <summary>Raised in the frame in which the scene was arranged anew for another shape of the view.</summary>
    public event Action<ScreenShape>? ShapeSwitched
    {
        add => arrangement.Switched += value;
        remove => arrangement.Switched -= value;
    }

    public Camera? MainCamera(Scene? scene) => scene is not null ? mainCamera.In(scene) : null;

    public bool HaltOpen(Scene? scene) => scene is not null && haltOpen.In(scene) is not null;

    /// <summary>Arranges the scene for <paramref name="shape"/>, then places its screen canvases in front of its camera; answers the scene.</summary>
    public Scene? Layout(Scene? scene, ScreenShape shape)
    {
        if (scene is not null)
        {
            if (scene.Starts.HasRun)
            {
                arrangement.Arrange(scene, shape);
            }

            canvasLayout.Place(scene, CameraView.Of(MainCamera(scene)));
        }

        return scene;
    }
}
