/*
 * Registers two scene builders with the engine, a menu under index 0 and a match screen under
 * index 1, whose buttons load each other by those indexes. Each builder starts with AddCamera,
 * puts any board and pieces straight into the scene, and then hangs its interface under a canvas
 * from PlaceholderUi. Pictures, sounds and most colours come from PlaceholderArt. After building,
 * behaviour lives in the button callbacks and in the Spinner component.
 */
using System.Numerics;
using Ludo.Platform;
using Ludo.Platform.Audio;
using Ludo.Platform.Drawing;
using Ludo.Platform.Drawing.UI;
using Ludo.Platform.Scenes;

namespace Ludo.Desktop.Placeholder;

/// <summary>
/// Stand-in scenes for developing the window before the game's own scenes exist: scene 0 is a small
/// menu, scene 1 shows every kind of drawing the engine asks for (a sprite board with turning pieces,
/// rounded and outlined panels, a turned panel, wrapped and aligned text with "Zoë", a loose picture)
/// and has buttons that play a beep and start or stop a looping hum.
/// </summary>
internal static class PlaceholderGame
{
    private static readonly Color Ink = Color.FromHex("#263238");
    private static readonly Color Paper = Color.FromHex("#fafafa");

    /// <summary>
    /// The Play and Menu buttons pass these same indexes to LoadScene, so a changed number must be
    /// changed there too.
    /// </summary>
    public static void Register(Engine engine)
    {
        engine.Scenes.Register(0, "placeholder menu", BuildMenu);
        engine.Scenes.Register(1, "placeholder match", BuildMatch);
    }

    /// <summary>
    /// Called by both builders, so the two scenes share one view size and background colour.
    /// </summary>
    private static void AddCamera(Scene scene)
    {
        var camera = scene.CreateObject("Main Camera").AddComponent<Camera>();
        camera.OrthographicSize = 8;
        camera.BackgroundColor = Color.FromHex("#37474f");
    }

    private static void BuildMenu(Scene scene)
    {
        AddCamera(scene);
        var canvas = PlaceholderUi.Canvas(scene);
        PlaceholderUi.Label(scene, canvas, "Ludo", new Vector2(0, 500), new Vector2(900, 200), 180, Color.White, bold: true);
        PlaceholderUi.Label(scene, canvas, "Welcome back, Zoë!", new Vector2(0, 300), new Vector2(900, 100), 64, Color.FromHex("#ffcc80"));
        // The buttons are 150 high and 200 apart, which leaves a gap of 50 between them.
        PlaceholderUi.Button(scene, canvas, "Play", new Vector2(0, -100), new Vector2(520, 150), PlaceholderArt.Green, () => scene.Engine.Scenes.LoadScene(1));
        // The method is bound to the engine while the scene is being built, so scene.Engine must
        // already be set here; Play's lambda looks it up only when clicked.
        PlaceholderUi.Button(scene, canvas, "Quit", new Vector2(0, -300), new Vector2(520, 150), PlaceholderArt.Red, scene.Engine.Quit);
    }

    private static void BuildMatch(Scene scene)
    {
        AddCamera(scene);
        var board = scene.CreateObject("board");
        board.LocalScale = new Vector3(0.92f, 0.92f, 1);
        board.AddComponent<SpriteRenderer>().Sprite = PlaceholderArt.Board;
        var colours = new[] { PlaceholderArt.Red, PlaceholderArt.Green, PlaceholderArt.Blue, PlaceholderArt.Yellow };
        // Paired with colours by index, and the loop counts to a fixed 4, so both arrays need at
        // least four entries. Each place lies on an axis of the board, so the tinted piece stands
        // on a white arm of the cross and not on a quadrant of its own colour.
        var places = new[] { new Vector2(-3.2f, 0), new Vector2(0, 3.2f), new Vector2(0, -3.2f), new Vector2(3.2f, 0) };
        for (var i = 0; i < 4; i++)
        {
            var piece = scene.CreateObject($"piece {i}");
            piece.LocalPosition = new Vector3(places[i], 0);
            piece.LocalScale = new Vector3(1.4f, 1.4f, 1);
            var renderer = piece.AddComponent<SpriteRenderer>();
            renderer.Sprite = PlaceholderArt.Piece;
            renderer.Color = colours[i];
            // The board keeps the default order, the pieces take 1 and the spinning board 2, so
            // the layering is stated outright and does not hang on the order of creation.
            renderer.SortingOrder = 1;
        }

        var spinner = scene.CreateObject("spinning board");
        var spinnerRenderer = spinner.AddComponent<SpriteRenderer>();
        // The same sprite as the large board, so one picture is drawn both upright and turned, at
        // two sizes. It gets no position and stays at its starting place.
        spinnerRenderer.Sprite = PlaceholderArt.Board;
        spinnerRenderer.SortingOrder = 2;
        spinner.LocalScale = new Vector3(0.16f, 0.16f, 1);
        // Overrides Spinner's default of 30; at 45 degrees a second a full turn takes 8 seconds.
        spinner.AddComponent<Spinner>().DegreesPerSecond = 45;

        var canvas = PlaceholderUi.Canvas(scene);
        var top = PlaceholderUi.Panel(scene, canvas, "top bar", new Vector2(0, 840), new Vector2(1040, 200), Paper, 0.4f);
        // The builder takes no outline settings, so they are set on the panel it returns.
        top.OutlineColor = Ink;
        top.OutlineWidth = 5;
        // The labels and the picture are children of the top bar, so their positions count from
        // the bar and they follow it when it moves.
        PlaceholderUi.Label(scene, top.Object, "Zoë", new Vector2(160, 10), new Vector2(600, 120), 90, Ink, TextAlign.Left, bold: true);
        PlaceholderUi.Label(scene, top.Object, "Łukasz · Şule · Ødegård", new Vector2(60, -62), new Vector2(880, 60), 40, Ink, TextAlign.Right);

        var picture = scene.CreateObject("picture", top.Object);
        picture.LocalPosition = new Vector3(-420, 0, 0);
        var raw = picture.AddComponent<RawImage>();
        raw.Size = new Vector2(150, 150);
        raw.texture = PlaceholderArt.Checker;

        var turned = PlaceholderUi.Panel(scene, canvas, "turned panel", new Vector2(330, 620), new Vector2(300, 110), PlaceholderArt.Yellow, 0.6f);
        // Turns the object and not just the panel's drawing, so the label added below as its child
        // turns along with it.
        turned.Object.LocalRotation = -12;
        turned.OutlineColor = Ink;
        turned.OutlineWidth = 4;
        PlaceholderUi.Label(scene, turned.Object, "Your turn", Vector2.Zero, new Vector2(280, 100), 52, Ink, bold: true);

        // Slightly see-through, to exercise blending. The label inside is 60 narrower and 20 lower
        // than the panel, which keeps the wrapped text off its edges.
        var note = PlaceholderUi.Panel(scene, canvas, "note", new Vector2(0, -640), new Vector2(1000, 220), Paper.WithAlpha(0.92f), 0.25f);
        PlaceholderUi.Label(
            scene,
            note.Object,
            "This text is longer than its box, so it wraps onto more lines; an unbreakable Supercalifragilistic shrinks.",
            Vector2.Zero,
            new Vector2(940, 200),
            52,
            Ink);

        // The sound sources sit on objects of their own outside the canvas; the buttons below
        // reach them through the captured variables.
        var beep = scene.CreateObject("beep");
        var beepSource = beep.AddComponent<SoundSource>();
        beepSource.clip = PlaceholderArt.Beep;
        var hum = scene.CreateObject("hum");
        var humSource = hum.AddComponent<SoundSource>();
        humSource.clip = PlaceholderArt.Hum;
        // Looping suits this clip because its tones fit whole cycles into two seconds: 440, 550
        // and 660 of them.
        humSource.loop = true;
        humSource.volume = 0.6f;

        PlaceholderUi.Button(scene, canvas, "Beep", new Vector2(-350, -860), new Vector2(300, 120), PlaceholderArt.Blue, beepSource.Play);
        // Asks the source for its state at every click and keeps no flag of its own, so the button
        // cannot fall out of step with the sound.
        PlaceholderUi.Button(scene, canvas, "Hum", new Vector2(0, -860), new Vector2(300, 120), PlaceholderArt.Green, () =>
        {
            if (humSource.isPlaying)
            {
                humSource.Stop();
            }
            else
            {
                humSource.Play();
            }
        });
        PlaceholderUi.Button(scene, canvas, "Menu", new Vector2(350, -860), new Vector2(300, 120), PlaceholderArt.Red, () => scene.Engine.Scenes.LoadScene(0));
    }
}
