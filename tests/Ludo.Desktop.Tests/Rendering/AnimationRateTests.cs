/*
 * Simulates a scene frame by frame without a window and records which frames RedrawGate says must
 * be drawn. DrawnFrames builds the scene, steps it and plays the window's part towards the gate;
 * the test runs it twice, with and without a moving token, and compares the two lists. The
 * comparison relies on both runs being identical apart from that move.
 */
using System.Numerics;
using Ludo.Desktop.Layout;
using Ludo.Desktop.Rendering;
using Ludo.Platform.Drawing;
using Ludo.Platform.Hosting;
using Ludo.Platform.Scenes;

namespace Ludo.Desktop.Tests.Rendering;

[Collection(NothingShared.Name)]
public class AnimationRateTests
{
    private static readonly Sprite Dot = new("dot", Vector2.One, () => new PixelImage(1, 1, [255, 255, 255, 255]));
    private static readonly ViewRect View = new(0, 0, 450, 800);
    private static readonly RedrawGate.WindowState Window = new(true, false, 450, 800);

    /// <summary>A slow swell that asks for twenty pictures a second.</summary>
    private sealed class Swell : Component
    {
        protected override void OnUpdate()
        {
            // The time comes from AnimationTime(20), so at 60 steps a second the scale holds still
            // for about three frames at a time, and the frames between are alike.
            var grow = 1 + (0.2f * MathF.Sin((float)Time.AnimationTime(20) * 3));
            Object.LocalScale = new Vector3(grow, grow, 1);
        }
    }

    /// <summary>The frames of two seconds at 60 a second that the window draws, the token moving in <paramref name="moveAt"/> (if any).</summary>
    private static List<int> DrawnFrames(int? moveAt)
    {
        var host = new HeadlessHost();
        host.Engine.Scenes.Register(1, "swell", scene =>
        {
            scene.CreateObject("camera").AddComponent<Camera>();
            var glow = scene.CreateObject("glow");
            glow.AddComponent<SpriteRenderer>().Sprite = Dot;
            glow.AddComponent<Swell>();
            var token = scene.CreateObject("token");
            token.LocalPosition = new Vector3(2, 0, 0);
            token.AddComponent<SpriteRenderer>().Sprite = Dot;
        });
        host.Load(1);
        var gate = new RedrawGate(TimeSpan.FromHours(1));
        var drawn = new List<int>();
        for (var frame = 0; frame < 120; frame++)
        {
            // The move comes before the step and the draw list, so this same frame already shows
            // it. With moveAt null the comparison is never true and nothing moves.
            if (frame == moveAt)
            {
                host.Scene.FindObject("token")!.LocalPosition = new Vector3(2.1f, 0, 0);
            }

            host.Step();
            host.Engine.BuildDrawList(gate.Next);
            var now = TimeSpan.FromSeconds(host.Time);
            // Drawn is reported only for frames the gate asked for, with the same view, window and
            // time it was asked about.
            if (gate.MustDraw(View, Window, now, forced: false))
            {
                drawn.Add(frame);
                gate.Drawn(View, Window, now);
            }
        }

        return drawn;
    }

    [Fact]
    public void AnAnimationAskingForTwentyPicturesASecondIsDrawnThatOftenAndAnyOtherChangeInTheNextFrame()
    {
        var swelling = DrawnFrames(moveAt: null);
        // Only the second second is counted, frames 60 to 119; twenty are expected, give or take
        // one.
        Assert.InRange(swelling.Count(f => f is >= 60 and < 120), 19, 21);

        // A frame the swell alone leaves as it is: the token's move is drawn in it all the same.
        var quiet = Enumerable.Range(90, 10).First(f => !swelling.Contains(f));
        var moved = DrawnFrames(moveAt: quiet);
        // An exact match: the move adds its own frame and neither shifts nor adds any other.
        Assert.Equal([.. swelling.Append(quiet).Order()], moved);
    }
}
