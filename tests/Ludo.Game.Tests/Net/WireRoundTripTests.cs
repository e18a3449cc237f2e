/*
 * Feeds the bytes of each message kind to the reader of its receiving side and compares the
 * resulting call with the expected one. `Messages` supplies the rows for the round trip, the
 * truncation test and the completeness check. `Read` picks a reader by the first byte and hands it
 * a `Calls` recorder, which turns the callback into an array of the call's name and arguments. Two
 * further tests pin the exact bytes of an input and the handling of values outside their range.
 */
using Ludo.Game.Net.Lockstep;
using Ludo.Game.Rules;
using Ludo.Platform.Networking;

namespace Ludo.Game.Tests.Net;

/// <summary>
/// Every message of a networked match, written by <see cref="Wire"/> and read back by the reader
/// the receiving side uses: what was written is what is read, and a message cut short or with a
/// byte too many is refused with no call made.
/// </summary>
public sealed class WireRoundTripTests
{
    /// <summary>
    /// All sixteen tokens are out and stand in eight stacks of two, with sixes, a pending need and
    /// a rolled face set, so a position message that loses any of these no longer reads back equal.
    /// </summary>
    private const string Crowded = "y*:14,14,16,16/3210 r*:14,14,16,16/3210 g*:14,14,16,16/3210 b*:14,14,16,16/3210 turn:y sixes:2 need:3 roll:6"
        + " stack:y1,y0 stack:y3,y2 stack:r1,r0 stack:r3,r2 stack:g1,g0 stack:g3,g2 stack:b1,b0 stack:b3,b2";

    /// <summary>
    /// The recorder drops the sender from what it notes, so these tests say nothing about which
    /// connection a call reports.
    /// </summary>
    private static readonly NetworkConnection Peer = NetworkConnection.Relayed(7, "a test peer");

    /// <summary>
    /// The values run 13, 26, 39 and so on, so neighbouring bytes differ and a shifted or swapped
    /// byte shows in the hex text.
    /// </summary>
    private static readonly byte[] Secret = [.. Enumerable.Range(1, Wire.SecretBytes).Select(i => (byte)(i * 13))];

    /// <summary>One row a message: its name, its bytes as written, and the call its reader makes, with what the call carries.</summary>
    public static TheoryData<string, byte[], object[]> Messages()
    {
        // Each expected array must mirror what `Calls` notes, in order and in type: the call's
        // name first, the protocol version as an int, sequence numbers as uint and secrets as hex
        // text.
        var crowded = PositionNotation.Parse(Crowded);
        return new()
        {
            { "hello", Wire.Hello("Zoë", 41, Secret), ["Hello", (int)Wire.ProtocolVersion, "Zoë", 41u, Convert.ToHexString(Secret)] },
            { "hello of a first join", Wire.Hello("Ann"), ["Hello", (int)Wire.ProtocolVersion, "Ann", 0u, Convert.ToHexString(new byte[Wire.SecretBytes])] },
            { "roll request", Wire.RollRequest(Colours.Blue, 1_000_001), ["RollRequest", Colours.Blue, 1_000_001u] },
            { "tap request", Wire.TapRequest(Colours.Red, 3, 77), ["TapRequest", Colours.Red, 3, 77u] },
            { "digest", Wire.Digest(uint.MaxValue, 0xFEDC_BA98_7654_3210), ["Digest", uint.MaxValue, 0xFEDC_BA98_7654_3210UL] },
            { "room: create", Wire.Room(RoomStep.Create()), ["Room", RoomStep.Create()] },
            { "room: join by code", Wire.Room(RoomStep.Join("K7M2QX")), ["Room", RoomStep.Join("K7M2QX")] },
            { "room: quick match", Wire.Room(RoomStep.Quick(4)), ["Room", RoomStep.Quick(4)] },
            { "start request", Wire.StartRequest(), ["StartRequest"] },
            { "seats", Wire.Seats(Colours.Green, [new(Colours.Yellow, "Ann"), new(Colours.Green, "Bob (2)")]), ["Seats", Colours.Green, new SeatInfo[] { new(Colours.Yellow, "Ann"), new(Colours.Green, "Bob (2)") }] },
            { "seats of a device not seated", Wire.Seats(-1, []), ["Seats", -1, Array.Empty<SeatInfo>()] },
            { "input: start", Wire.Input(MatchInput.Start(3, new StartTerms(2, HintsAllowed: true), 45, seq: 1)), ["Input", MatchInput.Start(3, new StartTerms(2, true), 45, seq: 1)] },
            { "input: roll", Wire.Input(MatchInput.Roll(Colours.Red, 6, seq: 300)), ["Input", MatchInput.Roll(Colours.Red, 6, seq: 300)] },
            { "input: roll by the clock", Wire.Input(MatchInput.Roll(Colours.Green, 1, byClock: true, seq: 9)), ["Input", MatchInput.Roll(Colours.Green, 1, byClock: true, seq: 9)] },
            { "input: move", Wire.Input(MatchInput.Tap(Colours.Blue, 2, seq: 70_000)), ["Input", MatchInput.Tap(Colours.Blue, 2, seq: 70_000)] },
            { "input: move by the clock", Wire.Input(MatchInput.Tap(Colours.Yellow, 0, byClock: true, seq: 12)), ["Input", MatchInput.Tap(Colours.Yellow, 0, byClock: true, seq: 12)] },
            { "input: leave", Wire.Input(MatchInput.Leave(Colours.Green, seq: 31)), ["Input", MatchInput.Leave(Colours.Green, seq: 31)] },
            { "out of step", Wire.OutOfStep(58), ["OutOfStep", 58u] },
            { "refused", Wire.Refused("This match has begun."), ["Refused", "This match has begun.", false] },
            { "refused, the seat gone", Wire.Refused(InputRelay.SeatGivenUp, seatGone: true), ["Refused", InputRelay.SeatGivenUp, true] },
            { "welcome", Wire.Welcome(Secret), ["Welcome", Convert.ToHexString(Secret)] },
            { "room entered", Wire.RoomEntered("K7M2QX", RoomStepKind.Quick, 4, 20), ["RoomEntered", "K7M2QX", RoomStepKind.Quick, 4, 20] },
            { "server notice", Wire.ServerNotice("The server is restarting."), ["ServerNotice", "The server is restarting."] },
            { "position", Wire.Position(61, crowded), ["Position", 61u, crowded] },
            { "seat news", Wire.SeatNews(SeatNewsKind.Dropped, Colours.Red, 57), ["SeatNews", SeatNewsKind.Dropped, Colours.Red, 57] },
        };
    }

    [Theory]
    [MemberData(nameof(Messages))]
    public void AMessageReadsBackAsItWasWritten(string name, byte[] message, object[] call)
    {
        // A true result alone is not enough, since a reader may also report an unreadable hello or
        // an input out of range; the comparison below settles which call was made.
        Assert.True(Read(message, out var heard), $"the {name} was refused");
        Assert.Equal(call, heard);
    }

    [Theory]
    [MemberData(nameof(Messages))]
    public void AMessageCutShortOrWithAByteTooManyIsRefused(string name, byte[] message, object[] call)
    {
        // Tries each proper prefix, from no bytes at all up to one byte short of the whole.
        for (var length = 0; length < message.Length; length++)
        {
            // `Accepted` compares only the name of the call, so a prefix that still reads as the
            // same message fails the test even if its contents came out different.
            Assert.False(Accepted(message[..length], call), $"the {name} was taken with {length} of its {message.Length} bytes");
        }

        Assert.False(Accepted([.. message, 0], call), $"the {name} was taken with a byte too many");
    }

    [Fact]
    public void EveryKindOfMessageHasItsRow()
    {
        // Byte 0 of a message is its kind. `Assert.Subset` takes the larger set first, so a value
        // added to `WireKind` without a row in `Messages` fails here.
        var rows = Messages().Select(row => (WireKind)((byte[])row[1])[0]).ToHashSet();
        Assert.Subset(rows, Enum.GetValues<WireKind>().ToHashSet());
        // In an input message the kind byte is followed by four bytes of sequence number, which
        // puts the input's own kind at index 5.
        var inputs = Messages().Where(row => (WireKind)((byte[])row[1])[0] == WireKind.Input).Select(row => (InputKind)((byte[])row[1])[5]).ToHashSet();
        Assert.Subset(inputs, Enum.GetValues<InputKind>().ToHashSet());
    }

    [Fact]
    public void AnInputKeepsItsBytesOnTheWire()
    {
        // Devices of another version read these bytes: what each kind carries stays where it was.
        Assert.Equal([21, 1, 0, 0, 0, 1, 3, 0x12, 45], Wire.Input(MatchInput.Start(3, new StartTerms(2, true), 45, seq: 1)));
        // The sequence number is written low byte first: 300 is 1 × 256 + 44, hence 44, 1, 0, 0.
        // Then come the input kind 2, the colour 1, the face 6 and the clock mark 1.
        Assert.Equal([21, 44, 1, 0, 0, 2, 1, 6, 1], Wire.Input(MatchInput.Roll(Colours.Red, 6, byClock: true, seq: 300)));
        Assert.Equal([21, 12, 0, 0, 0, 3, 3, 2, 0], Wire.Input(MatchInput.Tap(Colours.Blue, 2, seq: 12)));
        // A leave has no use for the last two bytes but still writes them as zero, so inputs of
        // each kind are nine bytes long.
        Assert.Equal([21, 31, 0, 0, 0, 4, 2, 0, 0], Wire.Input(MatchInput.Leave(Colours.Green, seq: 31)));
    }

    /// <summary>A message whose bytes pass but break the range of its input kind is told apart from one cut short: it is dropped by its number.</summary>
    [Theory]
    [InlineData(InputKind.Start, 1, 0, 0)]      // one player
    [InlineData(InputKind.Start, 2, 0x0F, 0)]   // a speed not on offer
    [InlineData(InputKind.Roll, 0, 7, 0)]       // a seventh face
    [InlineData(InputKind.Roll, 4, 3, 0)]       // a fifth colour
    [InlineData(InputKind.Tap, 1, 4, 0)]        // a fifth token
    [InlineData(InputKind.Tap, 1, 2, 2)]        // a clock mark of 2
    [InlineData(InputKind.Leave, 1, 0, 1)]      // a leave by the clock
    [InlineData((InputKind)9, 0, 0, 0)]         // a kind not known
    public void AnInputOutOfItsRangeIsDroppedByItsNumber(InputKind kind, byte first, byte second, byte third)
    {
        // The length is right and the number is a plain 5, so only the kind or its three values
        // can be at fault.
        byte[] message = [(byte)WireKind.Input, 5, 0, 0, 0, (byte)kind, first, second, third];
        // The reader returns true here: the message counts as read, and the receiver learns the
        // number to drop through `InputOutOfRange`.
        Assert.True(Read(message, out var heard));
        Assert.Equal(["InputOutOfRange", 5u], heard);
    }

    /// <summary>Whether the receiving side took the message as the message of the row (a hello that does not read is answered with a refusal instead, which is no taking).</summary>
    private static bool Accepted(byte[] message, object[] call) => Read(message, out var heard) && heard is not ["Unreadable", ..] && heard[0].Equals(call[0]);

    /// <summary>
    /// Plays the receiving side. Returns what the reader returned, with the one call it made in
    /// `heard`, or an empty array when the message was refused.
    /// </summary>
    private static bool Read(byte[] message, out object[] heard)
    {
        var calls = new Calls();
        // An empty message has no kind byte to look at, so it is given kind 0 instead of being
        // indexed.
        var kind = message.Length > 0 ? (WireKind)message[0] : 0;
        bool read;
        switch (kind)
        {
            case WireKind.Room:
                // `ReadRoom` expects a reader already past the kind byte, so that byte is taken
                // off first. The reader goes by reference so that its place in the message carries
                // over.
                var reader = new ByteReader(message);
                reader.Byte(out _);
                read = Wire.ReadRoom(ref reader, out var step);
                // Rooms and start requests are read without a callback, so the call is noted by
                // hand; null on refusal leaves the list empty, as the count check below requires.
                calls.Note(read ? ["Room", step] : null);
                break;
            case WireKind.StartRequest:
                read = ClientMessages.IsStartRequest(message);
                calls.Note(read ? ["StartRequest"] : null);
                break;
            case WireKind.Hello or WireKind.RollRequest or WireKind.TapRequest or WireKind.Digest:
                read = ClientMessages.Read(Peer, message, calls);
                break;
            default:
                read = ServerMessages.Read(message, calls);
                break;
        }

        // A reader that refuses a message makes no call; one that takes it makes exactly one.
        Assert.Equal(read ? 1 : 0, calls.Heard.Count);
        // Callers must test the result before indexing `heard`, as `Accepted` does through its
        // short-circuiting `&&`.
        heard = read ? calls.Heard[0] : [];
        return read;
    }

    /// <summary>
    /// Implements both sides' callbacks, so one list collects the call whichever reader the message
    /// went to.
    /// </summary>
    private sealed class Calls : IServerMessages, IClientMessages
    {
        public List<object[]> Heard { get; } = [];

        public void Note(object[]? call)
        {
            if (call is not null)
            {
                Heard.Add(call);
            }
        }

        public void Hello(NetworkConnection sender, ushort version, string name, uint applied, byte[]? secret) =>
            Note(["Hello", (int)version, name, applied, Convert.ToHexString(secret ?? [])]);

        public void Unreadable(NetworkConnection sender, string? fault) => Note(["Unreadable", fault ?? string.Empty]);

        public void RollRequest(NetworkConnection sender, int colour, uint seen) => Note(["RollRequest", colour, seen]);

        public void TapRequest(NetworkConnection sender, int colour, int token, uint seen) => Note(["TapRequest", colour, token, seen]);

        public void Digest(NetworkConnection sender, uint seq, ulong digest) => Note(["Digest", seq, digest]);

        /// <summary>
        /// Copies the list into an array, the form in which the rows hold their seats.
        /// </summary>
        public void Seats(int mine, IReadOnlyList<SeatInfo> seats) => Note(["Seats", mine, seats.ToArray()]);

        public void Input(MatchInput input) => Note(["Input", input]);

        public void InputOutOfRange(uint seq) => Note(["InputOutOfRange", seq]);

        public void OutOfStep(uint seq) => Note(["OutOfStep", seq]);

        public void Refused(string reason, bool seatGone) => Note(["Refused", reason, seatGone]);

        public void Welcome(byte[] secret) => Note(["Welcome", Convert.ToHexString(secret)]);

        public void RoomEntered(string code, RoomStepKind kind, int size, int startAfter) => Note(["RoomEntered", code, kind, size, startAfter]);

        public void ServerNotice(string text) => Note(["ServerNotice", text]);

        public void Position(uint nextSeq, MatchPosition position) => Note(["Position", nextSeq, position]);

        public void SeatNews(SeatNewsKind kind, int colour, int seconds) => Note(["SeatNews", kind, colour, seconds]);
    }
}
