using System.Numerics;
using Ludo.Game.Assets;
using Ludo.Game.Assets.Art;
using Ludo.Game.Match;
using Ludo.Platform.Audio;
using Ludo.Platform.Drawing;

namespace Ludo.Game.SceneBuilders;

/// <summary>
/// Builds a single-device game scene (build index 1, the computer match, and 2, pass-and-play): the
/// camera, the sound player, the game manager with the four turn objects and their dice, and the board.
/// </summary>
public static class MatchScene
{
    public static void Build(Scene scene, GameAssets assets)
    {
        var camera = scene.CreateObject("Main Camera");
        camera.LocalPosition = new Vector3(0, 0, -10);
        camera.AddComponent<Camera>().BackgroundColor = Color.FromBytes(24, 30, 44);
        camera.AddComponent<MainCamera>();

        BuildAudio(scene, assets);

        var managerObject = scene.CreateObject("GameManager");
        var gm = managerObject.AddComponent<GameManager>();
        var turnObjects = new SceneObject[4];
        var dice = new RollingDice[4];
        for (var colour = 0; colour < 4; colour++)
        {
            (turnObjects[colour], dice[colour]) = BuildTurnObject(scene, assets, managerObject, colour);
        }

        gm.yellowHome = turnObjects[Colours.Yellow];
        gm.redHome = turnObjects[Colours.Red];
        gm.greenHome = turnObjects[Colours.Green];
        gm.blueHome = turnObjects[Colours.Blue];
        gm.yellowMat = assets.Materials[Colours.Yellow];
        gm.redMat = assets.Materials[Colours.Red];
        gm.greenMat = assets.Materials[Colours.Green];
        gm.blueMat = assets.Materials[Colours.Blue];

        BoardBuilder.Build(scene, assets, gm, dice);
        BuildComputerDice(scene, dice);
        MatchUi.Build(scene, assets, gm);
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

    /// <summary>The sound player with its seven sources; the menu builds the same one.</summary>
    internal static void BuildAudio(Scene scene, GameAssets assets)
    {
        var audioObject = scene.CreateObject("AudioManager");
        var audio = audioObject.AddComponent<AudioManager>();

        SoundSource Source(string clip, float volume, bool loop = false, SoundChannel channel = SoundChannel.Effects)
        {
            var o = scene.CreateObject(clip, audioObject);
            var source = o.AddComponent<SoundSource>();
            source.clip = assets.Clip(clip);
            source.volume = volume;
            source.loop = loop;
            source.channel = channel;
            return source;
        }

        audio.diceSoundPLayer = Source("diceRoll", 0.9f);
        audio.backgroundMusic = Source("backgroundMusic", 0.45f, loop: true, channel: SoundChannel.Music);
        audio.pieceMove = Source("pieceMove", 0.8f);
        audio.victoryMusic = Source("victoryMusic", 0.9f, channel: SoundChannel.Music);
        audio.stopPoint = Source("stopPoint", 0.8f);
        audio.playerKill = Source("playerKill", 0.9f);
        audio.playerHome = Source("playerHome", 0.9f);
    }

    /// <summary>A colour's turn object: a glow behind its die, shown only while it is that colour's turn.</summary>
    private static (SceneObject Turn, RollingDice Die) BuildTurnObject(Scene scene, GameAssets assets, SceneObject parent, int colour)
    {
        var name = Colours.Names[colour];
        var turn = scene.CreateObject($"{name}Home", parent);
        turn.LocalPosition = MatchLayout.DiePosition(colour);

        var glow = scene.CreateObject("turnGlow", turn);
        glow.LocalScale = new Vector3(1.7f, 1.7f, 1);
        var glowRenderer = glow.AddComponent<SpriteRenderer>();
        glowRenderer.Sprite = assets.Sprite(ArtCatalog.SpotName, new Vector2(MatchLayout.DieSize, MatchLayout.DieSize));
        glowRenderer.Color = MatchLayout.SeatColours[colour].WithAlpha(0.45f);
        glowRenderer.SortingOrder = 40;

        var dieObject = scene.CreateObject($"{name}Dice", turn, Colours.DieTags[colour]);
        dieObject.AddComponent<TapArea>().Size = new Vector2(MatchLayout.DieSize, MatchLayout.DieSize);
        var die = dieObject.AddComponent<RollingDice>();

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
        return (turn, die);
    }
}
