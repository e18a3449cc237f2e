/*
 * Checks what reaches the draw list, in which order, where and in which colour. Each test builds a
 * small scene, changes it, and reads the commands of a render, mostly by their source names, which
 * match the names given to the scene's objects. Some tests step the host between change and
 * render, others render straight away, and that difference is part of what they check: the latter
 * show that rendering alone notices the change. The last two tests look at component state after
 * time or frames have passed, without rendering.
 */
using System.Numerics;
using Ludo.Platform.Drawing;
using Ludo.Platform.Drawing.UI;
using Ludo.Platform.Scenes;

namespace Ludo.Platform.Tests.Drawing;

public class DrawListTests
{
    /// <summary>
    /// A white one-pixel picture of size one by one; the name is what tells one sprite from another
    /// in the commands.
    /// </summary>
    private static Sprite Square(string name) => new(name, Vector2.One, () => new PixelImage(1, 1, [255, 255, 255, 255]));

    [Fact]
    public void SpritesDrawByOrderThenSceneOrderBelowEveryCanvasWhichDrawsBelowTheOverlays()
    {
        var (host, scene) = TestScene.Create(s => s.CreateObject("camera").AddComponent<Camera>());
        // Gives object and sprite the same name, and switches the object off last, once its
        // renderer is fully set up.
        void SpriteAt(string name, int order, bool active = true)
        {
            var o = scene.CreateObject(name);
            var r = o.AddComponent<SpriteRenderer>();
            r.Sprite = Square(name);
            r.SortingOrder = order;
            o.SetActive(active);
        }

        // Created with the highest visible order first, so drawing in creation order would fail.
        // The two sprites of order 1 can only be told apart by scene order.
        SpriteAt("top", 5);
        SpriteAt("first", 1);
        SpriteAt("second", 1);
        // Order 9 would put this sprite after "top" if inactive objects were drawn.
        SpriteAt("hidden", 9, active: false);
        var canvas = scene.CreateObject("canvas");
        canvas.AddComponent<Canvas>();
        var panel = scene.CreateObject("panel", canvas).AddComponent<Panel>();
        panel.Size = new Vector2(100, 100);
        host.Engine.AddOverlay(new OverlayProbe());
        host.Step();

        // The commands stand in drawing order, so a later name is painted over an earlier one.
        var sources = host.Render().Commands.Select(c => c.Source).ToList();
        Assert.Equal(["first", "second", "top", "panel", "probe"], sources);
    }

    [Fact]
    public void InterfaceElementsDrawWithTheirNearestCanvasInCanvasOrderAndHiddenOnesNotAtAll()
    {
        var (host, scene) = TestScene.Create(s => s.CreateObject("camera").AddComponent<Camera>());
        // Takes an optional parent so that one canvas can be nested under a panel of another.
        SceneObject CanvasAt(string name, int order, SceneObject? parent = null)
        {
            var o = scene.CreateObject(name, parent);
            o.AddComponent<Canvas>().SortOrder = order;
            return o;
        }

        SceneObject PanelAt(string name, SceneObject parent)
        {
            var panel = scene.CreateObject(name, parent).AddComponent<Panel>();
            panel.Size = new Vector2(10, 10);
            return panel.Object;
        }

        var back = CanvasAt("back", 0);
        PanelAt("back-first", back);
        // The argument is evaluated first, so the holder panel is created between the first and
        // last panels of "back". The popup sits below that holder in the scene, yet its own order
        // of 5 places its panel after the middle canvas.
        var popup = CanvasAt("popup", 5, PanelAt("back-holder", back));
        PanelAt("popup-panel", popup);
        PanelAt("back-last", back);
        // The inner call makes "back-hidden" and the outer one its child; Parent leads back to
        // "back-hidden", so switching that off must hide both.
        PanelAt("back-hidden-child", PanelAt("back-hidden", back)).Parent!.SetActive(false);
        var middle = CanvasAt("middle", 1);
        PanelAt("middle-panel", middle);
        host.Step();

        Assert.Equal(["back-first", "back-holder", "back-last", "middle-panel", "popup-panel"], host.Render().Commands.Select(c => c.Source));
        // Only the nested canvas goes. Its holder is a panel of the "back" canvas and stays.
        popup.SetActive(false);
        Assert.Equal(["back-first", "back-holder", "back-last", "middle-panel"], host.Render().Commands.Select(c => c.Source));

        // A canvas given another order, with nothing shown or hidden, moves at the next look.
        middle.GetComponent<Canvas>()!.SortOrder = -1;
        Assert.Equal(["middle-panel", "back-first", "back-holder", "back-last"], host.Render().Commands.Select(c => c.Source));
    }

    [Fact]
    public void TheInterfaceDrawnFollowsEveryShowAndHideAboveInAndBelowItsCanvasesWhateverHappensInTheWorld()
    {
        var (host, scene) = TestScene.Create(s => s.CreateObject("camera").AddComponent<Camera>());
        SceneObject PanelAt(string name, SceneObject parent)
        {
            var panel = scene.CreateObject(name, parent).AddComponent<Panel>();
            panel.Size = new Vector2(10, 10);
            return panel.Object;
        }

        // A canvas in the world stays under the object that holds it (a screen canvas is moved to the top).
        var holder = scene.CreateObject("holder");
        // The chain holder, canvas, dialog, button, mark gives something to switch above, on and
        // below the canvas's direct content.
        var canvas = scene.CreateObject("canvas", holder);
        canvas.AddComponent<Canvas>().ScreenSpace = false;
        var dialog = PanelAt("dialog", canvas);
        var button = PanelAt("button", dialog);
        var mark = PanelAt("mark", button);
        var world = scene.CreateObject("world");
        // ToList creates the forty pieces once; the bare query would create new ones each time it
        // was enumerated.
        var pieces = Enumerable.Range(0, 40).Select(i => scene.CreateObject($"piece{i}", world)).ToList();
        host.Step();

        // The rows run in order and build on each other. The mark is hidden while the dialog is
        // off, so showing the dialog again brings back only dialog and button. The pieces have
        // nothing to draw, so flipping them must leave the list alone, even in the last row, where
        // the button is hidden in the same change and takes the mark with it.
        var changes = new (Action Change, string[] Drawn)[]
        {
            (() => { }, ["dialog", "button", "mark"]),
            (() => dialog.SetActive(false), []),
            (() => mark.SetActive(false), []),
            (() => dialog.SetActive(true), ["dialog", "button"]),
            (() => pieces[0].SetActive(false), ["dialog", "button"]),
            (() => mark.SetActive(true), ["dialog", "button", "mark"]),
            (() => holder.SetActive(false), []),
            (() => pieces.ForEach(p => p.SetActive(!p.ActiveSelf)), []),
            (() => holder.SetActive(true), ["dialog", "button", "mark"]),
            (() => { pieces.ForEach(p => p.SetActive(!p.ActiveSelf)); button.SetActive(false); }, ["dialog"]),
        };
        foreach (var (change, drawn) in changes)
        {
            change();
            // No step comes between change and render, so an interface list kept from the previous
            // render would show up here as a mismatch.
            Assert.Equal(drawn, host.Render().Commands.Select(c => c.Source));
        }
    }

    [Fact]
    public void ASpriteIsDrawnInItsRenderersColourTimesItsMaterialsTint()
    {
        var (host, scene) = TestScene.Create(s => s.CreateObject("camera").AddComponent<Camera>());
        var r = scene.CreateObject("token").AddComponent<SpriteRenderer>();
        r.Sprite = Square("token");
        r.Color = new Color(1, 0.5f, 1, 0.5f);
        r.Material = new Material("half", new Color(0.5f, 1, 1, 1));
        var command = Assert.Single(host.Render().Commands);
        // Multiplied channel by channel: red 1 × 0.5, green 0.5 × 1, blue 1 × 1, alpha 0.5 × 1.
        Assert.Equal(new Color(0.5f, 0.5f, 1, 0.5f), command.Color);
    }

    [Fact]
    public void AWorldCanvasTurnsWithItsParentAndAScreenCanvasFollowsTheCamera()
    {
        var (host, scene) = TestScene.Create(s => s.CreateObject("camera").AddComponent<Camera>().OrthographicSize = 8);
        scene.FindFirst<Camera>()!.Object.LocalPosition = new Vector3(3, 4, -10);
        var board = scene.CreateObject("board");
        // A quarter turn carries the label's local (2, 0) to (0, 2), the position expected below.
        board.LocalRotation = 90;
        var worldCanvas = scene.CreateObject("labels", board);
        worldCanvas.AddComponent<Canvas>().ScreenSpace = false;
        var label = scene.CreateObject("label", worldCanvas);
        label.LocalPosition = new Vector3(2, 0, 0);
        label.AddComponent<TextLabel>().Text = "Player 2";
        var screen = scene.CreateObject("screen");
        screen.AddComponent<Canvas>();
        var corner = scene.CreateObject("corner", screen);
        // With an orthographic size of 8 the camera sees 8 units above its centre, and 960 canvas
        // units cover that distance. From a camera at (3, 4) the label therefore lands at (3, 12).
        corner.LocalPosition = new Vector3(0, 960, 0);
        corner.AddComponent<TextLabel>().Text = "top";

        var texts = host.Render().Commands.Where(c => c.Kind == DrawKind.Text).ToDictionary(c => c.Text!, c => c.Centre);
        // Compared by distance because rotation and scaling leave small floating-point errors.
        Assert.True(Vector2.Distance(new Vector2(0, 2), texts["Player 2"]) < 1e-4f);
        Assert.True(Vector2.Distance(new Vector2(3, 4 + 8), texts["top"]) < 1e-4f);
    }

    [Fact]
    public void TheDrawListFollowsObjectsThatJoinLeaveMoveAndTurnOnBetweenFrames()
    {
        var (host, scene) = TestScene.Create(s => s.CreateObject("camera").AddComponent<Camera>().OrthographicSize = 8);
        SceneObject SpriteAt(string name, SceneObject? parent = null)
        {
            var o = scene.CreateObject(name, parent);
            o.AddComponent<SpriteRenderer>().Sprite = Square(name);
            return o;
        }

        var a = SpriteAt("a");
        var b = SpriteAt("b");
        host.Step();
        Assert.Equal(["a", "b"], Sources(host));

        // c joins, b moves under it, a leaves.
        var c = SpriteAt("c");
        // b is older than c but must now follow it, since a parent is drawn before its child.
        // Keeping the order of creation would give b, c.
        b.SetParent(c);
        scene.Destroy(a);
        host.Step();
        Assert.Equal(["c", "b"], Sources(host));

        // Under a screen canvas a sprite is part of the interface, not the world.
        var canvas = scene.CreateObject("canvas");
        canvas.AddComponent<Canvas>();
        // Made as a world sprite first and moved afterwards, so the change of parent alone has to
        // take it out of the world's sprites.
        SpriteAt("d").SetParent(canvas);
        host.Step();
        Assert.Equal(["c", "b"], Sources(host));

        // A canvas that turns on, and a camera that moves, between two frames: the next draw list
        // has the canvas in front of the camera where it is now.
        canvas.SetActive(false);
        host.Step();
        var label = scene.CreateObject("label", canvas);
        label.AddComponent<TextLabel>().Text = "centre";
        canvas.SetActive(true);
        host.Step();
        // The camera moves after the last step, so the render itself must place the canvas. The
        // label sits at the canvas's centre and so shares the camera's position.
        scene.FindFirst<Camera>()!.Object.LocalPosition = new Vector3(5, -2, 0);
        var text = Assert.Single(host.Render().Commands, k => k.Kind == DrawKind.Text);
        Assert.True(Vector2.Distance(new Vector2(5, -2), text.Centre) < 1e-4f);
    }

    /// <summary>
    /// Renders anew on each call and keeps sprite commands only, so text and panels do not disturb
    /// the comparison.
    /// </summary>
    private static List<string?> Sources(Ludo.Platform.Hosting.HeadlessHost host) =>
        [.. host.Render().Commands.Where(c => c.Kind == DrawKind.Sprite).Select(c => c.Source)];

    private sealed class OverlayProbe : IOverlay
    {
        public int Order => 1;

        public void Update(double realDeltaSeconds)
        {
        }

        /// <summary>
        /// Adds one rectangle under a known source name, enough to find the overlay's place among
        /// the commands.
        /// </summary>
        public void Draw(DrawList list, Matrix3x2 referenceToWorld) => list.AddRect(referenceToWorld, Color.White, source: "probe");

        public bool OnPointerDown(Vector2 referencePoint) => false;
    }

    [Fact]
    public void AnAnimatorHiddenAndShownAgainCyclesItsFramesOnlyWhileShown()
    {
        Sprite[] frames = [Square("f0"), Square("f1"), Square("f2"), Square("f3")];
        var (host, scene) = TestScene.Create();
        var die = scene.CreateObject("die");
        var renderer = die.AddComponent<SpriteRenderer>();
        renderer.Sprite = frames[0];
        var animator = die.AddComponent<SpriteAnimator>();
        animator.Frames = frames;
        animator.FramesPerSecond = 4;

        // Four pictures a second, counted only while the die shows.
        host.RunFor(0.3);
        // At 0.25 seconds a picture, 0.3 seconds reach index 1.
        Assert.Same(frames[1], renderer.Sprite);
        die.SetActive(false);
        host.RunFor(1.1);
        Assert.Same(frames[1], renderer.Sprite);

        // Shown again after resting hidden, it goes on from the picture it had reached.
        die.SetActive(true);
        host.RunFor(0.5);
        // The shown time adds up to 0.8 seconds, or 3.2 pictures, hence index 3. Starting over
        // when shown would give only 0.5 seconds and index 2.
        Assert.Same(frames[3], renderer.Sprite);
    }

    [Fact]
    public void AScreenCanvasShownAfterIdleFramesIsPlacedInFrontOfTheCameraInTheNextFrame()
    {
        var (host, scene) = TestScene.Create(s => s.CreateObject("camera").AddComponent<Camera>());
        var camera = scene.FindObject("camera")!;
        camera.Position = new Vector3(30, 40, 0);
        var holder = scene.CreateObject("holder");
        // Switched off before the canvas exists, so the canvas has not been active in any frame up
        // to the first check.
        holder.SetActive(false);
        var canvas = scene.CreateObject("canvas", holder);
        canvas.AddComponent<Canvas>();
        host.Step(3);
        // While hidden, the canvas stays under its holder; the move to the top level waits until
        // it shows.
        Assert.Same(holder, canvas.Parent);

        // Shown through the object above it: taken to the top level, in front of the camera.
        holder.SetActive(true);
        host.Step();
        Assert.Null(canvas.Parent);
        Assert.Equal(new Vector3(30, 40, 0), canvas.Position);

        // Hidden while the camera moves, then shown again: it follows the camera.
        canvas.SetActive(false);
        camera.Position = new Vector3(-8, 2, 0);
        // These frames pass with the canvas off, so its position must be brought up to date in the
        // single step after it is shown.
        host.Step(3);
        canvas.SetActive(true);
        host.Step();
        Assert.Equal(new Vector3(-8, 2, 0), canvas.Position);
    }
}
