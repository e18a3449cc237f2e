using Ludo.Game.Net;
using Ludo.Game.Simulation;
using Ludo.Game.Tests.Net;
using Ludo.Platform.Hosting;
using Ludo.Platform.Input;
using Ludo.Platform.Layout;
using Ludo.Platform.Services.Ads;

namespace Ludo.Game.Tests.SceneBuilders;

/// <summary>
/// The window turned between portrait and wide again and again in the middle of matches: while a
/// die rolls, while a token walks, with the pause menu open. Nothing of the match may change: its
/// record is the record of the same seed played in one shape.
/// </summary>
public class ShapeSwitchTests
{
    private static readonly (int Width, int Height) Portrait = (540, 960);
    private static readonly (int Width, int Height) Wide = (1920, 1080);

    /// <summary>What a switching run met at the moments it turned the window.</summary>
    private sealed class Switches
    {
        public int Count;
        public int WhileRolling;
        public int WhileWalking;
        public int WithMenuOpen;
    }

    [Theory]
    [InlineData("c1-3")]
    [InlineData("c2")]
    [InlineData("p4")]
    [InlineData("p2")]
    public void TurningTheWindowMidMatchLeavesTheRecordAsPlayedWithoutTurning(string mode)
    {
        var still = Play(mode, switching: false, out _);
        var turned = Play(mode, switching: true, out var switches);

        Assert.Equal(still, turned);
        Assert.Contains("\"ev\":\"move\"", still, StringComparison.Ordinal);
        Assert.True(switches.WhileRolling > 0 && switches.WhileWalking > 0 && switches.WithMenuOpen > 0, $"switched {switches.Count} times: {switches.WhileRolling} rolling, {switches.WhileWalking} walking, {switches.WithMenuOpen} paused");
    }

    /// <summary>
    /// Plays one seeded match to its end. Both runs open and close the pause menu at the same steps;
    /// the switching one also turns the window at every few steps and inside each pause.
    /// </summary>
    private static string Play(string mode, bool switching, out Switches switches)
    {
        var seen = new Switches();
        using var simulator = new MatchSimulator(new SimulationOptions(1, Seed: 4242, Mode: mode));
        var loaded = simulator.Load(0, MatchMode.Find(mode)!);
        var host = loaded.Host;
        var gm = host.Scene.MatchManager()!;
        var wide = false;
        void Turn()
        {
            wide = !wide;
            var (w, h) = wide ? Wide : Portrait;
            host.ShowIn(w, h);
            seen.Count++;
            seen.WhileRolling += host.Scene.FindAll<RollingDice>().Any(d => d.dice?.ActiveSelf == true) ? 1 : 0;
            seen.WhileWalking += host.Scene.FindAll<PlayerScript>().Any(t => t.IsWalking) ? 1 : 0;
        }

        var step = 0;
        using var events = new System.IO.MemoryStream();
        using (var recorder = new MatchRecorder(events))
        {
            var result = simulator.Play(loaded, recorder, h =>
            {
                step++;
                if (gm.MatchOver)
                {
                    return;
                }

                if (step % 97 == 0 && !HouseAdsClient.AnyShowing(h.Engine))
                {
                    h.Press(Key.Escape);
                    if (switching)
                    {
                        Turn();
                        h.Step(3);
                        seen.WithMenuOpen += h.Engine.Clock.Halted ? 1 : 0;
                    }
                    else
                    {
                        h.Step(3);
                    }

                    h.Press(Key.Escape);
                    Assert.False(h.Engine.Clock.Halted, "the pause menu did not close");
                }
                else if (switching && step % 3 == 0)
                {
                    Turn();
                }
            });
            Assert.True(result.Ended, $"the match never ended: {result} after {step} steps, halted {host.Engine.Clock.Halted}, over {gm.MatchOver}");
        }

        switches = seen;
        return System.Text.Encoding.UTF8.GetString(events.ToArray());
    }

    [Fact]
    public void TurningTheDevicesOfANetworkedMatchLeavesItsRecordAsPlayedWithoutTurning()
    {
        List<string> Play(bool switching)
        {
            using var rig = new LockstepDevices(RigNetwork.Memory);
            rig.StartMatch(clients: 1);
            var rounds = 0;
            var turned = 0;
            Assert.True(rig.RunUntil(() => rig.Devices.All(d => d.Gm.MatchOver), play: true, eachRound: () =>
            {
                if (switching && ++rounds % 4 == 0)
                {
                    // The host and its guest turn in turn, so the two devices are often of two shapes.
                    var device = rig.Devices[rounds / 4 % rig.Devices.Count];
                    var (w, h) = device.Engine.Engine.Display.Shape == ScreenShape.Wide ? Portrait : Wide;
                    device.Engine.ShowIn(w, h);
                    turned++;
                }
            }), "a match never ended");
            Assert.All(rig.Devices, d => Assert.Equal(rig.Host.Record, d.Record));
            Assert.True(!switching || turned > 20, $"the devices turned only {turned} times");

            return rig.Host.Record;
        }

        Assert.Equal(Play(switching: false), Play(switching: true));
    }
}
