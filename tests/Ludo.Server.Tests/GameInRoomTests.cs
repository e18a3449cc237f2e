using Ludo.Game.Match;
using Ludo.Game.Net;
using Ludo.Game.Net.Lockstep;
using Ludo.Server.Rooms;

namespace Ludo.Server.Tests;

/// <summary>The game itself (no window) in rooms of a node in this process: what it keeps of a room, and how it comes back to it.</summary>
public sealed class GameInRoomTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("ludo-room-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// A room's code is kept beside the seat's secret only once its match has begun (a lobby's seat
    /// ends with its connection); a program started again with them takes its seat back, from a new
    /// connection while the old one has not yet timed out, and its board is laid out where the match is.
    /// </summary>
    [Fact]
    public async Task AGameStartedAgainInTheMiddleOfARoomsMatchTakesItsSeatBack()
    {
        await using var node = await TestNode.Start();
        var settings = Path.Combine(folder, "ann.json");
        var ann = node.Device("Ann", settings);
        ann.Picker.CreateRoom();
        await node.Until(() => ann.Match.Seated && ann.Match.RoomCode.Length > 0, what: "the room's creator");
        var lobby = ann.Host.Scene.FindFirst<NetworkLobby>()!;
        Assert.True(lobby.copy!.Object.ActiveInHierarchy);
        lobby.copy.Click();
        Assert.Equal(ann.Match.RoomCode, ann.Host.Engine.Clipboard.GetText());
        var friend = node.Player("Bob", RoomStep.Join(ann.Match.RoomCode), seed: 2);
        await node.Until(() => ann.Match.Seats.Count == 2 && ann.Match.MayStartRoom, what: "the friend in the lobby");
        Assert.DoesNotContain("\"room ", File.ReadAllText(settings), StringComparison.Ordinal);

        Assert.True(ann.Match.StartMatch());
        await node.Until(() => ann.Match.Started && friend.AppliedSeq >= 3, what: "the match");
        Assert.Contains($"\"room 127.0.0.1:{node.Port}\": \"{ann.Match.RoomCode}\"", File.ReadAllText(settings), StringComparison.Ordinal);

        ann.Frozen = true;
        var again = node.Device("Ann", settings);
        await node.Until(() => again.Match is { Seated: true, Started: true, LaidOut: 1 }, what: "the game started again");
        Assert.Equal(Colours.Yellow, again.Match.MyColour);
        Assert.Equal(friend.Code, again.Match.RoomCode);
        Assert.False(again.Picker.card!.ActiveSelf);
    }

    /// <summary>A kept room that has since ended is forgotten at the server's word, and the way back opens the lobby's card.</summary>
    [Fact]
    public async Task AKeptRoomThatIsGoneIsForgottenAndTheCardOpens()
    {
        await using var node = await TestNode.Start();
        var settings = Path.Combine(folder, "cy.json");
        File.WriteAllText(settings, $$"""{ "strings": { "room 127.0.0.1:{{node.Port}}": "ZZZZZZ", "rejoin 127.0.0.1:{{node.Port}}": "{{new string('A', 32)}}" } }""");

        var cy = node.Device("Cy", settings);
        await node.Until(() => cy.Match.Ended, what: "the answer for the kept room");
        Assert.Equal(RoomGrain.NoSuchRoom, cy.Match.Notice);
        Assert.DoesNotContain("127.0.0.1", File.ReadAllText(settings), StringComparison.Ordinal);

        cy.Match.Back();
        await node.Until(() => cy.Host.Scene.FindFirst<OnlinePicker>()?.card?.ActiveSelf == true, what: "the way back");
    }

    /// <summary>A code that opens no room is said so in the window; the way back opens the card with the code in its field, to put right.</summary>
    [Fact]
    public async Task ACodeThatOpensNoRoomIsSaidSoAndPutBackToPutRight()
    {
        await using var node = await TestNode.Start();
        var dee = node.Device("Dee", Path.Combine(folder, "dee.json"));
        dee.Host.Type("zzz-zzz");
        dee.Host.Press(Ludo.Platform.Input.Key.Enter);
        await node.Until(() => dee.Match.Ended, what: "the answer for the code");
        Assert.Equal(RoomGrain.NoSuchRoom, dee.Match.Notice);

        dee.Match.Back();
        await node.Until(() => dee.Picker.card?.ActiveSelf == true, what: "the way back");
        Assert.Equal("ZZZZZZ", dee.Picker.code!.Text);
        Assert.True(dee.Picker.code.IsEditing);
    }
}
