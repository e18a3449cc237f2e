using Raylib_cs;

namespace Ludo.Desktop.Input;

/// <summary>The window library's own frame-to-frame comparison: the fallback where no window system source is available.</summary>
internal sealed class RaylibPresses : IButtonPresses
{
    public string Name => "the window library's button state";

    public bool TakePress() => Raylib.IsMouseButtonPressed(MouseButton.Left);

    public void Dispose()
    {
    }
}
