/*
 * Checks the catalogue of painted pictures: its names and their order, the size and solidity of
 * each picture, and the PNG export. The tests share one catalogue at a low resolution, which keeps
 * painting quick, and build others where the resolution itself matters. The list of expected names
 * drives the name check, the painting theory and the export check, so a picture added to the
 * catalogue must be added there at the same position.
 */
using Ludo.Game.Assets.Art;
using SkiaSharp;

namespace Ludo.Game.Tests.Assets.Art;

[Collection(NothingShared.Name)]
public class ArtCatalogTests
{
    private const int PixelsPerCell = 32;

    private static readonly ArtCatalog Catalog = new(PixelsPerCell);

    /// <summary>
    /// The order counts as well as the names: the catalogue's entries and the exported files are
    /// both compared with this list position by position.
    /// </summary>
    private static readonly string[] ExpectedNames =
    [
        "board",
        "token.yellow", "token.yellow.marked", "token.red", "token.red.marked", "token.green", "token.green.marked", "token.blue", "token.blue.marked",
        "arrow.yellow", "arrow.red", "arrow.green", "arrow.blue",
        "mark.yellow", "mark.red", "mark.green", "mark.blue",
        "base.spot.yellow", "base.spot.red", "base.spot.green", "base.spot.blue",
        "die.face.1", "die.face.2", "die.face.3", "die.face.4", "die.face.5", "die.face.6",
        "die.roll.0", "die.roll.1", "die.roll.2",
        "highlight", "spot", "firework.0", "firework.1", "spinner", "coin", "crown", "hint",
    ];

    public static TheoryData<string> Names => new(ExpectedNames);

    [Fact]
    public void TheCatalogueListsEveryPictureUnderItsStableName()
    {
        Assert.Equal(ExpectedNames, Catalog.Entries.Select(e => e.Name));
        // Token names are numbered by colour in the order yellow, red, green, blue from 0, so 2 is
        // green. Die faces count from 1, so 3 is the face with three.
        Assert.Equal("token.green", ArtCatalog.TokenName(2));
        Assert.Equal("die.face.3", ArtCatalog.DieFaceName(3));
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void EveryPicturePaintsAtItsSizeWithClearCornersAndSolidContent(string name)
    {
        Assert.True(Catalog.TryGet(name, out var entry));
        var image = entry.Paint();
        Assert.Equal((entry.Width, entry.Height), (image.Width, image.Height));

        foreach (var (x, y) in new[] { (0, 0), (image.Width - 1, 0), (0, image.Height - 1), (image.Width - 1, image.Height - 1) })
        {
            // Alpha runs from 0 to 255, so below 8 still allows a faint trace of a soft edge in a
            // corner.
            Assert.True(image.AlphaAt(x, y) < 8, $"{name}: corner ({x},{y}) is not transparent");
        }

        // The spinner is a ring: its solid part is the head at the top, not the middle.
        var (px, py) = name == "spinner" ? (0.5f, 0.14f) : (0.5f, 0.5f);
        Assert.True(image.AlphaAt((int)(px * image.Width), (int)(py * image.Height)) >= 250, $"{name}: no solid content at its centre");
    }

    [Fact]
    public void SizesFollowTheBoardResolution()
    {
        // With no argument the catalogue uses 64 pixels a cell: the board is 15 cells wide, 15 *
        // 64 = 960.
        var standard = new ArtCatalog();
        Assert.True(standard.TryGet("board", out var board));
        Assert.Equal((960, 960), (board.Width, board.Height));
        Assert.True(standard.TryGet("token.red", out var token));
        Assert.Equal((64, 83), (token.Width, token.Height));
        Assert.True(standard.TryGet("die.face.1", out var die));
        Assert.Equal((128, 128), (die.Width, die.Height));
    }

    [Fact]
    public void AnUnknownNameIsRefused()
    {
        Assert.False(Catalog.TryGet("token.purple", out _));
        Assert.Throws<KeyNotFoundException>(() => Catalog.Paint("token.purple"));
    }

    [Fact]
    public void PaintingTwiceGivesTheSamePicture()
    {
        // The bytes are compared one by one, so a painter that drew on unseeded randomness would
        // fail here.
        Assert.Equal(Catalog.Paint("firework.1").Rgba, Catalog.Paint("firework.1").Rgba);
    }

    [Fact]
    public void ExportWritesOnePngPerPictureThatDecodesToThePaintedPixels()
    {
        var folder = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "ludo-art-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The "new" subfolder does not exist yet, so the export has to create it.
            var written = ArtCatalog.ExportAll(System.IO.Path.Combine(folder, "new"), 16);
            Assert.Equal(ExpectedNames.Select(n => n + ".png"), written.Select(System.IO.Path.GetFileName));
            Assert.All(written, f => Assert.True(System.IO.File.Exists(f)));

            // Painted at 16, the resolution of the export, or the sizes would differ.
            var painted = new ArtCatalog(16).Paint("coin");
            using var codec = SKCodec.Create(System.IO.Path.Combine(folder, "new", "coin.png"));
            // Unpremultiplied, because premultiplied decoding would scale the colours of
            // half-clear pixels by their alpha and they would no longer equal the painted bytes.
            var info = new SKImageInfo(codec.Info.Width, codec.Info.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
            using var decoded = new SKBitmap(info);
            Assert.Equal(SKCodecResult.Success, codec.GetPixels(info, decoded.GetPixels()));
            Assert.Equal((painted.Width, painted.Height), (decoded.Width, decoded.Height));
            Assert.Equal(painted.Rgba, decoded.Bytes);
        }
        finally
        {
            // An export that failed early may have made no folder, and deleting a missing one
            // would throw and hide the real failure.
            if (System.IO.Directory.Exists(folder))
            {
                System.IO.Directory.Delete(folder, recursive: true);
            }
        }
    }
}
