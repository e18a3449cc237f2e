using System.Numerics;

namespace Ludo.Desktop.Layout;

/// <summary>The part of the window the game's view fills, in window pixels (origin top-left, y down).</summary>
public readonly record struct ViewRect(int X, int Y, int Width, int Height)
{
    public Vector2 Centre => new(X + (Width / 2f), Y + (Height / 2f));

    /// <summary>A window pixel as a pixel of the view; null when it lies outside the view (on a bar or off the window).</summary>
    public Vector2? ToView(Vector2 windowPixel)
    {
        var local = windowPixel - new Vector2(X, Y);
        return local.X >= 0 && local.Y >= 0 && local.X < Width && local.Y < Height ? local : null;
    }
}
