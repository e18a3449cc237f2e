using Ludo.Platform.Input;
using Raylib_cs;

namespace Ludo.Desktop.Input;

/// <summary>Reads the keys typed since the last frame from the window library, as the engine's keys.</summary>
/// <remarks>Keeps the modifiers of the last frame, so it is read once a frame, on the window's thread.</remarks>
internal static class KeyMap
{
    /// <summary>The engine's key for a window library key, or null for a key the game does not use.</summary>
    public static Key? ToKey(KeyboardKey key) => key switch
    {
        KeyboardKey.Space => Key.Space,
        KeyboardKey.Enter or KeyboardKey.KpEnter => Key.Enter,
        KeyboardKey.Escape => Key.Escape,
        KeyboardKey.Tab => Key.Tab,
        KeyboardKey.Left => Key.Left,
        KeyboardKey.Right => Key.Right,
        KeyboardKey.Up => Key.Up,
        KeyboardKey.Down => Key.Down,
        KeyboardKey.One or KeyboardKey.Kp1 => Key.Digit1,
        KeyboardKey.Two or KeyboardKey.Kp2 => Key.Digit2,
        KeyboardKey.Three or KeyboardKey.Kp3 => Key.Digit3,
        KeyboardKey.Four or KeyboardKey.Kp4 => Key.Digit4,
        KeyboardKey.F11 => Key.F11,
        KeyboardKey.H => Key.H,
        KeyboardKey.M => Key.M,
        KeyboardKey.Backspace => Key.Backspace,
        KeyboardKey.Delete => Key.Delete,
        KeyboardKey.Home => Key.Home,
        KeyboardKey.End => Key.End,
        KeyboardKey.A => Key.A,
        KeyboardKey.C => Key.C,
        KeyboardKey.V => Key.V,
        KeyboardKey.X => Key.X,
        KeyboardKey.PageUp => Key.PageUp,
        KeyboardKey.PageDown => Key.PageDown,
        _ => null,
    };

    /// <summary>The keys that repeat while held, as a text field's editing keys do.</summary>
    private static readonly KeyboardKey[] Repeating = [KeyboardKey.Backspace, KeyboardKey.Delete, KeyboardKey.Left, KeyboardKey.Right];

    /// <summary>The text typed since the last frame, as the system's keyboard layout made it.</summary>
    public static string TypedText()
    {
        var text = new System.Text.StringBuilder();
        for (var c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            if (System.Text.Rune.IsValid(c))
            {
                text.Append(new System.Text.Rune(c).ToString());
            }
        }

        return text.ToString();
    }

    private static KeyModifiers heldLastFrame;

    /// <summary>
    /// Every key typed since the last frame, in order, with the modifiers held now (or as the last
    /// frame began) or pressed before
    /// it in the same frame (a quick Shift+Tab is pressed and let go before the frame reads it).
    /// </summary>
    public static IEnumerable<KeyPress> Typed()
    {
        // A modifier let go between two frames still counts for the key read in the second one.
        var held = Modifiers();
        var modifiers = held | heldLastFrame;
        heldLastFrame = held;
        for (var raw = Raylib.GetKeyPressed(); raw != 0; raw = Raylib.GetKeyPressed())
        {
            var typed = (KeyboardKey)raw;
            modifiers |= ModifierOf(typed);
            if (ToKey(typed) is { } key)
            {
                yield return new KeyPress(key, modifiers);
            }
        }

        foreach (var repeating in Repeating)
        {
            if (Raylib.IsKeyPressedRepeat(repeating) && ToKey(repeating) is { } key)
            {
                yield return new KeyPress(key, modifiers);
            }
        }
    }

    private static KeyModifiers ModifierOf(KeyboardKey key) => key switch
    {
        KeyboardKey.LeftShift or KeyboardKey.RightShift => KeyModifiers.Shift,
        KeyboardKey.LeftAlt or KeyboardKey.RightAlt => KeyModifiers.Alt,
        KeyboardKey.LeftControl or KeyboardKey.RightControl => KeyModifiers.Control,
        KeyboardKey.LeftSuper or KeyboardKey.RightSuper => KeyModifiers.Command,
        _ => KeyModifiers.None,
    };

    private static KeyModifiers Modifiers()
    {
        var m = KeyModifiers.None;
        if (Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift))
        {
            m |= KeyModifiers.Shift;
        }

        if (Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt))
        {
            m |= KeyModifiers.Alt;
        }

        if (Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl))
        {
            m |= KeyModifiers.Control;
        }

        if (Raylib.IsKeyDown(KeyboardKey.LeftSuper) || Raylib.IsKeyDown(KeyboardKey.RightSuper))
        {
            m |= KeyModifiers.Command;
        }

        return m;
    }
}
