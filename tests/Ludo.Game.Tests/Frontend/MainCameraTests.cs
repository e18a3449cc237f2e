/*
 * Checks the size the main camera takes for a given display. Portrait displays are looked up by
 * exact resolution, while a wide display gets the wide layout's own size until a portrait one
 * returns.
 */
namespace Ludo.Game.Tests.Frontend;

public class MainCameraTests
{
    /// <summary>
    /// The proportions alone do not decide the size: 608 by 1080 is almost the same shape as 720 by
    /// 1280, yet expects 20.2 and not 16.2.
    /// </summary>
    [Theory]
    [InlineData(1080, 2160, 18.2f)]
    [InlineData(720, 1440, 18.2f)]
    [InlineData(1080, 2340, 19.7f)]
    [InlineData(720, 1520, 19.7f)]
    [InlineData(480, 800, 16.2f)]
    [InlineData(720, 1280, 16.2f)]
    [InlineData(1080, 1920, 16.2f)]
    [InlineData(1440, 2560, 16.2f)]
    [InlineData(1080, 2400, 20.2f)]
    [InlineData(608, 1080, 20.2f)]
    public void TheCameraSizeFollowsTheExactResolution(int width, int height, float size)
    {
        var host = new Ludo.Platform.Hosting.HeadlessHost();
        LudoGame.Register(host.Engine);
        // The display is set before the scene loads and no frame is stepped afterwards, so the
        // size must be right from loading alone.
        host.Engine.Display.Width = width;
        host.Engine.Display.Height = height;
        host.Load(LudoGame.ComputerMatchScene);
        var camera = host.Scene.FindFirst<MainCamera>()!;
        Assert.Equal(size, camera.mainCamera!.OrthographicSize);
        Assert.Equal((width, height), (camera.screenRes.width, camera.screenRes.height));
    }

    [Fact]
    public void AWideDisplayIsFittedByTheSameRowsAndShowsThatSizeOnceThePortraitViewReturns()
    {
        var host = new Ludo.Platform.Hosting.HeadlessHost();
        LudoGame.Register(host.Engine);
        host.ShowIn(2160, 1080);
        host.Load(LudoGame.ComputerMatchScene);
        var camera = host.Scene.FindFirst<MainCamera>()!;
        Assert.Equal((2160, 1080), (camera.screenRes.width, camera.screenRes.height));
        Assert.Equal(Ludo.Game.SceneBuilders.WideLayout.CameraSize, camera.mainCamera!.OrthographicSize);

        host.ShowIn(608, 1080);
        // The camera gets one frame to take up the changed display.
        host.Step();
        Assert.Equal(20.2f, camera.mainCamera.OrthographicSize);
    }
}
