/*
 * Runs the game's registered scenes without a window, and checks the draw list and the log.
 */
using Ludo.Platform.Drawing;
using Ludo.Platform.Hosting;

namespace Ludo.Desktop.Tests.Placeholder;

public class PlaceholderGameTests
{
    [Fact]
    public void TheStandInScenesLoadHeadlessAndDrawEveryKindOfThing()
    {
        var host = new HeadlessHost();
        GameBootstrap.Register(host.Engine);
        Assert.True(host.Engine.Scenes.HasScene(0));

        host.Load(1);
        host.Step(3);
        var list = host.Render();

        // Order() sorts by enum value, so the expected kinds must be listed in that order.
        Assert.Equal([DrawKind.Sprite, DrawKind.Image, DrawKind.Rect, DrawKind.Text], list.Commands.Select(c => c.Kind).Distinct().Order());
        Assert.Contains("Zoë", list.Texts);
        // Any captured log line fails the test.
        Assert.Empty(host.LogSink.Lines);
    }
}
