using Ludo.Game.Match;
using Ludo.Game.Net.Lockstep;
using Ludo.Game.Rules;
using Ludo.Server.Rooms;
using Ludo.ServerLoad;

namespace Ludo.Server.Tests;

/// <summary>Rooms on a node in the test process, played over 127.0.0.1 by players that speak the protocol.</summary>
public class RoomTests
{
    [Fact]
    public async Task TwoPlayersMeetByACodeAndPlayAWholeMatchWithTheSameRecord()
    {
        await using var node = await TestNode.Start();
        var creator = node.Player("Ann", RoomStep.Create());
        creator.StartWhenSeated = 2;
        await node.Until(() => creator.Code is not null && creator.MyColour >= 0);
        Assert.Matches($"^[{RoomCodes.Alphabet}]{{6}}$", creator.Code);

        var friend = node.Player("Bob", RoomStep.Join(creator.Code!), seed: 2);
        await node.Until(() => creator.Over && friend.Over && friend.AppliedSeq == creator.AppliedSeq, seconds: 120, what: "the match");

        Assert.Equal(creator.Applied, friend.Applied);
        Assert.False(creator.OutOfStep || friend.OutOfStep);
        Assert.Equal([Colours.Yellow, Colours.Green], friend.Seats.Select(s => s.Colour));
        Assert.Equal(Replayed(creator.Applied), creator.Position);
    }

    [Fact]
    public async Task AQuickMatchStartsWhenFullAndItsWaitingPlayerMayStartWithComputers()
    {
        await using var node = await TestNode.Start(("QuickMatchWaitSeconds", "1"));
        var first = node.Player("Ann", RoomStep.Quick(2));
        var second = node.Player("Bob", RoomStep.Quick(2), seed: 2);
        await node.Until(() => first.Started && second.Started);
        Assert.Equal(first.Code, second.Code);

        var alone = node.Player("Cy", RoomStep.Quick(4), seed: 3);
        alone.StartWhenSeated = 1;
        await node.Until(() => alone.Started && alone.AppliedSeq > 8, what: "the quick match with computers");
        Assert.NotEqual(first.Code, alone.Code);
        Assert.Equal(["Cy", "Computer", "Computer (2)", "Computer (3)"], alone.Seats.Select(s => s.Name));
        Assert.Contains(alone.Applied, input => input.Colour != Colours.Yellow && input.Kind == InputKind.Roll);
    }

    [Fact]
    public async Task WrongCodesAreRefusedAndLimitedPerAddress()
    {
        await using var node = await TestNode.Start(("WrongCodesPerMinute", "2"));
        var refusals = new List<string?>();
        for (var i = 0; i < 3; i++)
        {
            var guesser = node.Player("Eve", RoomStep.Join("ZZZZZZ"));
            await node.Until(() => guesser.Refusal is not null);
            refusals.Add(guesser.Refusal);
        }

        Assert.Equal([RoomGrain.NoSuchRoom, RoomGrain.NoSuchRoom, "Too many wrong codes from your address: try again in a minute."], refusals);
    }

    [Fact]
    public async Task APlayerWhoVanishedComesBackToItsSeatWithItsSecret()
    {
        await using var node = await TestNode.Start();
        var creator = node.Player("Ann", RoomStep.Create());
        creator.StartWhenSeated = 2;
        await node.Until(() => creator.Code is not null);
        var friend = node.Player("Bob", RoomStep.Join(creator.Code!), seed: 2);
        await node.Until(() => friend.AppliedSeq > 10);

        // The program was killed: a new one starts with what the old one kept, the code and the secret.
        friend.Vanish();
        var back = node.Player("Bob", RoomStep.Join(creator.Code!), seed: 3);
        back.Secret = friend.Secret;
        await node.Until(() => creator.Over && back.Over && back.AppliedSeq == creator.AppliedSeq, seconds: 120, what: "the match after the rejoin");

        // The new program was sent the room's position and went on from there, in step to the end.
        Assert.Equal(Colours.Green, back.MyColour);
        Assert.Equal(1, back.LaidOut);
        Assert.False(back.OutOfStep);
        Assert.Equal(creator.Position, back.Position);
        Assert.Equal(creator.Applied.TakeLast(back.Applied.Count - 1), back.Applied.Skip(1));
    }

    /// <summary>
    /// A board is laid out only with no roll in hand: a player back while its own token is to be
    /// chosen is sent the position before its roll and the roll again, and makes the choice itself,
    /// where it would otherwise have waited for the clock to make it.
    /// </summary>
    [Fact]
    public async Task APlayerBackWhileItsOwnTokenIsToBeChosenChoosesIt()
    {
        await using var node = await TestNode.Start();
        var creator = node.Player("Ann", RoomStep.Create());
        creator.StartWhenSeated = 2;
        await node.Until(() => creator.Code is not null);
        var friend = node.Player("Bob", RoomStep.Join(creator.Code!), seed: 2);
        friend.ThinkMilliseconds = 2000;
        await node.Until(() => friend.Started && friend.Position.Turn == friend.MyColour && friend.Position.Face != 0, what: "the friend's choice");

        friend.Vanish();
        var back = node.Player("Bob", RoomStep.Join(creator.Code!), seed: 3);
        back.Secret = friend.Secret;
        var rolled = friend.AppliedSeq;
        await node.Until(() => back.LaidOut == 1 && back.AppliedSeq > rolled && creator.AppliedSeq > rolled, what: "the choice after the rejoin");

        var choice = creator.Applied.Single(i => i.Seq == rolled + 1);
        Assert.Equal((InputKind.Tap, Colours.Green, false), (choice.Kind, choice.Colour, choice.ByClock));
        Assert.Equal(back.Applied.Single(i => i.Seq == rolled), creator.Applied.Single(i => i.Seq == rolled));
    }

    /// <summary>A connection that asks for no room holds no place on the node: it is closed after a few seconds.</summary>
    [Fact]
    public async Task AConnectionThatAsksForNoRoomIsClosed()
    {
        await using var node = await TestNode.Start();
        var listener = new LiteNetLib.EventBasedNetListener();
        var closed = false;
        listener.PeerDisconnectedEvent += (_, _) => closed = true;
        var silent = new LiteNetLib.NetManager(listener) { IPv6Enabled = false };
        try
        {
            Assert.True(silent.Start(System.Net.IPAddress.Loopback, System.Net.IPAddress.IPv6Loopback, 0));
            silent.Connect("127.0.0.1", node.Port, Ludo.Platform.Networking.NetworkSettings.ConnectionKey);
            await node.Until(() =>
            {
                silent.PollEvents();
                return closed;
            }, seconds: 30, what: "the silent connection's end");

            // The node counts the connection out on its own thread, just after it told the other end.
            await node.Until(() => Ludo.Server.Hosting.ServerHost.Stats(node.Host).Players == 0, seconds: 30, what: "the node counting the silent connection out");
        }
        finally
        {
            silent.Stop();
        }
    }

    private static MatchPosition Replayed(IEnumerable<MatchInput> inputs)
    {
        var referee = new MatchReferee();
        foreach (var input in inputs)
        {
            Assert.True(referee.Apply(input), $"{input} does not follow");
        }

        return referee.Position;
    }
}
