using Ludo.Platform.Scenes;

namespace Ludo.Platform.Drawing;

/// <summary>
/// Draws a sprite at its object's world transform, in the world layer (below every canvas). Higher
/// <see cref="SortingOrder"/> draws on top; equal orders draw in scene order.
/// </summary>
public sealed class SpriteRenderer : Component
{
    public Sprite? Sprite;

    /// <summary>Multiplies the sprite's pixels; white leaves them as painted.</summary>
    public Color Color = Color.White;

    /// <summary>Its tint multiplies <see cref="Color"/>; null is plain.</summary>
    public Material? Material;

    public int SortingOrder;

    /// <summary>The colour the sprite is drawn with: the renderer's colour times the material's tint.</summary>
    public Color DrawColor => Material is null ? Color : Color * Material.Tint;
}
