using Ludo.Desktop.Layout;

namespace Ludo.Desktop.Tests.Layout;

public class WindowPlacementTests
{
    // A 1920 × 1080 primary monitor and a 1280 × 1024 one to its right.
    private static readonly MonitorArea[] TwoMonitors = [new(0, 0, 1920, 1080), new(1920, 0, 1280, 1024)];

    public static TheoryData<WindowPlace, WindowPlace> Places => new()
    {
        // Where it was, on either monitor, fullscreen or not: kept as it was.
        { new(100, 50, 500, 880, 0, false), new(100, 50, 500, 880, 0, false) },
        { new(2200, 40, 480, 850, 1, true), new(2200, 40, 480, 850, 1, true) },

        // Half off the right monitor's edge but still grabbable: kept.
        { new(3050, 100, 480, 850, 1, false), new(3050, 100, 480, 850, 1, false) },

        // The monitor it was on is gone (or it was dragged off every edge): centred on the primary one, still fullscreen if it was.
        { new(4000, 100, 480, 850, 2, true), new(720, 115, 480, 850, 0, true) },
        { new(-900, -2000, 480, 850, 0, false), new(720, 115, 480, 850, 0, false) },

        // A remembered monitor index that no longer matches is read from where the window lies.
        { new(2000, 10, 480, 850, 0, false), new(2000, 10, 480, 850, 1, false) },

        // Bigger than its monitor: shrunk to it; smaller than readable: grown to the smallest readable size.
        { new(1950, 0, 1500, 1500, 1, false), new(1950, 0, 1280, 1024, 1, false) },
        { new(10, 10, 100, 200, 0, false), new(10, 10, 360, 640, 0, false) },
    };

    [Theory]
    [MemberData(nameof(Places))]
    public void TheWindowOpensWhereItWasWhenThatIsStillOnAMonitorAndCentredOnThePrimaryOneOtherwise(WindowPlace saved, WindowPlace expected)
    {
        Assert.Equal(expected, WindowPlacement.Resolve(saved, TwoMonitors));
    }

    [Fact]
    public void AFirstRunOrASizeAskedForOpensCentredOnThePrimaryMonitor()
    {
        var first = WindowPlacement.Resolve(null, TwoMonitors);
        Assert.Equal((0, false), (first.Monitor, first.Fullscreen));
        Assert.Equal(((1920 - first.Width) / 2, (1080 - first.Height) / 2), (first.X, first.Y));

        // The command line's size wins over the remembered one.
        var asked = WindowPlacement.Resolve(new WindowPlace(2200, 40, 480, 850, 1, true), TwoMonitors, (400, 700));
        Assert.Equal(new WindowPlace(760, 190, 400, 700, 0, false), asked);
    }
}
