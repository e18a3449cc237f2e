/*
 * Builds a small menu with a camera, a title and two buttons that load a game scene. The click
 * handlers work from the scene's own build index, so the game scenes must follow the menu in the
 * build order.
 */
using System.Numerics;
using Ludo.Platform.Drawing;
using Ludo.Platform.Drawing.UI;

namespace Ludo.Game.Scenes;

/// <summary>Builds the menu scene (build index 0): for now a title and a button into each game scene.</summary>
public static class MenuScene
{
    public static void Build(Scene scene, GameAssets assets)
    {
        var camera = scene.CreateObject("Main Camera");
        camera.LocalPosition = new Vector3(0, 0, -10);
        camera.AddComponent<Camera>().BackgroundColor = Color.FromBytes(24, 30, 44);
        camera.AddComponent<MainCamera>();

        var canvas = scene.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        UiFactory.Label(scene, canvas, "title", "LUDO", new Vector2(0, 560), new Vector2(900, 220), 180, Color.White, bold: true);
        var computer = UiFactory.Button(scene, canvas, "playWithComputer", "Play with Computer", new Vector2(0, 120), new Vector2(720, 150), MatchLayout.SeatColours[Colours.Green]);
        // From the menu at index 0 this loads scene 1, which PannelController sets up with
        // computer opponents; the button below loads scene 2, for pass and play.
        computer.OnClick += () => scene.Engine.Scenes.LoadScene(scene.BuildIndex + 1);
        var pass = UiFactory.Button(scene, canvas, "playAndPass", "Pass and Play", new Vector2(0, -80), new Vector2(720, 150), MatchLayout.SeatColours[Colours.Blue]);
        pass.OnClick += () => scene.Engine.Scenes.LoadScene(scene.BuildIndex + 2);
    }
}
