/*
 * Plays networked Ludo matches on a LockstepDevices rig, where one host and its clients advance
 * frame by frame inside RunUntil until a condition holds or the rig gives up. The host's relay
 * numbers the accepted inputs in Issued, and a device has caught up when its AppliedSeq equals
 * Issued.Count. Most tests therefore start a match, drive it by taps, wait for that equality and
 * only then compare devices. Record can lag behind AppliedSeq while a token is still walking, so
 * tests that stop mid-match also let the records settle before comparing them.
 */
using Ludo.Game.Controls;
using Ludo.Game.Net;
using Ludo.Game.Net.Lockstep;
using Ludo.Game.Preferences;

namespace Ludo.Game.Tests.Net;

/// <summary>Whole networked matches between a host and its clients, kept in lockstep on their inputs: in memory, and once over UDP on 127.0.0.1.</summary>
public sealed class LockstepMatchTests
{
    [Theory]
    [InlineData(1, RigNetwork.Memory)]
    [InlineData(2, RigNetwork.Memory)]
    [InlineData(2, RigNetwork.Udp)]
    public void EveryDevicePlaysTheSameMatchToItsEnd(int clients, RigNetwork network)
    {
        using var rig = new LockstepDevices(network);
        rig.StartMatch(clients);

        Assert.True(rig.RunUntil(() => rig.Devices.All(d => d.Gm.MatchOver), play: true), "a match never ended");

        var relay = rig.Host.Match.Relay!;
        // A device can see its match end while another still has inputs to take. Sequence numbers
        // start at 1, so AppliedSeq reaches Issued.Count exactly when the last issued input has
        // been applied.
        Assert.True(rig.RunUntil(() => rig.Devices.All(d => d.Match.AppliedSeq == relay.Issued.Count)));
        Assert.Equal(0, relay.DigestsDisagreed);
        // Zero disagreements would also be the result if no digest had ever been compared, so this
        // asks for agreement on more than half the rolls: with 200 rolls, at least 101 digests.
        Assert.True(relay.DigestsAgreed > relay.Issued.Count(i => i.Kind == InputKind.Roll) / 2, "too few digests were compared");
        var reference = rig.Host.Record;
        // Equal records prove little if they are empty, so the host's must hold at least one move
        // before it serves as the reference.
        Assert.Contains(reference, r => r.Contains(" move ", StringComparison.Ordinal));
        Assert.All(rig.Devices, d => Assert.Equal(reference, d.Record));
        Assert.All(rig.Devices, d => Assert.Equal(rig.Host.Gm.Winners, d.Gm.Winners));
        // The last player still on the board takes no place among the winners: two clients and the
        // host make three players and two winners.
        Assert.Equal(clients, rig.Host.Gm.Winners.Count);

        // A match that ended as matches do leaves no seat to take back: no device keeps its secret.
        var key = NetworkMatch.RejoinKey("127.0.0.1", rig.Port);
        Assert.All(rig.Devices, d => Assert.Equal(string.Empty, d.Engine.Engine.Settings.GetString(key)));
        // The winner's name comes from the host's seat list, matched by colour. The panel line is
        // only compared by its start, because more text may follow the name.
        var winnerName = rig.Host.Match.Seats.Single(s => s.Colour == rig.Host.Gm.Winners[0]).Name;
        var resultLines = rig.Host.Gm.winnerPanel!.GetComponentsInChildren<Ludo.Platform.Drawing.UI.TextLabel>().Select(l => l.Text);
        Assert.Contains(resultLines, line => line.StartsWith(winnerName, StringComparison.Ordinal));
    }

    [Fact]
    public void EveryDevicePlaysAtTheHostsGameSpeedAndKeepsItsOwnSetting()
    {
        using var rig = new LockstepDevices(RigNetwork.Memory);
        var host = rig.StartHost();
        var guest = rig.Join("Guest");
        // Speed is a percentage of the clock's normal pace, so 200 becomes a Clock.Speed of 2 and
        // 150 becomes 1.5. Host and guest get different values, so a guest that kept its own pace
        // would be caught once the match starts.
        PlayerPreferences.For(host.Engine.Engine).Speed = 200;
        var guestPreferences = PlayerPreferences.For(guest.Engine.Engine);
        guestPreferences.Speed = 150;
        Assert.Equal(1.5, guest.Engine.Engine.Clock.Speed);

        // The start has to wait until both devices list two seats, since joining takes several
        // frames to reach everyone.
        Assert.True(rig.RunUntil(() => rig.Devices.All(d => d.Match.Seats.Count == 2)));
        Assert.True(host.Match.StartMatch(rig.TurnSeconds));
        Assert.True(rig.RunUntil(() => rig.Devices.All(d => d.Match.Started)), "the match never began everywhere");
        Assert.All(rig.Devices, d => Assert.Equal(2, d.Engine.Engine.Clock.Speed));

        // The guest's own choice stays in its settings, and changing it mid-match leaves the match's pace alone.
        Assert.Equal(150, guest.Engine.Engine.Settings.GetInt(PlayerPreferences.SpeedKey));
        // The setting and the clock part ways here: the new 300 is stored for later, while the
        // running match stays at the host's 2.
        guestPreferences.Speed = 300;
        Assert.Equal(2, guest.Engine.Engine.Clock.Speed);
        Assert.Equal(300, guest.Engine.Engine.Settings.GetInt(PlayerPreferences.SpeedKey));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void HintsAreOffBetweenDevicesUnlessTheHostsStartAllowsThemAndThenEachAsksForItsOwnColour(bool allowed)
    {
        using var rig = new LockstepDevices(RigNetwork.Memory);
        var host = rig.StartHost();
        var guest = rig.Join("Guest");
        // Host and guest get opposite values, so in both cases of the theory a device that
        // consulted its own setting instead of the host's start would show the wrong buttons.
        PlayerPreferences.For(host.Engine.Engine).HostAllowsHints = allowed;
        PlayerPreferences.For(guest.Engine.Engine).HostAllowsHints = !allowed;      // a guest's own setting counts for nothing here
        Assert.True(rig.RunUntil(() => rig.Devices.All(d => d.Match.Seats.Count == 2)));
        Assert.True(host.Match.StartMatch());
        Assert.True(rig.RunUntil(() => rig.Devices.All(d => d.Match.Started)), "the match never began everywhere");

        foreach (var device in rig.Devices)
        {
            var hint = device.Engine.Scene.FindFirst<MoveHint>()!;
            var mine = device.Match.MyColour;
            // Colours run from 0 to 3 and index the hint buttons. Those out of play are left out,
            // which in this match of two leaves one other seat to check per device.
            var others = Enumerable.Range(0, 4).Where(c => c != mine && device.Gm.InPlay(c));
            Assert.Equal(allowed, hint.buttons[mine]!.Object.ActiveSelf);
            Assert.All(others, c => Assert.False(hint.buttons[c]!.Object.ActiveSelf, $"{device.Name} shows a hint button on another device's seat"));

            // Each device may ask only while its own colour plays.
            Assert.Equal(allowed && device.Gm.WhichHomeAtNow == mine, hint.MayAsk);
            // Toggling where asking is not allowed must leave the hint off, so IsOn is held to the
            // same expectation as MayAsk. With hints allowed, that means on for the device whose
            // colour has the turn and off for the other.
            hint.Toggle();
            Assert.Equal(allowed && device.Gm.WhichHomeAtNow == mine, hint.IsOn);
        }
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(3, false)]
    [InlineData(2, true)]
    public void TheStartCarriesTheHostsSpeedAndWhetherHintsAreAllowedInItsOneByte(int speedIndex, bool hints)
    {
        // Packing into Value and reading back must give equal terms. The speed travels as an index
        // into PlayerPreferences.Speeds, not as the percentage itself.
        var terms = new StartTerms(speedIndex, hints);
        Assert.Equal(terms, StartTerms.Read(terms.Value));
        Assert.Equal(PlayerPreferences.Speeds[speedIndex], terms.Speed);
        Assert.Null(StartTerms.Read(PlayerPreferences.Speeds.Length));     // a speed not on offer
        // For index 3 this is 0x23. The speed part alone would be valid, so the null can only come
        // from the extra bit.
        Assert.Null(StartTerms.Read(0x20 | speedIndex));                  // a bit nobody sends
    }

    [Fact]
    public void EachPlayersAutomaticRollActsForItsOwnColourThroughTheHost()
    {
        using var rig = new LockstepDevices(RigNetwork.Memory);
        rig.StartMatch(clients: 1);
        foreach (var device in rig.Devices)
        {
            PlayerPreferences.For(device.Engine.Engine).AutoRoll = true;
        }

        var relay = rig.Host.Match.Relay!;
        // Holds once exactly two colours have at least three rolls each among the issued inputs.
        // Three apiece shows that the automatic roll keeps working over several turns, not just on
        // the first.
        bool RolledBoth() => relay.Issued.Where(i => i.Kind == InputKind.Roll).GroupBy(i => i.Colour).Count(g => g.Count() >= 3) == 2;

        // Only the token choices are tapped here; every roll comes from the players' own automatic roll.
        void ChooseTokens()
        {
            // A device taps only when the roll awaiting a choice belongs to its own colour, as a
            // real player would.
            foreach (var device in rig.Devices.Where(d => NetworkMatch.AwaitsChoice(d.Gm) && d.Gm.RolledColour == d.Match.MyColour))
            {
                if (device.Policy.NextTap(device.Engine.Engine) is { } at)
                {
                    device.Engine.TapAt(at);
                }
            }
        }

        // The play argument is left out on purpose here: with the rig tapping for the players, a
        // roll would no longer prove that AutoRoll made it.
        Assert.True(rig.RunUntil(RolledBoth, eachRound: ChooseTokens), "the dice never rolled by themselves for both players");
        Assert.True(rig.RunUntil(() => rig.Devices.All(d => d.Match.AppliedSeq == relay.Issued.Count)));

        // Every device has taken every input; a walk may still be under way on one, so let them settle.
        rig.RunUntil(() => rig.Devices.All(d => d.Record.SequenceEqual(rig.Host.Record)));

        // Both phrases must occur in the same log line, so only a roll refused for being out of
        // turn fails the test.
        Assert.DoesNotContain(rig.Host.Engine.LogSink.Lines, l => l.Contains("refused roll for", StringComparison.Ordinal) && l.Contains("turn", StringComparison.Ordinal));
        Assert.Equal(0, relay.DigestsDisagreed);
        Assert.All(rig.Devices, d => Assert.Equal(rig.Host.Record, d.Record));
    }

    [Fact]
    public void EscOpensAMenuThatHaltsNeitherThisDeviceNorTheOthers()
    {
        using var rig = new LockstepDevices(RigNetwork.Memory);
        rig.StartMatch(clients: 1);
        var guest = rig.Devices[1];
        var relay = rig.Host.Match.Relay!;
        var menu = guest.Engine.Scene.FindFirst<PauseMenu>(includeInactive: true)!;
        // Esc is pressed at a moment when the host is the one to roll and the guest has caught up.
        // The next input then depends on the host alone, and any progress afterwards happens
        // behind the open menu.
        Assert.True(rig.RunUntil(() => NetworkMatch.AwaitsRoll(rig.Host.Gm) && rig.Host.Gm.WhichHomeAtNow == rig.Host.Match.MyColour && guest.Match.AppliedSeq == relay.Issued.Count, play: true));

        guest.Engine.Press(Ludo.Platform.Input.Key.Escape);
        Assert.True(menu.IsOpen);
        Assert.Equal(["Resume", "Settings", "Leave"], menu.menu!.GetComponentsInChildren<Ludo.Platform.Drawing.UI.Button>().Select(b => b.Object.Name));
        Assert.False(guest.Engine.Engine.Clock.Halted);

        // The host plays on, and the guest's board, menu open, takes every input as it comes.
        var before = relay.Issued.Count;
        void HostPlays()
        {
            if (rig.Host.Policy.NextTap(rig.Host.Engine.Engine) is { } at)
            {
                rig.Host.Engine.TapAt(at);
            }
        }

        // Waiting for the equality alone would succeed at once, as it already held before Esc. The
        // count must also grow past its earlier value.
        Assert.True(rig.RunUntil(() => relay.Issued.Count > before && guest.Match.AppliedSeq == relay.Issued.Count, eachRound: HostPlays), "the match stood still behind the menu");
        Assert.True(menu.IsOpen);

        // The guest has taken every input; its walk may still be under way, so let it settle first.
        rig.RunUntil(() => guest.Record.SequenceEqual(rig.Host.Record));
        Assert.Equal(rig.Host.Record, guest.Record);

        guest.Engine.Press(Ludo.Platform.Input.Key.Escape);
        Assert.False(menu.IsOpen);
    }

    [Fact]
    public void APlayerWhoLeavesMidMatchIsTakenOutAtTheSamePointEverywhereAndTheOthersFinish()
    {
        using var rig = new LockstepDevices(RigNetwork.Memory);
        rig.StartMatch(clients: 2);
        var leaver = rig.Devices[2];
        var relay = rig.Host.Match.Relay!;
        // Despite its name, inHome is true once a token has left its base. The leaver thus has a
        // token out on the track, which gives the later check for cleared squares something to
        // find.
        Assert.True(rig.RunUntil(() => leaver.Gm.HomeOf(leaver.Match.MyColour)!.playerPins.Any(t => t.inHome && t.atPosition > 3), play: true), "the leaver never got a token going");

        leaver.Manager.StopClient();
        leaver.Stopped = true;
        var colour = leaver.Match.MyColour;
        var others = rig.Devices.Take(2).ToList();
        Assert.True(rig.RunUntil(() => others.All(d => d.Gm.MatchOver), play: true), "the others never finished");

        var leave = Assert.Single(relay.Issued, i => i.Kind == InputKind.Leave);
        Assert.Equal(colour, leave.Colour);
        // Skipping up to and including the Leave input keeps the leaver's earlier moves out of the
        // check; from there on its colour may not appear again.
        Assert.DoesNotContain(relay.Issued.SkipWhile(i => i.Seq <= leave.Seq), i => i.Colour == colour);
        Assert.Equal(0, relay.DigestsDisagreed);
        Assert.Equal(others[0].Record, others[1].Record);
        foreach (var device in others)
        {
            Assert.False(device.Gm.InPlay(colour));
            Assert.DoesNotContain(device.Engine.Scene.FindAll<Path>(), square => square.playerList.Any(t => t.ColourCode == colour));
            // Three players began and one left, so the first of the remaining two to finish ends
            // the match with a single winner.
            Assert.Single(device.Gm.Winners);
        }
    }

    [Fact]
    public void ATapOnATokenInItsBaseWithoutASixIsRefusedAndUsesNoInputNumber()
    {
        using var rig = new LockstepDevices(RigNetwork.Memory);
        rig.StartMatch(clients: 1);
        var relay = rig.Host.Match.Relay!;
        var guest = rig.Devices[1];
        var colour = guest.Match.MyColour;
        // True while the guest has to choose a token for a roll other than six and at least one of
        // its tokens has not left the base. It takes the device as a parameter because host and
        // guest must both have reached this state.
        bool BaseTokenWithoutSix(LockstepDevices.Device d) => NetworkMatch.AwaitsChoice(d.Gm) && d.Gm.RolledColour == colour && d.Gm.stepToMove != 6
            && d.Gm.HomeOf(colour)!.playerPins.Any(t => !t.inHome);

        // Played until the guest must choose a token for a roll that is not a six, with a token still in its base.
        Assert.True(rig.RunUntil(() => rig.Devices.All(d => d.Match.AppliedSeq == relay.Issued.Count && BaseTokenWithoutSix(d)), play: true, eachRound: () =>
        {
            if (BaseTokenWithoutSix(guest))
            {
                // Without this the rig would go on playing for the guest and use up the very
                // choice the test needs, before both devices had caught up.
                guest.Idle = true;
            }
        }), "the guest never had to choose with a token in its base");

        var inBase = guest.Gm.HomeOf(colour)!.playerPins.First(t => !t.inHome);
        var (issued, refusals) = (relay.Issued.Count, relay.Refusals);
        // The request goes straight to the server instead of through a tap on the board, so it is
        // the host that has to judge it.
        guest.Manager.SendDataToServer(Wire.TapRequest(colour, inBase.indexOfPlayer, guest.Match.AppliedSeq));

        Assert.True(rig.RunUntil(() => relay.Refusals > refusals), "the tap was never judged");
        Assert.Equal(issued, relay.Issued.Count);
        Assert.Contains(rig.Host.Engine.LogSink.Lines, l => l.Contains($"token {inBase.indexOfPlayer} may not be chosen", StringComparison.Ordinal));

        // The choice is still open, and a token that may be chosen is taken.
        guest.Idle = false;
        Assert.True(rig.RunUntil(() => relay.Issued.Count > issued, play: true));
        // The earlier count doubles as the index of the next input: had 12 been issued, Issued[12]
        // is the thirteenth, the first after the refusal.
        Assert.Equal(InputKind.Tap, relay.Issued[issued].Kind);
        Assert.True(guest.Gm.HomeOf(colour)!.playerPins[relay.Issued[issued].Token].inHome);
    }

    [Fact]
    public void WhenThePlayersButOneHaveLeftTheOneLeftWinsWithTheWinnerPanel()
    {
        using var rig = new LockstepDevices(RigNetwork.Memory);
        rig.StartMatch(clients: 1);
        var relay = rig.Host.Match.Relay!;
        relay.ReturnPatience = 5;
        // More than ten inputs put the departure in the middle of play rather than at the start.
        Assert.True(rig.RunUntil(() => relay.Issued.Count > 10, play: true));
        var guest = rig.Devices[1];
        guest.Manager.StopClient();
        guest.Stopped = true;

        Assert.True(rig.RunUntil(() => rig.Host.Gm.MatchOver, play: true), "the host was left alone on the board");
        Assert.Equal([rig.Host.Match.MyColour], rig.Host.Gm.Winners);
        Assert.True(rig.Host.Gm.winnerPanel!.ActiveSelf);
        var lines = rig.Host.Gm.winnerPanel.GetComponentsInChildren<Ludo.Platform.Drawing.UI.TextLabel>().Select(l => l.Text);
        Assert.Contains("Host wins", lines);
        Assert.Contains(rig.Host.Match.News, n => n == "Guest 1's seat was given up");
    }

    [Fact]
    public void EveryoneIsToldWhenAPlayerJoins()
    {
        using var rig = new LockstepDevices(RigNetwork.Memory);
        var host = rig.StartHost();
        var first = rig.Join("Ben");
        rig.Join("Cyra");
        // Ben must hear of Cyra as well as the host. Ben joined before her, so once her line has
        // arrived the host's log can be checked for his without another wait.
        Assert.True(rig.RunUntil(() => host.Engine.LogSink.Contains("Cyra joined") && first.Engine.LogSink.Contains("Cyra joined")));
        Assert.Contains("Ben joined", host.Engine.LogSink.Lines);
    }
}
