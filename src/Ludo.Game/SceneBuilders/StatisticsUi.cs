using System.Numerics;
using Ludo.Game.Assets;
using Ludo.Game.Assets.Art;
using Ludo.Game.Statistics;
using Ludo.Platform.Drawing;
using Ludo.Platform.Drawing.UI;

namespace Ludo.Game.SceneBuilders;

/// <summary>
/// Builds the statistics' interface: the dice chart (up to four groups of six bars) and the winner
/// panel's summary table. Sizes are in reference pixels of a screen canvas.
/// </summary>
public static class StatisticsUi
{
    // Two groups side by side and two lines of them, so that every number is large enough to read
    // in the smallest window (a third of a reference pixel each).
    private const float GroupGap = 480;
    private const float LineGap = 300;
    private const float GroupWidth = 440;
    private const float BarWidth = 44;
    private const float BarStep = 72;

    /// <summary>
    /// A chart whose first line of bars stands on <paramref name="at"/>'s line, two groups across about
    /// 920 units and a second line below; its titles reach about 230 above, its legend about 380 below.
    /// </summary>
    public static DiceChart Chart(Scene scene, SceneObject parent, string name, Vector2 at, Color ink, Color quiet, float fullHeight = 120)
    {
        var root = scene.CreateObject(name, parent);
        root.LocalPosition = new Vector3(at, 0);
        var chart = root.AddComponent<DiceChart>();
        chart.lookColours = MatchLayout.SeatColours;
        chart.FullHeight = fullHeight;
        chart.BaseY = 0;
        chart.GroupGap = GroupGap;
        chart.Columns = 2;
        chart.LineGap = LineGap;
        chart.groups = new DiceChart.Group[4];
        for (var g = 0; g < 4; g++)
        {
            var group = scene.CreateObject($"group{g}", root);
            group.LocalPosition = new Vector3(((g % 2) - 0.5f) * GroupGap, -(g / 2) * LineGap, 0);
            var title = UiFactory.Label(scene, group, "title", "", new Vector2(0, fullHeight + 86), new Vector2(GroupWidth, 44), 36, ink, bold: true);
            var total = UiFactory.Label(scene, group, "total", "", new Vector2(0, fullHeight + 48), new Vector2(GroupWidth, 38), 33, quiet);
            UiFactory.Panel(scene, group, "axis", new Vector2(0, -2), new Vector2(GroupWidth, 4), quiet, 0);
            var bars = new Panel[6];
            var counts = new TextLabel[6];
            for (var face = 0; face < 6; face++)
            {
                var x = (face - 2.5f) * BarStep;
                bars[face] = UiFactory.Panel(scene, group, $"bar{face + 1}", new Vector2(x, 1), new Vector2(BarWidth, 2), ink, 0.2f);
                counts[face] = UiFactory.Label(scene, group, $"count{face + 1}", "0", new Vector2(x, 20), new Vector2(BarStep, 38), 33, quiet);
                UiFactory.Label(scene, group, $"face{face + 1}", $"{face + 1}", new Vector2(x, -28), new Vector2(BarStep, 40), 34, ink, bold: true);
            }

            var fair = UiFactory.Panel(scene, group, "fairLine", new Vector2(0, 0), new Vector2(GroupWidth, 3), ink.WithAlpha(0.45f), 0);
            chart.groups[g] = new DiceChart.Group(group, title, total, bars, counts, fair);
        }

        UiFactory.Label(scene, root, "legend", "The thin line marks one roll in six, a fair die's share.", new Vector2(0, -LineGap - 84), new Vector2(940, 40), 33, quiet);
        var empty = UiFactory.Label(scene, root, "empty", "No rolls yet.", new Vector2(0, (fullHeight - LineGap) / 2), new Vector2(600, 50), 36, quiet);
        chart.empty = empty;
        return chart;
    }

    /// <summary>The dice statistics of every match, over the settings screen on its canvas (its Back button is bound by the settings screen); in a match it halts the match while open, as the settings do.</summary>
    public static DiceHistoryScreen HistoryScreen(Scene scene, SceneObject canvas, bool haltsMatch)
    {
        var ink = Color.FromBytes(33, 37, 48);
        var quiet = Palette.ToColor(Palette.Quiet);
        var screenDim = UiFactory.Panel(scene, canvas, "diceHistory", Vector2.Zero, new Vector2(Canvas.ReferenceWidth, Canvas.ReferenceHeight), new Color(0.03f, 0.04f, 0.07f, 0.8f), 0);
        WideLayout.Across(screenDim);
        var screen = screenDim.Object;
        if (haltsMatch)
        {
            screen.AddComponent<Ludo.Platform.Timing.HaltsTime>();
        }

        var history = screen.AddComponent<DiceHistoryScreen>();
        history.screen = screen;
        UiFactory.Panel(scene, screen, "card", Vector2.Zero, new Vector2(1000, 1320), Color.FromBytes(250, 247, 240), 0.08f);
        UiFactory.Label(scene, screen, "heading", "Dice statistics", new Vector2(0, 550), new Vector2(900, 100), 68, ink, bold: true);
        UiFactory.Label(scene, screen, "detail", "Every roll of every match on this computer, by the colour it was rolled for", new Vector2(0, 440), new Vector2(880, 90), 34, quiet);
        history.chart = Chart(scene, screen, "historyChart", new Vector2(0, 90), ink, quiet);
        history.reset = UiFactory.Button(scene, screen, "reset", DiceHistoryScreen.ResetText, new Vector2(-230, -530), new Vector2(400, 120), Palette.ToColor(Palette.Stop), 40);
        history.resetLabel = history.reset.Object.FindChild("Text")!.GetComponent<TextLabel>();
        history.reset.OnClick += history.Reset;
        history.back = UiFactory.Button(scene, screen, "back", "Back", new Vector2(230, -530), new Vector2(400, 120), Color.FromHex("#55648a"), 52);
        return history;
    }

    /// <summary>The summary table of the winner panel, its header at <paramref name="at"/>, with the chart it fills at the end of the match.</summary>
    public static MatchSummary Summary(Scene scene, GameAssets assets, SceneObject parent, Vector2 at, GameManager gm, DiceChart chart, Color[] lookColours, Color ink, Color quiet)
    {
        var root = scene.CreateObject("summary", parent);
        root.LocalPosition = new Vector3(at, 0);
        var summary = root.AddComponent<MatchSummary>();
        summary.gm = gm;
        summary.chart = chart;
        summary.lookColours = lookColours;
        summary.shapes = [.. Enumerable.Range(0, 4).Select(c => assets.Sprite(ArtCatalog.ColourMarkName(c), new Vector2(BoardGeometry.CellSize)))];
        string[] headers = ["Rolls", "Sixes", "Took", "Lost", "Home"];
        float[] columns = [15, 123, 231, 339, 447];
        UiFactory.Label(scene, root, "placeHeader", "Place", new Vector2(-425, 0), new Vector2(120, 40), 33, quiet, bold: true);
        for (var n = 0; n < headers.Length; n++)
        {
            UiFactory.Label(scene, root, $"header{n}", headers[n], new Vector2(columns[n], 0), new Vector2(108, 40), 33, quiet, bold: true);
        }

        summary.rows = new MatchSummary.Row[4];
        for (var i = 0; i < 4; i++)
        {
            var y = -58 - (58 * i);
            var row = scene.CreateObject($"row{i}", root);
            row.LocalPosition = new Vector3(0, y, 0);
            var place = UiFactory.Label(scene, row, "place", "", new Vector2(-425, 0), new Vector2(90, 50), 36, ink, bold: true);
            var dot = UiFactory.Panel(scene, row, "dot", new Vector2(-355, 0), new Vector2(40, 40), Color.White, 1);
            dot.Blocks = false;
            var shape = UiFactory.Panel(scene, dot.Object, "shape", Vector2.Zero, new Vector2(34, 34), Color.White, 0);
            shape.Blocks = false;
            var name = UiFactory.Label(scene, row, "name", "", new Vector2(-185, 0), new Vector2(270, 50), 36, ink, bold: true, align: TextAlign.Left);
            var numbers = new TextLabel[headers.Length];
            for (var n = 0; n < headers.Length; n++)
            {
                numbers[n] = UiFactory.Label(scene, row, $"number{n}", "", new Vector2(columns[n], 0), new Vector2(108, 50), 36, ink);
            }

            summary.rows[i] = new MatchSummary.Row(row, dot, shape, place, name, numbers);
        }

        UiFactory.Label(scene, root, "legend", "Took: tokens it captured · Lost: its tokens captured", new Vector2(0, -58 * 5), new Vector2(980, 40), 33, quiet);
        return summary;
    }
}
