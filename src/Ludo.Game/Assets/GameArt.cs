using Ludo.Game.Assets.Art;
using Ludo.Platform.Drawing;

namespace Ludo.Game.Assets;

/// <summary>Paints the game's pictures by name from the art catalogue.</summary>
internal static class GameArt
{
    private static readonly Lazy<ArtCatalog> Catalog = new(() => new ArtCatalog());

    /// <summary>The name of every picture there is.</summary>
    public static IEnumerable<string> Names => Catalog.Value.Entries.Select(e => e.Name);

    /// <summary>Paints a picture; an unknown name is a mistake in a scene builder.</summary>
    public static PixelImage Paint(string name) =>
        Catalog.Value.TryGet(name, out _) ? Catalog.Value.Paint(name) : throw new ArgumentException($"no picture is called '{name}'", nameof(name));
}
