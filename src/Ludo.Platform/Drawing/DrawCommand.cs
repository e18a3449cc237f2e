using System.Numerics;

namespace Ludo.Platform.Drawing;

/// <summary>
/// One thing to draw, in world units. For sprites, images and rectangles <see cref="Transform"/> maps
/// the unit square centred on the origin onto the world; for text it maps the text box's local units
/// (origin at the box centre) onto the world.
/// </summary>
public readonly record struct DrawCommand
{
    public DrawKind Kind { get; init; }

    public Matrix3x2 Transform { get; init; }

    public Color Color { get; init; }

    public Sprite? Sprite { get; init; }

    public PixelImage? Image { get; init; }

    /// <summary>Rectangles: corner radius as a fraction (0 to 1) of half the shorter side.</summary>
    public float CornerRoundness { get; init; }

    public Color OutlineColor { get; init; }

    /// <summary>Rectangles: outline width in world units; 0 for none.</summary>
    public float OutlineWidth { get; init; }

    public string? Text { get; init; }

    /// <summary>Text: the glyph height in local units of the box.</summary>
    public float FontSize { get; init; }

    public Vector2 BoxSize { get; init; }

    public TextAlign Align { get; init; }

    public bool Bold { get; init; }

    /// <summary>The name of the object that asked for it, for tests and debugging.</summary>
    public string? Source { get; init; }

    /// <summary>The world position of the centre.</summary>
    public Vector2 Centre => Transform.Translation;
}
