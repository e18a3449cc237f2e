/*
 * Checks that the two directions of the mapping between window pixels and world units agree. One
 * test sends view pixels through the engine's ViewToWorld and back through ViewProjection's
 * matrix, expecting to arrive where it began; the other pins the matrix to hand-worked values. The
 * first catches the engine and the renderer drifting apart, the second catches both being wrong in
 * the same way.
 */
using System.Numerics;
using Ludo.Desktop.Layout;
using Ludo.Platform.Drawing;
using Ludo.Platform.Hosting;

namespace Ludo.Desktop.Tests.Layout;

public class ViewProjectionTests
{
    [Theory]
    [InlineData(540, 960, 0, 0, 10)]
    [InlineData(1920, 1080, 3, -2, 10)]
    [InlineData(489, 870, -1.5f, 4, 6.5f)]
    public void DrawingAndThePointerAgreeOnWhereTheWorldIs(int windowWidth, int windowHeight, float cameraX, float cameraY, float size)
    {
        // The engine maps pointer pixels into the world; the renderer maps the world into pixels. A
        // tap must land on what is drawn under it, so the two have to be each other's inverse.
        var host = new HeadlessHost();
        host.Engine.Scenes.Register(0, "camera only", s =>
        {
            var camera = s.CreateObject("camera");
            camera.LocalPosition = new Vector3(cameraX, cameraY, -10);
            camera.AddComponent<Camera>().OrthographicSize = size;
        });
        host.Load(0);
        var view = Letterbox.Fit(windowWidth, windowHeight);
        // The engine is told only the size of the letterboxed view, not its offset, so ViewToWorld
        // takes pixels counted from the view's own corner. That is why view.X and view.Y are added
        // in the assertions below.
        host.Engine.Display.Width = view.Width;
        host.Engine.Display.Height = view.Height;
        var projection = new ViewProjection(view, new Vector2(cameraX, cameraY), size);

        foreach (var viewPixel in new[] { Vector2.Zero, new Vector2(view.Width / 2f, view.Height / 2f), new Vector2(view.Width - 1, 17), new Vector2(5, view.Height - 1) })
        {
            var world = host.Engine.ViewToWorld(viewPixel);
            var window = Vector2.Transform(world, projection.WorldToWindow);
            Assert.Equal(viewPixel.X + view.X, window.X, 0.75f);
            Assert.Equal(viewPixel.Y + view.Y, window.Y, 0.75f);
        }
    }

    [Fact]
    public void TheViewShowsTheOrthographicSizeAboveAndBelowTheCameraWithYUp()
    {
        var view = new ViewRect(100, 0, 450, 800);
        var projection = new ViewProjection(view, new Vector2(2, 1), 8);

        // The view is 800 pixels high and shows 8 units each way from the camera: 800 / 16 = 50.
        // The camera's point lands on the view's centre, 100 + 450 / 2 = 325 across.
        Assert.Equal(50, projection.PixelsPerUnit);
        Assert.Equal(new Vector2(325, 400), Vector2.Transform(new Vector2(2, 1), projection.WorldToWindow));
        Assert.Equal(new Vector2(325, 0), Vector2.Transform(new Vector2(2, 9), projection.WorldToWindow));
        // One unit right and one down from the camera: 325 + 50 = 375 and 400 + 50 = 450, since
        // window y grows downwards.
        Assert.Equal(new Vector2(375, 450), Vector2.Transform(new Vector2(3, 0), projection.WorldToWindow));
    }
}
