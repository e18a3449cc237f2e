using System.Numerics;
using Ludo.Platform.Scenes;

namespace Ludo.Platform.Drawing;

/// <summary>The area of its object that takes taps, in local units centred on the object; it wins over the sprite's own bounds.</summary>
public sealed class TapArea : Component
{
    public Vector2 Size = Vector2.One;
}
