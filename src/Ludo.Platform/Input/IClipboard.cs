namespace Ludo.Platform.Input;

/// <summary>The system's clipboard, for copying and pasting text; the host gives the engine its own.</summary>
public interface IClipboard
{
    /// <summary>The text on the clipboard; empty when there is none.</summary>
    string GetText();

    void SetText(string text);
}
