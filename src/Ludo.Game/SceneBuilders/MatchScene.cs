using System.Numerics;
using Ludo.Game.Assets;
using Ludo.Game.Assets.Art;
using Ludo.Game.Match;
using Ludo.Platform.Audio;
using Ludo.Platform.Drawing;

namespace Ludo.Game.SceneBuilders;

/// <summary>
/// Builds a game scene: the camera, the sound player, the game manager, the board and the interface.
/// A single-device scene (build index 1, the computer match, and 2, pass-and-play) keeps each die in
/// its colour's turn object and has computer dice; the networked scene (3) keeps each die in its
/// home base and has the connection manager instead.
/// </summary>
public static class MatchScene
{
    /// <summary>A single-device game scene.</summary>
    public static void Build(Scene scene, GameAssets assets) => Build(scene, assets, MatchParts.SingleDevice);

    /// <summary>The networked game scene.</summary>
    public static void BuildNetworked(Scene scene, GameAssets assets) => Build(scene, assets, MatchParts.NetworkedTwins);

    /// <summary>
    /// The template of a connection's networked home base of a colour: the base at its place with
    /// its die, hidden until the base's owner asks the server to show it. Its tokens stay with the
    /// board's own base of that colour.
    /// </summary>
    public static Template NetworkedSeat(GameAssets assets, int colour) => (scene, parent) =>
    {
        var (seat, home) = BoardBuilder.HomeBase(scene, parent, colour, MatchParts.NetworkedTwins);
        home.rollingDice = BuildDie(scene, assets, seat, colour, MatchParts.NetworkedTwins);
        home.rollingDice.Object.SetActive(false);
        return seat;
    };

    internal static void Build(Scene scene, GameAssets assets, MatchParts parts)
    {
        var camera = scene.CreateObject("Main Camera");
        camera.LocalPosition = new Vector3(0, 0, -10);
        camera.AddComponent<Camera>().BackgroundColor = Color.FromBytes(24, 30, 44);
        camera.AddComponent<MainCamera>();
        WideLayout.Camera(camera);

        AudioBuilder.Build(scene, assets);

        var managerObject = scene.CreateObject("GameManager");
        var gm = parts.Manager(managerObject);
        gm.yellowMat = assets.Materials[Colours.Yellow];
        gm.redMat = assets.Materials[Colours.Red];
        gm.greenMat = assets.Materials[Colours.Green];
        gm.blueMat = assets.Materials[Colours.Blue];

        if (parts.Networked)
        {
            var homes = BoardBuilder.Build(scene, assets, gm, parts, (baseObject, colour) => BuildDie(scene, assets, baseObject, colour, parts));
            SupplyHomes((MultiPlayerGameManager)gm, homes);
            BuildConnectionManager(scene, assets, homes);
        }
        else
        {
            var turnObjects = new SceneObject[4];
            var dice = new RollingDice[4];
            for (var colour = 0; colour < 4; colour++)
            {
                turnObjects[colour] = BuildTurnObject(scene, assets, managerObject, colour);
                dice[colour] = BuildDie(scene, assets, turnObjects[colour], colour, parts);
            }

            gm.yellowHome = turnObjects[Colours.Yellow];
            gm.redHome = turnObjects[Colours.Red];
            gm.greenHome = turnObjects[Colours.Green];
            gm.blueHome = turnObjects[Colours.Blue];
            gm.turnGlows = [.. turnObjects.Select(t => t.FindChild("turnGlow")!.GetComponent<SpriteRenderer>()!)];
            BoardBuilder.Build(scene, assets, gm, parts, (_, colour) => dice[colour]);
            BuildComputerDice(scene, dice);
        }

        var replay = !parts.Networked && scene.Engine.Services.Get<History.KeptMatchFolder>()?.Pending is { Continue: false } asked && asked.Scene == scene.BuildIndex
            ? asked.Match
            : null;
        MatchUi.Build(scene, assets, gm, parts, replay);

        // Last, so that on its first frame the board and the mode panel have started.
        scene.CreateObject("MatchKeeper").AddComponent<History.MatchKeeper>();
    }

    /// <summary>The networked manager does not look its home bases up: the scene hands them over.</summary>
    private static void SupplyHomes(MultiPlayerGameManager mgm, LudoHomes[] homes)
    {
        mgm.yellowHomepin = (YellowHomeMul)homes[Colours.Yellow];
        mgm.redHomepin = (RedHomeMul)homes[Colours.Red];
        mgm.greenHomepin = (GreenHomeMul)homes[Colours.Green];
        mgm.blueHomepin = (BlueHomeMul)homes[Colours.Blue];
    }

    /// <summary>The connection manager, with the bases as its places and a yellow seat as each connection's player object.</summary>
    private static void BuildConnectionManager(Scene scene, GameAssets assets, LudoHomes[] homes)
    {
        var manager = scene.CreateObject("NetworkManager").AddComponent<MyNetworkManager>();
        manager.PlayerTemplate = NetworkedSeat(assets, Colours.Yellow);
        manager.DiscoveryPort = Ludo.Platform.Networking.NetworkSettings.DiscoveryPort;
        manager.yellowPlayerTrans = homes[Colours.Yellow].Object;
        manager.redPlayerTrans = homes[Colours.Red].Object;
        manager.greenPlayerTrans = homes[Colours.Green].Object;
        manager.bluePlayerTrans = homes[Colours.Blue].Object;
        manager.match = manager.Object.AddComponent<NetworkMatch>();
        manager.match.manager = manager;
    }

    /// <summary>The computer's dice share their colour's player die and its pictures.</summary>
    private static void BuildComputerDice(Scene scene, RollingDice[] dice)
    {
        dice[Colours.Red].Object.AddComponent<AutoDiceController>().redDice = dice[Colours.Red];
        dice[Colours.Green].Object.AddComponent<AutoGreenDiceCont>().greenDice = dice[Colours.Green];
        dice[Colours.Blue].Object.AddComponent<AutoBlueDiceCont>().blueDice = dice[Colours.Blue];
        dice[Colours.Yellow].Object.AddComponent<AutoYellowDiceCont>().yellowDice = dice[Colours.Yellow];
        foreach (var die in dice)
        {
            die.Object.GetComponent<ComputerDice>()!.ShareLooksWith(die);
        }

        scene.CreateObject("AutoPlay").AddComponent<AutoPlay>();
    }

    /// <summary>A colour's turn object: a glow behind its die, shown only while it is that colour's turn.</summary>
    private static SceneObject BuildTurnObject(Scene scene, GameAssets assets, SceneObject parent, int colour)
    {
        var name = Colours.Names[colour];
        var turn = scene.CreateObject($"{name}Home", parent);
        turn.LocalPosition = MatchLayout.DiePosition(colour);

        // While wide, the turn object (its glow and its die) stands in its seat's row beside the board.
        WideLayout.At(turn, WideLayout.DiePosition(colour), WideLayout.DieScale);

        var glow = scene.CreateObject("turnGlow", turn);
        glow.LocalScale = new Vector3(1.7f, 1.7f, 1);
        var glowRenderer = glow.AddComponent<SpriteRenderer>();
        glowRenderer.Sprite = assets.Sprite(ArtCatalog.SpotName, new Vector2(MatchLayout.DieSize, MatchLayout.DieSize));
        glowRenderer.Color = MatchLayout.SeatColours[colour].WithAlpha(0.45f);
        glowRenderer.SortingOrder = 40;
        return turn;
    }

    /// <summary>A colour's die at its place beside the board, with its faces and its rolling picture.</summary>
    private static RollingDice BuildDie(Scene scene, GameAssets assets, SceneObject parent, int colour, MatchParts parts)
    {
        var dieObject = scene.CreateObject($"{Colours.Names[colour]}Dice", parent, Colours.DieTags[colour]);
        dieObject.Position = MatchLayout.DiePosition(colour);
        if (parts.Networked)
        {
            // A networked die stands in its home base, not in a turn object: it takes the seat's row itself.
            WideLayout.At(dieObject, WideLayout.DiePosition(colour), WideLayout.DieScale);
        }

        dieObject.AddComponent<TapArea>().Size = new Vector2(MatchLayout.DieSize, MatchLayout.DieSize);
        var die = parts.Die(dieObject);

        var face = scene.CreateObject("diceSprite", dieObject);
        var faceRenderer = face.AddComponent<SpriteRenderer>();
        var faces = Enumerable.Range(1, 6).Select(n => assets.Sprite(ArtCatalog.DieFaceName(n), new Vector2(MatchLayout.DieSize, MatchLayout.DieSize))).ToArray();
        faceRenderer.Sprite = faces[5];
        faceRenderer.SortingOrder = 41;

        var rolling = scene.CreateObject("dice", dieObject);
        var rollingRenderer = rolling.AddComponent<SpriteRenderer>();
        rollingRenderer.SortingOrder = 41;
        var rollFrames = Enumerable.Range(0, SpriteArt.DieRollFrameCount).Select(n => assets.Sprite(ArtCatalog.DieRollName(n), new Vector2(MatchLayout.DieSize, MatchLayout.DieSize))).ToArray();
        rollingRenderer.Sprite = rollFrames[0];
        var animator = rolling.AddComponent<SpriteAnimator>();
        animator.Frames = rollFrames;
        animator.FramesPerSecond = 14;
        animator.SpinDegreesPerSecond = -420;

        die.spriteRen = faceRenderer;
        die.numberSprites = faces;
        die.dice = rolling;
        die.diceSprite = face;
        BuildHintButton(scene, assets, dieObject, colour);
        return die;
    }

    /// <summary>Side of the hint button beside a die, in world units.</summary>
    private const float HintButtonSize = 1.35f;

    /// <summary>
    /// The hint button beside a colour's die, towards the middle of the view, with the glow that
    /// shows while the hint is on; while wide it stands at the end of the seat's row. It is shown
    /// and hidden with the die, and only for a seat that may ask (<see cref="Controls.MoveHint"/>).
    /// </summary>
    private static void BuildHintButton(Scene scene, GameAssets assets, SceneObject dieObject, int colour)
    {
        var button = scene.CreateObject("hintButton", dieObject);
        var inwards = MatchLayout.DiePosition(colour).X < 0 ? 1 : -1;
        button.LocalPosition = new Vector3(inwards * ((MatchLayout.DieSize / 2) + (HintButtonSize / 2) + 0.35f), 0, 0);
        var besideTheName = new Vector3((WideLayout.PanelRight - (HintButtonSize * WideLayout.DieScale / 2) - 0.15f - WideLayout.DiePosition(colour).X) / WideLayout.DieScale, 0, 0);
        button.AddComponent<Ludo.Platform.Layout.WidePlace>().Position = besideTheName;
        button.AddComponent<TapArea>().Size = new Vector2(HintButtonSize, HintButtonSize);
        var picture = button.AddComponent<SpriteRenderer>();
        picture.Sprite = assets.Sprite(ArtCatalog.HintName, new Vector2(HintButtonSize, HintButtonSize));
        picture.SortingOrder = 41;

        var glow = scene.CreateObject("hintGlow", button);
        glow.LocalScale = new Vector3(1.6f, 1.6f, 1);
        var glowRenderer = glow.AddComponent<SpriteRenderer>();
        glowRenderer.Sprite = assets.Sprite(ArtCatalog.SpotName, new Vector2(HintButtonSize, HintButtonSize));
        glowRenderer.Color = ControlsBuilder.HintColour.WithAlpha(0.6f);
        glowRenderer.SortingOrder = 40;
        glow.SetActive(false);

        button.AddComponent<Controls.HintButton>().glow = glow;
    }
}
