namespace Ludo.Platform.Input;

/// <summary>
/// The keys that went down since the last frame, in the order they were typed, and the text they
/// typed (the characters, as the system's keyboard layout makes them). The host adds them before a
/// frame; the engine hands each key to the keyboard's takers in step 4 of the frame, after the tap,
/// and the text to the text field being edited, if any; it forgets both when the frame ends.
/// </summary>
public sealed class KeyboardInput
{
    private readonly List<KeyPress> presses = [];
    private readonly System.Text.StringBuilder typed = new();

    public IReadOnlyList<KeyPress> Presses => presses;

    /// <summary>The characters typed since the last frame.</summary>
    public string Typed => typed.ToString();

    /// <summary>Adds characters typed, as the window's text input hands them over.</summary>
    public void Type(string text) => typed.Append(text);

    public void Press(KeyPress press) => presses.Add(press);

    public void Press(Key key, KeyModifiers modifiers = KeyModifiers.None) => presses.Add(new KeyPress(key, modifiers));

    internal void EndFrame()
    {
        presses.Clear();
        typed.Clear();
    }
}
