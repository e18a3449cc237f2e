/*
 * Drives a TextField through a headless host with taps, typed text and key presses, and checks its
 * text, editing state, clipboard traffic and drawn output. Each test builds its own Screen, whose
 * extra key handler records and claims the keys that reach it. A key in that handler's list
 * therefore got past the field, and an empty list shows that the field kept them. Typing leaves
 * the field empty until a tap or a call to Edit starts the editing.
 */
using System.Numerics;
using Ludo.Platform.Drawing;
using Ludo.Platform.Drawing.UI;
using Ludo.Platform.Input;
using Ludo.Platform.Scenes;

namespace Ludo.Platform.Tests.Drawing;

/// <summary>A line of typed or pasted text: what it takes, what it turns away, and whose keys are whose while it is edited.</summary>
public sealed class TextFieldTests
{
    /// <summary>A field, a button beside it, and a scene handler that would take every key it is offered (as a match's keys do).</summary>
    private sealed class Screen
    {
        public Screen()
        {
            (Host, var scene) = TestScene.Create(s => s.CreateObject("camera").AddComponent<Camera>());
            var canvas = scene.CreateObject("canvas");
            canvas.AddComponent<Canvas>();
            var fieldObject = scene.CreateObject("field", canvas);
            fieldObject.LocalPosition = new Vector3(0, 300, 0);
            Field = fieldObject.AddComponent<TextField>();
            Field.Size = new Vector2(600, 110);
            Field.Placeholder = "host or host:port";
            Field.MaxLength = 12;
            Field.Submitted += () => Submitted++;
            var buttonObject = scene.CreateObject("button", canvas);
            buttonObject.LocalPosition = new Vector3(0, -300, 0);
            Button = buttonObject.AddComponent<Button>();
            Button.Size = new Vector2(200, 120);
            Greedy = scene.CreateObject("keys").AddComponent<Greedy>();
            Host.Step();
        }

        public Ludo.Platform.Hosting.HeadlessHost Host { get; }

        public TextField Field { get; }

        public Button Button { get; }

        public Greedy Greedy { get; }

        public int Submitted { get; private set; }

        public void Shortcut(Key key) => Host.Press(new KeyPress(key, KeyModifiers.Control));

        /// <summary>
        /// Filters by the name of the field's object, so text drawn by other objects does not
        /// count.
        /// </summary>
        public IEnumerable<string> Texts() => Host.Render().Commands.Where(c => c.Kind == DrawKind.Text && c.Source == "field").Select(c => c.Text!);
    }

    private sealed class Greedy : Component, IKeyHandler
    {
        public List<Key> Taken { get; } = [];

        public bool OnKey(KeyPress press)
        {
            Taken.Add(press.Key);
            return true;
        }
    }

    [Fact]
    public void WhileItIsEditedTheFieldTakesTheTextAndEveryKeyBeforeTheScene()
    {
        var s = new Screen();
        s.Host.Type("ignored");
        Assert.Empty(s.Field.Text);

        s.Host.Tap(s.Field.Object);
        Assert.True(s.Field.IsEditing);
        s.Host.Type("m1 x");
        // Type delivers characters and Press delivers keys, so these presses leave the text as it
        // is.
        s.Host.Press(Key.M, Key.Digit1, Key.Space, Key.X, Key.Left);
        Assert.Equal("m1 x", s.Field.Text);
        Assert.Empty(s.Greedy.Taken);

        // Backspace takes the last character, a surrogate pair whole; Enter submits.
        s.Host.Type("😀");
        // The emoji is two chars: the first Backspace removes both and the second removes the x.
        // Taking one char each time would leave "m1 x".
        s.Host.Press(Key.Backspace, Key.Backspace);
        Assert.Equal("m1 ", s.Field.Text);
        s.Host.Press(Key.Enter);
        Assert.Equal(1, s.Submitted);

        // Tab ends the editing and goes on to the scene; so does a tap elsewhere.
        s.Host.Press(Key.Tab);
        Assert.False(s.Field.IsEditing);
        Assert.Equal([Key.Tab], s.Greedy.Taken);
        s.Field.Edit();
        s.Host.TapAt(new Vector2(-4, -1));
        Assert.False(s.Field.IsEditing);
        s.Host.Press(Key.M);
        Assert.Equal([Key.Tab, Key.M], s.Greedy.Taken);
    }

    [Fact]
    public void CopyCutAndPasteGoThroughTheClipboardAndAPasteLosesWhatALineCannotHold()
    {
        var s = new Screen();
        s.Field.Accepts = r => !System.Text.Rune.IsWhiteSpace(r);
        s.Field.Edit();
        s.Host.Engine.Clipboard.SetText("  10.0.0.5:\r\n77\u202E77\u2028 and far too much");
        s.Shortcut(Key.V);
        Assert.Equal("10.0.0.5:777", s.Field.Text);

        s.Shortcut(Key.A);
        Assert.True(s.Field.AllSelected);
        s.Shortcut(Key.C);
        Assert.Equal("10.0.0.5:777", s.Host.Engine.Clipboard.GetText());
        // The field is full at 12 characters, so the new text fits only because it replaces the
        // selection.
        s.Host.Type("box");
        Assert.Equal("box", s.Field.Text);
        // No Control+A comes between the typing and this cut, yet the whole text goes to the
        // clipboard.
        s.Shortcut(Key.X);
        Assert.Equal(("", "box"), (s.Field.Text, s.Host.Engine.Clipboard.GetText()));
        s.Host.Press(new KeyPress(Key.V, KeyModifiers.Command));
        s.Host.Press(new KeyPress(Key.Backspace, KeyModifiers.Control));
        Assert.Empty(s.Field.Text);
    }

    [Fact]
    public void TheHintShowsUntilSomethingIsTypedAndTheCaretBlinksWhileEditing()
    {
        var s = new Screen();
        Assert.Equal(["host or host:port"], s.Texts());
        s.Field.Edit();
        s.Host.Type("ab");
        var seen = new HashSet<string>();
        // The set keeps each distinct text drawn over 60 frames, so the check depends on both
        // caret states turning up, not on when they do, and it fails if the hint is still drawn.
        for (var i = 0; i < 60; i++)
        {
            s.Host.Step();
            seen.UnionWith(s.Texts());
        }

        Assert.Equal(["ab", "ab|"], seen.Order());
    }
}
