using System.Numerics;
using Ludo.Platform.Drawing;

namespace Ludo.Desktop.Rendering;

/// <summary>
/// Lays a text out in its box, in the box's own units: lines break at explicit line breaks and, when
/// a line is wider than the box, between words; when a single word is wider than the box the whole
/// text shrinks until that word fits. Lines are aligned left, centre or right and the block is
/// centred vertically (a block taller than its box overflows equally above and below).
/// </summary>
public sealed class TextLayout
{
    /// <summary>Distance between the tops of two lines, as a multiple of the font size.</summary>
    public const float LineAdvance = 1.05f;

    private TextLayout(float fontSize, IReadOnlyList<TextLine> lines)
    {
        FontSize = fontSize;
        Lines = lines;
    }

    /// <summary>The size the text is drawn at (smaller than asked when a word had to shrink).</summary>
    public float FontSize { get; }

    public IReadOnlyList<TextLine> Lines { get; }

    /// <summary>Breaks <paramref name="text"/> into lines that fit the box, shrinking the size when a word is wider than the box.</summary>
    /// <param name="text">The text; line breaks in it are kept.</param>
    /// <param name="fontSize">The size asked for.</param>
    /// <param name="box">The width and height the text must fit in; with no width the lines are not wrapped.</param>
    /// <param name="align">How each line sits across the box.</param>
    /// <param name="measure">The width of a piece of text at a font size, in the same units as the box.</param>
    public static TextLayout Create(string text, float fontSize, Vector2 box, TextAlign align, Func<string, float, float> measure)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(measure);
        var paragraphs = text.Replace("\r\n", "\n", StringComparison.Ordinal).Split('\n');
        var size = Math.Max(0f, fontSize);
        var wraps = box.X > 0;
        if (wraps && size > 0)
        {
            size = ShrinkToWidestWord(paragraphs, size, box.X, measure);
        }

        var lines = new List<string>();
        foreach (var paragraph in paragraphs)
        {
            if (wraps)
            {
                Wrap(paragraph, size, box.X, measure, lines);
            }
            else
            {
                lines.Add(paragraph);
            }
        }

        var advance = size * LineAdvance;
        var blockHeight = lines.Count == 0 ? 0 : size + ((lines.Count - 1) * advance);
        var top = blockHeight / 2f;
        var placed = new TextLine[lines.Count];
        for (var i = 0; i < lines.Count; i++)
        {
            var width = lines[i].Length == 0 ? 0 : measure(lines[i], size);
            var x = align switch
            {
                TextAlign.Left => -box.X / 2f,
                TextAlign.Right => (box.X / 2f) - width,
                _ => -width / 2f,
            };
            placed[i] = new TextLine(lines[i], width, new Vector2(x, top - (i * advance)));
        }

        return new TextLayout(size, placed);
    }

    private static float ShrinkToWidestWord(string[] paragraphs, float size, float boxWidth, Func<string, float, float> measure)
    {
        var widest = string.Empty;
        var widestWidth = 0f;
        foreach (var word in paragraphs.SelectMany(p => p.Split(' ', StringSplitOptions.RemoveEmptyEntries)))
        {
            var w = measure(word, size);
            if (w > widestWidth)
            {
                widest = word;
                widestWidth = w;
            }
        }

        // Widths grow with the size almost in proportion (spacing may round): scale, then step down until it fits.
        for (var i = 0; i < 32 && widestWidth > boxWidth && size > 0.01f; i++)
        {
            size *= Math.Min(0.98f, boxWidth / widestWidth);
            widestWidth = measure(widest, size);
        }

        return size;
    }

    private static void Wrap(string paragraph, float size, float boxWidth, Func<string, float, float> measure, List<string> into)
    {
        if (measure(paragraph, size) <= boxWidth)
        {
            into.Add(paragraph);
            return;
        }

        var words = paragraph.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (words.Length == 0)
        {
            into.Add(string.Empty);
            return;
        }

        var line = words[0];
        for (var i = 1; i < words.Length; i++)
        {
            var candidate = $"{line} {words[i]}";
            if (measure(candidate, size) <= boxWidth)
            {
                line = candidate;
            }
            else
            {
                into.Add(line);
                line = words[i];
            }
        }

        into.Add(line);
    }
}
