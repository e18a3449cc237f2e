/*
 * Checks ByteWriter and ByteReader against each other and against bytes laid out by hand, then a
 * request message read through CheckedMessages. A text travels as one length byte followed by its
 * UTF-8 bytes. A failed read returns false and may leave its reason in Fault, while the writer
 * either cuts a text to its limit (Text) or refuses it whole (TryWholeText).
 */
using Ludo.Platform.Logging;
using Ludo.Platform.Networking;

namespace Ludo.Platform.Tests.Networking;

/// <summary>The one reader and writer of messages: their limits on text, at the boundary, both ways.</summary>
public sealed class ByteReaderTests
{
    /// <summary>
    /// Builds the encoded form by hand, so the reader is tested without the writer. The count must
    /// fit in a byte, or the prefix would not match what follows.
    /// </summary>
    private static byte[] Text(int count, byte fill = (byte)'a') => [(byte)count, .. Enumerable.Repeat(fill, count)];

    /// <summary>
    /// A null read means the text must be refused; a null fault means no reason is recorded. A text
    /// cut short is refused without one: its prefix promises 5 bytes and only 1 follows.
    /// </summary>
    public static TheoryData<string, byte[], int, string?, string?> Texts => new()
    {
        { "at the limit", Text(64), 64, new string('a', 64), null },
        { "one byte over the limit", Text(65), 64, null, "a text of 65 bytes, where at most 64 are taken" },
        { "empty", [0], 64, string.Empty, null },
        { "cut short", [5, (byte)'a'], 64, null, null },
        { "not UTF-8", [2, 0xC3, 0x28], 64, null, "a text that is not UTF-8" },
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void ATextIsReadWithinItsLimitAndRefusedBeyondIt(string what, byte[] bytes, int limit, string? read, string? fault)
    {
        var reader = new ByteReader(bytes);

        var ok = reader.Text(out var text, limit);

        Assert.True(ok == (read is not null), what);
        Assert.Equal(read ?? string.Empty, text);
        Assert.Equal(fault, reader.Fault);
        // Holds for refused texts too, so nothing is left over to be read as the next field.
        Assert.True(reader.AtEnd, what);
    }

    [Fact]
    public void ATextFromAnotherDeviceIsCleanedBeforeAnythingSeesIt()
    {
        var writer = new ByteWriter();
        Assert.True(writer.TryWholeText("Ex\nplode\u202E", 64));
        var reader = new ByteReader(writer.AsSpan());

        Assert.True(reader.Text(out var text, 64));
        // The line break has become a space and U+202E, the right-to-left override, is gone.
        Assert.Equal("Ex plode", text);
    }

    [Theory]
    [InlineData(200, 200, 200)]
    [InlineData(201, 200, 200)]
    [InlineData(300, 255, 255)]
    public void ATypedTextLongerThanItsLimitIsCutToIt(int length, int limit, int kept)
    {
        var writer = new ByteWriter().Text(new string('x', length), limit);

        var reader = new ByteReader(writer.AsSpan());
        // 255 is the most a length byte can state, so any shortening seen here comes from the
        // writer.
        Assert.True(reader.Text(out var text, 255));
        Assert.Equal(new string('x', kept), text);
    }

    [Fact]
    public void ACutNeverSplitsACharacter()
    {
        // 'é' is two bytes: at bytes 200 and 201 it cannot be kept whole within 200.
        var writer = new ByteWriter().Text(new string('a', 199) + "éb", 200);

        // One length byte and 199 letters. The "b" goes as well, although it would fit: the text
        // ends at the cut.
        Assert.Equal(1 + 199, writer.Length);
        var reader = new ByteReader(writer.AsSpan());
        Assert.True(reader.Text(out var text, 200));
        Assert.Equal(new string('a', 199), text);
    }

    [Theory]
    [InlineData(64, true)]
    [InlineData(65, false)]
    [InlineData(0, false)]
    public void ANameIsWrittenWholeOrNotAtAll(int length, bool written)
    {
        // A byte already in the writer shows that a refused name leaves earlier content alone and
        // adds nothing, not even a length byte. An empty name is refused like one that is too
        // long.
        var writer = new ByteWriter().Byte(7);

        Assert.Equal(written, writer.TryWholeText(new string('n', length), 64));
        Assert.Equal(written ? 2 + length : 1, writer.Length);
    }

    [Fact]
    public void ARequestWhoseNameRunsPastTheLimitIsDroppedAsMalformed()
    {
        var sink = new MemoryLogSink();
        var log = new Log();
        log.AddSink(sink);
        var checks = new CheckedMessages(log, () => 0);
        byte[] tooLong = [(byte)MessageType.Request, 1, 0, 0, 0, .. Text(MessageFormat.MaxNameBytes + 1, (byte)'S'), 0, 0];
        byte[] atLimit = [(byte)MessageType.Request, 1, 0, 0, 0, .. Text(MessageFormat.MaxNameBytes, (byte)'S'), 0, 0];

        Assert.True(checks.TryOpen(atLimit, "a client", [MessageType.Request], out _, out var fits));
        Assert.True(checks.TryReadRequest(ref fits, "a client", out _, out var name, out _));
        Assert.Equal(MessageFormat.MaxNameBytes, name.Length);

        // Opening succeeds even here; the name's length is only checked when the request is read.
        Assert.True(checks.TryOpen(tooLong, "a client", [MessageType.Request], out _, out var body));
        Assert.False(checks.TryReadRequest(ref body, "a client", out _, out _, out _));
        // The single line also shows that the request at the limit logged nothing.
        Assert.Equal(["dropped a request from a client: malformed"], sink.Lines);
    }

    [Fact]
    public void NumbersAreLittleEndianAndANumberThatIsNotFiniteIsRefused()
    {
        var writer = new ByteWriter().U16(0x0102).U32(0x03040506).U64(0x0708090A0B0C0D0E).Float(1);
        // Low byte first: 0x0102 gives 02 01, and the float 1, 0x3F800000, gives 00 00 80 3F.
        Assert.Equal("0201060504030E0D0C0B0A0908070000803F", Convert.ToHexString(writer.AsSpan()));

        var reader = new ByteReader(writer.AsSpan());
        // The single & runs all four reads in the order they were written and assigns each out
        // variable; && would stop at the first failure.
        Assert.True(reader.U16(out var u16) & reader.U32(out var u32) & reader.U64(out var u64) & reader.Float(out var one) && reader.AtEnd);
        Assert.Equal(((ushort)0x0102, 0x03040506u, 0x0708090A0B0C0D0EUL, 1f), (u16, u32, u64, one));

        // The writer accepts NaN, so the refusal is the reader's.
        var nan = new ByteReader(new ByteWriter().Float(float.NaN).AsSpan());
        Assert.False(nan.Float(out _));
        Assert.Equal("a number that is not finite", nan.Fault);
    }
}
