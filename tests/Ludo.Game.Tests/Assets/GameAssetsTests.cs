/*
 * Checks that GameAssets makes each picture and sound once when told to work ahead, and then hands
 * out the same objects. The painter and the synthesiser given to it record each name they are
 * asked for, in concurrent bags because the work may run on several threads.
 */
using System.Collections.Concurrent;
using System.Numerics;
using Ludo.Game.Assets;
using Ludo.Platform.Audio;
using Ludo.Platform.Drawing;

namespace Ludo.Game.Tests.Assets;

public class GameAssetsTests
{
    [Fact]
    public async Task PaintingAheadPaintsEveryPictureOnceAndSpritesOfAnySizeThenUseIt()
    {
        var painted = new ConcurrentBag<string>();
        PixelImage Paint(string name)
        {
            painted.Add(name);
            return name == "broken" ? throw new InvalidOperationException("no brush") : new PixelImage(1, 1, [1, 2, 3, 4]);
        }

        var assets = new GameAssets(Paint, name => new SoundClip(name, [0f]), () => ["board", "token", "broken"]);
        // Taken before painting ahead, so the later comparison covers a sprite that is older than
        // its picture as well as one of another size.
        var small = assets.Sprite("token", Vector2.One);

        await assets.PaintAhead();

        // The name is recorded before the throw, so "broken" is listed too, and its failure must
        // not escape from PaintAhead.
        Assert.Equal(["board", "broken", "token"], painted.Order(StringComparer.Ordinal));
        Assert.Same(small.Image, assets.Sprite("token", new Vector2(2, 2)).Image);
        _ = assets.Sprite("board", Vector2.One).Image;
        Assert.Equal(3, painted.Count);

        // A picture that failed in the background fails with its own message where it is drawn.
        Assert.Equal("no brush", Assert.Throws<InvalidOperationException>(() => assets.Sprite("broken", Vector2.One).Image).Message);
    }

    [Fact]
    public async Task SoundsAreHeldBeforeTheyAreRenderedAndRenderingAheadRendersEachOnce()
    {
        var rendered = new ConcurrentBag<string>();
        SoundClip Synthesise(string name) => new(name, () =>
        {
            rendered.Add(name);
            return [0.5f, -0.5f];
        });

        var assets = new GameAssets(_ => new PixelImage(1, 1, [1, 2, 3, 4]), Synthesise, allSounds: () => ["music", "dice"]);
        var music = assets.Clip("music");
        // Asking for a clip must not run its sample factory; that waits until the samples are
        // needed.
        Assert.Empty(rendered);

        await assets.RenderSoundsAhead();

        Assert.Equal(["dice", "music"], rendered.Order(StringComparer.Ordinal));
        Assert.Same(music, assets.Clip("music"));
        Assert.Equal([0.5f, -0.5f], music.Samples);
        Assert.Equal(2, rendered.Count);
    }
}
