/*
 * Feeds hand-made bytes to the message checks a client runs, first opening the message against the
 * accepted types, then reading the spawn body. Bad input must yield false and one "dropped" log
 * line with the reason; good input must yield the position, resource name and object ids.
 */
using Ludo.Platform.Logging;
using Ludo.Platform.Networking;

namespace Ludo.Platform.Tests.Networking;

/// <summary>What a client makes of the player object the server announces: the half of the checked reading a server cannot send wrong on purpose.</summary>
public sealed class CheckedMessagesTests
{
    private static readonly MessageType[] ToClient = [MessageType.SpawnPlayer, MessageType.Request];

    /// <summary>
    /// Twelve zero bytes fill the position field, which holds three 4-byte floats.
    /// </summary>
    private static byte[] Vector => new byte[12];

    /// <summary>
    /// After the type byte a spawn body holds the position, a name length byte, the name, an id
    /// count byte and 4 bytes per id, low byte first. Each row breaks one of these rules; the
    /// repeated 5 shows that ids are also compared within one message.
    /// </summary>
    public static TheoryData<string, byte[], string> BadAnnouncements => new()
    {
        { "a type only a server takes", [(byte)MessageType.AddPlayer], "unknown message type 1" },
        { "no position", [(byte)MessageType.SpawnPlayer, 0, 0], "malformed" },
        { "no id count", [(byte)MessageType.SpawnPlayer, .. Vector, 0], "malformed" },
        { "fewer ids than it says", [(byte)MessageType.SpawnPlayer, .. Vector, 0, 2, 1, 0, 0, 0], "malformed" },
        { "more ids than a player object may have", [(byte)MessageType.SpawnPlayer, .. Vector, 0, 65], "malformed" },
        { "an id of 0", [(byte)MessageType.SpawnPlayer, .. Vector, 0, 1, 0, 0, 0, 0], "object id 0 is not new" },
        { "an id twice", [(byte)MessageType.SpawnPlayer, .. Vector, 0, 2, 5, 0, 0, 0, 5, 0, 0, 0], "object id 5 is not new" },
        { "a resource name longer than sent", [(byte)MessageType.SpawnPlayer, .. Vector, 9, (byte)'g', 0], "malformed name" },
    };

    [Theory]
    [MemberData(nameof(BadAnnouncements))]
    public void ABadAnnouncementIsDroppedWithALogLine(string what, byte[] bytes, string logged)
    {
        var sink = new MemoryLogSink();
        var log = new Log();
        log.AddSink(sink);
        var checks = new CheckedMessages(log, () => 0);

        // Either step may reject the message: the first row already fails on its type, and the &&
        // then skips reading the body.
        var read = checks.TryOpen(bytes, "the server", ToClient, out var type, out var body)
            && checks.TryReadSpawnPlayer(ref body, "the server", out _);

        Assert.False(read, what);
        var line = Assert.Single(sink.Lines);
        Assert.StartsWith("dropped", line, StringComparison.Ordinal);
        Assert.Contains(logged, line, StringComparison.Ordinal);
    }

    [Fact]
    public void AGoodAnnouncementGivesItsPositionResourceAndIds()
    {
        var checks = new CheckedMessages(Log.Silent, () => 0);
        // The floats are low byte first: 0, 0, 128, 63 is 1 and 0, 0, 0, 64 is 2. The 9 is the
        // length of "greenHome", and the 2 announces the ids 7 and 8.
        byte[] bytes = [(byte)MessageType.SpawnPlayer, 0, 0, 128, 63, 0, 0, 0, 64, 0, 0, 0, 0, 9, (byte)'g', (byte)'r', (byte)'e', (byte)'e', (byte)'n', (byte)'H', (byte)'o', (byte)'m', (byte)'e', 2, 7, 0, 0, 0, 8, 0, 0, 0];

        Assert.True(checks.TryOpen(bytes, "the server", ToClient, out var type, out var body));
        Assert.Equal(MessageType.SpawnPlayer, type);
        Assert.True(checks.TryReadSpawnPlayer(ref body, "the server", out var spawn));
        Assert.Equal(new System.Numerics.Vector3(1, 2, 0), spawn.Position);
        Assert.Equal("greenHome", spawn.Resource);
        Assert.Equal([7u, 8u], spawn.Ids);
    }
}
