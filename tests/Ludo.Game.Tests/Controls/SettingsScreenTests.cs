using System.Numerics;
using Ludo.Game.Controls;
using Ludo.Platform.Drawing.UI;
using Ludo.Platform.Hosting;
using Ludo.Platform.Input;

namespace Ludo.Game.Tests.Controls;

/// <summary>The settings screen's lines, which scroll between its heading and its buttons when they do not all fit.</summary>
public class SettingsScreenTests
{
    private static (HeadlessHost Host, SettingsScreen Settings) Open()
    {
        var host = GameHost.Start(LudoGame.MenuScene);
        host.Click(host.Scene.FindObject("OpenSetting")!.GetComponentInChildren<Button>()!);
        var settings = host.Scene.FindFirst<SettingsScreen>()!;
        Assert.True(settings.IsOpen);
        return (host, settings);
    }

    /// <summary>A point of the screen's own units in the world, where the pointer would be.</summary>
    private static Vector2 World(SettingsScreen settings, float x, float y) => Vector2.Transform(new Vector2(x, y), settings.screen!.WorldMatrix);

    private static Button Arrow(SettingsScreen settings, int row, bool more) => settings.arrows[(2 * row) + (more ? 1 : 0)];

    [Fact]
    public void TheLinesThatDoNotFitScrollWithTheWheelAndADragAndWhatIsScrolledOutTakesNoTap()
    {
        var (host, settings) = Open();
        var last = settings.lines.Length - 1;
        Assert.True(settings.MaxScroll > 0, "every line fits: nothing to scroll");
        Assert.Equal(0, settings.Scroll);
        Assert.False(settings.lines[last].ActiveSelf, "the last line shows before any scroll");
        Assert.True(settings.scrollTrack!.ActiveSelf);

        // A little scroll brings the last line's top into view; its arrows are still under the strip and take no tap.
        settings.ScrollTo(settings.MaxScroll - settings.RowHeight + 40);
        Assert.True(settings.lines[last].ActiveSelf);
        var hidden = Arrow(settings, last, more: true);
        var before = settings.rows[last].Current();
        Assert.NotSame(hidden.Object, host.Tap(hidden.Object));
        Assert.Equal(before, settings.rows[last].Current());

        // A notch of the wheel towards the player shows what is below, away from the player what is above.
        var overLines = World(settings, -300, 0);
        settings.ScrollTo(0);
        host.Wheel(overLines, -1);
        Assert.Equal(settings.RowHeight / 2, settings.Scroll, 3);
        host.Wheel(overLines, 5);
        Assert.Equal(0, settings.Scroll);
        host.Wheel(World(settings, 0, settings.ViewTop + 60), -1);       // over the heading: nothing scrolls
        Assert.Equal(0, settings.Scroll);

        // Dragged up, the lines follow the pointer, never past the last line.
        host.Drag(World(settings, -300, -200), World(settings, -300, -100));
        Assert.Equal(100, settings.Scroll, 1);
        host.Drag(World(settings, -300, -200), World(settings, -300, 900));
        Assert.Equal(settings.MaxScroll, settings.Scroll, 3);
        Assert.True(settings.lines[last].ActiveSelf);
        Assert.False(settings.lines[0].ActiveSelf);
        Assert.Same(Arrow(settings, last, more: true).Object, host.Tap(Arrow(settings, last, more: true).Object));
        Assert.NotEqual(before, settings.rows[last].Current());

        // Opened again, it starts at the top.
        settings.Close();
        host.Click(host.Scene.FindObject("OpenSetting")!.GetComponentInChildren<Button>()!);
        Assert.Equal(0, settings.Scroll);
    }

    [Fact]
    public void TheRingMovedToALineOutOfViewScrollsItInAndThePageKeysScroll()
    {
        var (host, settings) = Open();
        var last = settings.lines.Length - 1;
        Assert.Same(Arrow(settings, 0, more: false), host.Engine.Focus.Focused);

        // Down from line to line: the line in the ring always stands wholly in view.
        for (var row = 1; row <= last; row++)
        {
            host.Press(Key.Down);
            Assert.Same(Arrow(settings, row, more: false), host.Engine.Focus.Focused);
            Assert.True(host.Engine.Focus.Reachable().Contains(Arrow(settings, row, more: false)), $"line {row} is in the ring but not in view");
        }

        Assert.Equal(settings.MaxScroll, settings.Scroll, 3);
        host.Press(Key.Tab);
        Assert.Same(Arrow(settings, last, more: true), host.Engine.Focus.Focused);

        // Home goes to the top and takes the ring to a line in view, in the same column; End goes to the bottom.
        host.Press(Key.Home);
        Assert.Equal(0, settings.Scroll);
        Assert.Contains(host.Engine.Focus.Focused!, host.Engine.Focus.Reachable());
        Assert.Equal(1, Array.IndexOf(settings.arrows, host.Engine.Focus.Focused) % 2);
        host.Press(Key.End);
        Assert.Equal(settings.MaxScroll, settings.Scroll, 3);
        host.Press(Key.PageUp);
        Assert.True(settings.Scroll < settings.MaxScroll);
        host.Press(Key.PageDown);
        Assert.Equal(settings.MaxScroll, settings.Scroll, 3);

        // Escape still closes the screen.
        host.Press(Key.Escape);
        Assert.False(settings.IsOpen);
    }
}
