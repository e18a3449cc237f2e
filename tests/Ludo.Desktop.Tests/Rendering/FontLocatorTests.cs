/*
 * Checks how a DejaVu font file is found and which characters are prepared for drawing.
 * FontLocator.Find is given a file check and a fontconfig query as delegates, so the tests decide
 * which files exist and what fontconfig answers, and nothing depends on the fonts installed on the
 * machine.
 */
using Ludo.Desktop.Rendering;

namespace Ludo.Desktop.Tests.Rendering;

[Collection(NothingShared.Name)]
public class FontLocatorTests
{
    [Theory]
    [InlineData(false, "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf")]
    [InlineData(true, "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf")]
    public void TheDebianFolderIsFoundWithoutAskingFontconfig(bool bold, string expected)
    {
        // Only the expected path exists here, and the query records that it was called, so finding
        // the file by asking would fail too.
        var asked = false;
        var found = FontLocator.Find(bold, p => p == expected, _ =>
        {
            asked = true;
            return null;
        });
        Assert.Equal(expected, found);
        Assert.False(asked);
    }

    [Theory]
    [InlineData(false, "DejaVu Sans", "/opt/fonts/DejaVuSans.ttf\n", "/opt/fonts/DejaVuSans.ttf")]
    [InlineData(true, "DejaVu Sans:style=Bold", "/opt/fonts/DejaVuSans-Bold.ttf", "/opt/fonts/DejaVuSans-Bold.ttf")]
    [InlineData(false, "DejaVu Sans", "/usr/share/fonts/liberation/LiberationSans-Regular.ttf", null)]   // fontconfig's stand-in is refused
    [InlineData(true, "DejaVu Sans:style=Bold", "/opt/fonts/DejaVuSans.ttf", null)]                       // the regular face is no bold face
    [InlineData(false, "DejaVu Sans", "/gone/DejaVuSans.ttf", null)]                                        // named but not there
    [InlineData(false, "DejaVu Sans", null, null)]                                                          // no fontconfig
    public void ElsewhereFontconfigIsAskedAndOnlyDejaVuIsTaken(bool bold, string pattern, string? answer, string? expected)
    {
        string? askedFor = null;
        // Files under the Liberation folder count as present, so that answer is refused for its
        // name and not for being absent, while the path under /gone fails the file check. The
        // first case's answer ends in a newline, which must not reach the result.
        var found = FontLocator.Find(bold, p => p.StartsWith("/opt/fonts/", StringComparison.Ordinal) || p.StartsWith("/usr/share/fonts/liberation/", StringComparison.Ordinal), p =>
        {
            askedFor = p;
            return answer;
        });
        Assert.Equal(pattern, askedFor);
        Assert.Equal(expected, found);
    }

    [Fact]
    public void TheGlyphsCoverTheNamesPlayersType()
    {
        var glyphs = GlyphSet.Codepoints().ToHashSet();
        // Walked by rune, because the glyph set holds whole code points; the spaces between the
        // words are checked as well.
        foreach (var rune in "Zoë Łukasz Şule Ødegård Ça va? «Ñandú» – “ok” … 100 € ß ÿ Ž".EnumerateRunes())
        {
            Assert.Contains(rune.Value, glyphs);
        }
    }
}
