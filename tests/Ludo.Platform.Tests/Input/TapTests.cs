/*
 * Checks what receives a tap: a sprite in the world, a part of the interface on a canvas, or an
 * overlay. The tap tests build a scene around the camera from WithCamera, place sprites with
 * SpriteAt, run a frame with Step and then tap through the headless host. Tappable counts the taps
 * that reach its object, while the return value of TapAt names whatever took the tap, so a tap
 * that was swallowed can be told from one that met nothing. InterfaceAt is held to the same
 * answers without tapping, and ViewToWorld is checked on its own.
 */
using System.Numerics;
using Ludo.Platform.Drawing;
using Ludo.Platform.Drawing.UI;
using Ludo.Platform.Input;
using Ludo.Platform.Routines;
using Ludo.Platform.Scenes;

namespace Ludo.Platform.Tests.Input;

public class TapTests
{
    private sealed class Tappable : Component, ITapHandler
    {
        public int Taps;

        public void OnTap(Vector2 worldPoint) => Taps++;
    }

    /// <summary>
    /// Update and OnPointerDown throw different messages, so the test can find each failure in the
    /// log by its own text.
    /// </summary>
    private sealed class FailingOverlay : IOverlay
    {
        public int Order => 1;

        public void Update(double realDeltaSeconds) => throw new InvalidOperationException("update broke");

        public void Draw(DrawList list, Matrix3x2 referenceToWorld)
        {
        }

        public bool OnPointerDown(Vector2 referencePoint) => throw new InvalidOperationException("tap broke");
    }

    /// <summary>
    /// One unit wide and high, so a sprite reaches half a unit to each side of its object; the tap
    /// points below depend on that.
    /// </summary>
    private static readonly Sprite Square = new("square", Vector2.One, () => new PixelImage(1, 1, [255, 255, 255, 255]));

    /// <summary>
    /// Hands back the tap counter, from which the object is reached through Object. The order of
    /// calls matters: between sprites of equal sorting order, the one created later wins.
    /// </summary>
    private static Tappable SpriteAt(Scene scene, string name, Vector2 at, int order)
    {
        var o = scene.CreateObject(name);
        o.LocalPosition = new Vector3(at, 0);
        o.AddComponent<SpriteRenderer>().Sprite = Square;
        o.GetComponent<SpriteRenderer>()!.SortingOrder = order;
        return o.AddComponent<Tappable>();
    }

    /// <summary>
    /// An orthographic size of 10 is half the height of the view, so 20 world units fit from top to
    /// bottom.
    /// </summary>
    private static Scene WithCamera(Scene scene)
    {
        scene.CreateObject("camera").AddComponent<Camera>().OrthographicSize = 10;
        return scene;
    }

    [Fact]
    public void TheHigherDrawOrderTakesTheTapThenTheLaterObject()
    {
        var (host, scene) = TestScene.Create(s => WithCamera(s));
        var low = SpriteAt(scene, "low", Vector2.Zero, 1);
        // This one spans x from -0.3 to 0.7 and "later" from -0.7 to 0.3, so both cover the origin
        // together with "low".
        var high = SpriteAt(scene, "high", new Vector2(0.2f, 0), 5);
        var later = SpriteAt(scene, "later", new Vector2(-0.2f, 0), 5);
        host.Step();

        host.TapAt(Vector2.Zero);
        // "low" loses with order 1 against 5; the other two tie at 5, and the tie goes to the one
        // created last.
        Assert.Equal((0, 0, 1), (low.Taps, high.Taps, later.Taps));
        host.TapAt(new Vector2(0.6f, 0));   // only "high" reaches this far
        Assert.Equal((0, 1, 1), (low.Taps, high.Taps, later.Taps));
        host.TapAt(new Vector2(5, 5));
        Assert.Equal((0, 1, 1), (low.Taps, high.Taps, later.Taps));
    }

    [Fact]
    public void TheInterfaceIsAboveTheWorldAndASwitchedOffButtonLetsNoTapThrough()
    {
        var (host, scene) = TestScene.Create(s => WithCamera(s));
        // The high sorting order shows that no order in the world lifts a sprite above the canvas.
        var die = SpriteAt(scene, "die", Vector2.Zero, 100);
        var canvas = scene.CreateObject("canvas");
        canvas.AddComponent<Canvas>();
        var buttonObject = scene.CreateObject("button", canvas);
        var button = buttonObject.AddComponent<Button>();
        button.Size = new Vector2(200, 200);
        var clicks = 0;
        button.OnClick += () => clicks++;
        host.Step();

        host.TapAt(Vector2.Zero);
        Assert.Equal((1, 0), (clicks, die.Taps));
        button.Interactable = false;
        // The button is still named as the taker, yet neither count moves: the tap is swallowed,
        // not passed down to the die.
        Assert.Same(buttonObject, host.TapAt(Vector2.Zero));
        Assert.Equal((1, 0), (clicks, die.Taps));
        buttonObject.SetActive(false);
        host.TapAt(Vector2.Zero);
        Assert.Equal((1, 1), (clicks, die.Taps));

        // A text lets taps through to what lies below it, until it is given a tap handler of its own.
        var label = scene.CreateObject("label", canvas).AddComponent<TextLabel>();
        label.Size = new Vector2(200, 200);
        host.TapAt(Vector2.Zero);
        Assert.Equal((1, 2), (clicks, die.Taps));
        var onLabel = label.Object.AddComponent<Tappable>();
        Assert.Same(label.Object, host.TapAt(Vector2.Zero));
        Assert.Equal((1, 2, 1), (clicks, die.Taps, onLabel.Taps));
    }

    [Fact]
    public void AskingWhatTheInterfaceHoldsAtAPointNamesWhatATapThereWouldTakeAndTapsNothing()
    {
        var (host, scene) = TestScene.Create(s => WithCamera(s));
        var die = SpriteAt(scene, "die", Vector2.Zero, 100);
        var canvas = scene.CreateObject("canvas");
        canvas.AddComponent<Canvas>();
        var label = scene.CreateObject("label", canvas).AddComponent<TextLabel>();
        label.Size = new Vector2(200, 200);
        var panel = scene.CreateObject("panel", canvas).AddComponent<Panel>();
        panel.Size = new Vector2(200, 200);
        var button = scene.CreateObject("button", canvas).AddComponent<Button>();
        button.Size = new Vector2(50, 50);
        var clicks = 0;
        button.OnClick += () => clicks++;
        host.Step();

        // The button on top, then the panel that stops taps beneath it; a text lets every tap through to the world.
        Assert.Same(button.Object, host.Engine.InterfaceAt(Vector2.Zero));
        // With 20 world units over 1920 reference units, 0.8 is about 77 reference units: beyond
        // the button's half height of 25 but within the panel's 100.
        Assert.Same(panel.Object, host.Engine.InterfaceAt(new Vector2(0, 0.8f)));
        panel.Object.SetActive(false);
        Assert.Same(button.Object, host.Engine.InterfaceAt(Vector2.Zero));
        // The label still covers this point, but a text without a tap handler does not count as
        // holding it.
        Assert.Null(host.Engine.InterfaceAt(new Vector2(0, 0.8f)));
        button.Object.SetActive(false);
        Assert.Null(host.Engine.InterfaceAt(Vector2.Zero));
        // Both counts are still zero after all the questions, so asking has no side effect.
        Assert.Equal((0, 0), (clicks, die.Taps));

        // What it names is what a tap takes: the world's die once the interface lets the tap by.
        Assert.Same(die.Object, host.TapAt(Vector2.Zero));
        button.Object.SetActive(true);
        Assert.Same(button.Object, host.TapAt(Vector2.Zero));
        Assert.Equal((1, 1), (clicks, die.Taps));
    }

    [Fact]
    public void AnInactiveObjectTakesNoTap()
    {
        var (host, scene) = TestScene.Create(s => WithCamera(s));
        var die = SpriteAt(scene, "die", Vector2.Zero, 0);
        die.Object.SetActive(false);
        host.Step();
        Assert.Null(host.TapAt(Vector2.Zero));
        Assert.Equal(0, die.Taps);
    }

    [Fact]
    public void ViewPixelsMapThroughTheCamera()
    {
        var (host, scene) = TestScene.Create(s => WithCamera(s));
        host.Engine.Display.Width = 540;
        host.Engine.Display.Height = 960;
        // No frame runs between this move and the questions below, so the mapping must use the
        // camera's current position.
        scene.FindFirst<Camera>()!.Object.LocalPosition = new Vector3(1, 2, -10);

        var centre = host.Engine.ViewToWorld(new Vector2(270, 480));
        var topLeft = host.Engine.ViewToWorld(Vector2.Zero);
        Assert.Equal(new Vector2(1, 2), centre);
        // Half the width is 10 * 9 / 16 = 5.625, which puts the left edge at -4.625. Pixel y grows
        // downwards and world y upwards, so the top is 2 + 10 = 12.
        Assert.Equal(1 - (10 * 9f / 16f), topLeft.X, 3);
        Assert.Equal(12, topLeft.Y, 3);
    }

    [Fact]
    public void AFailingOverlayIsLoggedTakesTheTapAndTheFrameGoesOn()
    {
        var (host, scene) = TestScene.Create(s => WithCamera(s));
        var die = SpriteAt(scene, "die", Vector2.Zero, 0);
        var overlay = new FailingOverlay();
        host.Engine.AddOverlay(overlay);
        var ticks = 0;
        host.Engine.Routines.Start(Count());

        host.Step(2);
        // The overlay throws while being asked, and that still counts as taking the tap, so the
        // die beneath gets nothing.
        Assert.Same(overlay, host.TapAt(Vector2.Zero));
        Assert.Equal(0, die.Taps);
        Assert.True(ticks >= 2);
        Assert.Contains(host.LogSink.Lines, l => l.Contains("update broke", StringComparison.Ordinal));
        Assert.Contains(host.LogSink.Lines, l => l.Contains("tap broke", StringComparison.Ordinal));

        // Never ends by itself; it counts once per resumption, so a rising count shows that frames
        // still reach the routines although the overlay's Update throws.
        IEnumerator<Wait?> Count()
        {
            while (true)
            {
                ticks++;
                yield return Wait.NextFrame;
            }
        }
    }
}
