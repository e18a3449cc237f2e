/*
 * Runs whole matches between simulated devices to check how turns are played for a seat that does
 * not act. `LockstepDevices` holds the host and guests, and `RunUntil` drives them until a
 * condition holds or returns false. The tests then read the host's relay, whose `Issued` list
 * shows each input with its number, colour and clock mark. `TurnSeconds` is set on the rig before
 * the match starts, or left out where the host's own preference is under test.
 */
using Ludo.Game.Net;
using Ludo.Game.Net.Lockstep;
using Ludo.Game.Preferences;

namespace Ludo.Game.Tests.Net;

/// <summary>The turn clock of a match between devices: a seated player who never plays holds nobody up.</summary>
public sealed class TurnClockTests
{
    [Fact]
    public void ASeatedPlayerWhoNeverPlaysIsPlayedByTheClockThreeTurnsThenGivenUpAndTheOthersFinish()
    {
        using var rig = new LockstepDevices(RigNetwork.Memory) { TurnSeconds = 8 };
        rig.StartMatch(clients: 2);
        var relay = rig.Host.Match.Relay!;
        var idle = rig.Devices[1];
        idle.Idle = true;
        var colour = idle.Match.MyColour;
        Assert.All(rig.Devices, d => Assert.Equal(8, d.Match.TurnSeconds));

        // Every device shows the clock running on the seat the match waits for.
        Assert.True(rig.RunUntil(() => rig.Devices.All(d => d.Match.Clock is { } c && c.Colour == colour && c.SecondsLeft < 8), play: true), "the clock was not shown on the idle seat");

        Assert.True(rig.RunUntil(() => relay.Issued.Any(i => i.Kind == InputKind.Leave), play: true), "the idle seat was never given up");
        // `Single` also proves that the seat is given up only once; the number of the leave then
        // bounds the inputs examined below.
        var leave = relay.Issued.Single(i => i.Kind == InputKind.Leave);
        Assert.Equal(colour, leave.Colour);
        var played = relay.Issued.Where(i => i.Colour == colour && i.Seq < leave.Seq).ToList();
        Assert.All(played, i => Assert.True(i.ByClock, $"{i} was not the clock's"));
        // Only rolls are counted here, because the clock also issues the token moves that follow
        // them.
        Assert.Equal(InputRelay.ClockTurnsToGiveUp, played.Count(i => i.Kind == InputKind.Roll));
        Assert.True(rig.RunUntil(() => idle.Match.Refusal is not null, play: true));
        Assert.Equal(InputRelay.SeatGivenUp, idle.Match.Notice);

        var others = rig.Devices.Where(d => d != idle).ToList();
        Assert.True(rig.RunUntil(() => others.All(d => d.Gm.MatchOver), play: true), "the others never finished");
        // Equal records and no disagreeing digest show that removing a seat left the remaining
        // devices in the same match.
        Assert.Equal(others[0].Record, others[1].Record);
        Assert.Equal(0, relay.DigestsDisagreed);
    }

    [Fact]
    public void ThePlayersOwnRollOrMoveStartsTheClocksCountAgain()
    {
        using var rig = new LockstepDevices(RigNetwork.Memory) { TurnSeconds = 8 };
        rig.StartMatch(clients: 1);
        var relay = rig.Host.Match.Relay!;
        var guest = rig.Devices[1];
        var seat = relay.Seats.OfColour(guest.Match.MyColour)!;

        // The guest sits out two turns of the clock, then plays one of its own.
        guest.Idle = true;
        // Stops at two turns, short of the count at which the seat would be given up.
        Assert.True(rig.RunUntil(() => seat.ClockTurns == 2, play: true));
        guest.Idle = false;
        Assert.True(rig.RunUntil(() => relay.Issued.Any(i => i.Colour == seat.Colour && i.Kind == InputKind.Roll && !i.ByClock), play: true));
        Assert.Equal(0, seat.ClockTurns);
        guest.Idle = true;
        // The seat has now been played by the clock for two turns twice over. Without the reset in
        // between, the sum would have passed the limit and a leave would have been issued.
        Assert.True(rig.RunUntil(() => seat.ClockTurns == 2, play: true));
        Assert.DoesNotContain(relay.Issued, i => i.Kind == InputKind.Leave);
    }

    [Fact]
    public void TheClockIsTheHostsSettingAndTravelsInTheStart()
    {
        using var rig = new LockstepDevices(RigNetwork.Memory);
        var host = rig.StartHost();
        var guest = rig.Join("Guest");
        // The host picks its clock on the settings screen's row, which offers the clocks shortest first.
        var row = SettingRows.Standard(PlayerPreferences.For(host.Engine.Engine)).Single(r => r.Label == "Turn clock when hosting");
        Assert.Equal(["15 s", "30 s", "45 s", "60 s"], row.Choices);
        Assert.Equal("30 s", row.CurrentText);
        // One step from 30 s, the second choice, lands on 45 s, the third.
        row.Step(1);
        Assert.Equal(45, PlayerPreferences.For(host.Engine.Engine).TurnClock);
        // The guest's differing preference makes the final check tell: 45 on both devices can only
        // have come from the host.
        PlayerPreferences.For(guest.Engine.Engine).TurnClock = 15;
        Assert.True(host.Match.StartMatch());
        Assert.True(rig.RunUntil(() => rig.Devices.All(d => d.Match.Started)));
        Assert.All(rig.Devices, d => Assert.Equal(45, d.Match.TurnSeconds));
    }
}
