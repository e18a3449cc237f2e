/*
 * Checks the app icon in two forms: as a picture painted at each of GameIcon.Sizes, and as the
 * packed icon file that GameIcon.Ico returns. The picture test reads pixels through Pixels.At and
 * measures them against the board's seat colours. The file test walks header, directory and image
 * data by byte offset and reads only the start of each PNG. Its loop pairs directory entry i with
 * GameIcon.Sizes[i], so the two must stay in the same order.
 */
using System.Buffers.Binary;
using Ludo.Game.Assets.Art;
using Ludo.Game.Board;

namespace Ludo.Game.Tests.Assets.Art;

[Collection(NothingShared.Name)]
public class GameIconTests
{
    public static TheoryData<int> Sizes => new(GameIcon.Sizes);

    [Theory]
    [MemberData(nameof(Sizes))]
    public void TheIconIsASquareTileWithClearCornersAndEveryHomeColourInItsPlace(int size)
    {
        var icon = GameIcon.Paint(size);
        Assert.Equal((size, size), (icon.Width, icon.Height));
        Assert.True(icon.AlphaAt(0, 0) < 8 && icon.AlphaAt(size - 1, size - 1) < 8, "the tile's rounded corners are not clear");

        // Each base's colour fills much of its own quarter, as on the board: yellow bottom left, red top left, green top right, blue bottom right.
        var half = size / 2;
        foreach (var (colour, left, top) in new[] { (0, 0, half), (1, 0, 0), (2, half, 0), (3, half, half) })
        {
            var seat = BoardGeometry.SeatColour(colour);
            var close = 0;
            for (var y = top; y < top + half; y++)
            {
                for (var x = left; x < left + half; x++)
                {
                    var p = Pixels.At(icon, x, y);
                    // Only fully opaque pixels within 40 of the seat colour count, and more than
                    // an eighth of the quarter must qualify: for a 32 px tile that is over 32 of
                    // 256.
                    close += p.A == 255 && Pixels.Distance(p, seat) < 40 ? 1 : 0;
                }
            }

            Assert.True(close > half * half / 8, $"{size}px: the {BoardGeometry.ColourName(colour)} quarter shows its colour in {close} of {half * half} pixels");
        }
    }

    [Fact]
    public void TheIconFileHoldsEverySizeAsAPngThatItsDirectoryPointsAt()
    {
        var file = GameIcon.Ico();
        var span = file.AsSpan();
        Assert.Equal((0, 1), (BinaryPrimitives.ReadUInt16LittleEndian(span), BinaryPrimitives.ReadUInt16LittleEndian(span[2..])));
        var count = BinaryPrimitives.ReadUInt16LittleEndian(span[4..]);
        Assert.Equal(GameIcon.Sizes.Count, count);

        // Image data must start straight after the 6-byte header and the 16-byte entries, at byte
        // 54 for three images. Moving on by each PNG's length makes a gap or an overlap fail at
        // the entry where it begins.
        var end = 6 + (16 * count);
        for (var i = 0; i < count; i++)
        {
            var entry = span.Slice(6 + (16 * i), 16);
            var size = GameIcon.Sizes[i];
            // 256 is written as 0 in the one-byte width and height.
            Assert.Equal(size % 256, entry[0]);
            Assert.Equal(size % 256, entry[1]);
            Assert.Equal(32, BinaryPrimitives.ReadUInt16LittleEndian(entry[6..]));
            var length = (int)BinaryPrimitives.ReadUInt32LittleEndian(entry[8..]);
            var offset = (int)BinaryPrimitives.ReadUInt32LittleEndian(entry[12..]);
            Assert.Equal(end, offset);
            var png = span.Slice(offset, length);
            Assert.True(png[..8].SequenceEqual(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A }), $"entry {i} is not a PNG");
            // IHDR is the first chunk of a PNG, so width and height follow the 8 signature bytes
            // and 8 bytes of chunk length and type.
            Assert.Equal((size, size), (BinaryPrimitives.ReadInt32BigEndian(png[16..]), BinaryPrimitives.ReadInt32BigEndian(png[20..])));
            end += length;
        }

        Assert.Equal(file.Length, end);
    }
}
