using Ludo.Desktop.Rendering;
using Ludo.Platform.Drawing;

namespace Ludo.Desktop.Tests.Rendering;

[Collection(NothingShared.Name)]
public class PictureConversionTests
{
    [Fact]
    public void PremultiplyingScalesColourByAlphaAndKeepsAlpha()
    {
        byte[] straight = [255, 128, 0, 255, 255, 128, 0, 128, 200, 200, 200, 0, 10, 20, 30, 255];
        Assert.Equal([255, 128, 0, 255, 128, 64, 0, 128, 0, 0, 0, 0, 10, 20, 30, 255], PixelConversion.Premultiply(straight));
    }

    [Fact]
    public void TheMipChainHalvesAPremultipliedPictureDownToOnePixelAveragingEachTwoByTwo()
    {
        // 4 × 2: a half-transparent white column and three opaque ones (red, green, blue).
        byte[] straight =
        [
            255, 255, 255, 128, 255, 0, 0, 255, 0, 255, 0, 255, 0, 0, 255, 255,
            255, 255, 255, 128, 255, 0, 0, 255, 0, 255, 0, 255, 0, 0, 255, 255,
        ];
        var chain = MipChain.Of(new PixelImage(4, 2, straight));

        Assert.Equal((4, 2, 3), (chain.Width, chain.Height, chain.Levels));
        Assert.Equal(PixelConversion.Premultiply(straight), chain.Pixels[..32]);

        // 2 × 1: white at half with red, then green with blue; premultiplied, no dark fringe from the clear part.
        Assert.Equal([192, 64, 64, 192, 0, 128, 128, 255], chain.Pixels[32..40]);
        Assert.Equal([96, 96, 96, 224], chain.Pixels[40..44]);
        Assert.Equal(44, chain.Pixels.Length);
    }

    [Fact]
    public void AFontAtlasOfGreyAndAlphaIsHalvedAsItIsWithoutPremultiplyingInRoundedPairsAsTheDriverDoes()
    {
        // 2 × 2 of white with alphas 0, 1, 0 and 0: not premultiplied, the grey stays white; averaged
        // in rounded pairs, 0 and 1 give 1, and 1 and 0 give 1 again, where one rounded average of
        // the four would give 0.
        byte[] greyAlpha = [255, 0, 255, 1, 255, 0, 255, 0];
        var chain = MipChain.Of(greyAlpha, 2, 2, channels: 2);

        Assert.Equal((2, 2, 2), (chain.Width, chain.Height, chain.Levels));
        Assert.Equal([.. greyAlpha, 255, 1], chain.Pixels);
    }

    [Theory]
    [InlineData(1, 1, 1)]
    [InlineData(1, 8, 1)]
    [InlineData(8, 8, 4)]
    [InlineData(5, 3, 3)]
    public void OnlyPicturesLargerThanAPixelEachWayGetSmallerLevels(int width, int height, int levels)
    {
        Assert.Equal(levels, MipChain.Of(new PixelImage(width, height, new byte[width * height * 4])).Levels);
    }

    [Fact]
    public void PixelsThatAreNotInFoursAreRefused()
    {
        Assert.Throws<ArgumentException>(() => PixelConversion.Premultiply(new byte[6]));
    }

    [Theory]
    [InlineData(1f, 0.5f, 0f, 1f, 255, 128, 0, 255)]
    [InlineData(1f, 1f, 1f, 0.5f, 128, 128, 128, 128)]
    [InlineData(1f, 1f, 1f, 0f, 0, 0, 0, 0)]
    [InlineData(2f, -1f, 0.5f, 1.5f, 255, 0, 128, 255)]   // out-of-range components are clamped
    public void TintsArePremultipliedToo(float r, float g, float b, float a, byte er, byte eg, byte eb, byte ea)
    {
        Assert.Equal((er, eg, eb, ea), PixelConversion.PremultipliedTint(new Color(r, g, b, a)));
    }

    [Theory]
    [InlineData(100, 40, 0.5f, 4, 4, 4, 92, 32, 0.375f)]    // radius 10 shrinks to 6 around an inner 32-high box
    [InlineData(100, 40, 1f, 4, 4, 4, 92, 32, 1f)]          // a pill stays a pill
    [InlineData(100, 40, 0.1f, 4, 4, 4, 92, 32, 0f)]        // radius 2 is less than the line: square inside
    [InlineData(100, 40, 0.5f, 30, 20, 20, 60, 0, 0f)]      // a line wider than half the box is capped
    public void AnOutlineLiesInsideTheEdgeWithTheCornersFollowingIt(float width, float height, float roundness, float line, float x, float thickness, float innerWidth, float innerHeight, float innerRoundness)
    {
        var (inner, r, t) = OutlineGeometry.Inside(width, height, roundness, line);
        Assert.Equal(thickness, t, 3);
        Assert.Equal((x, x, innerWidth, innerHeight), inner);
        Assert.Equal(innerRoundness, r, 3);
    }

    [Fact]
    public void ALoosePictureIsLetGoOnlyAfterItsGraceWithoutBeingDrawn()
    {
        var tracker = new UsageTracker<PixelImage>();
        var kept = new PixelImage(1, 1, new byte[4]);
        var dropped = new PixelImage(1, 1, new byte[4]);
        var twin = new PixelImage(1, 1, new byte[4]);   // equal pixels, another picture: tracked on its own
        tracker.Touch(kept, 1);
        tracker.Touch(dropped, 1);
        tracker.Touch(twin, 1);
        tracker.Touch(kept, 30);

        Assert.Empty(tracker.Sweep(31, 30));
        Assert.Equal([dropped, twin], tracker.Sweep(32, 30).OrderBy(p => ReferenceEquals(p, twin)));
        Assert.True(tracker.Contains(kept));
        Assert.Equal(1, tracker.Count);
    }
}
