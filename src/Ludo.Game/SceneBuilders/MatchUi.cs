using System.Numerics;
using Ludo.Game.Assets;
using Ludo.Game.Assets.Art;
using Ludo.Game.Controls;
using Ludo.Game.Effects;
using Ludo.Game.Match;
using Ludo.Game.Preferences;
using Ludo.Platform.Drawing;
using Ludo.Platform.Drawing.UI;
using Ludo.Platform.Layout;
using Ludo.Platform.Timing;

namespace Ludo.Game.SceneBuilders;

/// <summary>
/// Builds the interface of a match scene: the top bar with the way out, the name labels beside the
/// seats, the mode panel that opens the match, the leave confirmation and the winner panel.
/// Screen canvases measure in reference pixels (1080 × 1920 in portrait, centre origin, y up). While
/// the view is wide, the top bar, the turn line and the names stand in the side panel beside the
/// board (<see cref="WideLayout"/>) and the dialogs' backdrops stretch across the view.
/// </summary>
public static class MatchUi
{
    private static readonly Color Ink = Palette.ToColor(Palette.Ink);
    private static readonly Color Card = Palette.ToColor(Palette.Paper);
    private static readonly Color Dim = new(0.03f, 0.04f, 0.07f, 0.78f);
    private static readonly Color Accent = Color.FromBytes(255, 150, 40);
    private static readonly Color Quiet = Palette.ToColor(Palette.Quiet);

    /// <summary>How far the result's lines stand above the card's middle, to leave room for the summary below them.</summary>
    private const float ResultRaise = 370;

    internal static void Build(Scene scene, GameAssets assets, GameManager gm, MatchParts parts, History.KeptMatch? replay = null)
    {
        var computerMatch = !parts.Networked && scene.BuildIndex != LudoGame.PassAndPlayScene;
        var boardCanvas = BuildNameLabels(scene, gm, computerMatch);

        var canvasObject = scene.CreateObject("Canvas");
        canvasObject.AddComponent<Canvas>().SortOrder = 10;
        var panelObject = scene.CreateObject("PannelController", canvasObject);
        var panel = parts.Panel(panelObject);

        var leave = UiFactory.Button(scene, canvasObject, "BackToMainMenu", "Menu", new Vector2(-400, 870), new Vector2(220, 96), new Color(1, 1, 1, 0.14f), 40);
        var title = parts.Networked ? "Online" : computerMatch ? "Play with Computer" : "Pass and Play";
        var titleLabel = UiFactory.Label(scene, canvasObject, "title", title, new Vector2(110, 870), new Vector2(700, 96), 50, Color.White, bold: true);

        // While wide, the top bar heads the side panel beside the board.
        WideLayout.OnScreen(leave.Object, new Vector2(WideLayout.PanelLeft + 1.2f, WideLayout.TopBarY));
        const float titleScale = 0.72f;
        var titleWidth = (WideLayout.PanelRight - WideLayout.PanelLeft - 2.6f) * WideLayout.ReferencePerUnit / titleScale;
        WideLayout.OnScreen(titleLabel.Object, new Vector2(WideLayout.PanelRight - (titleWidth * titleScale / WideLayout.ReferencePerUnit / 2), WideLayout.TopBarY), new Vector2(titleWidth, 96), titleScale);

        // Built before the dialogs, so that they cover it; while wide it stands above the board's corner.
        var muted = ControlsBuilder.MutedMark(scene, canvasObject, MutedMarkAt);
        WideLayout.OnScreen(muted.mark!, new Vector2((-BoardGeometry.BoardSize / 2) + 1.1f, (BoardGeometry.BoardSize / 2) + 0.75f));
        if (parts.Networked)
        {
            // Each device plays its own match in step with the others: nothing may halt it, so the
            // Menu button asks to leave straight away and there is no pause menu.
            leave.OnClick += panel.BackToMainMenu;
            BuildStartCard(scene, assets, canvasObject, panel);
            SidePanelBuilder.Build(scene, assets, gm, panel.optionPicker);
            BuildLobby(scene, canvasObject, panel);
            var (networkStay, networkGo) = BuildLeavePanel(scene, canvasObject, panel, haltsMatch: false);
            BuildWinnerPanel(scene, assets, canvasObject, gm, panel);

            // The networked panel's first frame leaves everything as built, so the question waits hidden here.
            panel.AreYouSure!.SetActive(false);
            // Esc opens a menu that halts nothing: the others' match and this device's lockstep go on.
            var networkSettings = ControlsBuilder.SettingsScreen(scene, haltsMatch: false);
            var networkMenu = ControlsBuilder.PauseMenu(scene, canvasObject, panel, networkSettings, haltsMatch: false);
            var networkControls = scene.CreateObject("Controls");
            var networkKeys = networkControls.AddComponent<MatchKeys>();
            networkKeys.pause = networkMenu;
            networkKeys.settings = networkSettings;
            networkKeys.winnerPanel = gm.winnerPanel;
            networkKeys.network = scene.FindFirst<Net.NetworkMatch>(includeInactive: true);
            networkGo.OnClick += networkKeys.LeaveConfirmed;
            networkStay.OnClick += networkKeys.LeaveRefused;
            (networkKeys.tokenRing, networkKeys.numberHints) = ControlsBuilder.TokenMarks(scene, boardCanvas, BoardUnitsPerPixel);
            networkControls.AddComponent<MuteKey>().settings = networkSettings;
            networkControls.AddComponent<MatchPace>();
            var networkAssisted = networkControls.AddComponent<AssistedPlay>();
            networkAssisted.keys = networkKeys;
            ControlsBuilder.Hint(scene, networkControls, boardCanvas, BoardUnitsPerPixel, networkKeys, networkAssisted);
            BuildTurnClock(scene, boardCanvas);
            return;
        }

        var turn = UiFactory.Label(scene, canvasObject, "turnBanner", string.Empty, new Vector2(0, 770), new Vector2(900, 80), 52, Color.White, bold: true);
        TurnLineBesideTheBoard(turn);
        BuildModePanel(scene, assets, canvasObject, panel, computerMatch);
        SidePanelBuilder.Build(scene, assets, gm, panel.optionPicker);
        var settings = ControlsBuilder.SettingsScreen(scene, haltsMatch: true);
        var pause = ControlsBuilder.PauseMenu(scene, canvasObject, panel, settings);
        leave.OnClick += pause.MenuButton;
        var (stay, go) = BuildLeavePanel(scene, canvasObject, panel, haltsMatch: true);
        BuildWinnerPanel(scene, assets, canvasObject, gm, panel);

        var controls = scene.CreateObject("Controls");
        if (replay is null)
        {
            var keys = controls.AddComponent<MatchKeys>();
            keys.pause = pause;
            keys.settings = settings;
            keys.winnerPanel = gm.winnerPanel;
            (keys.tokenRing, keys.numberHints) = ControlsBuilder.TokenMarks(scene, boardCanvas, BoardUnitsPerPixel);
            go.OnClick += keys.LeaveConfirmed;
            stay.OnClick += keys.LeaveRefused;
            var assisted = controls.AddComponent<AssistedPlay>();
            assisted.keys = keys;
            ControlsBuilder.Hint(scene, controls, boardCanvas, BoardUnitsPerPixel, keys, assisted);
            controls.AddComponent<MatchPace>();
        }
        else
        {
            // A replay takes no player's input on the board: its own keys and buttons steer it. Nobody
            // watching has a move to be helped with, so the dice's hint buttons go too.
            ReplayUi.Build(scene, replay, titleLabel, leave);
            foreach (var button in scene.FindAll<HintButton>(includeInactive: true))
            {
                button.Object.SetActive(false);
            }
        }

        controls.AddComponent<MuteKey>().settings = settings;
        var banner = controls.AddComponent<TurnBanner>();
        banner.banner = turn;
        banner.names = gm.playerName;
        banner.lookColours = MatchLayout.SeatColours;
        banner.computerMatch = computerMatch;
        banner.modePanel = panel.optionPicker;
    }

    /// <summary>While wide, the turn line stands under the side panel's top bar.</summary>
    private static void TurnLineBesideTheBoard(TextLabel line) =>
        WideLayout.OnScreen(line.Object, new Vector2(WideLayout.PanelCentre, WideLayout.TurnLineY), new Vector2(WideLayout.PanelWidth * WideLayout.ReferencePerUnit, 80));

    /// <summary>How large a seat's name stands in its row of the side panel, against its size beside the board.</summary>
    private const float NameScale = 0.6f;

    /// <summary>Where the "Muted" mark stands: under the Menu button, beside the turn line.</summary>
    private static readonly Vector2 MutedMarkAt = new(-400, 770);

    /// <summary>World units per unit of the board's text canvas.</summary>
    private const float BoardUnitsPerPixel = 2f * 20.2f / Canvas.ReferenceHeight;

    /// <summary>The name of each seat beside its die, on a canvas inside the board so that it turns with it unless taken out.</summary>
    private static SceneObject BuildNameLabels(Scene scene, GameManager gm, bool computerMatch)
    {
        string[] names = computerMatch ? ["You", "Computer 1", "Computer 2", "Computer 3"] : ["Player 1", "Player 2", "Player 3", "Player 4"];
        var canvasObject = scene.CreateObject("BoardTextCanvas", gm.ludoBoard);
        canvasObject.AddComponent<Canvas>().ScreenSpace = false;
        const float unitsPerPixel = BoardUnitsPerPixel;
        canvasObject.LocalScale = new Vector3(unitsPerPixel, unitsPerPixel, 1);
        gm.playerName = new TextLabel[4];
        for (var colour = 0; colour < 4; colour++)
        {
            // Above the dice of the top seats and below those of the bottom seats, so that four names never meet.
            var die = MatchLayout.DiePosition(colour);
            var outwards = die.Y > 0 ? 1 : -1;
            var at = new Vector2(die.X, die.Y + (outwards * 1.95f)) / unitsPerPixel;
            gm.playerName[colour] = UiFactory.Label(scene, canvasObject, $"name{Colours.Names[colour]}", names[colour], at, new Vector2(420, 70), 40, Color.White, bold: true);

            // While wide, the name stands in its seat's row of the side panel, beside the die and the colour mark.
            var wide = gm.playerName[colour].Object.AddComponent<WidePlace>();
            wide.Position = new Vector3(WideLayout.NamePosition(colour) / unitsPerPixel, 0);
            wide.Scale = new Vector3(NameScale, NameScale, 1);
            wide.Size = new Vector2(WideLayout.NameWidth / unitsPerPixel / NameScale, 70);
        }

        canvasObject.AddComponent<SeatNames>().labels = gm.playerName;
        return canvasObject;
    }

    /// <summary>The turn clock's count beside each seat's name, on the board's text canvas so that it turns with the names.</summary>
    private static void BuildTurnClock(Scene scene, SceneObject boardCanvas)
    {
        var view = scene.CreateObject("TurnClock").AddComponent<Net.TurnClockView>();
        view.match = scene.FindFirst<Net.NetworkMatch>(includeInactive: true);
        view.labels = new TextLabel[4];
        for (var colour = 0; colour < 4; colour++)
        {
            // Beside the name, on the board's side of it.
            var die = MatchLayout.DiePosition(colour);
            var outwards = die.Y > 0 ? 1 : -1;
            var at = new Vector2(die.X - (Math.Sign(die.X) * 3.6f), die.Y + (outwards * 1.95f)) / BoardUnitsPerPixel;
            view.labels[colour] = UiFactory.Label(scene, boardCanvas, $"clock{Colours.Names[colour]}", string.Empty, at, new Vector2(160, 70), 40, Net.TurnClockView.Calm, bold: true);
        }
    }

    /// <summary>The card the mode panel is drawn on, with its heading; it leaves the top bar free, so the way back to the menu stays in reach.</summary>
    private static SceneObject Picker(Scene scene, SceneObject canvas, PannelController panel)
    {
        var picker = scene.CreateObject("optionPicker", canvas);
        WideLayout.Across(UiFactory.Panel(scene, picker, "dim", new Vector2(0, -90), new Vector2(1080, 1740), Dim, 0));
        panel.optionPicker = picker;
        UiFactory.Panel(scene, picker, "card", new Vector2(0, -20), new Vector2(920, 1380), Card, 0.08f);
        UiFactory.Label(scene, picker, "heading", "New match", new Vector2(0, 570), new Vector2(840, 110), 72, Ink, bold: true);
        return picker;
    }

    private static void StartButton(Scene scene, SceneObject picker, PannelController panel, float y)
    {
        var start = UiFactory.Button(scene, picker, "next", "Start", new Vector2(0, y), new Vector2(560, 150), Accent, 64);
        start.OnClick += panel.Next;
        panel.next = start.Object;
    }

    /// <summary>The four colours' tokens in a row under a line of text.</summary>
    private static SceneObject FourColours(Scene scene, GameAssets assets, SceneObject parent, string name, string text)
    {
        var four = scene.CreateObject(name, parent);
        UiFactory.Label(scene, four, "label", text, new Vector2(0, 190), new Vector2(800, 70), 44, Quiet);
        for (var c = 0; c < 4; c++)
        {
            Token(scene, assets, four, c, new Vector2(-225 + (150 * c), 50), 110);
        }

        return four;
    }

    /// <summary>The networked scene's panel: there is nothing to choose on one device, all four colours play and the first home wins.</summary>
    private static void BuildStartCard(Scene scene, GameAssets assets, SceneObject canvas, PannelController panel)
    {
        var picker = Picker(scene, canvas, panel);
        panel.FourPlayerOBJ = FourColours(scene, assets, picker, "FourPlayerOBJ", "All four colours play");
        UiFactory.Label(scene, picker, "rule", "The first colour to bring all its tokens home wins", new Vector2(0, -110), new Vector2(820, 70), 36, Quiet);
        StartButton(scene, picker, panel, -400);
    }

    /// <summary>The lobby of a match between devices, drawn like the mode panel it stands in for, with the turn line and the connection's messages.</summary>
    private static void BuildLobby(Scene scene, SceneObject canvas, PannelController panel)
    {
        var lobby = scene.CreateObject("Lobby").AddComponent<NetworkLobby>();
        lobby.match = scene.FindFirst<Net.NetworkMatch>(includeInactive: true);
        lobby.modePicker = panel.optionPicker;
        lobby.turnLine = UiFactory.Label(scene, canvas, "turnLine", string.Empty, new Vector2(0, 770), new Vector2(900, 80), 52, Color.White, bold: true);
        TurnLineBesideTheBoard(lobby.turnLine);

        var card = scene.CreateObject("lobbyCard", canvas);
        WideLayout.Across(UiFactory.Panel(scene, card, "dim", new Vector2(0, -90), new Vector2(1080, 1740), Dim, 0));
        UiFactory.Panel(scene, card, "card", new Vector2(0, -20), new Vector2(920, 1380), Card, 0.08f);
        UiFactory.Label(scene, card, "heading", "Lobby", new Vector2(0, 570), new Vector2(840, 110), 72, Ink, bold: true);
        lobby.address = UiFactory.Label(scene, card, "address", string.Empty, new Vector2(0, 440), new Vector2(840, 70), 44, Ink);

        // Beside a room's code, to pass it on in a message: friends paste it into their code field.
        lobby.copy = UiFactory.Button(scene, card, "copyCode", "Copy", new Vector2(330, 440), new Vector2(180, 80), Accent, 38);
        lobby.copy.OnClick += lobby.CopyCode;
        lobby.copy.Object.SetActive(false);
        UiFactory.Label(scene, card, "playersLabel", "Players", new Vector2(0, 330), new Vector2(800, 70), 44, Quiet);
        lobby.rows = new TextLabel[4];
        for (var i = 0; i < 4; i++)
        {
            UiFactory.Panel(scene, card, $"row{i}", new Vector2(0, 220 - (120 * i)), new Vector2(760, 100), Ink, 0.3f);
            lobby.rows[i] = UiFactory.Label(scene, card, $"player{i}", "…", new Vector2(0, 220 - (120 * i)), new Vector2(720, 90), 46, Quiet, bold: true);
        }

        lobby.status = UiFactory.Label(scene, card, "status", string.Empty, new Vector2(0, -300), new Vector2(840, 70), 40, Quiet);
        lobby.start = UiFactory.Button(scene, card, "lobbyStart", "Start", new Vector2(0, -440), new Vector2(560, 150), Accent, 64);
        lobby.start.OnClick += () => lobby.match?.StartMatch();
        lobby.card = card;
        card.SetActive(false);
        BuildHostPicker(scene, canvas);
        BuildOnlinePicker(scene, canvas);

        var noticeCard = scene.CreateObject("notice", canvas);
        lobby.notice = UiFactory.Label(scene, noticeCard, "text", string.Empty, new Vector2(0, -700), new Vector2(1000, 90), 40, Accent, bold: true);
        BuildConnectCard(scene, canvas, lobby);
        BuildEndCard(scene, canvas, lobby);
    }

    /// <summary>"Connecting to HOST…" with Cancel, while a join waits for the host's answer.</summary>
    private static void BuildConnectCard(Scene scene, SceneObject canvas, NetworkLobby lobby)
    {
        var card = SmallCard(scene, canvas, "connectCard", "Joining");
        lobby.connectLine = UiFactory.Label(scene, card, "connecting", string.Empty, new Vector2(0, 40), new Vector2(780, 240), 48, Ink);
        lobby.cancel = UiFactory.Button(scene, card, "cancelJoin", "Cancel", new Vector2(0, -250), new Vector2(420, 130), Quiet, 52);
        lobby.cancel.OnClick += () => lobby.match?.CancelJoin();
        lobby.connectCard = card;
        card.SetActive(false);
    }

    /// <summary>Why the networked match ended here, wrapped inside its card, with Back.</summary>
    private static void BuildEndCard(Scene scene, SceneObject canvas, NetworkLobby lobby)
    {
        var card = SmallCard(scene, canvas, "endCard", string.Empty);
        lobby.endHeading = card.FindChild("heading")!.GetComponent<TextLabel>();
        lobby.endReason = UiFactory.Label(scene, card, "reason", string.Empty, new Vector2(0, 30), new Vector2(780, 300), 48, Ink);
        lobby.back = UiFactory.Button(scene, card, "endBack", "Back", new Vector2(0, -250), new Vector2(420, 130), Accent, 52);
        lobby.back.OnClick += () => lobby.match?.Back();
        lobby.endCard = card;
        card.SetActive(false);
    }

    /// <summary>A card over the dimmed board, in the middle of the view, with a heading: the shape of every message of joining.</summary>
    private static SceneObject SmallCard(Scene scene, SceneObject canvas, string name, string heading)
    {
        var card = scene.CreateObject(name, canvas);
        WideLayout.Across(UiFactory.Panel(scene, card, "dim", new Vector2(0, -90), new Vector2(1080, 1740), Dim, 0));
        UiFactory.Panel(scene, card, "card", Vector2.Zero, new Vector2(920, 760), Card, 0.1f);
        UiFactory.Label(scene, card, "heading", heading, new Vector2(0, 260), new Vector2(840, 110), 68, Ink, bold: true);
        return card;
    }

    /// <summary>The card a way into a networked match stands on, in the lobby's place: the dimmed view across the window, the card, its heading.</summary>
    private static SceneObject PickerCard(Scene scene, SceneObject canvas, string name, string heading)
    {
        var card = scene.CreateObject(name, canvas);
        WideLayout.Across(UiFactory.Panel(scene, card, "dim", new Vector2(0, -90), new Vector2(1080, 1740), Dim, 0));
        UiFactory.Panel(scene, card, "card", new Vector2(0, -20), new Vector2(920, 1380), Card, 0.08f);
        UiFactory.Label(scene, card, "heading", heading, new Vector2(0, 570), new Vector2(840, 110), 72, Ink, bold: true);
        return card;
    }

    /// <summary>The list of hosts found on the local network, in the lobby's place, for a join with no address.</summary>
    private static void BuildHostPicker(Scene scene, SceneObject canvas)
    {
        var picker = scene.CreateObject("HostPicker").AddComponent<Net.HostPicker>();
        picker.manager = scene.FindFirst<Net.Twins.MyNetworkManager>(includeInactive: true);
        var card = PickerCard(scene, canvas, "hostsCard", "Join a match");

        // The address typed or pasted, with its Join button; the line under it says what is wrong with it.
        var field = UiFactory.Field(scene, card, "address", new Vector2(-115, 430), new Vector2(610, 116), 44, "host or host:port", Quiet);
        field.Accepts = r => !System.Text.Rune.IsWhiteSpace(r);
        field.Submitted += picker.JoinTyped;
        picker.address = field;
        picker.join = UiFactory.Button(scene, card, "joinTyped", "Join", new Vector2(320, 430), new Vector2(190, 116), Accent, 48);
        picker.join.OnClick += picker.JoinTyped;

        // The field's stop for the keyboard's ring, laid over it: Tab reaches the field, and Enter (or a tap) edits it.
        var fieldStop = UiFactory.Button(scene, card, "addressStop", string.Empty, field.Object.LocalPosition.AsVector2(), field.Size, Color.Clear, 10);
        fieldStop.Roundness = field.Roundness;
        fieldStop.OnClick += field.Edit;
        picker.hint = UiFactory.Label(scene, card, "hint", string.Empty, new Vector2(0, 320), new Vector2(840, 90), 36, MatchLayout.SeatColours[Colours.Red]);
        field.Changed += () => picker.hint.Text = string.Empty;

        picker.status = UiFactory.Label(scene, card, "status", string.Empty, new Vector2(0, 220), new Vector2(840, 70), 42, Quiet);
        picker.hosts = new Button[4];
        for (var i = 0; i < picker.hosts.Length; i++)
        {
            var index = i;
            var host = UiFactory.Button(scene, card, $"host{i}", "…", new Vector2(0, 100 - (130 * i)), new Vector2(800, 112), Ink, 36);
            host.OnClick += () => picker.Pick(index);
            host.Object.SetActive(false);
            picker.hosts[i] = host;
        }

        picker.again = UiFactory.Button(scene, card, "lookAgain", "Look again", new Vector2(-210, -500), new Vector2(380, 130), Accent, 48);
        picker.again.OnClick += picker.SearchAgain;
        var back = UiFactory.Button(scene, card, "hostsBack", "Back", new Vector2(210, -500), new Vector2(380, 130), Quiet, 48);
        back.OnClick += picker.Back;
        picker.card = card;
        card.SetActive(false);
    }

    /// <summary>The online lobby, in the lobby's place: create a room, join one with a code, a quick match of 2 or 4, or back.</summary>
    private static void BuildOnlinePicker(Scene scene, SceneObject canvas)
    {
        var picker = scene.CreateObject("OnlinePicker").AddComponent<Net.OnlinePicker>();
        picker.manager = scene.FindFirst<Net.Twins.MyNetworkManager>(includeInactive: true);
        var card = PickerCard(scene, canvas, "onlineCard", "Play online");
        picker.serverLine = UiFactory.Label(scene, card, "server", string.Empty, new Vector2(0, 470), new Vector2(840, 60), 36, Quiet);

        var create = UiFactory.Button(scene, card, "createRoom", "Create a room", new Vector2(0, 340), new Vector2(700, 130), Accent, 56);
        create.OnClick += picker.CreateRoom;
        UiFactory.Label(scene, card, "createLine", "Friends join with the code it gives", new Vector2(0, 240), new Vector2(840, 60), 34, Quiet);

        // The code typed or pasted, with its Join button; the line under it says what is wrong with it.
        var field = UiFactory.Field(scene, card, "code", new Vector2(-115, 110), new Vector2(470, 116), 52, "room code", Quiet);
        field.Accepts = r => r.IsAscii && (char.IsAsciiLetterOrDigit((char)r.Value) || r.Value is '-' or ' ');
        field.Submitted += picker.JoinWithCode;
        picker.code = field;
        var join = UiFactory.Button(scene, card, "joinCode", "Join", new Vector2(250, 110), new Vector2(210, 116), Accent, 48);
        join.OnClick += picker.JoinWithCode;
        picker.hint = UiFactory.Label(scene, card, "hint", string.Empty, new Vector2(0, 10), new Vector2(840, 80), 34, MatchLayout.SeatColours[Colours.Red]);
        field.Changed += () => picker.hint.Text = string.Empty;

        UiFactory.Label(scene, card, "quickLabel", "Quick match with anyone", new Vector2(0, -100), new Vector2(840, 70), 44, Quiet);
        var two = UiFactory.Button(scene, card, "quick2", "2 players", new Vector2(-200, -220), new Vector2(360, 130), Accent, 52);
        two.OnClick += () => picker.QuickMatch(2);
        var four = UiFactory.Button(scene, card, "quick4", "4 players", new Vector2(200, -220), new Vector2(360, 130), Accent, 52);
        four.OnClick += () => picker.QuickMatch(4);

        var back = UiFactory.Button(scene, card, "onlineBack", "Back", new Vector2(0, -500), new Vector2(420, 130), Quiet, 48);
        back.OnClick += picker.Back;
        picker.card = card;
        card.SetActive(false);
    }

    private static void BuildModePanel(Scene scene, GameAssets assets, SceneObject canvas, PannelController panel, bool computerMatch)
    {
        var picker = Picker(scene, canvas, panel);

        UiFactory.Label(scene, picker, "playersLabel", "Players", new Vector2(0, 440), new Vector2(800, 70), 44, Quiet);
        string[] counts = computerMatch ? ["1", "2", "3"] : ["2", "3", "4"];
        Action[] countActions = computerMatch
            ? [panel.onePlayer, panel.twoPlayer, panel.threePlayer]
            : [panel.twoPlayerPassNPlay, panel.threePlayerPassNPlay, panel.FourPlayerPassNPlay];
        panel.playerPick = new Button[3];
        for (var i = 0; i < 3; i++)
        {
            var b = UiFactory.Button(scene, picker, $"playerPick{i}", counts[i], new Vector2(-250 + (250 * i), 330), new Vector2(200, 120), PannelController.NotPicked, 64, Ink);
            b.OnClick += countActions[i];
            panel.playerPick[i] = b;
        }

        // Each scene has only the groups its player counts need: one person plays only against the
        // computer, four only in pass-and-play.
        var two = scene.CreateObject("twoPlayerOBJ", picker);
        var three = scene.CreateObject("threePlayerOBJ", picker);
        panel.twoPlayerOBJ = two;
        panel.threePlayerOBJ = three;
        Action[] colourActions = [panel.yellowSelect, panel.redSelect, panel.greenSelect, panel.blueSelect];
        if (computerMatch)
        {
            var one = scene.CreateObject("onePlayerOBJ", picker);
            panel.onePlayerOBJ = one;
            UiFactory.Label(scene, one, "label", "Your colour", new Vector2(0, 190), new Vector2(800, 70), 44, Quiet);
            panel.circle = new SceneObject[4];
            panel.select = new SceneObject[4];
            for (var c = 0; c < 4; c++)
            {
                var at = new Vector2(-300 + (200 * c), 60);
                var (button, circle, select) = ChoiceButton(scene, assets, one, $"colour{c}", at, new Vector2(170, 170), [c]);
                button.OnClick += colourActions[c];
                panel.circle[c] = circle;
                panel.select[c] = select;
            }
        }
        else
        {
            panel.FourPlayerOBJ = FourColours(scene, assets, picker, "FourPlayerOBJ", "All four colours play");
        }

        // Two people: the pair yellow and green, or red and blue; a tap switches pair.
        UiFactory.Label(scene, two, "label", "Your colours", new Vector2(0, 190), new Vector2(800, 70), 44, Quiet);
        panel.circle2 = new SceneObject[2];
        panel.select2 = new SceneObject[2];
        int[][] pairs = [[0, 2], [1, 3]];
        for (var i = 0; i < 2; i++)
        {
            var (button, circle, select) = ChoiceButton(scene, assets, two, $"pair{i}", new Vector2(-200 + (400 * i), 40), new Vector2(340, 200), pairs[i]);
            button.OnClick += SwitchTo(select, colourActions[pairs[i][0]]);
            panel.circle2[i] = circle;
            panel.select2[i] = select;
        }

        // Three people: yellow, red and blue, or yellow, red and green.
        UiFactory.Label(scene, three, "label", "Your colours", new Vector2(0, 190), new Vector2(800, 70), 44, Quiet);
        panel.circle3 = new SceneObject[2];
        panel.select3 = new SceneObject[2];
        int[][] sets = [[0, 1, 3], [0, 1, 2]];
        for (var i = 0; i < 2; i++)
        {
            var (button, circle, select) = ChoiceButton(scene, assets, three, $"set{i}", new Vector2(-200 + (400 * i), 40), new Vector2(340, 200), sets[i]);
            button.OnClick += SwitchTo(select, colourActions[0]);
            panel.circle3[i] = circle;
            panel.select3[i] = select;
        }

        if (computerMatch)
        {
            panel.computersHeading = UiFactory.Label(scene, picker, "computersLabel", "Computer opponents", new Vector2(0, -110), new Vector2(800, 70), 44, Quiet).Object;
            panel.computerSelected = new Button[2];
            string[] opponents = ["1 Computer", "3 Computers"];
            Action[] computerActions = [panel.oneComputer, panel.threeComputer];
            for (var i = 0; i < 2; i++)
            {
                var b = UiFactory.Button(scene, picker, $"computer{i}", opponents[i], new Vector2(-200 + (400 * i), -220), new Vector2(360, 120), PannelController.NotPicked, 46, Ink);
                b.OnClick += computerActions[i];
                panel.computerSelected[i] = b;
            }
        }

        StartButton(scene, picker, panel, computerMatch ? -500 : -400);

        // With the computer-count row hidden, Start rises to about where that row stood.
        panel.nextLift = 200;
    }

    /// <summary>
    /// The action of one of two choices that a colour tap switches between: a tap on the choice not
    /// yet ticked switches to it, a tap on the ticked one keeps it, as a player reads two such buttons.
    /// </summary>
    private static Action SwitchTo(SceneObject tick, Action colourTap) => () =>
    {
        if (!tick.ActiveSelf)
        {
            colourTap();
        }
    };

    /// <summary>A button showing tokens of the given colours with an empty ring (not chosen) and a filled check (chosen).</summary>
    private static (Button Button, SceneObject Circle, SceneObject Select) ChoiceButton(Scene scene, GameAssets assets, SceneObject parent, string name, Vector2 at, Vector2 size, int[] colours)
    {
        var button = UiFactory.Button(scene, parent, name, "", at, size, Color.FromBytes(236, 232, 222));
        button.Roundness = 0.3f;
        var step = Math.Min(110f, (size.X - 60) / colours.Length);
        for (var i = 0; i < colours.Length; i++)
        {
            Token(scene, assets, button.Object, colours[i], new Vector2((i - ((colours.Length - 1) / 2f)) * step, 10), Math.Min(size.Y - 60, 120));
        }

        var circle = UiFactory.Panel(scene, button.Object, "circle", new Vector2(0, (-size.Y / 2) + 26), new Vector2(40, 40), Color.Clear, 1).Object;
        var ring = circle.GetComponent<Panel>()!;
        ring.OutlineColor = Quiet;
        ring.OutlineWidth = 5;
        ring.Blocks = false;
        var select = UiFactory.Panel(scene, button.Object, "select", new Vector2(0, (-size.Y / 2) + 26), new Vector2(44, 44), Color.FromBytes(46, 180, 90), 1).Object;
        select.GetComponent<Panel>()!.Blocks = false;
        UiFactory.Label(scene, select, "tick", "✓", Vector2.Zero, new Vector2(44, 44), 34, Color.White, bold: true);
        return (button, circle, select);
    }

    private static void Token(Scene scene, GameAssets assets, SceneObject parent, int colour, Vector2 at, float height)
    {
        var panel = UiFactory.Panel(scene, parent, $"token{colour}", at, new Vector2(height / SpriteArt.TokenAspect, height), Color.White);
        panel.Sprite = assets.Sprite(ArtCatalog.TokenName(colour, PlayerPreferences.For(scene.Engine).ColourMarks), new Vector2(1, SpriteArt.TokenAspect) * BoardGeometry.CellSize);
        panel.Blocks = false;
    }

    /// <summary>The leave question; on one device it halts the match while it is up. Answers its Stay and Leave buttons.</summary>
    private static (Button Stay, Button Leave) BuildLeavePanel(Scene scene, SceneObject canvas, PannelController panel, bool haltsMatch)
    {
        var sureDim = UiFactory.Panel(scene, canvas, "AreYouSure", Vector2.Zero, new Vector2(1080, 1920), Dim, 0);
        WideLayout.Across(sureDim);
        var sure = sureDim.Object;
        if (haltsMatch)
        {
            sure.AddComponent<HaltsTime>();
        }

        panel.AreYouSure = sure;
        UiFactory.Panel(scene, sure, "card", Vector2.Zero, new Vector2(820, 520), Card, 0.12f);
        UiFactory.Label(scene, sure, "question", "Leave the match?", new Vector2(0, 140), new Vector2(740, 100), 62, Ink, bold: true);
        // A match on this device can be taken up again; one between devices goes on without this seat.
        var detail = haltsMatch ? "The match is kept: continue it later from the match history." : "The match is kept in the match history to watch again.";
        UiFactory.Label(scene, sure, "detail", detail, new Vector2(0, 35), new Vector2(740, 100), 36, Quiet);
        var leave = UiFactory.Button(scene, sure, "yes", "Leave", new Vector2(-190, -130), new Vector2(320, 130), Palette.ToColor(Palette.Stop));
        leave.OnClick += panel.yes;
        var stay = UiFactory.Button(scene, sure, "no", "Stay", new Vector2(190, -130), new Vector2(320, 130), MatchLayout.SeatColours[Colours.Green]);
        stay.OnClick += panel.no;
        return (stay, leave);
    }

    private static void BuildWinnerPanel(Scene scene, GameAssets assets, SceneObject canvas, GameManager gm, PannelController panel)
    {
        var winnerCanvas = scene.CreateObject("WinnerCanvas");
        winnerCanvas.AddComponent<Canvas>().SortOrder = 20;
        var winnerDim = UiFactory.Panel(scene, winnerCanvas, "winnerPanel", Vector2.Zero, new Vector2(1080, 1920), Dim, 0);
        WideLayout.Across(winnerDim);
        var winner = winnerDim.Object;
        gm.winnerPanel = winner;
        UiFactory.Panel(scene, winner, "card", new Vector2(0, 50), new Vector2(1040, 1700), Card, 0.06f);
        var crown = UiFactory.Panel(scene, winner, "crown", new Vector2(0, 770), new Vector2(200, 200 * SpriteArt.CrownAspect), Color.White);
        crown.Sprite = assets.Sprite(ArtCatalog.CrownName, new Vector2(2, 2 * SpriteArt.CrownAspect));
        crown.Blocks = false;

        var one = scene.CreateObject("onePlayer1c", winner);
        gm.onePlayer1c = one;
        gm.onePlayerWinner = UiFactory.Label(scene, one, "onePlayerWinner", "", new Vector2(0, 200), new Vector2(780, 160), 110, Ink, bold: true);

        var two = scene.CreateObject("twoPlayer2c", winner);
        gm.twoPlayer2c = two;
        gm.twoPlayerWinner =
        [
            Ranked(scene, two, "first", "1st", new Vector2(0, 280)),
            Ranked(scene, two, "second", "2nd", new Vector2(0, 206)),
            UiFactory.Label(scene, two, "result", "", new Vector2(0, 110), new Vector2(780, 100), 64, Accent, bold: true),
        ];

        var three = scene.CreateObject("threePlayer1c", winner);
        gm.threePlayer1c = three;
        gm.threePlayerWinner =
        [
            Ranked(scene, three, "first", "1st", new Vector2(0, 280)),
            Ranked(scene, three, "second", "2nd", new Vector2(0, 206)),
            Ranked(scene, three, "third", "3rd", new Vector2(0, 132)),
            UiFactory.Label(scene, three, "result", "", new Vector2(0, 40), new Vector2(780, 100), 64, Accent, bold: true),
        ];

        one.SetActive(false);
        two.SetActive(false);
        three.SetActive(false);

        // The result stands at the top of the card, the summary and the dice chart of the match below it.
        foreach (var layout in new[] { one, two, three })
        {
            layout.LocalPosition += new Vector3(0, ResultRaise, 0);
        }

        var chart = StatisticsUi.Chart(scene, winner, "diceChart", new Vector2(0, -240), Ink, Quiet);
        StatisticsUi.Summary(scene, assets, winner, new Vector2(0, 340), gm, chart, MatchLayout.SeatColours, Ink, Quiet);
        UiFactory.Button(scene, winner, "closeWinnerPannel", "Back to Menu", new Vector2(0, -710), new Vector2(560, 120), Accent, 54).OnClick += panel.closeWinnerPannel;
        gm.FireCrackers = [Firework(assets, 0), Firework(assets, 1)];
    }

    /// <summary>A place line ("1st" and a name); answers the label that takes the name.</summary>
    private static TextLabel Ranked(Scene scene, SceneObject parent, string name, string place, Vector2 at)
    {
        UiFactory.Label(scene, parent, $"{name}Place", place, at + new Vector2(-300, 0), new Vector2(150, 70), 44, Quiet, bold: true);
        return UiFactory.Label(scene, parent, name, "", at + new Vector2(60, 0), new Vector2(560, 70), 52, Ink, bold: true, align: TextAlign.Left);
    }

    private static Template Firework(GameAssets assets, int variant) => (scene, parent) =>
    {
        var o = scene.CreateObject($"firework{variant}", parent);
        var picture = o.AddComponent<Panel>();
        picture.Size = new Vector2(520, 520);
        picture.Sprite = assets.Sprite(ArtCatalog.FireworkName(variant), new Vector2(4, 4));
        picture.Blocks = false;
        o.AddComponent<FireworkBurst>();
        return o;
    };
}
