using Ludo.Platform.Drawing;

namespace Ludo.Game.Scenes;

/// <summary>Paints the game's pictures by name.</summary>
internal static class GameArt
{
    /// <summary>Until the painted set is in, every picture is a plain white square that tints show on.</summary>
    public static PixelImage Paint(string name) => new(4, 4, [.. Enumerable.Repeat((byte)255, 64)]);
}
