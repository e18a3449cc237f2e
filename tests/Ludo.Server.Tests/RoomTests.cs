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
