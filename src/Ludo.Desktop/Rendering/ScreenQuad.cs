using System.Numerics;

namespace Ludo.Desktop.Rendering;

/// <summary>
/// A rectangle on the window as Raylib draws it: a centre, a size, a turn about the centre and
/// whether the picture is mirrored top to bottom.
/// <para>It is read off a matrix that maps local units into window pixels (row vectors, local x to
/// the right and local y up). The local x axis gives the width and the turn; the local y axis gives
/// the height, and when it points along the window's "down" after the turn the picture is mirrored.
/// A shear (a turned parent with uneven scale) cannot be drawn by Raylib and is dropped.</para>
/// </summary>
public readonly record struct ScreenQuad(Vector2 Centre, float Width, float Height, float RotationDegrees, bool FlipVertical)
{
    /// <param name="localToWindow">Maps a local unit (the unit square, or one unit of a text box) to window pixels.</param>
    public static ScreenQuad FromMatrix(Matrix3x2 localToWindow)
    {
        var xAxis = new Vector2(localToWindow.M11, localToWindow.M12);
        var yAxis = new Vector2(localToWindow.M21, localToWindow.M22);
        var width = xAxis.Length();
        var angle = width > 0 ? MathF.Atan2(xAxis.Y, xAxis.X) : 0f;

        // After turning by the angle, a picture's "down" on the window is (-sin, cos); local up should be its opposite.
        var down = new Vector2(-MathF.Sin(angle), MathF.Cos(angle));
        var height = Vector2.Dot(-yAxis, down);
        if (width == 0)
        {
            height = yAxis.Length();
        }

        // A half turn comes out as -180 or 180 depending on the sign of a zero; call it 180.
        var degrees = angle * (180f / MathF.PI);
        if (degrees <= -179.9995f)
        {
            degrees += 360f;
        }

        return new ScreenQuad(localToWindow.Translation, width, MathF.Abs(height), degrees, height < 0);
    }
}
