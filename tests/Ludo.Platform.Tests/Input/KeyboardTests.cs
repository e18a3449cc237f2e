using System.Numerics;
using Ludo.Platform.Drawing;
using Ludo.Platform.Drawing.UI;
using Ludo.Platform.Input;
using Ludo.Platform.Scenes;

namespace Ludo.Platform.Tests.Input;

public class KeyboardTests
{
    private sealed class Taker(Key key) : Component, IKeyHandler
    {
        public List<KeyPress> Taken { get; } = [];

        public bool OnKey(KeyPress press)
        {
            if (press.Key != key)
            {
                return false;
            }

            Taken.Add(press);
            return true;
        }
    }

    /// <summary>
    /// A screen with a row of three buttons and a fourth below them, and a dialog with one button
    /// that covers the right half when shown.
    /// </summary>
    private sealed class Screen
    {
        public Screen()
        {
            (Host, var scene) = TestScene.Create(s => s.CreateObject("camera").AddComponent<Camera>());
            var canvas = scene.CreateObject("canvas");
            canvas.AddComponent<Canvas>();
            Left = ButtonAt(scene, canvas, "left", new Vector2(-300, 200));
            Middle = ButtonAt(scene, canvas, "middle", new Vector2(0, 200));
            Right = ButtonAt(scene, canvas, "right", new Vector2(300, 200));
            Below = ButtonAt(scene, canvas, "below", new Vector2(-280, -200));
            Off = ButtonAt(scene, canvas, "off", new Vector2(0, -500));
            Off.Interactable = false;
            Dialog = scene.CreateObject("dialog", canvas);
            Dialog.LocalPosition = new Vector3(270, 0, 0);
            Dialog.AddComponent<Panel>().Size = new Vector2(540, 1920);
            Inside = ButtonAt(scene, Dialog, "inside", new Vector2(0, -600));
            Dialog.SetActive(false);
            Host.Step();
        }

        public Ludo.Platform.Hosting.HeadlessHost Host { get; }

        public Button Left { get; }

        public Button Middle { get; }

        public Button Right { get; }

        public Button Below { get; }

        public Button Off { get; }

        public SceneObject Dialog { get; }

        public Button Inside { get; }

        public List<string> Pressed { get; } = [];

        public Button? Focused => Host.Engine.Focus.Focused;

        private Button ButtonAt(Scene scene, SceneObject parent, string name, Vector2 at)
        {
            var o = scene.CreateObject(name, parent);
            o.LocalPosition = new Vector3(at, 0);
            var b = o.AddComponent<Button>();
            b.Size = new Vector2(200, 120);
            b.OnClick += () => Pressed.Add(name);
            return b;
        }
    }

    [Fact]
    public void TabAndTheArrowsMoveTheFocusOverTheButtonsATapCouldReachAndEnterPressesIt()
    {
        var s = new Screen();
        var focus = s.Host.Engine.Focus;

        // Enter does nothing before the keyboard has shown where it is; the first Tab only shows it.
        s.Host.Press(Key.Enter);
        Assert.Empty(s.Pressed);
        s.Host.Press(Key.Tab);
        Assert.Same(s.Left, s.Focused);
        Assert.True(focus.Visible);
        Assert.Contains(s.Host.Render().Commands, c => c.Source == "focus");

        // Tab goes in scene order and comes round, skipping the switched-off button; Shift+Tab goes back.
        s.Host.Press(Key.Tab, Key.Tab, Key.Tab);
        Assert.Same(s.Below, s.Focused);
        s.Host.Press(Key.Tab);
        Assert.Same(s.Left, s.Focused);
        s.Host.Press(new KeyPress(Key.Tab, KeyModifiers.Shift));
        Assert.Same(s.Below, s.Focused);

        // The arrows go to the nearest button that way, and stay put where there is none.
        (Key Key, string Expected)[] walk = [(Key.Up, "left"), (Key.Right, "middle"), (Key.Right, "right"), (Key.Right, "right"), (Key.Down, "below"), (Key.Left, "below")];
        foreach (var (key, expected) in walk)
        {
            s.Host.Press(key);
            Assert.Equal(expected, s.Focused!.Object.Name);
        }

        s.Host.Press(Key.Enter);
        s.Host.Press(Key.Space);
        Assert.Equal(["below", "below"], s.Pressed);

        // A press of the pointer hides the ring until the next key.
        s.Host.TapAt(new Vector2(9, 9));
        Assert.False(focus.Visible);
        s.Host.Press(Key.Enter);
        Assert.Equal(2, s.Pressed.Count);
    }

    [Fact]
    public void AnOpenDialogKeepsTheFocusOnItsOwnButtonsAndTheButtonsBesideIt()
    {
        var s = new Screen();
        s.Host.Press(Key.Tab, Key.Right, Key.Right);
        Assert.Same(s.Right, s.Focused);

        // The dialog covers the right half: the focus leaves the covered button, and Tab never reaches it.
        s.Dialog.SetActive(true);
        var reached = new HashSet<string>();
        for (var i = 0; i < 8; i++)
        {
            s.Host.Press(Key.Tab);
            reached.Add(s.Focused!.Object.Name);
        }

        Assert.Equal(["below", "inside", "left"], reached.Order());
    }

    [Fact]
    public void AKeyGoesToTheFirstThatTakesItAndTheFocusOnlyGetsWhatNobodyTook()
    {
        var s = new Screen();
        var first = s.Host.Scene.CreateObject("first").AddComponent(new Taker(Key.Tab));
        var second = s.Host.Scene.CreateObject("second").AddComponent(new Taker(Key.Tab));
        var escape = s.Host.Scene.CreateObject("escape").AddComponent(new Taker(Key.Escape));
        s.Host.Step();

        s.Host.Press(Key.Tab, Key.Escape, Key.Right);
        Assert.Single(first.Taken);
        Assert.Empty(second.Taken);
        Assert.Single(escape.Taken);

        // Nobody took Right: the focus did, and showed itself.
        Assert.True(s.Host.Engine.Focus.Visible);

        // A handler on an inactive object is not asked.
        first.Object.SetActive(false);
        s.Host.Press(Key.Tab);
        Assert.Single(second.Taken);
    }
}
