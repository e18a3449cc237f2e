using System.Numerics;
using Ludo.Game.Assets;
using Ludo.Game.Controls;
using Ludo.Game.Preferences;
using Ludo.Game.Setup;
using Ludo.Platform.Drawing;
using Ludo.Platform.Drawing.UI;
using Ludo.Platform.Timing;

namespace Ludo.Game.SceneBuilders;

/// <summary>
/// Builds the desktop player's controls that the menu and the matches share: the settings screen
/// (one line per <see cref="SettingRow"/>), the pause menu of a match with its line of keys, and the
/// keyboard's marks on the board (the ring on the token in focus, the numbers over the tokens that
/// may be chosen).
/// </summary>
public static class ControlsBuilder
{
    /// <summary>The line of keys on the pause menu.</summary>
    public const string KeysLine = "Space roll · 1–4 or ←/→ and Enter move · H hint · Esc pause · F11 fullscreen · M mute";

    private static readonly Color Ink = Color.FromBytes(33, 37, 48);
    private static readonly Color Card = Color.FromBytes(250, 247, 240);
    private static readonly Color Dim = new(0.03f, 0.04f, 0.07f, 0.8f);
    private static readonly Color Quiet = Palette.ToColor(Palette.Quiet);
    private static readonly Color Arrow = Color.FromBytes(226, 221, 208);
    private static readonly Color Slate = Color.FromHex("#55648a");
    private static readonly Color Go = Color.FromBytes(46, 170, 90);
    private static readonly Color Stop = Palette.ToColor(Palette.Stop);

    /// <summary>The hint's colour: a violet that none of the seats, the track or the choice's amber glow is.</summary>
    public static readonly Color HintColour = Color.FromBytes(150, 70, 235);

    /// <summary>The height of one line of the settings screen: its name, and a second line that may wrap once.</summary>
    private const float RowHeight = 164;

    /// <summary>The settings card's strips above and below its lines: the heading, and the Back and Dice statistics buttons.</summary>
    private const float HeadingStrip = 220;

    private const float ButtonStrip = 240;

    /// <summary>The tallest the settings card grows on the screen, clear of the advertisement's bar at the bottom; lines beyond it scroll.</summary>
    private const float TallestCard = 1680;

    private const float SettingsCardWidth = 1040;

    /// <summary>
    /// The settings screen on a canvas of its own above every other; in a match it halts the match
    /// while it is open. Its lines scroll between the heading and the buttons when they do not all fit.
    /// </summary>
    public static SettingsScreen SettingsScreen(Scene scene, bool haltsMatch)
    {
        var canvasObject = scene.CreateObject("SettingsCanvas");
        canvasObject.AddComponent<Canvas>().SortOrder = 30;
        var rows = SettingRows.Standard(PlayerPreferences.For(scene.Engine));
        var screenDim = UiFactory.Panel(scene, canvasObject, "settingsScreen", Vector2.Zero, new Vector2(Canvas.ReferenceWidth, Canvas.ReferenceHeight), Dim, 0);
        WideLayout.Across(screenDim);
        var screen = screenDim.Object;
        if (haltsMatch)
        {
            screen.AddComponent<HaltsTime>();
        }

        var settings = screen.AddComponent<SettingsScreen>();
        var cardHeight = Math.Min(TallestCard, (rows.Count * RowHeight) + HeadingStrip + ButtonStrip);
        var (cardTop, cardBottom) = (cardHeight / 2, -cardHeight / 2);

        // A slightly rounded card, so that the strips that hide the scrolled lines reach its corners.
        UiFactory.Panel(scene, screen, "card", Vector2.Zero, new Vector2(SettingsCardWidth, cardHeight), Card, 0.04f);

        settings.screen = screen;
        settings.rows = [.. rows];
        settings.values = new TextLabel[rows.Count];
        settings.notes = new TextLabel?[rows.Count];
        settings.lines = new SceneObject[rows.Count];
        settings.arrows = new Button[rows.Count * 2];
        settings.RowHeight = RowHeight;
        settings.ViewTop = cardTop - HeadingStrip;
        settings.ViewBottom = cardBottom + ButtonStrip;
        settings.ViewHalfWidth = SettingsCardWidth / 2;
        for (var i = 0; i < rows.Count; i++)
        {
            var row = i;
            var line = scene.CreateObject($"row{i}", screen);
            settings.lines[i] = line;
            var explained = rows[i].Explanation is not null;
            UiFactory.Label(scene, line, "label", rows[i].Label, new Vector2(-200, explained ? 34 : 0), new Vector2(560, 60), 44, Ink, bold: true, align: TextAlign.Left);
            if (explained)
            {
                settings.notes[i] = UiFactory.Label(scene, line, "note", string.Empty, new Vector2(-200, -34), new Vector2(560, 76), 34, Quiet, align: TextAlign.Left);
            }

            // The arrows keep clear of the card's edge.
            var less = UiFactory.Button(scene, line, "less", "‹", new Vector2(140, 0), new Vector2(96, 96), Arrow, 64, Ink);
            less.OnClick += () => settings.Step(row, -1);
            settings.values[i] = UiFactory.Label(scene, line, "value", string.Empty, new Vector2(290, 0), new Vector2(184, 96), 36, Ink, bold: true);
            var more = UiFactory.Button(scene, line, "more", "›", new Vector2(440, 0), new Vector2(96, 96), Arrow, 64, Ink);
            more.OnClick += () => settings.Step(row, 1);
            settings.arrows[2 * i] = less;
            settings.arrows[(2 * i) + 1] = more;
            settings.firstButton ??= less;
        }

        // The strips over the lines that scroll out of view, in the card's colour; they take the taps
        // there, so a line half hidden answers only where it shows.
        UiFactory.Panel(scene, screen, "headingStrip", new Vector2(0, cardTop - (HeadingStrip / 2) + 20), new Vector2(SettingsCardWidth, HeadingStrip - 40), Card, 0);
        UiFactory.Panel(scene, screen, "buttonStrip", new Vector2(0, cardBottom + (ButtonStrip / 2) - 20), new Vector2(SettingsCardWidth, ButtonStrip - 40), Card, 0);
        UiFactory.Label(scene, screen, "heading", "Settings", new Vector2(0, cardTop - 110), new Vector2(860, 110), 72, Ink, bold: true);
        var track = UiFactory.Panel(scene, screen, "scrollTrack", new Vector2(SettingsCardWidth / 2 - 14, (settings.ViewTop + settings.ViewBottom) / 2), new Vector2(8, settings.ViewTop - settings.ViewBottom), Quiet.WithAlpha(0.2f), 1);
        track.Blocks = false;
        settings.scrollThumb = UiFactory.Panel(scene, track.Object, "thumb", Vector2.Zero, new Vector2(8, 100), Quiet, 1);
        settings.scrollThumb.Blocks = false;
        settings.scrollTrack = track.Object;

        var bottom = cardBottom + 110;
        var back = UiFactory.Button(scene, screen, "back", "Back", new Vector2(-315, bottom), new Vector2(280, 120), Slate, 52);
        back.OnClick += settings.Close;
        settings.history = StatisticsUi.HistoryScreen(scene, canvasObject, haltsMatch);
        var history = settings.history;
        history.back!.OnClick += settings.Close;
        UiFactory.Button(scene, screen, "diceStatistics", "Dice statistics", new Vector2(0, bottom), new Vector2(330, 120), Slate, 38).OnClick += history.Open;
        settings.matches = HistoryUi.Build(scene, canvasObject, haltsMatch);
        settings.matches.back!.OnClick += settings.Close;
        UiFactory.Button(scene, screen, "matchHistory", "Match history", new Vector2(315, bottom), new Vector2(280, 120), Slate, 38).OnClick += settings.matches.Open;
        return settings;
    }

    /// <summary>
    /// The pause menu of a match, on the match's canvas (under the leave question, which it can bring
    /// up). A match between devices must go on while it is open, so there it halts nothing and is
    /// headed "Menu".
    /// </summary>
    public static PauseMenu PauseMenu(Scene scene, SceneObject canvas, PannelController panel, SettingsScreen settings, bool haltsMatch = true)
    {
        var menuDim = UiFactory.Panel(scene, canvas, "pauseMenu", Vector2.Zero, new Vector2(Canvas.ReferenceWidth, Canvas.ReferenceHeight), Dim, 0);
        WideLayout.Across(menuDim);
        var menu = menuDim.Object;
        if (haltsMatch)
        {
            menu.AddComponent<HaltsTime>();
        }

        var pause = menu.AddComponent<PauseMenu>();
        pause.halts = haltsMatch;
        pause.menu = menu;
        pause.panel = panel;
        pause.settings = settings;
        // The card holds the menu at the top and this match's dice below it.
        UiFactory.Panel(scene, menu, "card", new Vector2(0, 0), new Vector2(1000, 1560), Card, 0.08f);
        UiFactory.Label(scene, menu, "heading", haltsMatch ? "Paused" : "Menu", new Vector2(0, 690), new Vector2(760, 110), 76, Ink, bold: true);
        pause.resume = UiFactory.Button(scene, menu, "Resume", "Resume", new Vector2(0, 545), new Vector2(560, 125), Go, 56);
        pause.resume.OnClick += pause.Resume;
        UiFactory.Button(scene, menu, "Settings", "Settings", new Vector2(0, 400), new Vector2(560, 125), Slate, 56).OnClick += pause.Settings;
        UiFactory.Button(scene, menu, "Leave", "Leave", new Vector2(0, 255), new Vector2(560, 125), Stop, 56).OnClick += pause.Leave;
        UiFactory.Label(scene, menu, "keys", "Keys", new Vector2(0, 140), new Vector2(760, 50), 34, Quiet, bold: true);
        UiFactory.Label(scene, menu, "keysLine", haltsMatch ? KeysLine : KeysLine.Replace("Esc pause", "Esc menu", StringComparison.Ordinal), new Vector2(0, 60), new Vector2(880, 110), 34, Quiet);
        UiFactory.Label(scene, menu, "diceHeading", "Dice this match", new Vector2(0, -50), new Vector2(760, 60), 40, Ink, bold: true);
        pause.chart = StatisticsUi.Chart(scene, menu, "diceChart", new Vector2(0, -360), Ink, Quiet);
        return pause;
    }

    /// <summary>
    /// The hint (H, and a button beside each die) on the match's controls: its ring on the board's
    /// text canvas, wider than the keyboard's ring and in the hint's violet, and the dice's buttons
    /// bound to it; the "move by itself" help moves the hinted token.
    /// </summary>
    public static MoveHint Hint(Scene scene, SceneObject controls, SceneObject boardCanvas, float unitsPerPixel, MatchKeys keys, AssistedPlay assisted)
    {
        var cell = BoardGeometry.CellSize / unitsPerPixel;
        var ring = UiFactory.Panel(scene, boardCanvas, "hintRing", Vector2.Zero, new Vector2(cell * 1.6f, cell * 1.6f), HintColour.WithAlpha(0.1f), 1);
        ring.OutlineColor = HintColour;
        ring.OutlineWidth = 9;
        ring.Blocks = false;
        var hint = controls.AddComponent<MoveHint>();
        hint.keys = keys;
        hint.ring = ring.Object;
        foreach (var button in scene.FindAll<HintButton>(includeInactive: true))
        {
            var colour = button.Object.Parent is { } die ? Colours.OfDieTag(die.Tag) : -1;
            if (colour is >= 0 and <= 3)
            {
                hint.buttons[colour] = button;
                button.hint = hint;
            }
        }

        assisted.hint = hint;
        return hint;
    }

    /// <summary>The small "Muted" mark at a place of a screen canvas, shown while the sound is muted.</summary>
    public static MutedMark MutedMark(Scene scene, SceneObject canvas, Vector2 at)
    {
        var holder = scene.CreateObject("mutedMark", canvas);
        var pill = UiFactory.Panel(scene, holder, "pill", at, new Vector2(190, 64), Ink.WithAlpha(0.85f), 1);
        pill.OutlineColor = Color.White.WithAlpha(0.5f);
        pill.OutlineWidth = 3;
        pill.Blocks = false;
        UiFactory.Label(scene, pill.Object, "text", "Muted", Vector2.Zero, new Vector2(170, 56), 36, Color.White, bold: true);
        var watch = holder.AddComponent<MutedMark>();
        watch.mark = pill.Object;
        return watch;
    }

    /// <summary>The ring on the token in focus and the numbers over the tokens that may be chosen, on the board's text canvas.</summary>
    public static (SceneObject Ring, SceneObject[] Numbers) TokenMarks(Scene scene, SceneObject boardCanvas, float unitsPerPixel)
    {
        var cell = BoardGeometry.CellSize / unitsPerPixel;
        var ring = UiFactory.Panel(scene, boardCanvas, "tokenFocus", Vector2.Zero, new Vector2(cell * 1.35f, cell * 1.35f), Color.Clear, 1);
        ring.OutlineColor = InterfaceFocus.RingColor;
        ring.OutlineWidth = 7;
        ring.Blocks = false;
        ring.Object.SetActive(false);
        var numbers = new SceneObject[4];
        for (var i = 0; i < 4; i++)
        {
            var badge = UiFactory.Panel(scene, boardCanvas, $"tokenNumber{i + 1}", Vector2.Zero, new Vector2(cell * 0.62f, cell * 0.62f), Ink.WithAlpha(0.88f), 1);
            badge.OutlineColor = Color.White;
            badge.OutlineWidth = 3;
            badge.Blocks = false;
            UiFactory.Label(scene, badge.Object, "digit", $"{i + 1}", Vector2.Zero, new Vector2(cell * 0.6f, cell * 0.6f), cell * 0.42f, Color.White, bold: true);
            badge.Object.SetActive(false);
            numbers[i] = badge.Object;
        }

        return (ring.Object, numbers);
    }
}
