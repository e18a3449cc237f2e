using System.Numerics;
using Ludo.Platform.Scenes;

namespace Ludo.Platform.Drawing.UI;

/// <summary>
/// A rectangle of the user interface, centred on its object, <see cref="Size"/> local units large.
/// Turning its object turns it. It draws only under a <see cref="Canvas"/>.
/// </summary>
public abstract class UIElement : Component
{
    public Vector2 Size = new(100, 100);

    /// <summary>Whether a tap on it stops there even when nothing on it handles taps (panels do, texts do not).</summary>
    public virtual bool BlocksTaps => true;

    /// <summary>Adds what the element draws, given the transform of its object.</summary>
    public abstract void Draw(DrawList list, Matrix3x2 world);

    /// <summary>Whether a world point lies inside the element.</summary>
    public bool Contains(Vector2 worldPoint) => Object.BoxContains(worldPoint, Size);

    /// <summary>The transform that maps the unit square onto this element.</summary>
    protected Matrix3x2 UnitToWorld(Matrix3x2 world) => Matrix3x2.CreateScale(Size) * world;
}
