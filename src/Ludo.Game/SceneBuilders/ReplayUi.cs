using System.Numerics;
using Ludo.Game.History;
using Ludo.Platform.Drawing;
using Ludo.Platform.Drawing.UI;
using Ludo.Platform.Timing;

namespace Ludo.Game.SceneBuilders;

/// <summary>
/// The replay's controls on a match board: Back in place of the Menu button, and under the board
/// the bar (a tap jumps to that move), the move it is at, and the buttons to the start, one move
/// back, play or pause, one move on, to the end and the speed. While wide, they stand in the side
/// panel where the list of moves is in a match.
/// </summary>
internal static class ReplayUi
{
    private static readonly Color Track = new(1, 1, 1, 0.16f);
    private static readonly Color Fill = Color.FromBytes(255, 196, 60);
    private static readonly Color Slate = Color.FromHex("#55648a");
    private static readonly Color Go = Color.FromBytes(46, 170, 90);
    private static readonly Color Quiet = Color.FromBytes(190, 196, 210);

    private const float BarWidth = 640;

    public static ReplayDirector Build(Scene scene, KeptMatch match, TextLabel title, Button menu)
    {
        var canvasObject = scene.CreateObject("ReplayCanvas");
        canvasObject.AddComponent<Canvas>().SortOrder = 20;
        var director = scene.CreateObject("Replay").AddComponent<ReplayDirector>();
        director.match = match;
        director.titleLabel = title;
        title.Text = match.Mode switch
        {
            KeptMatchFormat.ComputerMode => "Replay: with Computer",
            KeptMatchFormat.NetworkMode => "Replay: Online",
            _ => "Replay: Pass and Play",
        };

        // While paused, the board's time stands still: a walk stops mid-square and goes on after.
        director.pause = scene.CreateObject("replayPaused", canvasObject);
        director.pause.AddComponent<HaltsTime>();
        director.pause.SetActive(false);

        menu.Object.SetActive(false);
        var back = UiFactory.Button(scene, canvasObject, "replayBack", "Back", new Vector2(-400, 870), new Vector2(220, 96), new Color(1, 1, 1, 0.14f), 40);
        back.OnClick += director.Back;
        WideLayout.OnScreen(back.Object, new Vector2(WideLayout.PanelLeft + 1.2f, WideLayout.TopBarY));

        var controls = scene.CreateObject("replayControls", canvasObject);
        controls.LocalPosition = new Vector3(0, -745, 0);
        WideLayout.OnScreen(controls, new Vector2(WideLayout.PanelCentre, -6.4f), scale: 0.68f);

        // The replay's own Back leads to the menu: the winner panel's button would sit under the controls.
        scene.FindObject("closeWinnerPannel")?.SetActive(false);

        // While wide the controls take the place of the side panel's list of moves, which a jump would leave behind.
        foreach (var name in new[] { "movesCard", "moves" })
        {
            scene.FindObject(name)?.SetActive(false);
        }


        var track = UiFactory.Panel(scene, controls, "replayBar", new Vector2(-110, 40), new Vector2(BarWidth, 30), Track, 0.5f);
        var bar = track.Object.AddComponent<ReplayBar>();
        bar.track = track;
        bar.director = director;
        bar.fill = UiFactory.Panel(scene, track.Object, "done", Vector2.Zero, new Vector2(1, 30), Fill, 0.5f);
        bar.fill.Blocks = false;
        bar.knob = UiFactory.Panel(scene, track.Object, "knob", Vector2.Zero, new Vector2(46, 46), Color.White, 0.5f);
        bar.knob.Blocks = false;
        director.bar = bar;
        director.moveLabel = UiFactory.Label(scene, controls, "replayMove", string.Empty, new Vector2(375, 40), new Vector2(300, 76), 30, Quiet, bold: true);

        var y = -45f;
        Button Small(string name, string text, float x, Action click, float width = 110)
        {
            var b = UiFactory.Button(scene, controls, name, text, new Vector2(x, y), new Vector2(width, 80), Slate, 48);
            b.OnClick += click;
            return b;
        }

        Small("replayStart", "«", -420, () => director.JumpTo(0));
        Small("replayBackOne", "‹", -290, () => director.JumpTo(Math.Max(0, director.Move - 1)));
        var play = UiFactory.Button(scene, controls, "replayPlay", "Pause", new Vector2(-110, y), new Vector2(220, 80), Go, 42);
        play.OnClick += director.TogglePlaying;
        director.playLabel = play.Object.FindChild("Text")!.GetComponent<TextLabel>();
        Small("replayOnOne", "›", 70, () => director.JumpTo(director.Move + 1));
        Small("replayEnd", "»", 200, () => director.JumpTo(int.MaxValue));
        var speed = Small("replaySpeed", "1×", 375, director.CycleSpeed, 150);
        director.speedLabel = speed.Object.FindChild("Text")!.GetComponent<TextLabel>()!;
        director.speedLabel.FontSize = 44;
        return director;
    }
}
