using System.Numerics;

namespace Ludo.Desktop.Rendering;

/// <summary>An upright rectangle of window pixels (origin top-left, y down) that holds everything a draw command may touch.</summary>
public readonly record struct PixelBox(float Left, float Top, float Right, float Bottom)
{
    /// <summary>Whether the two boxes share any pixel.</summary>
    public bool Overlaps(in PixelBox other) => Left < other.Right && other.Left < Right && Top < other.Bottom && other.Top < Bottom;

    /// <summary>The box around a rectangle of local units mapped into the window, grown by <paramref name="margin"/> pixels each way.</summary>
    public static PixelBox Around(Vector2 localMin, Vector2 localMax, Matrix3x2 localToWindow, float margin)
    {
        var a = Vector2.Transform(localMin, localToWindow);
        var b = Vector2.Transform(localMax, localToWindow);
        var c = Vector2.Transform(new Vector2(localMin.X, localMax.Y), localToWindow);
        var d = Vector2.Transform(new Vector2(localMax.X, localMin.Y), localToWindow);
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        return new PixelBox(min.X - margin, min.Y - margin, max.X + margin, max.Y + margin);
    }

    /// <summary>The smallest box holding both.</summary>
    public PixelBox Union(in PixelBox other) =>
        new(MathF.Min(Left, other.Left), MathF.Min(Top, other.Top), MathF.Max(Right, other.Right), MathF.Max(Bottom, other.Bottom));
}
