using Ludo.Platform.Drawing;

namespace Ludo.Game.Assets.Art;

/// <summary>One picture of the <see cref="ArtCatalog"/>: its stable name, its size and how to paint it.</summary>
public sealed record ArtEntry(string Name, int Width, int Height, Func<PixelImage> Paint);
