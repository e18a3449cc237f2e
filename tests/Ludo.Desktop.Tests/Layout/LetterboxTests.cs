using System.Numerics;
using Ludo.Desktop.Layout;

namespace Ludo.Desktop.Tests.Layout;

[Collection(NothingShared.Name)]
public class LetterboxTests
{
    [Theory]
    [InlineData(540, 960, 0, 0, 540, 960)]        // exactly 9:16
    [InlineData(1920, 1080, 656, 0, 608, 1080)]   // landscape: bars left and right
    [InlineData(540, 1200, 0, 120, 540, 960)]     // taller than 9:16: bars above and below
    [InlineData(489, 870, 0, 0, 489, 869)]        // a pixel of rounding leaves a one-pixel bar
    [InlineData(1, 1, 0, 0, 1, 1)]
    [InlineData(0, 0, 0, 0, 1, 1)]                // a minimised window still gives a view
    public void TheViewIsTheLargestCentred9By16Rectangle(int windowWidth, int windowHeight, int x, int y, int width, int height)
    {
        Assert.Equal(new ViewRect(x, y, width, height), Letterbox.Fit(windowWidth, windowHeight));
    }

    [Theory]
    [InlineData(1920, 1080, 0, 0, 1920, 1080, true)]    // 16:9: the whole window is the wide view
    [InlineData(1024, 768, 0, 0, 1024, 768, true)]      // 4:3, the narrowest wide view
    [InlineData(1000, 900, 0, 75, 1000, 750, true)]     // nearly square: bars above and below keep 4:3
    [InlineData(3440, 1080, 460, 0, 2520, 1080, true)]  // wider than 21:9: bars beside it
    [InlineData(800, 700, 203, 0, 394, 700, false)]       // wider than tall, but a wide view would be under 640 high
    [InlineData(489, 870, 0, 0, 489, 869, false)]       // taller than wide: the portrait view
    [InlineData(1080, 1080, 236, 0, 608, 1080, false)]    // square
    public void AWindowWiderThanTallShowsTheWideViewWhereItReadsAsWell(int width, int height, int x, int y, int viewWidth, int viewHeight, bool wide)
    {
        var (view, shape) = Letterbox.ForWindow(width, height, width, height);
        Assert.Equal(new ViewRect(x, y, viewWidth, viewHeight), view);
        Assert.Equal(wide ? Ludo.Platform.Layout.ScreenShape.Wide : Ludo.Platform.Layout.ScreenShape.Portrait, shape);
    }

    [Fact]
    public void AHighDensityWindowChoosesItsShapeByItsOwnUnitsAndLaysTheViewOutInPixels()
    {
        // 800 × 700 units is too small to read wide; drawn at twice the pixels it is still portrait.
        Assert.Equal((new ViewRect(406, 0, 788, 1400), Ludo.Platform.Layout.ScreenShape.Portrait), Letterbox.ForWindow(800, 700, 1600, 1400));
        Assert.Equal((new ViewRect(0, 0, 2560, 1440), Ludo.Platform.Layout.ScreenShape.Wide), Letterbox.ForWindow(1280, 720, 2560, 1440));
    }

    [Theory]
    [InlineData(656, 0, 0f, 0f)]
    [InlineData(960, 540, 304f, 540f)]
    [InlineData(1263.9f, 1079.9f, 607.9f, 1079.9f)]
    public void WindowPixelsInsideTheViewBecomeViewPixels(float windowX, float windowY, float viewX, float viewY)
    {
        var view = Letterbox.Fit(1920, 1080);
        var inView = view.ToView(new Vector2(windowX, windowY));
        Assert.NotNull(inView);
        Assert.Equal(viewX, inView.Value.X, 3);
        Assert.Equal(viewY, inView.Value.Y, 3);
    }

    [Theory]
    [InlineData(655.9f, 500)]   // on the left bar
    [InlineData(1264, 500)]     // on the right bar
    [InlineData(900, -1)]       // above the window
    [InlineData(900, 1080)]
    public void PixelsOnTheBarsOrOffTheWindowAreOutsideTheView(float windowX, float windowY)
    {
        Assert.Null(Letterbox.Fit(1920, 1080).ToView(new Vector2(windowX, windowY)));
    }

    [Theory]
    [InlineData(1920, 1080, 516, 918)]    // 85% of the height
    [InlineData(2560, 1440, 688, 1224)]
    [InlineData(1280, 1024, 489, 870)]
    [InlineData(0, 0, 540, 960)]          // a monitor that reports no size
    [InlineData(300, 200, 360, 640)]      // never below the smallest readable window
    [InlineData(500, 4000, 425, 756)]     // a very tall monitor: limited by its width
    public void TheFirstWindowIsPortraitAndFitsTheMonitor(int monitorWidth, int monitorHeight, int width, int height)
    {
        Assert.Equal((width, height), WindowSizing.Initial(monitorWidth, monitorHeight));
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(1920, 1080)]
    [InlineData(1280, 1024)]
    public void AHostWithoutAWindowFramesTheGameAsTheFirstWindowDoes(int monitorWidth, int monitorHeight)
    {
        var window = WindowSizing.Initial(monitorWidth, monitorHeight);
        var view = Letterbox.Fit(window.Width, window.Height);
        var headless = new Ludo.Platform.Display();
        Assert.Equal(
            Ludo.Game.Frontend.MainCamera.SizeFor(view.Width, view.Height),
            Ludo.Game.Frontend.MainCamera.SizeFor(headless.Width, headless.Height));
        Assert.Equal((float)view.Width / view.Height, (float)headless.Width / headless.Height, 2);
    }
}
