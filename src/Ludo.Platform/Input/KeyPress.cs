namespace Ludo.Platform.Input;

/// <summary>One key going down (or repeating while held), with the modifiers held at that moment.</summary>
public readonly record struct KeyPress(Key Key, KeyModifiers Modifiers = KeyModifiers.None)
{
    public bool Shift => (Modifiers & KeyModifiers.Shift) != 0;

    public bool Alt => (Modifiers & KeyModifiers.Alt) != 0;

    /// <summary>Held with the key of the system's shortcuts: Control, or Command on a Mac.</summary>
    public bool Shortcut => (Modifiers & (KeyModifiers.Control | KeyModifiers.Command)) != 0;

    /// <summary>The digit keys 1 to 4 as 0 to 3; -1 for every other key.</summary>
    public int DigitIndex => Key is >= Key.Digit1 and <= Key.Digit4 ? Key - Key.Digit1 : -1;

    public override string ToString() => Modifiers == KeyModifiers.None ? Key.ToString() : $"{Modifiers.ToString().Replace(", ", "+", StringComparison.Ordinal)}+{Key}";
}
