using System.Numerics;
using Ludo.Platform.Drawing.UI;

namespace Ludo.Platform.Drawing;

/// <summary>
/// What the camera sees: half the view's height in world units and the view's centre. With no
/// camera the view is 10 units about the origin. Screen canvases and overlays measure in reference
/// pixels (<see cref="Canvas.ReferenceWidth"/> × <see cref="Canvas.ReferenceHeight"/>, centre
/// origin, y up), which this view maps into the world.
/// </summary>
public readonly record struct CameraView(float OrthographicSize, Vector2 At)
{
    public static CameraView Of(Camera? camera)
    {
        if (camera is null)
        {
            return new CameraView(10f, Vector2.Zero);
        }

        var at = camera.Object.Position;
        return new CameraView(camera.OrthographicSize, new Vector2(at.X, at.Y));
    }

    /// <summary>World units per reference pixel.</summary>
    public float ReferenceScale => 2f * OrthographicSize / Canvas.ReferenceHeight;

    /// <summary>Maps reference pixels into the world.</summary>
    public Matrix3x2 ReferenceToWorld => Matrix3x2.CreateScale(ReferenceScale) * Matrix3x2.CreateTranslation(At);
}
