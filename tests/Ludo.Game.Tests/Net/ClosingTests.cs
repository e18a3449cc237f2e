using Ludo.Game.Controls;
using Ludo.Game.Net;
using Ludo.Game.Net.Twins;
using Ludo.Platform.Drawing.UI;

namespace Ludo.Game.Tests.Net;

/// <summary>Closing the window of a networked scene: a match under way asks first, the screens of joining do not.</summary>
public sealed class ClosingTests
{
    private static void Click(LockstepDevices.Device device, string button) =>
        device.Engine.Click(device.Engine.Scene.FindObject(button)!.GetComponent<Button>()!);

    [Fact]
    public void ClosingTheWindowDuringANetworkedMatchAsksAndLeavingThenQuitsTheGame()
    {
        using var rig = new LockstepDevices(RigNetwork.Memory);
        rig.StartMatch(clients: 1);
        var guest = rig.Devices[1];
        var engine = guest.Engine.Engine;
        var pause = guest.Engine.Scene.FindFirst<PauseMenu>(includeInactive: true)!;

        Assert.False(engine.CloseRequested());
        Assert.True(pause.LeaveQuestionOpen);
        Assert.Equal("Leave the match?", guest.Engine.Scene.FindObject("question")!.GetComponent<TextLabel>()!.Text);

        // Stay keeps the game and its seat; asked again and confirmed, the game quits rather than going to the menu.
        Click(guest, "no");
        Assert.False(engine.QuitRequested);
        Assert.True(guest.Match.UnderWay);
        Assert.False(engine.CloseRequested());
        Click(guest, "yes");
        Assert.True(engine.QuitRequested);

        // Leaving from the Menu button, without closing the window, still goes to the menu.
        var host = rig.Host;
        Click(host, "BackToMainMenu");
        Click(host, "yes");
        Assert.False(host.Engine.Engine.QuitRequested);
        Assert.Equal(LudoGame.MenuScene, host.Engine.Scene.BuildIndex);
    }

    [Fact]
    public void TheScreensOfJoiningCloseAtOnceWithNoQuestionAboutAMatch()
    {
        using var rig = new LockstepDevices(RigNetwork.Memory);
        rig.StartHost("Ann");

        // Looking for hosts.
        var looking = rig.Add("Ben");
        looking.Engine.Engine.Services.Set(new NetworkLaunch { Port = rig.Port, LookAt = System.Net.IPAddress.Loopback, DiscoveryPort = 0 });
        looking.Engine.Load(LudoGame.NetworkedScene);
        looking.Engine.Step();
        Assert.True(looking.Engine.Scene.FindFirst<HostPicker>()!.card!.ActiveSelf);
        AssertClosesAtOnce(looking);

        // The board under the join screen takes no keys: Space and Enter roll no die there.
        looking.Engine.Engine.Focus.Edit(null);
        looking.Engine.Press(Ludo.Platform.Input.Key.Space, Ludo.Platform.Input.Key.Enter);
        Assert.All(looking.Engine.Scene.FindAll<RollingDiceMul>(), d => Assert.True(d.canDiceRoll));

        // Knocking at a host that does not answer.
        using var probe = new System.Net.Sockets.UdpClient(new System.Net.IPEndPoint(System.Net.IPAddress.Loopback, 0));
        var knocking = rig.Add("Cy");
        knocking.Match.Join("127.0.0.1", ((System.Net.IPEndPoint)probe.Client.LocalEndPoint!).Port);
        knocking.Engine.Step();
        Assert.True(knocking.Match.Connecting);
        AssertClosesAtOnce(knocking);

        // In the lobby, and turned away.
        var waiting = rig.Join("Dan");
        AssertClosesAtOnce(waiting);
        var refused = rig.Add("Eve");
        rig.Host.Match.StartMatch();
        refused.Match.Join("127.0.0.1", rig.Port);
        Assert.True(rig.RunUntil(() => refused.Match.Ended));
        AssertClosesAtOnce(refused);
    }

    private static void AssertClosesAtOnce(LockstepDevices.Device device)
    {
        Assert.True(device.Engine.Engine.CloseRequested(), $"{device} asked before closing");
        Assert.False(device.Engine.Scene.FindFirst<PauseMenu>(includeInactive: true)!.LeaveQuestionOpen);
    }
}
