namespace Ludo.Platform.Input;

/// <summary>The modifier keys held when a key went down.</summary>
[Flags]
public enum KeyModifiers
{
    None = 0,
    Shift = 1,
    Alt = 2,
    Control = 4,

    /// <summary>The Command key of a Mac (the Super or Windows key elsewhere).</summary>
    Command = 8,
}
