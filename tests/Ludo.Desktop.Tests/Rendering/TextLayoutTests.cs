/*
 * Checks how TextLayout breaks text into lines, shrinks it and places it in a box centred on the
 * origin with y up. Layouts are created with Monospace as the measuring function, so no font is
 * loaded and expected widths can be worked out by hand: at size 10 a character is 5 wide. The
 * tests then read back the font size and the text, width and top-left corner of the lines.
 */
using System.Numerics;
using Ludo.Desktop.Rendering;
using Ludo.Platform.Drawing;

namespace Ludo.Desktop.Tests.Rendering;

[Collection(NothingShared.Name)]
public class TextLayoutTests
{
    // Every character half as wide as the font is high: easy widths to reason about.
    private static float Monospace(string text, float size) => text.Length * size * 0.5f;

    private static string[] Lines(TextLayout layout) => [.. layout.Lines.Select(l => l.Text)];

    /// <summary>
    /// "roll the die again" would be 90 wide, but its first 12 characters take exactly 60 and still
    /// fit a box of 60. Runs of spaces collapse to one, a line break in the text always starts a
    /// new line, and an empty line between two breaks is kept.
    /// </summary>
    [Theory]
    [InlineData("Zoë", 100, new[] { "Zoë" })]
    [InlineData("roll the die", 100, new[] { "roll the die" })]        // 12 characters: 60 wide fits 100
    [InlineData("roll the die again", 60, new[] { "roll the die", "again" })]
    [InlineData("a b c d", 15, new[] { "a b", "c d" })]
    [InlineData("first\nsecond line here", 100, new[] { "first", "second line here" })]
    [InlineData("one\r\n\r\ntwo", 100, new[] { "one", "", "two" })]
    [InlineData("too  many   spaces to fit", 50, new[] { "too many", "spaces to", "fit" })]
    public void LongLinesWrapBetweenWordsAtTheBoxWidth(string text, float boxWidth, string[] expected)
    {
        var layout = TextLayout.Create(text, 10, new Vector2(boxWidth, 50), TextAlign.Center, Monospace);
        Assert.Equal(expected, Lines(layout));
        Assert.Equal(10, layout.FontSize);
        // The small allowance absorbs float rounding for lines that fill the box exactly, such as
        // "a b" at 15.
        Assert.All(layout.Lines, l => Assert.True(l.Width <= boxWidth + 1e-3f, $"'{l.Text}' is {l.Width} wide"));
    }

    /// <summary>
    /// A single word cannot be wrapped, so the font size gives way: 20 characters at size 10 need
    /// 100, and a box of 50 allows size 5 at most. In the last case the long word would be 200 wide
    /// at size 20, so a box of 60 allows size 6, and the short words shrink with it.
    /// </summary>
    [Theory]
    [InlineData("Supercalifragilistic", 10, 100)]   // 20 characters need 100 at size 10: fits exactly, no shrink
    [InlineData("Supercalifragilistic", 10, 50)]
    [InlineData("a Supercalifragilistic word", 20, 60)]
    public void AWordWiderThanTheBoxShrinksTheWholeTextUntilItFits(string text, float size, float boxWidth)
    {
        var layout = TextLayout.Create(text, size, new Vector2(boxWidth, 100), TextAlign.Left, Monospace);

        // Measured at the size the layout chose, not the one asked for. The two bounds that follow
        // hold the widest word between 90 and 100 percent of the box, so shrinking may go in steps
        // but not far beyond need.
        var widest = text.Split(' ').Max(w => Monospace(w, layout.FontSize));
        Assert.True(widest <= boxWidth + 1e-3f, $"widest word is {widest} wide in a box of {boxWidth}");
        Assert.True(widest > boxWidth * 0.9f, "the text shrank much more than it had to");
        Assert.True(layout.FontSize <= size);
        Assert.All(layout.Lines, l => Assert.True(l.Width <= boxWidth + 1e-3f));
    }

    /// <summary>
    /// A width of zero means no limit; taken literally, no word would ever fit and the size would
    /// have to shrink without end.
    /// </summary>
    [Fact]
    public void ABoxWithNoWidthNeitherWrapsNorShrinks()
    {
        var layout = TextLayout.Create("a long line that would wrap", 10, new Vector2(0, 0), TextAlign.Center, Monospace);
        Assert.Equal(["a long line that would wrap"], Lines(layout));
        Assert.Equal(10, layout.FontSize);
    }

    /// <summary>
    /// The box spans -50 to 50. Left starts at -50, right at 50 - 20 = 30, and centre leaves 40 on
    /// both sides and so starts at -10.
    /// </summary>
    [Theory]
    [InlineData(TextAlign.Left, -50f)]
    [InlineData(TextAlign.Center, -10f)]
    [InlineData(TextAlign.Right, 30f)]
    public void LinesAlignInsideTheBox(TextAlign align, float left)
    {
        // "abcd" at size 10 is 20 wide in a box 100 wide centred on the origin.
        var line = TextLayout.Create("abcd", 10, new Vector2(100, 40), align, Monospace).Lines.Single();
        Assert.Equal(left, line.TopLeft.X, 3);
        Assert.Equal(5, line.TopLeft.Y, 3);   // one line of height 10 centred vertically: its top at +5 (y up)
    }

    [Fact]
    public void SeveralLinesAreCentredAsABlockOneAdvanceApart()
    {
        var layout = TextLayout.Create("one\ntwo\nsix", 10, new Vector2(100, 10), TextAlign.Center, Monospace);
        var advance = 10 * TextLayout.LineAdvance;
        // Two advances separate the three tops, and the last line adds its own height of 10. The
        // first top lies half of this sum above the origin.
        var blockHeight = 10 + (2 * advance);
        Assert.Equal([blockHeight / 2, (blockHeight / 2) - advance, (blockHeight / 2) - (2 * advance)], layout.Lines.Select(l => l.TopLeft.Y));

        // The block is taller than its 10-unit box: it overflows the same amount above and below.
        Assert.Equal(-(blockHeight / 2), layout.Lines[^1].TopLeft.Y - 10, 3);
    }
}
