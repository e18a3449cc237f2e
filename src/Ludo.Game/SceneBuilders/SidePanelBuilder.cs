using System.Numerics;
using Ludo.Game.Assets;
using Ludo.Game.Assets.Art;
using Ludo.Game.SidePanel;
using Ludo.Platform.Drawing;
using Ludo.Platform.Drawing.UI;
using Ludo.Platform.Layout;

namespace Ludo.Game.SceneBuilders;

/// <summary>
/// Builds what only the wide view's side panel shows, on a screen canvas of its own under the
/// match's dialogs: each seat's colour mark, this match's dice by face and the last moves. The
/// panel's other parts (the way out, the turn line, the dice, the names) are the portrait view's own
/// objects in their wide places (<see cref="WideLayout"/>).
/// </summary>
public static class SidePanelBuilder
{
    private static readonly Color Soft = Color.FromBytes(200, 206, 220);
    private static readonly Color Faint = Color.White.WithAlpha(0.06f);

    /// <summary>How many last moves the panel lists.</summary>
    public const int MoveLines = 8;

    internal static void Build(Scene scene, GameAssets assets, SceneObject? modePanel)
    {
        var canvasObject = scene.CreateObject("SidePanel");
        canvasObject.AddComponent<Canvas>().SortOrder = 5;
        canvasObject.AddComponent<WidePlace>().OnlyIn = ScreenShape.Wide;
        BuildMarks(scene, assets, canvasObject, modePanel);
        BuildDice(scene, canvasObject);
        BuildMoves(scene, canvasObject);
    }

    private static Vector2 At(float worldX, float worldY) => WideLayout.ToReference(new Vector2(worldX, worldY));

    private static float Across(float worldWidth) => worldWidth * WideLayout.ReferencePerUnit;

    private static void BuildMarks(Scene scene, GameAssets assets, SceneObject canvas, SceneObject? modePanel)
    {
        var marks = canvas.AddComponent<SeatMarks>();
        marks.lookColours = MatchLayout.SeatColours;
        marks.modePanel = modePanel;
        marks.shapeSprites = [.. Enumerable.Range(0, 4).Select(c => assets.Sprite(ArtCatalog.ColourMarkName(c), new Vector2(BoardGeometry.CellSize)))];
        marks.dots = new Panel[4];
        marks.shapes = new Panel[4];
        var side = Across(0.8f);
        for (var colour = 0; colour < 4; colour++)
        {
            var dot = UiFactory.Panel(scene, canvas, $"mark{Colours.Names[colour]}", WideLayout.ToReference(WideLayout.MarkPosition(colour)), new Vector2(side), Color.White, 1);
            dot.OutlineColor = Color.White.WithAlpha(0.8f);
            dot.OutlineWidth = 4;
            dot.Blocks = false;
            var shape = UiFactory.Panel(scene, dot.Object, "shape", Vector2.Zero, new Vector2(side * 0.8f), Color.White, 0);
            shape.Blocks = false;
            marks.dots[colour] = dot;
            marks.shapes[colour] = shape;
        }
    }

    private static void BuildDice(Scene scene, SceneObject canvas)
    {
        var left = WideLayout.PanelLeft;
        var y = WideLayout.DiceY;
        Card(scene, canvas, "diceCard", y + 0.45f, 3.9f);
        UiFactory.Label(scene, canvas, "diceHeading", "Dice this match", At(WideLayout.PanelCentre, y), new Vector2(Across(WideLayout.PanelWidth - 0.4f), 50), 38, Color.White, bold: true);
        var table = canvas.AddComponent<RunningDice>();
        table.lookColours = MatchLayout.SeatColours;
        float Column(int c) => c < 6 ? left + 1.4f + (c * 0.78f) : left + 6.55f;
        for (var c = 0; c < 7; c++)
        {
            UiFactory.Label(scene, canvas, $"diceColumn{c}", c < 6 ? $"{c + 1}" : "Rolls", At(Column(c), y - 0.7f), new Vector2(Across(c < 6 ? 0.75f : 1.3f), 40), 30, Soft, bold: true);
        }

        table.rows = new RunningDice.Row[4];
        for (var r = 0; r < 4; r++)
        {
            var rowY = y - 1.3f - (r * 0.58f);
            var row = scene.CreateObject($"diceRow{r}", canvas);
            var dot = UiFactory.Panel(scene, row, "dot", At(left + 0.55f, rowY), new Vector2(Across(0.42f)), Color.White, 1);
            dot.Blocks = false;
            var counts = new TextLabel[7];
            for (var c = 0; c < 7; c++)
            {
                counts[c] = UiFactory.Label(scene, row, $"count{c}", "0", At(Column(c), rowY), new Vector2(Across(c < 6 ? 0.75f : 1.3f), 46), 32, Color.White);
            }

            table.rows[r] = new RunningDice.Row(row, dot, counts);
        }
    }

    private static void BuildMoves(Scene scene, SceneObject canvas)
    {
        var y = WideLayout.MovesY;
        Card(scene, canvas, "movesCard", y + 0.45f, 5.75f);
        UiFactory.Label(scene, canvas, "movesHeading", "Last moves", At(WideLayout.PanelCentre, y), new Vector2(Across(WideLayout.PanelWidth - 0.4f), 50), 38, Color.White, bold: true);
        var list = canvas.AddComponent<MoveList>();
        list.lookColours = MatchLayout.SeatColours;
        list.lines = new TextLabel[MoveLines];
        for (var i = 0; i < MoveLines; i++)
        {
            list.lines[i] = UiFactory.Label(scene, canvas, $"move{i}", string.Empty, At(WideLayout.PanelCentre, y - 0.62f - (i * 0.6f)), new Vector2(Across(WideLayout.PanelWidth - 0.5f), 44), 30, Soft, align: TextAlign.Left);
        }
    }

    /// <summary>A faint card behind a part of the panel, from <paramref name="top"/> down <paramref name="height"/> world units.</summary>
    private static void Card(Scene scene, SceneObject canvas, string name, float top, float height)
    {
        var card = UiFactory.Panel(scene, canvas, name, At(WideLayout.PanelCentre, top - (height / 2)), new Vector2(Across(WideLayout.PanelWidth), Across(height)), Faint, 0.08f);
        card.Blocks = false;
    }
}
