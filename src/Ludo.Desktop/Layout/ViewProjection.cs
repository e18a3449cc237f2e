using System.Numerics;

namespace Ludo.Desktop.Layout;

/// <summary>
/// Where the world lands in the window this frame: the camera's position at the view's centre,
/// <c>orthographicSize</c> world units from the centre to the top and to the bottom, y flipped
/// (the world's y points up, the window's down). The engine maps pointer pixels back the same way.
/// </summary>
public readonly struct ViewProjection
{
    public ViewProjection(ViewRect view, Vector2 cameraPosition, float orthographicSize)
    {
        View = view;
        PixelsPerUnit = view.Height / (2f * Math.Max(1e-6f, orthographicSize));
        var centre = view.Centre;
        WorldToWindow = Matrix3x2.CreateTranslation(-cameraPosition)
            * Matrix3x2.CreateScale(PixelsPerUnit, -PixelsPerUnit)
            * Matrix3x2.CreateTranslation(centre);
    }

    public ViewRect View { get; }

    public float PixelsPerUnit { get; }

    /// <summary>World units to window pixels (row vectors: window = Vector2.Transform(world, WorldToWindow)).</summary>
    public Matrix3x2 WorldToWindow { get; }

    /// <summary>A draw command's transform (unit square or text box to world) followed into the window.</summary>
    public Matrix3x2 ToWindow(Matrix3x2 localToWorld) => localToWorld * WorldToWindow;
}
