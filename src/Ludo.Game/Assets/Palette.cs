using Ludo.Platform.Drawing;

namespace Ludo.Game.Assets;

/// <summary>
/// The tones the whole game shares: the painters draw the pictures in them and the scene builders
/// lay the menus and panels out in them, so a text, a card and the board agree.
/// </summary>
public static class Palette
{
    /// <summary>Dark text and outlines.</summary>
    public static readonly BoardColour Ink = new(0x24, 0x26, 0x33);

    /// <summary>The warm off-white of the board's track and of every card.</summary>
    public static readonly BoardColour Paper = new(0xFB, 0xF7, 0xEE);

    /// <summary>The gold of coins, stars and highlights.</summary>
    public static readonly BoardColour Gold = new(0xF4, 0xB8, 0x1C);

    /// <summary>A palette tone as the interface's colour type.</summary>
    public static Color ToColor(BoardColour c) => Color.FromBytes(c.R, c.G, c.B, c.A);
}
