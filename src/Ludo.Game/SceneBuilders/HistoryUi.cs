/*
 * Builds the match history screen as a tree of objects under one dimmed backdrop and hands its
 * labels, buttons and rows to a MatchHistoryScreen component, which handles the clicks. Build lays
 * out the heading, a fixed set of rows and the footer, calling Row for each row and
 * BuildExportCard at the end. Texts that depend on the matches start empty here. The Back button
 * is stored without a handler, so the caller's side has to bind it.
 */
using System.Numerics;
using Ludo.Game.History;
using Ludo.Platform.Drawing;
using Ludo.Platform.Drawing.UI;

namespace Ludo.Game.SceneBuilders;

/// <summary>The match history over the settings screen on its canvas (its Back button is bound by the settings screen); in a match it halts the match while open, as the settings do.</summary>
internal static class HistoryUi
{
    public const int RowsPerPage = 5;

    private static readonly Color Ink = Color.FromBytes(33, 37, 48);
    private static readonly Color Quiet = Color.FromBytes(110, 116, 130);
    private static readonly Color Card = Color.FromBytes(250, 247, 240);
    private static readonly Color Slate = Color.FromHex("#55648a");
    private static readonly Color Go = Color.FromBytes(46, 170, 90);
    private static readonly Color Stop = Color.FromBytes(216, 65, 75);
    private static readonly Color Line = Color.FromBytes(226, 221, 208);

    /// <summary>
    /// Distance between the centres of neighbouring rows. A row's parts reach from 119.5 above its
    /// centre (the rule) to 125 below it (the buttons), so 250 leaves a gap of 5.5; anything taller
    /// in Row needs a larger value.
    /// </summary>
    private const float RowHeight = 250;

    public static MatchHistoryScreen Build(Scene scene, SceneObject canvas, bool haltsMatch)
    {
        var screenDim = UiFactory.Panel(scene, canvas, "matchHistory", Vector2.Zero, new Vector2(Canvas.ReferenceWidth, Canvas.ReferenceHeight), new Color(0.03f, 0.04f, 0.07f, 0.8f), 0);
        WideLayout.Across(screenDim);
        // The backdrop's object is the parent of everything below, so switching it on or off shows
        // or hides the whole screen.
        var screen = screenDim.Object;
        if (haltsMatch)
        {
            screen.AddComponent<Ludo.Platform.Timing.HaltsTime>();
        }

        var history = screen.AddComponent<MatchHistoryScreen>();
        history.screen = screen;
        history.lookColours = MatchLayout.SeatColours;
        // Five rows of 250 plus 420 for heading and footer give 1670, inside the canvas's
        // reference height of 1920. A sixth row would fill that height completely.
        var cardHeight = (RowsPerPage * RowHeight) + 420;
        UiFactory.Panel(scene, screen, "card", Vector2.Zero, new Vector2(1000, cardHeight), Card, 0.05f);
        var top = (cardHeight / 2) - 90;
        UiFactory.Label(scene, screen, "heading", "Match history", new Vector2(0, top), new Vector2(900, 100), 68, Ink, bold: true);
        // Stands in the middle of the card, across the third row (centre at y = 45), so only one
        // of the two can be readable at a time.
        history.empty = UiFactory.Label(scene, screen, "empty", "No matches yet: every match you play is kept here.", new Vector2(0, 0), new Vector2(860, 60), 36, Quiet);

        history.rows = new HistoryRow[RowsPerPage];
        for (var i = 0; i < RowsPerPage; i++)
        {
            // With top at 745 the centres fall at 545, 295, 45, -205 and -455. The last row's
            // buttons end at -580, clear of the footer buttons, which begin at -695.
            history.rows[i] = Row(scene, screen, history, i, new Vector2(0, top - 200 - (i * RowHeight)));
        }

        var bottom = (-cardHeight / 2) + 90;
        history.newer = UiFactory.Button(scene, screen, "newer", "‹ Newer", new Vector2(-345, bottom), new Vector2(230, 100), Slate, 40);
        history.newer.OnClick += history.Newer;
        history.pageLabel = UiFactory.Label(scene, screen, "page", string.Empty, new Vector2(-115, bottom), new Vector2(220, 60), 32, Quiet);
        history.older = UiFactory.Button(scene, screen, "older", "Older ›", new Vector2(115, bottom), new Vector2(230, 100), Slate, 40);
        history.older.OnClick += history.Older;
        history.back = UiFactory.Button(scene, screen, "back", "Back", new Vector2(350, bottom), new Vector2(200, 100), Slate, 44);
        BuildExportCard(scene, screen, history);
        return history;
    }

    /// <summary>
    /// Builds one row around its own centre, so its parts use local positions. The index is the
    /// row's place on the page, 0 to 4, not the number of a match: the handlers must add the page
    /// themselves.
    /// </summary>
    private static HistoryRow Row(Scene scene, SceneObject screen, MatchHistoryScreen history, int index, Vector2 at)
    {
        var o = scene.CreateObject($"match{index}", screen);
        o.LocalPosition = new Vector3(at, 0);
        var row = o.AddComponent<HistoryRow>();
        UiFactory.Panel(scene, o, "rule", new Vector2(0, 118), new Vector2(920, 3), Line, 0);
        row.heading = UiFactory.Label(scene, o, "when", string.Empty, new Vector2(0, 80), new Vector2(900, 50), 34, Ink, bold: true, align: TextAlign.Left);
        row.marks = new Panel[4];
        row.names = new TextLabel[4];
        for (var seat = 0; seat < 4; seat++)
        {
            // Columns start at -440, -215, 10 and 235. A name runs from x + 30 to x + 210, which
            // keeps it right of its mark and 15 short of the next column.
            var x = -440 + (seat * 225);
            row.marks[seat] = UiFactory.Panel(scene, o, $"mark{seat}", new Vector2(x + 14, 30), new Vector2(30, 30), Color.White, 1f);
            row.names[seat] = UiFactory.Label(scene, o, $"name{seat}", string.Empty, new Vector2(x + 120, 30), new Vector2(180, 44), 30, Ink, align: TextAlign.Left);
        }

        row.result = UiFactory.Label(scene, o, "result", string.Empty, new Vector2(0, -20), new Vector2(900, 44), 30, Quiet, align: TextAlign.Left);
        Button Action(string name, string text, float x, Color colour, Action<int> act, float width = 200)
        {
            var b = UiFactory.Button(scene, o, name, text, new Vector2(x, -85), new Vector2(width, 80), colour, 36);
            // The handler captures this call's own index, so each row's buttons keep reporting
            // their own row after the loop in Build has moved on.
            b.OnClick += () => act(index);
            return b;
        }

        row.watch = Action("watch", "Watch", -350, Go, history.Watch);
        row.resume = Action("continue", "Continue", -130, Slate, history.Continue, 220);
        row.export = Action("export", "Export", 100, Slate, history.Export);
        row.delete = Action("delete", MatchHistoryScreen.DeleteText, 340, Stop, history.Delete);
        // Relies on the button's caption being a child named "Text"; if that name changes, this
        // line throws while the screen is being built.
        row.deleteLabel = row.delete.Object.FindChild("Text")!.GetComponent<TextLabel>();
        return row;
    }

    /// <summary>The card that asks where to export a match: a file name to edit, Save and Cancel, and a line that says how it went.</summary>
    private static void BuildExportCard(Scene scene, SceneObject screen, MatchHistoryScreen history)
    {
        var card = UiFactory.Panel(scene, screen, "exportCard", Vector2.Zero, new Vector2(960, 520), Card, 0.08f);
        // The fill is the same colour as the card behind, so the outline is what sets this one
        // apart.
        card.OutlineColor = Slate;
        card.OutlineWidth = 4;
        var o = card.Object;
        UiFactory.Label(scene, o, "heading", "Export the match", new Vector2(0, 190), new Vector2(860, 80), 52, Ink, bold: true);
        var field = UiFactory.Field(scene, o, "exportPath", new Vector2(0, 70), new Vector2(880, 90), 30);
        field.MaxLength = 400;
        // Submitting the field and pressing Save run the same handler, so both ways of saving
        // behave alike.
        field.Submitted += history.SaveExport;
        history.exportPath = field;
        history.exportNote = UiFactory.Label(scene, o, "note", string.Empty, new Vector2(0, -40), new Vector2(880, 90), 28, Quiet);
        UiFactory.Button(scene, o, "save", "Save", new Vector2(-150, -180), new Vector2(260, 100), Go, 44).OnClick += history.SaveExport;
        // Only hides the card: the typed path and the note stay as they are. The card is looked up
        // at the click, which is why it may be assigned after this line.
        UiFactory.Button(scene, o, "cancel", "Close", new Vector2(150, -180), new Vector2(260, 100), Slate, 44).OnClick += () => history.exportCard!.SetActive(false);
        history.exportCard = o;
    }
}
