using Ludo.Game.Assets.Art;
using Ludo.Platform.Drawing;

namespace Ludo.Game.Assets;

/// <summary>Paints the game's pictures by name from the art catalogue.</summary>
internal static class GameArt
{
    private static readonly Lazy<ArtCatalog> Catalog = new(() => new ArtCatalog());

    /// <summary>The name of every picture there is.</summary>
    public static IEnumerable<string> Names => Catalog.Value.Entries.Select(e => e.Name);

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<int, ArtCatalog> Denser = new();

    /// <summary>Paints a picture at a board resolution of <paramref name="pixelsPerCell"/> (for a picture shown larger than the first one's pixels).</summary>
    public static PixelImage PaintAt(string name, int pixelsPerCell)
    {
        var catalog = Denser.GetOrAdd(pixelsPerCell, p => new ArtCatalog(p));
        return catalog.TryGet(name, out _) ? catalog.Paint(name) : throw new ArgumentException($"no picture is called '{name}'", nameof(name));
    }

    /// <summary>Paints a picture; an unknown name is a mistake in a scene builder.</summary>
    public static PixelImage Paint(string name) =>
        Catalog.Value.TryGet(name, out _) ? Catalog.Value.Paint(name) : throw new ArgumentException($"no picture is called '{name}'", nameof(name));
}
