using System.Numerics;
using Ludo.Desktop.Rendering;
using Ludo.Platform.Drawing;
using Step = Ludo.Desktop.Rendering.LayerPlan.Step;

namespace Ludo.Desktop.Tests.Rendering;

[Collection(NothingShared.Name)]
public class LayerPlanTests
{
    private static readonly LayerPlan.Key Key = new(0, 0, 450, 800, Vector2.Zero, 10, Color.Black);

    // A small match: a board under everything, a token with a label lying over it, a token and a label elsewhere.
    private static readonly Thing[] Scene =
    [
        new("board", new PixelBox(0, 0, 400, 400)),
        new("token", new PixelBox(10, 10, 30, 30)),
        new("other token", new PixelBox(200, 200, 220, 220)),
        new("label over token", new PixelBox(20, 20, 60, 40)),
        new("far label", new PixelBox(300, 20, 380, 40)),
    ];

    private sealed record Thing(string Name, PixelBox Box, float Shade = 0.5f)
    {
        public DrawCommand Command => new() { Kind = DrawKind.Rect, Color = new Color(Shade, Shade, Shade), Source = Name, Transform = Matrix3x2.CreateTranslation(Box.Left, Box.Top) };
    }

    private static (Step Step, string[] Live) Frame(LayerPlan plan, IReadOnlyList<Thing> things, LayerPlan.Key? key = null)
    {
        var live = new bool[things.Count];
        var step = plan.Plan(key ?? Key, [.. things.Select(t => t.Command)], [.. things.Select(t => t.Box)], live);
        return (step, [.. things.Where((_, i) => step == Step.Direct || live[i]).Select(t => t.Name)]);
    }

    /// <summary>A plan that has drawn the scene unchanged long enough to hold all of it still.</summary>
    private static LayerPlan Settled()
    {
        var plan = new LayerPlan();
        var steps = new List<Step>();
        for (var i = 0; i <= LayerPlan.StillAfterFrames + 1; i++)
        {
            steps.Add(Frame(plan, Scene).Step);
        }

        Assert.Equal(Step.Repaint, steps[^2]);
        Assert.Equal((Step.Reuse, []), Frame(plan, Scene));
        return plan;
    }

    private static Thing[] With(string name, Func<Thing, Thing> change) => [.. Scene.Select(t => t.Name == name ? change(t) : t)];

    public static TheoryData<string, Step, string[]> Changes => new()
    {
        // The token and what lies over it are drawn afresh; the board under it and the things elsewhere stay.
        { "a token moves", Step.Repaint, ["token", "label over token"] },
        { "a token changes colour", Step.Repaint, ["token", "label over token"] },
        // A thing gone from the still picture would still show in it: it is painted again without it.
        { "the other token goes", Step.Repaint, [] },
        // Something new on top of still things is simply drawn over them.
        { "a ring appears over the far label", Step.Reuse, ["ring"] },
        // Something new under a still thing must be drawn before it: the picture is painted again without the thing over it, drawn afresh.
        { "a ring appears under the far label", Step.Repaint, ["ring", "far label"] },
        { "the camera moves", Step.Direct, ["board", "token", "other token", "label over token", "far label"] },
        { "the background changes", Step.Direct, ["board", "token", "other token", "label over token", "far label"] },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void AfterAStillStretchOnlyWhatChangedAndWhatLiesOverItIsDrawnAfresh(string change, Step expected, string[] live)
    {
        var plan = Settled();
        var ring = new Thing("ring", new PixelBox(310, 25, 330, 35));
        var key = Key;
        Thing[] frame = change switch
        {
            "a token moves" => With("token", t => t with { Box = new PixelBox(12, 10, 32, 30) }),
            "a token changes colour" => With("token", t => t with { Shade = 0.9f }),
            "the other token goes" => [.. Scene.Where(t => t.Name != "other token")],
            "a ring appears over the far label" => [.. Scene, ring],
            "a ring appears under the far label" => [.. Scene[..4], ring, Scene[4]],
            "the camera moves" => Scene,
            "the background changes" => Scene,
            _ => throw new ArgumentOutOfRangeException(nameof(change)),
        };
        key = change switch
        {
            "the camera moves" => key with { Camera = new Vector2(0, 0.5f) },
            "the background changes" => key with { Background = Color.White },
            _ => key,
        };

        var (step, drawnLive) = Frame(plan, frame, key);

        Assert.Equal(expected, step);
        Assert.Equal(live, drawnLive);
        if (step == Step.Repaint)
        {
            Assert.DoesNotContain(plan.Held, c => live.Contains(c.Source) || !frame.Any(t => t.Command.Equals(c)));
        }
    }

    [Fact]
    public void AWalkingTokenStaysLiveWithoutRepaintsAndJoinsTheStillPictureSoonAfterItStops()
    {
        var plan = Settled();
        var steps = new List<(Step Step, string[] Live)>();
        for (var i = 1; i <= 30; i++)
        {
            // It walks every frame; the far label steps every third frame, as a slower animation would.
            var walked = With("token", t => t with { Box = new PixelBox(10 + i, 10, 30 + i, 30) });
            steps.Add(Frame(plan, walked.Select(t => t.Name == "far label" ? t with { Shade = 0.5f + (i / 3 * 0.01f) } : t).ToArray()));
        }

        Assert.Equal(Step.Repaint, steps[0].Step);
        Assert.All(steps.Skip(3), s => Assert.Equal(Step.Reuse, s.Step));
        Assert.Equal(["token", "label over token", "far label"], steps[^1].Live);

        // Stopped, everything settles into the still picture again.
        var last = With("token", t => t with { Box = new PixelBox(40, 10, 60, 30) }).Select(t => t.Name == "far label" ? t with { Shade = 0.6f } : t).ToArray();
        var after = Enumerable.Range(0, LayerPlan.StillAfterFrames + LayerPlan.SurplusFramesBeforeRepaint + 2).Select(_ => Frame(plan, last)).ToList();
        Assert.Contains(after, s => s.Step == Step.Repaint);
        Assert.Equal((Step.Reuse, []), after[^1]);
    }
}
