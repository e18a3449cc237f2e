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
/// objects in their wide places (<see cref="WideLayout"/>). The seats' rows follow the seats in
/// play, and what stands under them rises with them (<see cref="SeatRows"/>).
/// </summary>
public static class SidePanelBuilder
{
    private static readonly Color Soft = Color.FromBytes(200, 206, 220);
    private static readonly Color Faint = Color.White.WithAlpha(0.06f);

    /// <summary>The quiet grey the older last moves fade towards: it reads on the panel as well as the newest line does.</summary>
    private static readonly Color Faded = Color.FromBytes(156, 162, 178);

    /// <summary>How many last moves the panel lists with every seat in play; with fewer, the list takes the room their rows leave.</summary>
    public const int MoveLines = 8;

    /// <summary>The steps between the dice table's rows and between the last moves' lines, in world units.</summary>
    private const float DiceRowStep = 0.58f;

    private const float LineStep = 0.6f;

    /// <summary>The least size of the panel's small print, in reference pixels: 11 pixels in the smallest wide view.</summary>
    private const float SmallPrint = 33;

    internal static void Build(Scene scene, GameAssets assets, GameManager gm, SceneObject? modePanel)
    {
        var canvasObject = scene.CreateObject("SidePanel");
        canvasObject.AddComponent<Canvas>().SortOrder = 5;
        canvasObject.AddComponent<WidePlace>().OnlyIn = ScreenShape.Wide;

        // Out of the canvas, which only the wide view shows: the rows follow the seats in play in
        // either shape, so the view turns wide with every row already in its place.
        var rows = scene.CreateObject("SeatRows").AddComponent<SeatRows>();
        rows.seatStep = Across(WideLayout.SeatStep);
        rows.diceRowStep = Across(DiceRowStep);
        rows.lineStep = Across(LineStep);
        var marks = BuildMarks(scene, assets, canvasObject, modePanel);
        BuildDice(scene, canvasObject, rows);
        BuildMoves(scene, canvasObject, rows);
        rows.seats = [.. Enumerable.Range(0, 4).Select(colour => new SeatRows.Seat(
        [
            .. RowOf(DieRow(gm, colour), colour, WideLayout.SeatStep),
            .. RowOf(gm.playerName.ElementAtOrDefault(colour)?.Object, colour, WideLayout.SeatStep),
            .. RowOf(marks.dots[colour].Object, colour, rows.seatStep),
        ]))];
    }

    /// <summary>What carries a seat's die to its row: its turn object on one device, the die itself between devices.</summary>
    private static SceneObject? DieRow(GameManager gm, int colour) => gm.TurnObjectOf(colour) ?? gm.HomeOf(colour)?.rollingDice?.Object;

    /// <summary>
    /// A part of a seat's row, built in the row of its base's colour: its place in the first row and
    /// the step to the next, <paramref name="step"/> down in its parent's units (a wide place's when it has one).
    /// </summary>
    private static IEnumerable<SeatRows.RowPart> RowOf(SceneObject? o, int colour, float step)
    {
        if (o is null)
        {
            yield break;
        }

        var along = new Vector3(0, -step / (o.Parent?.LocalScale.Y ?? 1), 0);
        var built = o.GetComponent<WidePlace>()?.Position ?? o.LocalPosition;
        yield return new SeatRows.RowPart(o, built - (colour * along), along);
    }

    private static Vector2 At(float worldX, float worldY) => WideLayout.ToReference(new Vector2(worldX, worldY));

    private static float Across(float worldWidth) => worldWidth * WideLayout.ReferencePerUnit;

    private static SeatMarks BuildMarks(Scene scene, GameAssets assets, SceneObject canvas, SceneObject? modePanel)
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

        return marks;
    }

    private static void BuildDice(Scene scene, SceneObject canvas, SeatRows rows)
    {
        var left = WideLayout.PanelLeft;
        var y = WideLayout.DiceY;
        rows.diceCard = Card(scene, canvas, "diceCard", y + 0.45f, 3.9f);
        var block = scene.CreateObject("dice", canvas);
        rows.diceBlock = block;
        UiFactory.Label(scene, block, "diceHeading", "Dice this match", At(WideLayout.PanelCentre, y), new Vector2(Across(WideLayout.PanelWidth - 0.4f), 50), 38, Color.White, bold: true);
        var table = canvas.AddComponent<RunningDice>();
        table.lookColours = MatchLayout.SeatColours;
        float Column(int c) => c < 6 ? left + 1.4f + (c * 0.78f) : left + 6.55f;
        for (var c = 0; c < 7; c++)
        {
            UiFactory.Label(scene, block, $"diceColumn{c}", c < 6 ? $"{c + 1}" : "Rolls", At(Column(c), y - 0.7f), new Vector2(Across(c < 6 ? 0.75f : 1.3f), 40), SmallPrint, Soft, bold: true);
        }

        table.rows = new RunningDice.Row[4];
        for (var r = 0; r < 4; r++)
        {
            var rowY = y - 1.3f - (r * DiceRowStep);
            var row = scene.CreateObject($"diceRow{r}", block);
            var dot = UiFactory.Panel(scene, row, "dot", At(left + 0.55f, rowY), new Vector2(Across(0.42f)), Color.White, 1);
            dot.Blocks = false;
            var counts = new TextLabel[7];
            for (var c = 0; c < 7; c++)
            {
                counts[c] = UiFactory.Label(scene, row, $"count{c}", "0", At(Column(c), rowY), new Vector2(Across(c < 6 ? 0.75f : 1.3f), 46), SmallPrint, Color.White);
            }

            table.rows[r] = new RunningDice.Row(row, dot, counts);
        }
    }

    private static void BuildMoves(Scene scene, SceneObject canvas, SeatRows rows)
    {
        var y = WideLayout.MovesY;
        const float cardHeight = 5.75f;
        rows.movesCard = Card(scene, canvas, "movesCard", y + 0.45f, cardHeight);
        var block = scene.CreateObject("moves", canvas);
        rows.movesBlock = block;
        UiFactory.Label(scene, block, "movesHeading", "Last moves", At(WideLayout.PanelCentre, y), new Vector2(Across(WideLayout.PanelWidth - 0.4f), 50), 38, Color.White, bold: true);
        var list = canvas.AddComponent<MoveList>();
        list.lookColours = MatchLayout.SeatColours;
        list.faded = Faded;

        // Room for the lines of the fewest seats a match has (two): the panel shows those that fit.
        var fewestSeatsRoom = 2 * (WideLayout.SeatStep + DiceRowStep);
        list.lines = new TextLabel[MoveLines + (int)MathF.Floor((fewestSeatsRoom / LineStep) + 0.001f)];
        for (var i = 0; i < list.lines.Length; i++)
        {
            list.lines[i] = UiFactory.Label(scene, block, $"move{i}", string.Empty, At(WideLayout.PanelCentre, y - 0.62f - (i * LineStep)), new Vector2(Across(WideLayout.PanelWidth - 0.4f), 44), SmallPrint, Soft, align: TextAlign.Left);
        }

        rows.moveLines = list.lines;
    }

    /// <summary>A faint card behind a part of the panel, from <paramref name="top"/> down <paramref name="height"/> world units.</summary>
    private static Panel Card(Scene scene, SceneObject canvas, string name, float top, float height)
    {
        var card = UiFactory.Panel(scene, canvas, name, At(WideLayout.PanelCentre, top - (height / 2)), new Vector2(Across(WideLayout.PanelWidth), Across(height)), Faint, 0.08f);
        card.Blocks = false;
        return card;
    }
}
