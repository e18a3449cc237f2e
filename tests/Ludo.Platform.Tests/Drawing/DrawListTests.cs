using System.Numerics;
using Ludo.Platform.Drawing;
using Ludo.Platform.Drawing.UI;

namespace Ludo.Platform.Tests.Drawing;

public class DrawListTests
{
    private static Sprite Square(string name) => new(name, Vector2.One, () => new PixelImage(1, 1, [255, 255, 255, 255]));

    [Fact]
    public void SpritesDrawByOrderThenSceneOrderBelowEveryCanvasWhichDrawsBelowTheOverlays()
    {
        var (host, scene) = TestScene.Create(s => s.CreateObject("camera").AddComponent<Camera>());
        void SpriteAt(string name, int order, bool active = true)
        {
            var o = scene.CreateObject(name);
            var r = o.AddComponent<SpriteRenderer>();
            r.Sprite = Square(name);
            r.SortingOrder = order;
            o.SetActive(active);
        }

        SpriteAt("top", 5);
        SpriteAt("first", 1);
        SpriteAt("second", 1);
        SpriteAt("hidden", 9, active: false);
        var canvas = scene.CreateObject("canvas");
        canvas.AddComponent<Canvas>();
        var panel = scene.CreateObject("panel", canvas).AddComponent<Panel>();
        panel.Size = new Vector2(100, 100);
        host.Engine.AddOverlay(new OverlayProbe());
        host.Step();

        var sources = host.Render().Commands.Select(c => c.Source).ToList();
        Assert.Equal(["first", "second", "top", "panel", "probe"], sources);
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
        Assert.Equal(new Color(0.5f, 0.5f, 1, 0.5f), command.Color);
    }

    [Fact]
    public void AWorldCanvasTurnsWithItsParentAndAScreenCanvasFollowsTheCamera()
    {
        var (host, scene) = TestScene.Create(s => s.CreateObject("camera").AddComponent<Camera>().OrthographicSize = 8);
        scene.FindFirst<Camera>()!.Object.LocalPosition = new Vector3(3, 4, -10);
        var board = scene.CreateObject("board");
        board.LocalRotation = 90;
        var worldCanvas = scene.CreateObject("labels", board);
        worldCanvas.AddComponent<Canvas>().ScreenSpace = false;
        var label = scene.CreateObject("label", worldCanvas);
        label.LocalPosition = new Vector3(2, 0, 0);
        label.AddComponent<TextLabel>().text = "Player 2";
        var screen = scene.CreateObject("screen");
        screen.AddComponent<Canvas>();
        var corner = scene.CreateObject("corner", screen);
        corner.LocalPosition = new Vector3(0, 960, 0);
        corner.AddComponent<TextLabel>().text = "top";

        var texts = host.Render().Commands.Where(c => c.Kind == DrawKind.Text).ToDictionary(c => c.Text!, c => c.Centre);
        Assert.True(Vector2.Distance(new Vector2(0, 2), texts["Player 2"]) < 1e-4f);
        Assert.True(Vector2.Distance(new Vector2(3, 4 + 8), texts["top"]) < 1e-4f);
    }

    private sealed class OverlayProbe : IOverlay
    {
        public int Order => 1;

        public void Update(double realDeltaSeconds)
        {
        }

        public void Draw(DrawList list, Matrix3x2 referenceToWorld) => list.AddRect(referenceToWorld, Color.White, source: "probe");

        public bool OnPointerDown(Vector2 referencePoint) => false;
    }
}
