/*
 * Checks that WidePlace gives an object one place, scale, size or camera size on a wide screen and
 * returns it to its portrait values afterwards. Arranged registers and loads a scene with a
 * camera, a panel and an object that exists only in the wide shape, optionally turning the screen
 * wide before the load. The tests then switch shapes with ShowIn, run a frame where the change
 * needs one, and compare the objects with the values set in Arranged.
 */
using System.Numerics;
using Ludo.Platform.Drawing;
using Ludo.Platform.Drawing.UI;
using Ludo.Platform.Layout;
using Ludo.Platform.Scenes;

namespace Ludo.Platform.Tests.Layout;

public class WidePlaceTests
{
    /// <summary>Fits its camera on its first frame, as a scene's camera fit does.</summary>
    private sealed class FitsOnStart : Component
    {
        /// <summary>
        /// Needs a Camera on the same object. It runs after the scene is built, so 7 is not yet
        /// known when WidePlace is added, and it must still end up as the portrait size.
        /// </summary>
        protected internal override void OnStart() => Object.GetComponent<Camera>()!.OrthographicSize = 7;
    }

    private static (Ludo.Platform.Hosting.HeadlessHost Host, Scene Scene) Arranged(bool wideFromTheStart)
    {
        var (host, scene) = TestScene.Create();
        host.Engine.Scenes.Register(2, "arranged", s =>
        {
            var camera = s.CreateObject("camera");
            camera.AddComponent<Camera>();
            camera.AddComponent<FitsOnStart>();
            var cameraPlace = camera.AddComponent<WidePlace>();
            cameraPlace.Position = new Vector3(3, 0, 0);
            // Differs from the 7 set on start, so an assertion can tell which of the two sizes is
            // in force.
            cameraPlace.CameraSize = 5;

            var canvas = s.CreateObject("canvas");
            canvas.AddComponent<Canvas>();
            var panel = s.CreateObject("panel", canvas);
            panel.LocalPosition = new Vector3(10, 20, 0);
            panel.AddComponent<Panel>().Size = new Vector2(100, 50);
            var place = panel.AddComponent<WidePlace>();
            place.Position = new Vector3(-10, -20, 0);
            place.Scale = new Vector3(2, 2, 1);
            place.Size = new Vector2(400, 50);

            s.CreateObject("onlyWide").AddComponent<WidePlace>().OnlyIn = ScreenShape.Wide;
        });
        // Must come before the load, so that the scene's very first frame is already wide.
        if (wideFromTheStart)
        {
            host.ShowIn(1600, 900);
        }

        host.Load(2);
        // Read after the load, so the tests get the arranged scene and not the one the host began
        // with.
        return (host, host.Scene);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void EachShapeHasItsOwnPlaceAndTurningBackRestoresThePortraitOne(bool wideFromTheStart)
    {
        var (host, scene) = Arranged(wideFromTheStart);
        var panel = scene.FindObject("panel")!;
        var camera = scene.FindFirst<Camera>()!;
        var onlyWide = scene.FindObject("onlyWide")!;
        var shifts = new List<ScreenShape>();
        // Subscribed after Arranged, so a turn to wide made there is not counted.
        host.Engine.ShapeSwitched += shifts.Add;

        // The second round shows that the portrait values survive repeated switching and are not
        // overwritten by the wide ones.
        for (var round = 0; round < 2; round++)
        {
            host.ShowIn(1600, 900);
            host.Step();
            Assert.Equal((new Vector3(-10, -20, 0), new Vector3(2, 2, 1), new Vector2(400, 50)), (panel.LocalPosition, panel.LocalScale, panel.GetComponent<Panel>()!.Size));
            Assert.Equal((5f, new Vector3(3, 0, 0)), (camera.OrthographicSize, camera.Object.LocalPosition));
            Assert.True(onlyWide.ActiveSelf);

            host.ShowIn(540, 960);
            host.Step();
            Assert.Equal((new Vector3(10, 20, 0), Vector3.One, new Vector2(100, 50)), (panel.LocalPosition, panel.LocalScale, panel.GetComponent<Panel>()!.Size));

            // The size the camera was fitted to on its first frame, even when that frame was already wide.
            Assert.Equal((7f, Vector3.Zero), (camera.OrthographicSize, camera.Object.LocalPosition));
            Assert.False(onlyWide.ActiveSelf);
        }

        // Two rounds make four switches from a portrait start. From a wide start the first ShowIn
        // changes nothing, which leaves three.
        Assert.Equal(wideFromTheStart ? 3 : 4, shifts.Count);
    }

    [Fact]
    public void AClickOnAWideViewsPixelLandsWhereThatPixelShowsTheWorld()
    {
        var (host, _) = Arranged(wideFromTheStart: true);

        // The wide view's camera: 5 units from its centre to the top, centred on x = 3.
        var world = host.Engine.ViewToWorld(new Vector2(1600, 0));
        // The pixel is the top right corner: half the width is 5 * 16 / 9, about 8.89, so x is
        // about 11.89.
        Assert.Equal(3 + (5 * 16f / 9f), world.X, 3);
        Assert.Equal(5, world.Y, 3);
        var back = host.PixelOf(world);
        Assert.Equal(1600, back.X, 2);
        Assert.Equal(0, back.Y, 2);
        // The reference height stays 1920 and the width follows the 16:9 shape, about 3413.
        Assert.Equal(1920 * 16f / 9f, host.Engine.Display.ReferenceWidth, 2);
    }

    [Fact]
    public void AnObjectMadeWhileWideStandsInItsWidePlaceBeforeItIsDrawn()
    {
        var (host, scene) = Arranged(wideFromTheStart: true);
        var late = scene.CreateObject("late");
        late.AddComponent<WidePlace>().Position = new Vector3(4, 4, 0);

        // Render is called without a Step before it, so drawing alone has to put the new object in
        // its place.
        host.Render();

        Assert.Equal(new Vector3(4, 4, 0), late.LocalPosition);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AWidePlaceMovedWhileTheGameRunsTakesTheObjectThereOnlyWhileWide(bool wideWhenMoved)
    {
        var (host, scene) = Arranged(wideFromTheStart: wideWhenMoved);
        var panel = scene.FindObject("panel")!;
        var place = panel.GetComponent<WidePlace>()!;

        place.MoveTo(new Vector3(-30, 5, 0));
        // Checked before any frame runs: while wide the object moves at once, while portrait only
        // the stored wide place changes.
        Assert.Equal(wideWhenMoved ? new Vector3(-30, 5, 0) : new Vector3(10, 20, 0), panel.LocalPosition);

        // Turned either way afterwards, each shape finds its own place: the portrait one is untouched.
        host.ShowIn(540, 960);
        host.Step();
        Assert.Equal(new Vector3(10, 20, 0), panel.LocalPosition);
        host.ShowIn(1600, 900);
        host.Step();
        Assert.Equal(new Vector3(-30, 5, 0), panel.LocalPosition);
    }
}
