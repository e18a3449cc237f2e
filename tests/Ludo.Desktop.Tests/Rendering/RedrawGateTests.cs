/*
 * Checks when a RedrawGate asks for a frame to be drawn and when it lets an unchanged one pass.
 * Both tests follow the same order of calls: Build fills gate.Next, MustDraw is asked with the
 * view, window state and time, and Drawn reports a frame that was drawn. The first test alters one
 * detail of the picture through Apply after an idle stretch; the second keeps the picture and
 * varies the circumstances around it.
 */
using System.Numerics;
using Ludo.Desktop.Layout;
using Ludo.Desktop.Rendering;
using Ludo.Platform.Drawing;

namespace Ludo.Desktop.Tests.Rendering;

public class RedrawGateTests
{
    private static readonly Sprite Dot = new("dot", Vector2.One, () => new PixelImage(1, 1, [255, 255, 255, 255]));
    /// <summary>
    /// Equal to Dot in name, size and pixels but a separate object, so the "other sprite" case
    /// fails if sprites are matched by name or size alone.
    /// </summary>
    private static readonly Sprite OtherDot = new("dot", Vector2.One, () => new PixelImage(1, 1, [255, 255, 255, 255]));
    private static readonly ViewRect View = new(0, 0, 450, 800);
    private static readonly RedrawGate.WindowState Window = new(true, false, 450, 800);

    // The picture of every frame: a sprite, a rectangle and a text.
    private static void Build(DrawList list, Action<DrawList>? change = null)
    {
        list.Clear();
        list.Background = Color.Black;
        list.AddSprite(Matrix3x2.CreateTranslation(1, 2), Dot, Color.White);
        list.AddRect(Matrix3x2.CreateScale(3), new Color(0.2f, 0.4f, 0.6f), 0.5f);
        list.AddText(Matrix3x2.Identity, "Your turn", 40, new Vector2(400, 60), Color.White);
        change?.Invoke(list);
    }

    public static TheoryData<string> Changes => ["sprite moved", "other sprite", "colour", "roundness", "text", "one more thing", "background", "camera", "zoom"];

    private static void Apply(string change, DrawList list)
    {
        // Copied before Clear, because the commands are read from the very list that Clear
        // empties. They come out in the order Build added them.
        var commands = list.Commands.ToList();
        list.Clear();
        (DrawCommand Sprite, DrawCommand Rect, DrawCommand Text) c = (commands[0], commands[1], commands[2]);
        // "one more thing" matches no case: the three commands stay as they are and a fourth
        // follows them below. Several changes are tiny, such as y going from 2 to 2.01, so a
        // rounded comparison would miss them.
        switch (change)
        {
            case "sprite moved": c.Sprite = c.Sprite with { Transform = Matrix3x2.CreateTranslation(1, 2.01f) }; break;
            case "other sprite": c.Sprite = c.Sprite with { Sprite = OtherDot }; break;
            case "colour": c.Rect = c.Rect with { Color = new Color(0.2f, 0.4f, 0.61f) }; break;
            case "roundness": c.Rect = c.Rect with { CornerRoundness = 0.4f }; break;
            case "text": c.Text = c.Text with { Text = "Your turn!" }; break;
            case "background": list.Background = Color.White; break;
            case "camera": list.CameraPosition = new Vector2(0, 0.5f); break;
            case "zoom": list.OrthographicSize = 11; break;
        }

        list.Add(c.Sprite);
        list.Add(c.Rect);
        list.Add(c.Text);
        if (change == "one more thing")
        {
            list.AddRect(Matrix3x2.Identity, Color.White);
        }
    }

    [Theory]
    [MemberData(nameof(Changes))]
    public void AChangeOfAnyDrawnThingAfterAnIdleStretchIsDrawnInTheNextFrame(string change)
    {
        // 200 frames at 60 a second last about 3.3 seconds, far less than the hour, so no redraw
        // here can come from the waiting limit.
        var gate = new RedrawGate(TimeSpan.FromHours(1));
        var now = TimeSpan.Zero;
        var drawn = new List<int>();
        for (var frame = 0; frame < 200; frame++)
        {
            now += TimeSpan.FromSeconds(1.0 / 60);
            // The same change is applied from frame 150 on, so frames 151 to 199 equal the one
            // drawn at 150 and must be skipped again.
            Build(gate.Next, frame >= 150 ? list => Apply(change, list) : null);
            if (gate.MustDraw(View, Window, now, forced: false))
            {
                drawn.Add(frame);
                gate.Drawn(View, Window, now);
            }
        }

        // The first frame, then nothing through the idle stretch, then the changed frame only.
        Assert.Equal([0, 150], drawn);
    }

    [Fact]
    public void TheWindowItselfAScreenshotOrALongWaitDrawsAnUnchangedPicture()
    {
        var gate = new RedrawGate(TimeSpan.FromSeconds(1));
        var now = TimeSpan.FromSeconds(10);
        Build(gate.Next);
        Assert.True(gate.MustDraw(View, Window, now, forced: false));
        gate.Drawn(View, Window, now);

        (string Why, ViewRect View, RedrawGate.WindowState Window, TimeSpan At, bool Forced)[] cases =
        [
            ("resized view", View with { Width = 451 }, Window, now, false),
            ("focus lost", View, Window with { Focused = false }, now, false),
            ("fullscreen", View, Window with { Fullscreen = true }, now, false),
            ("window grew beside the view", View, Window with { ScreenWidth = 900 }, now, false),
            ("screenshot", View, Window, now, true),
            ("a second passed", View, Window, now + TimeSpan.FromSeconds(1), false),
        ];
        // The same picture is built again, so the cases differ from the drawn frame only by what
        // their tuple says. Half a second without a difference is the control: it must not draw.
        Build(gate.Next);
        Assert.False(gate.MustDraw(View, Window, now + TimeSpan.FromSeconds(0.5), forced: false));
        foreach (var (why, view, window, at, forced) in cases)
        {
            // Drawn is not called between the cases, so each is compared with the one frame drawn
            // at 10 seconds. The last comes exactly one second later, so the limit itself already
            // counts as too long.
            Assert.True(gate.MustDraw(view, window, at, forced), why);
        }
    }
}
