namespace Ludo.Platform.Input;

/// <summary>A clipboard of this engine alone, for a host with no system clipboard (the headless one).</summary>
public sealed class MemoryClipboard : IClipboard
{
    private string text = string.Empty;

    public string GetText() => text;

    public void SetText(string text) => this.text = text ?? string.Empty;
}
