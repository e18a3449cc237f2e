using Ludo.Game.Net.Lockstep;

namespace Ludo.Game.Tests.Net;

/// <summary>Whole networked matches between a host and its clients, kept in lockstep on their inputs over UDP on 127.0.0.1.</summary>
public sealed class LockstepMatchTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void EveryDevicePlaysTheSameMatchToItsEnd(int clients)
    {
        using var rig = new LockstepDevices();
        rig.StartMatch(clients);

        Assert.True(rig.RunUntil(() => rig.Devices.All(d => d.Gm.MatchOver), play: true), "a match never ended");

        var relay = rig.Host.Match.Relay!;
        Assert.True(rig.RunUntil(() => rig.Devices.All(d => d.Match.AppliedSeq == relay.Issued.Count)));
        Assert.Equal(0, relay.DigestsDisagreed);
        Assert.True(relay.DigestsAgreed > relay.Issued.Count(i => i.Kind == InputKind.Roll) / 2, "too few digests were compared");
        var reference = rig.Host.Record;
        Assert.Contains(reference, r => r.StartsWith("move", StringComparison.Ordinal));
        Assert.All(rig.Devices, d => Assert.Equal(reference, d.Record));
        Assert.All(rig.Devices, d => Assert.Equal(rig.Host.Gm.Winners, d.Gm.Winners));
        Assert.Equal(clients, rig.Host.Gm.Winners.Count);
    }
}
