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

    /// <summary>The red of a button that ends or clears something (Leave, Exit, Reset): white text reads on it.</summary>
    public static readonly BoardColour Stop = new(0xC7, 0x3C, 0x45);

    /// <summary>The grey of second lines and captions on a card: dark enough to read (4.5 to 1 on the card).</summary>
    public static readonly BoardColour Quiet = new(0x60, 0x66, 0x74);

    /// <summary>A palette tone as the interface's colour type.</summary>
    public static Color ToColor(BoardColour c) => Color.FromBytes(c.R, c.G, c.B, c.A);
}
