using System.Net;
using Ludo.Game.Net;
using Ludo.Platform.Input;
using Ludo.Platform.Networking;

namespace Ludo.Game.Tests.Net;

/// <summary>Finding hosts for a join with no address, with every request sent to 127.0.0.1 only.</summary>
public sealed class HostPickerTests
{
    /// <summary>
    /// Points the device's picker at the loopback address. This has to happen before Search, which
    /// sends its request there.
    /// </summary>
    private static HostPicker Picker(LockstepDevices.Device device)
    {
        var picker = device.Engine.Scene.FindFirst<HostPicker>()!;
        picker.LookAt = IPAddress.Loopback;
        return picker;
    }

    [Fact]
    public void AHostThatAnswersIsListedAndPickingItJoinsItsLobby()
    {
        using var rig = new LockstepDevices(RigNetwork.Udp);
        rig.StartHost("Ann");
        var guest = rig.Add("Ben");
        var picker = Picker(guest);

        // The rig's frames outrun the sockets, so this search listens until the answer is in.
        picker.SearchSeconds = double.MaxValue;
        picker.Search(rig.Port);
        Assert.True(rig.RunUntil(() => picker.Found.Count == 1), "the host never answered");
        picker.SearchSeconds = 0;
        Assert.True(rig.RunUntil(() => !picker.Searching));

        var found = Assert.Single(picker.Found);
        Assert.Equal(rig.Port, found.EndPoint.Port);
        Assert.Equal("Ann  ·  1/4", found.Info);
        Assert.True(picker.hosts[0].Object.ActiveInHierarchy && picker.hosts[0].Interactable);
        Assert.All(picker.hosts.Skip(1), b => Assert.False(b.Object.ActiveSelf));
        Assert.Equal("Pick a host to join.", picker.status!.Text);

        picker.hosts[0].Click();
        Assert.True(rig.RunUntil(() => guest.Match.Seated), $"picking the host did not seat the guest: {guest.Match.Notice}");
        Assert.False(picker.card!.ActiveSelf);
        Assert.Equal(["Ann", "Ben"], guest.Match.Seats.Select(s => s.Name));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void WithNoHostAnsweringItSaysSoAndOffersToLookAgain(bool otherKey)
    {
        using var rig = new LockstepDevices(RigNetwork.Udp);
        rig.StartHost();
        var guest = rig.Add("Ben");
        var picker = Picker(guest);
        int port;
        if (otherKey)
        {
            // A server of another build hears the request but does not answer it.
            guest.Manager.ConnectionKey = "another-build";
            port = rig.Port;
        }
        else
        {
            using var probe = new System.Net.Sockets.UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
            port = ((IPEndPoint)probe.Client.LocalEndPoint!).Port;
        }

        picker.Search(port);
        Assert.True(rig.RunUntil(() => !picker.Searching));
        Assert.Empty(picker.Found);
        Assert.Equal("No hosts found on this network.", picker.status!.Text);
        Assert.All(picker.hosts, b => Assert.False(b.Object.ActiveSelf));
        Assert.True(picker.again!.Interactable);

        picker.again.Click();
        Assert.True(picker.Searching);
        guest.Engine.Step();
        Assert.Equal("Looking for hosts on this network…", picker.status.Text);
        Assert.False(picker.again.Interactable);

        // Escape goes back, as the Back button does, even from the address field.
        Assert.True(picker.address!.IsEditing);
        guest.Engine.Press(Key.Escape);
        Assert.Equal(LudoGame.MenuScene, guest.Engine.Scene.BuildIndex);
    }

    [Fact]
    public void AHostOnAnyPortIsFoundThroughThePortHostsShareAndListedAtItsOwnPort()
    {
        using var rig = new LockstepDevices(RigNetwork.Udp);
        var shared = FreePort();
        rig.StartHost("Ann", discoveryPort: shared);
        var guest = rig.Add("Ben");
        var picker = Picker(guest);
        picker.DiscoveryPort = shared;
        picker.SearchSeconds = double.MaxValue;

        // Asked at a port no host plays on, as the default port would be, the host still answers.
        picker.Search(FreePort());
        Assert.True(rig.RunUntil(() => picker.Found.Count == 1), "the host was not found");
        picker.SearchSeconds = 0;
        Assert.True(rig.RunUntil(() => !picker.Searching));
        Assert.Equal(rig.Port, Assert.Single(picker.Found).EndPoint.Port);

        // Another host on the same machine shares the port for being found (a broadcast reaches them all).
        using var other = new LockstepDevices(RigNetwork.Udp);
        other.StartHost("Cy", discoveryPort: shared);
        Assert.Contains($"listening for requests for hosts on 127.0.0.1:{shared}", other.Host.Engine.LogSink.Lines);

        picker.hosts[0].Click();
        Assert.True(rig.RunUntil(() => guest.Match.Seated), $"picking the host did not seat the guest: {guest.Match.Notice}");
    }

    [Fact]
    public void AnAddressTypedOrPastedBesideTheFoundHostsIsJoinedAndOneThatIsNoAddressIsExplained()
    {
        using var rig = new LockstepDevices(RigNetwork.Udp);
        rig.StartHost("Ann");
        var guest = rig.Add("Ben");
        var picker = Picker(guest);
        picker.Search(FreePort());
        guest.Engine.Step();
        var field = picker.address!;
        Assert.True(field.IsEditing, "the field does not take typing as the screen opens");

        // The keyboard's ring reaches the field as it does the buttons: Tab leaves it for Join, Tab again comes to it, Enter edits it.
        guest.Engine.Press(Key.Tab);
        Assert.False(field.IsEditing);
        Assert.Same(picker.join, guest.Engine.Engine.Focus.Focused);
        guest.Engine.Press(Key.Tab, Key.Enter);
        Assert.True(field.IsEditing);

        // Neither a port alone nor a bad IPv6 form is an address: the line under the field says so, and nothing is dialled.
        foreach (var bad in new[] { ":7777", "[box]:80" })
        {
            guest.Engine.Type(bad);
            guest.Engine.Press(Key.Enter);
            Assert.Contains("is not an address", picker.hint!.Text, StringComparison.Ordinal);
            Assert.False(guest.Manager.IsClientActive);
            Assert.True(picker.card!.ActiveSelf);
            guest.Engine.Press(new KeyPress(Key.Backspace, KeyModifiers.Control));
            Assert.Empty(picker.hint.Text);
        }

        // An IPv6 address in brackets is dialled as typed (this host listens on IPv4 only, so it is cancelled).
        guest.Engine.Type("[::1]:9");
        guest.Engine.Click(picker.join!);
        Assert.True(guest.Match.Connecting);
        Assert.Equal("[::1]:9", guest.Match.JoiningTo);
        guest.Engine.Press(Key.Escape);
        guest.Engine.Step();
        var again = Picker(rig.Devices[1]);
        Assert.Equal("[::1]:9", again.address!.Text);

        // Pasted, with the line break a copied line often ends in, the host's address joins its lobby.
        var match = guest.Engine.Scene.FindFirst<NetworkMatch>()!;
        guest.Engine.Engine.Clipboard.SetText($"127.0.0.1:{rig.Port}\n");
        guest.Engine.Press(new KeyPress(Key.A, KeyModifiers.Control));
        guest.Engine.Press(new KeyPress(Key.V, KeyModifiers.Control));
        guest.Engine.Press(Key.Enter);
        Assert.True(rig.RunUntil(() => match.Seated), $"the typed address did not seat the guest: {match.Notice}");
        Assert.Equal(["Ann", "Ben"], match.Seats.Select(s => s.Name));
    }

    private static int FreePort()
    {
        using var probe = new System.Net.Sockets.UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        return ((IPEndPoint)probe.Client.LocalEndPoint!).Port;
    }

    [Fact]
    public void AnAnswerIsNeverLargerThanTheRequestItAnswersAndNamesThePortPlayedOn()
    {
        var answer = Discovery.Answer("key", 40123, new string('é', 200));
        Assert.True(answer.Length <= Discovery.Request("key").Length);
        Assert.True(Discovery.TryReadAnswer(answer, "key", out var port, out var info));
        Assert.Equal(40123, port);
        Assert.All(info, c => Assert.Equal('é', c));
        Assert.False(Discovery.TryReadAnswer(answer, "other", out _, out _));
        Assert.False(Discovery.TryReadAnswer(Discovery.Answer("key", 0, "no port"), "key", out _, out _));

        // What a host says of itself is cleaned as every text from another device is.
        Assert.True(Discovery.TryReadAnswer(Discovery.Answer("key", 7777, "Ann\u202E\u2028 · 1/4"), "key", out _, out var cleaned));
        Assert.Equal("Ann · 1/4", cleaned);
    }
}
