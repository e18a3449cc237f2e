using System.Numerics;
using Ludo.Platform.Drawing;
using Ludo.Platform.Drawing.UI;
using Ludo.Platform.Scenes;

namespace Ludo.Platform.Layout;

/// <summary>
/// Where its object stands while the view is wide. As the scene builds it, an object stands where
/// the portrait view wants it; the engine moves every object that holds one of these to its wide
/// place when the view turns wide, and back when it turns portrait again, before the frame's taps.
/// Things to know:
/// <list type="bullet">
/// <item>Each field left null leaves that part of the object as it is in both shapes.</item>
/// <item>The parts it sets are its own: their portrait values are taken as the view turns wide and put
/// back as it turns portrait, so an object that the game moves, resizes or shows and hides at run
/// time must not hold one for that part (the move would be undone). Give the wide place to a parent
/// the game leaves alone instead.</item>
/// <item><see cref="OnlyIn"/> shows the object in that shape alone; the object's own active flag is
/// then the arrangement's.</item>
/// <item>An object made while the view is wide takes its wide place in the frame it is made in,
/// before anything is drawn or tapped.</item>
/// <item>The wide position itself may change while the game runs (a row of a list that follows
/// what is in play): <see cref="MoveTo"/> moves the object at once while it stands in its wide
/// place, and leaves its portrait place as it is.</item>
/// </list>
/// </summary>
public sealed class WidePlace : Component
{
    /// <summary>The local position while wide.</summary>
    public Vector3? Position;

    /// <summary>The local scale while wide.</summary>
    public Vector3? Scale;

    /// <summary>The size of the object's interface element (panel, button, label) while wide.</summary>
    public Vector2? Size;

    /// <summary>The orthographic size of the object's camera while wide.</summary>
    public float? CameraSize;

    /// <summary>Shows the object only in this shape (null: in both, as the game shows it).</summary>
    public ScreenShape? OnlyIn;

    private ScreenShape? applied;
    private Vector3 portraitPosition;
    private Vector3 portraitScale;
    private Vector2 portraitSize;
    private float portraitCameraSize;

    /// <summary>The shape the object stands in now (null: not arranged yet).</summary>
    public ScreenShape? Applied => applied;

    /// <summary>Gives the object another wide position: it goes there now while the view is wide, and when the view next turns wide otherwise.</summary>
    public void MoveTo(Vector3 position)
    {
        Position = position;
        if (applied == ScreenShape.Wide)
        {
            Object.LocalPosition = position;
        }
    }

    /// <summary>Puts the object in its place for <paramref name="shape"/>; nothing happens when it stands there already.</summary>
    internal void Apply(ScreenShape shape)
    {
        if (applied == shape)
        {
            return;
        }

        var o = Object;
        var element = Size is null ? null : o.GetComponent<UIElement>();
        var camera = CameraSize is null ? null : o.GetComponent<Camera>();
        if (shape == ScreenShape.Wide)
        {
            portraitPosition = o.LocalPosition;
            portraitScale = o.LocalScale;
            portraitSize = element?.Size ?? default;
            portraitCameraSize = camera?.OrthographicSize ?? 0;
            Put(o, element, camera, Position, Scale, Size, CameraSize);
        }
        else if (applied == ScreenShape.Wide)
        {
            Put(o, element, camera, portraitPosition, portraitScale, portraitSize, portraitCameraSize);
        }

        if (OnlyIn is { } only)
        {
            o.SetActive(only == shape);
        }

        applied = shape;
    }

    private void Put(SceneObject o, UIElement? element, Camera? camera, Vector3? position, Vector3? scale, Vector2? size, float? cameraSize)
    {
        if (Position is not null && position is { } p)
        {
            o.LocalPosition = p;
        }

        if (Scale is not null && scale is { } s)
        {
            o.LocalScale = s;
        }

        if (element is not null && size is { } z)
        {
            element.Size = z;
        }

        if (camera is not null && cameraSize is { } c)
        {
            camera.OrthographicSize = c;
        }
    }
}
