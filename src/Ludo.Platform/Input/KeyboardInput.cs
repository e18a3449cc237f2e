namespace Ludo.Platform.Input;

/// <summary>
/// The keys that went down since the last frame, in the order they were typed. The host adds them
/// before a frame; the engine hands each to the keyboard's takers in step 4 of the frame, after the
/// tap, and forgets them when the frame ends.
/// </summary>
public sealed class KeyboardInput
{
    private readonly List<KeyPress> presses = [];

    public IReadOnlyList<KeyPress> Presses => presses;

    public void Press(KeyPress press) => presses.Add(press);

    public void Press(Key key, KeyModifiers modifiers = KeyModifiers.None) => presses.Add(new KeyPress(key, modifiers));

    internal void EndFrame() => presses.Clear();
}
