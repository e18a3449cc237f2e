using Ludo.Platform.Input;
using Raylib_cs;

namespace Ludo.Desktop.Input;

/// <summary>The system's clipboard, through the window library; used on the window's thread only, while the window is open.</summary>
internal sealed class RaylibClipboard : IClipboard
{
    public string GetText() => Raylib.GetClipboardText_() ?? string.Empty;

    public void SetText(string text) => Raylib.SetClipboardText(text ?? string.Empty);
}
