namespace Ludo.Platform.Drawing;

/// <summary>
/// A picture as plain pixels: rows top to bottom, four bytes a pixel in the order red, green, blue,
/// alpha, with straight (not premultiplied) alpha. Sprites are painted into these once at start-up;
/// a host turns them into textures, and tests read them directly.
/// </summary>
public sealed class PixelImage
{
    public PixelImage(int width, int height, byte[] rgba)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        ArgumentNullException.ThrowIfNull(rgba);
        if (rgba.Length != width * height * 4)
        {
            throw new ArgumentException($"expected {width * height * 4} bytes for {width}x{height}, got {rgba.Length}", nameof(rgba));
        }

        Width = width;
        Height = height;
        Rgba = rgba;
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>The pixel bytes; see the class summary for the layout.</summary>
    public byte[] Rgba { get; }

    /// <summary>The alpha of the pixel at (x, y), x to the right and y downwards from the top-left corner.</summary>
    public byte AlphaAt(int x, int y) => Rgba[((y * Width) + x) * 4 + 3];
}
