using System.Numerics;
using Ludo.Platform.Drawing;
using Ludo.Platform.Drawing.UI;

namespace Ludo.Game.Statistics;

/// <summary>
/// A small bar chart of rolls by face: one group of six bars for each die shown, all on one scale so
/// the groups compare, with a line across every group at one roll in six (a fair die's share).
/// Things to know: the scene builder makes the groups, bars and labels (<see cref="Group"/>); the
/// chart only sizes them in <see cref="Show"/>, and hides the groups it has no row for.
/// </summary>
public sealed class DiceChart : Component
{
    /// <summary>The height of a bar that stands for every roll of its die.</summary>
    public float FullHeight = 200;

    /// <summary>Where the bars stand, in the chart's units.</summary>
    public float BaseY;

    /// <summary>The distance between the middles of two groups side by side; the groups shown stand centred.</summary>
    public float GroupGap = 235;

    /// <summary>How many groups stand side by side; more go on a line below, a line short of groups stands centred.</summary>
    public int Columns = 4;

    /// <summary>The distance between two lines of groups.</summary>
    public float LineGap = 280;

    public Group[] groups = [];

    /// <summary>The text of a chart with no roll to show.</summary>
    public TextLabel? empty;

    /// <summary>The colour each look (colour code) is drawn in.</summary>
    public Color[] lookColours = [];

    /// <summary>The pieces of one group, made by the scene builder.</summary>
    public sealed record Group(SceneObject Root, TextLabel Title, TextLabel Total, Panel[] Bars, TextLabel[] Counts, Panel FairLine);

    /// <summary>The rows last shown.</summary>
    public IReadOnlyList<DiceChartRow> Rows { get; private set; } = [];

    /// <summary>Shows one group for each row (up to the groups there are); bars measure each face's share of its die's rolls.</summary>
    public void Show(IReadOnlyList<DiceChartRow> rows)
    {
        Rows = rows;
        var shares = rows.Select(r => Shares(r.Faces)).ToList();

        // One scale for all: the largest share shown fills the bar, and never less than a third so a fair die's bars stay modest.
        var top = Math.Max(1 / 3f, shares.SelectMany(s => s).DefaultIfEmpty(0).Max());
        // With no roll at all the chart only says so: empty groups would crowd the words.
        var none = rows.All(r => r.Faces.Sum() == 0);
        for (var g = 0; g < groups.Length; g++)
        {
            var group = groups[g];
            group.Root.SetActive(g < rows.Count && !none);
            if (g >= rows.Count)
            {
                continue;
            }

            var row = rows[g];
            var columns = Math.Max(1, Columns);
            var line = g / columns;
            var inLine = Math.Min(columns, Math.Min(rows.Count, groups.Length) - (line * columns));
            group.Root.LocalPosition = group.Root.LocalPosition with { X = ((g % columns) - ((inLine - 1) / 2f)) * GroupGap, Y = -line * LineGap };
            var total = row.Faces.Sum();
            group.Title.Text = row.Title;
            group.Total.Text = $"{total} {(total == 1 ? "roll" : "rolls")}";
            for (var face = 0; face < 6; face++)
            {
                var bar = group.Bars[face];
                var height = Math.Max(2, FullHeight * shares[g][face] / top);
                bar.Size = bar.Size with { Y = height };
                bar.Color = row.Color;
                var at = bar.Object.LocalPosition;
                bar.Object.LocalPosition = at with { Y = BaseY + (height / 2) };
                var count = group.Counts[face];
                count.Text = Compact(face < row.Faces.Count ? row.Faces[face] : 0);
                count.Object.LocalPosition = count.Object.LocalPosition with { Y = BaseY + height + 16 };
            }

            // A die that has not rolled has no share to compare with: its line would only cross the empty chart's words.
            group.FairLine.Object.SetActive(total > 0);
            group.FairLine.Object.LocalPosition = group.FairLine.Object.LocalPosition with { Y = BaseY + (FullHeight / 6f / top) };
        }

        if (empty is not null)
        {
            empty.Object.SetActive(none);
        }
    }

    /// <summary>Shows a match's rolls for the given bases, each titled with its seat's name and drawn in the colour it plays in.</summary>
    public void ShowMatch(GameManager gm, IEnumerable<int> bases) =>
        Show([.. bases.Select(b => new DiceChartRow(gm.NameOfSeat(b), LookColour(gm.LookOf(b)), gm.Statistics.Of(b).Faces))]);

    /// <summary>Shows the rolls of every match by the colour they were shown in (counts by colour code, then face).</summary>
    public void ShowHistory(int[][] counts) =>
        Show([.. counts.Select((faces, colour) => new DiceChartRow(ColourTitle(colour), LookColour(colour), faces))]);

    private Color LookColour(int look) => look >= 0 && look < lookColours.Length ? lookColours[look] : Color.White;

    private static string ColourTitle(int colour) => Colours.Names[colour] is { Length: > 0 } name ? char.ToUpperInvariant(name[0]) + name[1..] : "";

    /// <summary>A count short enough to stand over its bar: 987, 1.2k, 12k, 123k.</summary>
    public static string Compact(int count)
    {
        var c = System.Globalization.CultureInfo.InvariantCulture;
        return count switch
        {
            < 1000 => count.ToString(c),
            < 9950 => (count / 1000.0).ToString("0.0", c) + "k",
            _ => (count / 1000).ToString(c) + "k",
        };
    }

    private static float[] Shares(IReadOnlyList<int> faces)
    {
        var total = faces.Sum();
        return [.. Enumerable.Range(0, 6).Select(f => total == 0 || f >= faces.Count ? 0f : faces[f] / (float)total)];
    }
}
