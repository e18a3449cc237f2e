namespace Ludo.Desktop.Rendering;

/// <summary>
/// The characters rasterised from the font: printable ASCII, Latin-1 and Latin Extended-A (so names
/// such as "Zoë", "Łukasz" or "Şule" draw right) and the punctuation players' names and the game's
/// texts use (dashes, curly quotes, the ellipsis, the bullet, the euro sign).
/// </summary>
public static class GlyphSet
{
    private static readonly int[] Extra = [0x2013, 0x2014, 0x2018, 0x2019, 0x201A, 0x201C, 0x201D, 0x201E, 0x2022, 0x2026, 0x2039, 0x203A, 0x20AC, 0x2122, 0x2190, 0x2192, 0x2605, 0x2713, 0x00D7];

    public static int[] Codepoints()
    {
        var set = new SortedSet<int>();
        for (var c = 0x20; c <= 0x7E; c++)
        {
            set.Add(c);
        }

        for (var c = 0xA0; c <= 0x17F; c++)
        {
            set.Add(c);
        }

        foreach (var c in Extra)
        {
            set.Add(c);
        }

        return [.. set];
    }
}
