using System.Numerics;

namespace Ludo.Platform.Drawing;

/// <summary>
/// A picture with a size in world units. Its pixels are painted on first use (a host paints every
/// sprite once at start-up); the headless host never needs them, so simulations paint nothing.
/// </summary>
public sealed class Sprite
{
    private readonly Func<PixelImage> paint;
    private readonly Lock gate = new();
    private PixelImage? image;

    public Sprite(string name, Vector2 size, Func<PixelImage> paint)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Name = name;
        Size = size;
        this.paint = paint ?? throw new ArgumentNullException(nameof(paint));
    }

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
