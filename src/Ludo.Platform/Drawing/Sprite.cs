using System.Numerics;

namespace Ludo.Platform.Drawing;

/// <summary>
/// A picture with a size in world units. Its pixels are painted on first use (a host paints every
/// sprite once at start-up); the headless host never needs them, so simulations paint nothing.
/// A sprite whose maker can paint it again with more pixels (<see cref="CanBeSharper"/>) is painted
/// again by a host that shows it larger than its pixels (<see cref="PaintSharper"/>).
/// </summary>
public sealed class Sprite
{
    private readonly Func<PixelImage> paint;
    private readonly Func<int, PixelImage?>? paintSharper;
    private readonly Lock gate = new();
    private PixelImage? image;

    /// <param name="name">The picture's name.</param>
    /// <param name="size">Width and height in world units.</param>
    /// <param name="paint">Paints the picture.</param>
    /// <param name="paintSharper">Paints it again at least the given number of pixels wide (null when it cannot have more than the first).</param>
    public Sprite(string name, Vector2 size, Func<PixelImage> paint, Func<int, PixelImage?>? paintSharper = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Name = name;
        Size = size;
        this.paint = paint ?? throw new ArgumentNullException(nameof(paint));
        this.paintSharper = paintSharper;
    }

    /// <summary>Whether the picture can be painted again with more pixels.</summary>
    public bool CanBeSharper => paintSharper is not null;

    /// <summary>
    /// The picture painted again for being shown <paramref name="pixelsWide"/> pixels across (at least
    /// that wide where the maker can, else as wide as it goes), or null when it has none wider than
    /// <see cref="Image"/>. Slow (it paints): call it off the thread that draws.
    /// </summary>
    public PixelImage? PaintSharper(int pixelsWide) => paintSharper?.Invoke(pixelsWide);

    public string Name { get; }

    /// <summary>Width and height in world units at scale 1.</summary>
    public Vector2 Size { get; }

    /// <summary>The pixels, painted once.</summary>
    public PixelImage Image
    {
        get
        {
            if (image is not null)
            {
                return image;
            }

            lock (gate)
            {
                return image ??= paint();
            }
        }
    }

    public override string ToString() => $"sprite '{Name}'";
}
