namespace Ludo.Platform.Input;

/// <summary>The keys the game answers to; the host maps its window library's keys onto these.</summary>
public enum Key
{
    Space,
    Enter,
    Escape,
    Tab,
    Left,
    Right,
    Up,
    Down,
    Digit1,
    Digit2,
    Digit3,
    Digit4,
    F11,
    H,
    M,

    // What a text field needs besides the typed characters themselves.
    Backspace,
    Delete,
    Home,
    End,
    A,
    C,
    V,
    X,

    // Scrolling a list a page at a time.
    PageUp,
    PageDown,
}
