/*
 * Carries a label's choice of text alignment into the draw list.
 */
namespace Ludo.Platform.Drawing;

public enum TextAlign
{
    /// <summary>
    /// The enum's zero default, though a TextLabel starts at Center.
    /// </summary>
    Left,
    Center,
    Right,
}
