/*
 * Build creates the camera, audio, canvas and menu manager, then hands the canvas and manager to
 * one private method per area of the screen. Each area method creates its objects, subscribes
 * manager methods to its button clicks and stores in manager fields the labels, panels and buttons
 * that change at run time. Raised, Decoration, DialogCard and Badge are the shared pieces the
 * areas are assembled from. Creation order matters, because objects made later lie over earlier
 * ones, so the dialogs and spinner come after the ordinary controls. The settings screen and key
 * handlers are connected last, when the objects they need exist.
 */
using System.Numerics;
using Ludo.Game.Assets;
using Ludo.Game.Assets.Art;
using Ludo.Game.Controls;
using Ludo.Game.Match;
using Ludo.Platform.Drawing;
using Ludo.Platform.Drawing.UI;

namespace Ludo.Game.SceneBuilders;

/// <summary>
/// Builds the menu scene (build index 0): the title over a tilted board, the coin balance and the
/// login or profile in the top bar, the big mode buttons, settings and exit, the exit confirmation,
/// the login panel with its spinner, and the menu's <see cref="UIGameManager"/> wired to all of it.
/// Everything is laid out on the screen canvas in reference units (1080 × 1920, centre origin, y up);
/// the bottom 130 units are left to the advertisement banner.
/// </summary>
public static class MenuScene
{
    private static readonly Color Backdrop = Color.FromHex("#16213d");
    /// <summary>
    /// Colours taken from Palette follow any change made there, while the hex ones in this list
    /// belong to the menu alone.
    /// </summary>
    private static readonly Color Ink = Palette.ToColor(Palette.Ink);
    private static readonly Color Card = Palette.ToColor(Palette.Paper);
    private static readonly Color CardShade = Color.FromHex("#ece4d4");
    private static readonly Color Soft = Color.FromHex("#c9d3ea");
    /// <summary>
    /// Shared by the title letters and the dialog cards, so a change of strength shows in both.
    /// </summary>
    private static readonly Color Shadow = Color.Black.WithAlpha(0.3f);
    private static readonly Color FacebookBlue = Color.FromHex("#1877f2");
    private static readonly Color Green = Color.FromHex("#2fae5c");
    private static readonly Color Blue = Color.FromHex("#2b71ce");
    private static readonly Color Purple = Color.FromHex("#8a5cd6");
    private static readonly Color Teal = Color.FromHex("#1fa3a3");
    private static readonly Color Slate = Color.FromHex("#55648a");
    private static readonly Color Red = Palette.ToColor(Palette.Stop);
    private static readonly Color Gold = Palette.ToColor(Palette.Gold);

    /// <summary>World size given to every picture the menu shows; interface elements stretch them to their own size.</summary>
    private static readonly Vector2 IconSize = Vector2.One;

    public static void Build(Scene scene, GameAssets assets)
    {
        var camera = scene.CreateObject("Main Camera");
        camera.LocalPosition = new Vector3(0, 0, -10);
        camera.AddComponent<Camera>().BackgroundColor = Backdrop;
        camera.AddComponent<MainCamera>();

        AudioBuilder.Build(scene, assets);

        var canvasObject = scene.CreateObject("Canvas");
        canvasObject.AddComponent<Canvas>();
        // Created before any area is built, because the area methods write into its fields and
        // subscribe its methods as they go.
        var menu = scene.CreateObject("UIGameManager").AddComponent<UIGameManager>();

        BuildBackground(scene, assets, canvasObject);
        BuildTitle(scene, assets, canvasObject);
        BuildTopBar(scene, assets, canvasObject, menu);
        BuildModeButtons(scene, assets, canvasObject, menu);
        // Under the dialogs, which cover it.
        ControlsBuilder.MutedMark(scene, canvasObject, new Vector2(0, -745));
        // Built before both dialogs, so their dimmed backdrops lie over a message that is still
        // showing.
        BuildMessage(scene, canvasObject, menu);
        BuildExitConfirmation(scene, canvasObject, menu);
        BuildLoginPanel(scene, assets, canvasObject, menu);
        BuildSpinner(scene, assets, canvasObject, menu);

        var settings = ControlsBuilder.SettingsScreen(scene, haltsMatch: false);
        // Needs BuildModeButtons to have run, since that creates "OpenSetting"; the null-forgiving
        // marks check nothing, so a renamed object fails here with a null reference. This is the
        // button's second subscriber: menu.OpenSetting was added first and runs first, then
        // settings.Open.
        scene.FindObject("OpenSetting")!.GetComponentInChildren<Button>()!.OnClick += settings.Open;
        var controls = scene.CreateObject("Controls");
        var keys = controls.AddComponent<MenuKeys>();
        keys.menu = menu;
        keys.settings = settings;
        // Both key components receive the same settings object that the button opens, so keyboard
        // and taps act on one screen.
        controls.AddComponent<MuteKey>().settings = settings;
    }

    private static void BuildBackground(Scene scene, GameAssets assets, SceneObject canvas)
    {
        // The picture spans y 0 to 1000 before it is turned, so it runs past the canvas top at
        // 960. The low alpha keeps it faint behind the title, and being created first puts it
        // under everything else on the canvas.
        var board = Decoration(scene, canvas, "boardArt", new Vector2(0, 500), new Vector2(1000, 1000), Color.White.WithAlpha(0.11f), 0);
        board.Sprite = assets.Sprite(ArtCatalog.BoardName, IconSize);
        board.Object.LocalRotation = 12;
    }

    private static void BuildTitle(Scene scene, GameAssets assets, SceneObject canvas)
    {
        var letters = "LUDO";
        for (var i = 0; i < letters.Length; i++)
        {
            // Centres four letters spaced 156 apart: x is -234, -78, 78 and 234. A word of another
            // length needs a new start of -(length - 1) × 78, and SeatColours needs an entry for
            // each letter.
            var x = -234 + (i * 156);
            var seat = MatchLayout.SeatColours[i];
            // The shadow is created before its letter so that it lies beneath it, 8 units to the
            // right and 12 down.
            UiFactory.Label(scene, canvas, "titleShadow", letters[i].ToString(), new Vector2(x + 8, 545 - 12), new Vector2(240, 270), 250, Shadow, bold: true);
            UiFactory.Label(scene, canvas, "title", letters[i].ToString(), new Vector2(x, 545), new Vector2(240, 270), 250, seat, bold: true);
        }

        UiFactory.Label(scene, canvas, "subtitle", "Roll the dice and race your tokens home", new Vector2(0, 385), new Vector2(960, 70), 40, Soft);

        // Height is derived from the token's aspect, so the stretched picture keeps its
        // proportions at 92 units wide.
        var tokenHeight = 92 * SpriteArt.TokenAspect;
        for (var colour = 0; colour < 4; colour++)
        {
            // Four tokens 110 apart are centred on zero: -165, -55, 55 and 165.
            var token = Decoration(scene, canvas, "token", new Vector2(-165 + (colour * 110), 262), new Vector2(92, tokenHeight), Color.White, 0);
            token.Sprite = assets.Sprite(ArtCatalog.TokenName(colour), IconSize);
        }
    }

    private static void BuildTopBar(Scene scene, GameAssets assets, SceneObject canvas, UIGameManager menu)
    {
        // The coin balance, top right.
        var purse = Decoration(scene, canvas, "coinPanel", new Vector2(350, 852), new Vector2(300, 110), Color.Black.WithAlpha(0.35f), 1f);
        purse.OutlineColor = Gold.WithAlpha(0.7f);
        purse.OutlineWidth = 4;
        // Positions inside the purse are relative to its centre, so the icon lands at canvas x 350
        // - 92 = 258 and moves with the purse.
        var coinIcon = Decoration(scene, purse.Object, "coinIcon", new Vector2(-92, 0), new Vector2(84, 84), Color.White, 0);
        coinIcon.Sprite = assets.Sprite(ArtCatalog.CoinName, IconSize);
        // Starts empty; the manager holds the label so that it can write the balance.
        menu.coin = UiFactory.Label(scene, purse.Object, "coin", string.Empty, new Vector2(38, 0), new Vector2(180, 90), 56, Color.White, bold: true);

        // The login button, and in its place after a login the profile.
        var login = Raised(scene, canvas, "FacebokkLogin", "Log in with Facebook", new Vector2(-250, 852), new Vector2(520, 110), FacebookBlue, 36);
        login.OnClick += menu.FacebokkLogin;
        // The parent is the holder made by Raised. Keeping that instead of the button lets one
        // switch hide both the button and its darker edge.
        menu.loginTag = login.Object.Parent;

        // Centred on the same point as the login button, so the two are alternatives and must not
        // be visible together.
        var profile = Decoration(scene, canvas, "userProfile", new Vector2(-250, 852), new Vector2(520, 124), Color.Black.WithAlpha(0.35f), 1f);
        profile.OutlineColor = Color.White.WithAlpha(0.25f);
        profile.OutlineWidth = 3;
        // The frame is 104 units square and the picture over it 94, which leaves a white border of
        // 5 on each side.
        Decoration(scene, profile.Object, "userImageFrame", new Vector2(-182, 0), new Vector2(104, 104), Color.White, 0.3f);
        var image = scene.CreateObject("userImage", profile.Object);
        image.LocalPosition = new Vector3(-182, 0, 0);
        var picture = image.AddComponent<RawImage>();
        picture.Size = new Vector2(94, 94);
        picture.Placeholder = Color.FromHex("#8e9bb8");
        menu.userImage = picture;
        // With its centre at 68 and a width of 350, the left-aligned text starts at x -107, clear
        // of the picture frame that ends at -130.
        menu.userName = UiFactory.Label(scene, profile.Object, "userName", string.Empty, new Vector2(68, 16), new Vector2(350, 64), 48, Color.White, bold: true, align: TextAlign.Left);
        UiFactory.Label(scene, profile.Object, "userCaption", "Logged in", new Vector2(68, -34), new Vector2(350, 40), 28, Soft, align: TextAlign.Left);
        menu.userProfile = profile.Object;
    }

    private static void BuildModeButtons(Scene scene, GameAssets assets, SceneObject canvas, UIGameManager menu)
    {
        var computer = Raised(scene, canvas, "playWithComputer", "Play with Computer", new Vector2(0, 40), new Vector2(820, 170), Green, 54);
        computer.OnClick += menu.playWithComputer;
        var die = Decoration(scene, computer.Object, "icon", new Vector2(-326, 0), new Vector2(104, 104), Color.White, 0);
        die.Sprite = assets.Sprite(ArtCatalog.DieFaceName(6), IconSize);
        // Shifts the caption right to make room for the die, which covers x -378 to -274. The
        // lookup relies on the button's label object being called "Text".
        computer.Object.FindChild("Text")!.LocalPosition = new Vector3(60, 0, 0);

        var pass = Raised(scene, canvas, "playAndPass", "Pass and Play", new Vector2(0, -170), new Vector2(820, 170), Blue, 54);
        pass.OnClick += menu.playAndPass;
        for (var colour = 0; colour < 2; colour++)
        {
            // The tokens sit at x -346 and -300. Each is 70 wide, so the second overlaps the first
            // by 24 units.
            var token = Decoration(scene, pass.Object, "icon", new Vector2(-346 + (colour * 46), 0), new Vector2(70, 70 * SpriteArt.TokenAspect), Color.White, 0);
            // The loop counter is only a position here, not a colour index as in the title row: 0
            // gives red and 1 gives yellow.
            token.Sprite = assets.Sprite(ArtCatalog.TokenName(colour == 0 ? Colours.Red : Colours.Yellow), IconSize);
        }

        pass.Object.FindChild("Text")!.LocalPosition = new Vector3(60, 0, 0);

        // Switched off, these two are drawn faded over the dark backdrop, where white text reads.
        menu.multiPlayer = Raised(scene, canvas, "multiPlayer", "Online", new Vector2(-207, -375), new Vector2(405, 130), Purple, 50, edge: false, textColor: Color.White);
        // These two get no click handler here, and the manager keeps the Button itself instead of
        // its holder.
        menu.withFriends = Raised(scene, canvas, "withFriends", "With Friends", new Vector2(207, -375), new Vector2(405, 130), Teal, 50, edge: false, textColor: Color.White);
        // The badge hangs on the holder, beside the button and created after it, so it lies on
        // top. Unrotated it covers x 72 to 208 and y 35 to 85, poking out over the button's top
        // right corner at (202.5, 65).
        Badge(scene, menu.multiPlayer.Object.Parent!, new Vector2(140, 60));
        Badge(scene, menu.withFriends.Object.Parent!, new Vector2(140, 60));
        UiFactory.Label(scene, canvas, "comingSoon", "Online play is coming soon", new Vector2(0, -474), new Vector2(800, 50), 34, Soft.WithAlpha(0.8f));

        // Two columns 405 wide, centred at ±207, leave a gap of 9 and span 819 units, in line with
        // the 820 of the large mode buttons.
        var settings = Raised(scene, canvas, "OpenSetting", "Settings", new Vector2(-207, -620), new Vector2(405, 120), Slate, 48);
        settings.OnClick += menu.OpenSetting;
        var exit = Raised(scene, canvas, "ExitGame", "Exit", new Vector2(207, -620), new Vector2(405, 120), Red, 48);
        exit.OnClick += menu.ExitGame;

    }

    private static void BuildMessage(Scene scene, SceneObject canvas, UIGameManager menu)
    {
        // Covers y 705 to 779, which fits between the top of the title labels at 680 and the login
        // button's edge at 785.
        var box = UiFactory.Panel(scene, canvas, "messageBox", new Vector2(0, 742), new Vector2(860, 74), Color.FromHex("#30343f").WithAlpha(0.95f), 1f);
        box.OutlineColor = Gold.WithAlpha(0.8f);
        box.OutlineWidth = 3;
        // Lets taps through, so a message never stops the player from pressing something under it.
        box.Blocks = false;
        menu.messageBox = box.Object;
        menu.messageText = UiFactory.Label(scene, box.Object, "messageText", string.Empty, Vector2.Zero, new Vector2(820, 64), 36, Color.White);
    }

    private static void BuildExitConfirmation(Scene scene, SceneObject canvas, UIGameManager menu)
    {
        // The dimmed backdrop takes every tap, so nothing behind the question can be pressed.
        var dim = UiFactory.Panel(scene, canvas, "AreYouSure", Vector2.Zero, new Vector2(Canvas.ReferenceWidth, Canvas.ReferenceHeight), Color.Black.WithAlpha(0.62f), 0);
        WideLayout.Across(dim);
        // The card and its buttons are children of the backdrop, so switching this one object
        // shows or hides the whole question.
        menu.AreYouSure = dim.Object;
        var card = DialogCard(scene, dim.Object, "dialog", new Vector2(0, 40), new Vector2(860, 600));
        UiFactory.Label(scene, card, "question", "Leave the game?", new Vector2(0, 170), new Vector2(780, 100), 72, Ink, bold: true);
        UiFactory.Label(scene, card, "detail", "Are you sure you want to quit?", new Vector2(0, 60), new Vector2(780, 60), 38, Ink.WithAlpha(0.7f));
        var yes = Raised(scene, card, "yes", "Yes, quit", new Vector2(-190, -130), new Vector2(340, 130), Red, 50);
        yes.OnClick += menu.yes;
        var no = Raised(scene, card, "no", "No, stay", new Vector2(190, -130), new Vector2(340, 130), Green, 50);
        no.OnClick += menu.no;
    }

    /// <summary>
    /// The panel has two alternative bodies, loginIntro and loginCodeGroup, which occupy the same
    /// part of the card and are handed to the manager separately. The status line and Cancel belong
    /// to the card itself, so they stay whichever body is showing.
    /// </summary>
    private static void BuildLoginPanel(Scene scene, GameAssets assets, SceneObject canvas, UIGameManager menu)
    {
        var dim = UiFactory.Panel(scene, canvas, "loginPanel", Vector2.Zero, new Vector2(Canvas.ReferenceWidth, Canvas.ReferenceHeight), Color.Black.WithAlpha(0.62f), 0);
        WideLayout.Across(dim);
        menu.loginPanel = dim.Object;
        var card = DialogCard(scene, dim.Object, "dialog", new Vector2(0, 40), new Vector2(900, 1060));
        // The card is 1060 high, so its top is at 530; a header 170 high centred at 445 ends
        // exactly there.
        var header = Decoration(scene, card, "header", new Vector2(0, 445), new Vector2(900, 170), FacebookBlue, 0.74f);
        // Squares off the header's lower corners: this strip with no rounding covers y -85 to 1
        // inside the header, leaving only the top corners round. The text is created afterwards so
        // that the strip does not cover it.
        Decoration(scene, header.Object, "headerFoot", new Vector2(0, -42), new Vector2(900, 86), FacebookBlue, 0);
        UiFactory.Label(scene, header.Object, "headerText", "Log in with Facebook", new Vector2(0, 0), new Vector2(820, 90), 60, Color.White, bold: true);

        // An empty object at the card's centre, so its children are still placed in card
        // coordinates while being switched as a group.
        var intro = scene.CreateObject("loginIntro", card);
        menu.loginIntro = intro;
        for (var colour = 0; colour < 4; colour++)
        {
            var token = Decoration(scene, intro, "token", new Vector2(-165 + (colour * 110), 190), new Vector2(84, 84 * SpriteArt.TokenAspect), Color.White, 0);
            token.Sprite = assets.Sprite(ArtCatalog.TokenName(colour), IconSize);
        }

        UiFactory.Label(scene, intro, "introTitle", "Show your name and picture", new Vector2(0, 40), new Vector2(820, 70), 48, Ink, bold: true);
        UiFactory.Label(scene, intro, "introText", "You confirm on Facebook, in a browser", new Vector2(0, -30), new Vector2(820, 56), 38, Ink.WithAlpha(0.7f));
        UiFactory.Label(scene, intro, "introText2", "on this computer or on your phone.", new Vector2(0, -82), new Vector2(820, 56), 38, Ink.WithAlpha(0.7f));

        var code = scene.CreateObject("loginCodeGroup", card);
        menu.loginCodeGroup = code;
        UiFactory.Label(scene, code, "loginHint", "Enter this code at", new Vector2(0, 300), new Vector2(820, 60), 42, Ink.WithAlpha(0.75f));
        // The address and the code below start empty and are filled in through the manager's
        // references.
        menu.loginAddress = UiFactory.Label(scene, code, "loginAddress", string.Empty, new Vector2(0, 236), new Vector2(820, 70), 50, FacebookBlue, bold: true);
        var codeBox = UiFactory.Panel(scene, code, "codeBox", new Vector2(0, 80), new Vector2(640, 190), Color.White, 0.3f);
        codeBox.OutlineColor = CardShade;
        codeBox.OutlineWidth = 6;
        codeBox.Blocks = false;
        menu.loginCode = UiFactory.Label(scene, codeBox.Object, "loginCode", string.Empty, Vector2.Zero, new Vector2(600, 160), 120, Ink, bold: true);
        var open = Raised(scene, code, "openBrowser", "Open in browser", new Vector2(0, -112), new Vector2(600, 130), FacebookBlue, 50);
        open.OnClick += menu.OpenLoginPage;
        // Stores the holder, so that hiding it takes the edge along with the button.
        menu.openBrowser = open.Object.Parent;

        // Moved 40 units right of centre to leave space for the spinner on its left.
        menu.loginStatus = UiFactory.Label(scene, card, "loginStatus", string.Empty, new Vector2(40, -260), new Vector2(700, 60), 38, Ink.WithAlpha(0.75f));
        var cancel = Raised(scene, card, "CancelLogin", "Cancel", new Vector2(0, -410), new Vector2(420, 120), Slate, 48);
        cancel.OnClick += menu.CancelLogin;
    }

    /// <summary>The busy indicator, above the login panel beside its status line; only its inner picture turns.</summary>
    private static void BuildSpinner(Scene scene, GameAssets assets, SceneObject canvas, UIGameManager menu)
    {
        var spinner = scene.CreateObject("Spinner", canvas);
        // The spinner hangs on the canvas, not on the card, so its place is worked out by hand:
        // the card is at y 40 and the status line at -260 within it, giving -220. Moving either of
        // them means moving this too.
        spinner.LocalPosition = new Vector3(-300, -220, 0);
        var wheel = Decoration(scene, spinner, "rectComponent", Vector2.Zero, new Vector2(84, 84), FacebookBlue, 0);
        wheel.Sprite = assets.Sprite(ArtCatalog.SpinnerName, IconSize);
        // Hiding the login panel does not hide the spinner, which is no child of it, so the
        // manager needs this separate reference.
        menu.Spinner = spinner;
        menu.rectComponent = wheel;
    }

    /// <summary>A small "SOON" tag on the corner of a button whose screen is not there yet.</summary>
    private static void Badge(Scene scene, SceneObject holder, Vector2 at)
    {
        // Made as a decoration so that a tap on the tag reaches the button beneath. The text is
        // its child and therefore tilts with it.
        var badge = Decoration(scene, holder, "soonBadge", at, new Vector2(136, 50), Gold, 1f);
        badge.Object.LocalRotation = -8;
        UiFactory.Label(scene, badge.Object, "soonText", "SOON", Vector2.Zero, new Vector2(128, 46), 34, Ink, bold: true);
    }

    /// <summary>A light card with a soft shadow, for the dialogs.</summary>
    private static SceneObject DialogCard(Scene scene, SceneObject parent, string name, Vector2 at, Vector2 size)
    {
        // The shadow is a sibling created before the card, so it lies behind and shows 16 units
        // below. Hiding the returned card alone would leave it visible; callers hide the common
        // parent instead.
        var shadow = UiFactory.Panel(scene, parent, name + "Shadow", at + new Vector2(0, -16), size, Shadow, 0.14f);
        shadow.Blocks = false;
        var card = UiFactory.Panel(scene, parent, name, at, size, Card, 0.14f);
        card.OutlineColor = CardShade;
        card.OutlineWidth = 4;
        return card.Object;
    }

    /// <summary>
    /// A big rounded button standing on a darker edge of its own colour. The object called
    /// <paramref name="name"/> holds the edge and, above it, the button, so hiding it hides both.
    /// </summary>
    private static Button Raised(Scene scene, SceneObject parent, string name, string text, Vector2 at, Vector2 size, Color color, float fontSize, bool edge = true, Color? textColor = null)
    {
        // Holder and button share the same name, the button being the holder's child. The returned
        // Button's Object is the inner one, so callers reach the holder through Object.Parent.
        var holder = scene.CreateObject(name, parent);
        holder.LocalPosition = new Vector3(at, 0);
        if (edge)
        {
            // Same size as the button but 12 units lower and created first, so only a strip along
            // the bottom shows. The colour goes 35 percent of the way to black: a channel of 100
            // becomes 65.
            Decoration(scene, holder, "edge", new Vector2(0, -12), size, color.Lerp(Color.Black, 0.35f), 0.45f);
        }

        return UiFactory.Button(scene, holder, name, text, Vector2.Zero, size, color, fontSize, textColor);
    }

    /// <summary>A panel that only decorates: it lets taps through.</summary>
    private static Panel Decoration(Scene scene, SceneObject parent, string name, Vector2 at, Vector2 size, Color color, float roundness)
    {
        var panel = UiFactory.Panel(scene, parent, name, at, size, color, roundness);
        // Panels used for pictures are made here too, with the caller setting Sprite afterwards.
        // Without this, an icon lying on a button would take the taps meant for it.
        panel.Blocks = false;
        return panel;
    }
}
