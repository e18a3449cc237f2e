namespace Ludo.Platform.Drawing;

public enum DrawKind
{
    /// <summary>A sprite stretched over the unit square of the transform.</summary>
    Sprite,

    /// <summary>Loose pixels (a downloaded picture) stretched over the unit square of the transform.</summary>
    Image,

    /// <summary>A filled rectangle over the unit square, with rounded corners and an optional outline.</summary>
    Rect,

    /// <summary>Text in a box of <see cref="DrawCommand.BoxSize"/> local units, placed by the transform.</summary>
    Text,
}
