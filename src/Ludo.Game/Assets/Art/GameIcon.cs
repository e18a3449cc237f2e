using System.Buffers.Binary;
using Ludo.Platform.Drawing;

namespace Ludo.Game.Assets.Art;

/// <summary>
/// The game's icon at the sizes desktops ask for: the window's icon, the menu entry's pictures on
/// Linux and the Windows executable's icon file all come from here, painted like every other picture.
/// </summary>
public static class GameIcon
{
    /// <summary>
    /// The sizes painted, smallest first: title bars and task lists use 16 to 48, menus and docks
    /// 48 to 128, and Windows' large views and the Linux icon themes up to 256.
    /// </summary>
    public static IReadOnlyList<int> Sizes { get; } = [16, 24, 32, 48, 64, 128, 256];

    /// <summary>The icon as a square straight-alpha picture of <paramref name="size"/> pixels (16 or more).</summary>
    public static PixelImage Paint(int size) => IconPainter.Paint(size);

    /// <summary>The icon at <paramref name="size"/> as PNG bytes.</summary>
    public static byte[] Png(int size) => ArtSurface.EncodePng(Paint(size));

    /// <summary>
    /// A Windows icon file holding every size of <see cref="Sizes"/>, each stored as a PNG (which
    /// Windows reads at every size since Vista).
    /// </summary>
    public static byte[] Ico()
    {
        var images = Sizes.Select(s => (Size: s, Png: Png(s))).ToList();
        const int headerSize = 6;
        const int entrySize = 16;
        var length = headerSize + (entrySize * images.Count) + images.Sum(i => i.Png.Length);
        var file = new byte[length];
        var span = file.AsSpan();
        BinaryPrimitives.WriteUInt16LittleEndian(span[2..], 1); // type: icon
        BinaryPrimitives.WriteUInt16LittleEndian(span[4..], (ushort)images.Count);
        var offset = headerSize + (entrySize * images.Count);
        for (var i = 0; i < images.Count; i++)
        {
            var (size, png) = images[i];
            var entry = span.Slice(headerSize + (entrySize * i), entrySize);
            // A width or height of 256 is written as 0.
            entry[0] = (byte)(size >= 256 ? 0 : size);
            entry[1] = (byte)(size >= 256 ? 0 : size);
            BinaryPrimitives.WriteUInt16LittleEndian(entry[4..], 1); // colour planes
            BinaryPrimitives.WriteUInt16LittleEndian(entry[6..], 32); // bits per pixel
            BinaryPrimitives.WriteUInt32LittleEndian(entry[8..], (uint)png.Length);
            BinaryPrimitives.WriteUInt32LittleEndian(entry[12..], (uint)offset);
            png.CopyTo(span[offset..]);
            offset += png.Length;
        }

        return file;
    }
}
