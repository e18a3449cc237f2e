using Ludo.Game.Net;
using Ludo.Game.Net.Lockstep;
using Ludo.Platform.Drawing.UI;

namespace Ludo.Game.Tests.Net;

/// <summary>The lobby of a networked match: seats in joining order, names as others see them, and the joins a host turns away.</summary>
public sealed class LobbyTests
{
    [Fact]
    public void PlayersAreSeatedInJoiningOrderUnderUniqueCleanNamesAndSeeTheSameList()
    {
        using var rig = new LockstepDevices(RigNetwork.Memory);
        var host = rig.StartHost("Ana");
        var lobby = host.Engine.Scene.FindFirst<NetworkLobby>()!;
        rig.RunUntil(() => host.Match.Seated);
        Assert.False(lobby.start!.Interactable);

        rig.Join("Ben");
        rig.Join("  Ben\u0007 ");
        var last = rig.Join("Cy\u200Bra\u2028with\u2029a name far too long");

        SeatInfo[] expected = [new(Colours.Yellow, "Ana"), new(Colours.Green, "Ben"), new(Colours.Red, "Ben (2)"), new(Colours.Blue, "Cyra with a name far")];
        Assert.True(rig.RunUntil(() => rig.Devices.All(d => d.Match.Seats.Count == 4)));
        Assert.All(rig.Devices, d => Assert.Equal(expected, d.Match.Seats));
        Assert.Equal([Colours.Yellow, Colours.Green, Colours.Red, Colours.Blue], rig.Devices.Select(d => d.Match.MyColour));
        Assert.True(lobby.start.Interactable);
        Assert.False(last.Engine.Scene.FindFirst<NetworkLobby>()!.start!.Object.ActiveSelf);
        Assert.False(host.Engine.Scene.FindObject("optionPicker")!.ActiveSelf);
    }

    [Fact]
    public void AFullHostAndAPlayingHostTurnAJoinAwayWithTheirReasonAndBackLeadsToTheJoinScreen()
    {
        using var rig = new LockstepDevices(RigNetwork.Memory);
        rig.StartHost();
        for (var i = 0; i < 3; i++)
        {
            rig.Join($"P{i}");
        }

        var fifth = rig.Knock("Late");
        Assert.Equal("This host is full.", fifth.Match.Notice);
        AssertEndCard(fifth, "Could not join", "This host is full.");

        // The reason stays until the player has read it; Back offers the join screen again.
        fifth.Engine.Step(200);
        Assert.Equal(LudoGame.NetworkedScene, fifth.Engine.Scene.BuildIndex);
        Click(fifth, "endBack");
        fifth.Engine.Step();
        var picker = fifth.Engine.Scene.FindFirst<HostPicker>()!;
        Assert.True(picker.card!.ActiveSelf, "Back did not lead to the join screen");
        Assert.Equal($"127.0.0.1:{rig.Port}", picker.address!.Text);

        using var playing = new LockstepDevices(RigNetwork.Memory);
        playing.StartMatch(clients: 1);
        var late = playing.Knock("Late");
        Assert.Equal("The match on this host has already begun.", late.Match.Notice);
        Assert.Equal(2, playing.Host.Match.Seats.Count);
    }

    [Fact]
    public void AClientOfAnotherProtocolVersionIsRefusedWithBothVersionsNamed()
    {
        using var rig = new LockstepDevices(RigNetwork.Memory);
        var host = rig.StartHost();
        var client = rig.Add("Old");
        var match = client.Match;
        client.Manager.match = null;
        Assert.True(client.Manager.StartClient("127.0.0.1", rig.Port));
        Assert.True(rig.RunUntil(() => client.Manager.ClientConnection is { IsConnected: true }));
        client.Manager.match = match;

        byte[] hello = [.. Wire.Hello("Old")];
        hello[1] = 99;
        client.Manager.SendDataToServer(hello);

        Assert.True(rig.RunUntil(() => match.Notice.Length > 0));
        Assert.Contains($"version {Wire.ProtocolVersion}", match.Notice, StringComparison.Ordinal);
        Assert.Contains("version 99", match.Notice, StringComparison.Ordinal);
        Assert.Single(host.Match.Seats);
    }

    [Theory]
    [InlineData(230, 0)]
    [InlineData(12, 5)]
    public void AHelloThatCannotBeReadIsRefusedWithWhyInsteadOfLeftUnanswered(int nameBytes, int extraBytes)
    {
        using var rig = new LockstepDevices(RigNetwork.Memory);
        var host = rig.StartHost();
        var client = rig.Add("Long");
        var match = client.Match;
        client.Manager.match = null;
        Assert.True(client.Manager.StartClient("127.0.0.1", rig.Port));
        Assert.True(rig.RunUntil(() => client.Manager.ClientConnection is { IsConnected: true }));
        client.Manager.match = match;

        // As another program might write it: a length byte past what the protocol carries, or bytes after the end.
        byte[] hello = [(byte)WireKind.Hello, (byte)Wire.ProtocolVersion, 0, (byte)nameBytes, .. Enumerable.Repeat((byte)'a', nameBytes), 0, 0, 0, 0, .. new byte[Wire.SecretBytes], .. new byte[extraBytes]];
        client.Manager.SendDataToServer(hello);

        Assert.True(rig.RunUntil(() => match.Notice.Length > 0), "the hello went unanswered");
        Assert.StartsWith("This host could not read the request to join", match.Notice, StringComparison.Ordinal);
        if (nameBytes > Wire.MaxTextBytes)
        {
            Assert.Contains($"{nameBytes} bytes", match.Notice, StringComparison.Ordinal);
        }

        Assert.Single(host.Match.Seats);
    }

    [Fact]
    public void AHostsRefusalIsCleanedBeforeTheClientLogsOrShowsIt()
    {
        using var rig = new LockstepDevices(RigNetwork.Memory);
        var host = rig.StartHost();
        var client = rig.Join("Ben");

        // A host of another program could write anything in its reason.
        var toClient = host.Match.Relay!.Seats.OfColour(client.Match.MyColour)!.Connection!;
        host.Manager.SendDataToClient(toClient, Wire.Refused("Go away\n\u202Eeno dab\u202C\u2028now\u2066!"));

        Assert.True(rig.RunUntil(() => client.Match.Notice.Length > 0), "the refusal never arrived");
        Assert.Equal("Go away eno dab now!", client.Match.Notice);
        var logged = client.Engine.LogSink.Lines.Where(l => l.Contains("Go away", StringComparison.Ordinal)).ToList();
        Assert.NotEmpty(logged);
        Assert.All(logged, l => Assert.DoesNotContain(l, c => c is '\u202E' or '\u202C' or '\u2028' or '\u2066' or '\n'));
    }

    [Fact]
    public void AJoinToAPortWithNoHostSaysItIsConnectingThenWhyItGaveUp()
    {
        using var rig = new LockstepDevices(RigNetwork.Memory);
        using var probe = new System.Net.Sockets.UdpClient(new System.Net.IPEndPoint(System.Net.IPAddress.Loopback, 0));
        var closedPort = ((System.Net.IPEndPoint)probe.Client.LocalEndPoint!).Port;
        probe.Close();
        var device = rig.Add("Lost");
        device.Match.JoinPatience = 10;

        device.Match.Join("127.0.0.1", closedPort);
        device.Engine.Step();
        var lobby = device.Engine.Scene.FindFirst<NetworkLobby>()!;
        Assert.True(lobby.connectCard!.ActiveInHierarchy);
        Assert.Equal($"Connecting to 127.0.0.1:{closedPort}…", lobby.connectLine!.Text);
        Assert.True(lobby.cancel!.Object.ActiveInHierarchy);
        Assert.False(lobby.card!.ActiveSelf);

        Assert.True(rig.RunUntil(() => device.Match.Notice.Length > 0));
        Assert.Contains($"127.0.0.1:{closedPort}", device.Match.Notice, StringComparison.Ordinal);
        AssertEndCard(device, "Could not join", device.Match.Notice);
        Assert.False(lobby.connectCard.ActiveSelf);
    }

    [Fact]
    public void CancelStopsKnockingAndGoesBackToTheJoinScreen()
    {
        using var rig = new LockstepDevices(RigNetwork.Memory);
        using var probe = new System.Net.Sockets.UdpClient(new System.Net.IPEndPoint(System.Net.IPAddress.Loopback, 0));
        var silentPort = ((System.Net.IPEndPoint)probe.Client.LocalEndPoint!).Port;
        var device = rig.Add("Ann");
        device.Match.Join("127.0.0.1", silentPort);
        device.Engine.Step();
        Assert.True(device.Match.Connecting);

        // Escape answers as the Cancel button does.
        device.Engine.Press(Ludo.Platform.Input.Key.Escape);

        Assert.False(device.Manager.IsClientActive);
        device.Engine.Step();
        Assert.True(device.Engine.Scene.FindFirst<HostPicker>()!.card!.ActiveSelf, "Cancel did not lead to the join screen");
        Assert.Empty(device.Engine.Scene.FindFirst<NetworkMatch>()!.Notice);
        Assert.DoesNotContain(device.Engine.LogSink.Entries, e => e.Level == Ludo.Platform.Logging.LogLevel.Error && e.Line.Contains("reach", StringComparison.Ordinal));
    }

    [Fact]
    public void AHostThatLeavesEndsTheMatchForEveryoneWithAMessageAndBackLeadsToTheMenu()
    {
        using var rig = new LockstepDevices(RigNetwork.Memory);
        rig.StartMatch(clients: 2);
        Assert.True(rig.RunUntil(() => rig.Host.Match.Relay!.Issued.Count > 10, play: true));

        rig.Host.Manager.StopHost();
        rig.Host.Stopped = true;

        var clients = rig.Devices.Skip(1).ToList();
        Assert.True(rig.RunUntil(() => clients.All(d => d.Match.Notice.Length > 0)), "a client was never told");
        Assert.All(clients, d => Assert.Equal("The host has left: the match is over.", d.Match.Notice));
        Assert.All(clients, d => AssertEndCard(d, "The match has ended", "The host has left: the match is over."));
        Click(clients[0], "endBack");
        Assert.Equal(LudoGame.MenuScene, clients[0].Engine.Scene.BuildIndex);
    }

    [Fact]
    public void AHostThatGoesBackToItsMenuAfterTheMatchEndedTellsNobodyOverTheWinnerPanel()
    {
        using var rig = new LockstepDevices(RigNetwork.Memory);
        rig.StartMatch(clients: 1);
        Assert.True(rig.RunUntil(() => rig.Devices.All(d => d.Gm.MatchOver), play: true), "the match never ended");

        rig.Host.Manager.StopHost();
        rig.Host.Stopped = true;
        var guest = rig.Devices[1];
        Assert.True(rig.RunUntil(() => !guest.Manager.IsClientActive), "the guest never saw the host go");
        Assert.Empty(guest.Match.Notice);
        Assert.True(guest.Gm.winnerPanel!.ActiveSelf);
    }

    /// <summary>The card that says why the networked match ended here is up, with its reason and the keyboard on Back.</summary>
    private static void AssertEndCard(LockstepDevices.Device device, string heading, string reason)
    {
        device.Engine.Step();
        var lobby = device.Engine.Scene.FindFirst<NetworkLobby>()!;
        Assert.True(lobby.endCard!.ActiveInHierarchy, "no card says why");
        Assert.Equal((heading, reason), (lobby.endHeading!.Text, lobby.endReason!.Text));
        Assert.Same(lobby.back, device.Engine.Engine.Focus.Focused);
        Assert.False(lobby.card!.ActiveSelf);
        Assert.Empty(lobby.notice!.Text);
    }

    private static void Click(LockstepDevices.Device device, string button) =>
        device.Engine.Click(device.Engine.Scene.FindObject(button)!.GetComponent<Ludo.Platform.Drawing.UI.Button>()!);
}
