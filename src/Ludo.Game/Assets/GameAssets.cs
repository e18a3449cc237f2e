using System.Collections.Concurrent;
using System.Numerics;
using Ludo.Game.Assets.Art;
using Ludo.Game.Match;
using Ludo.Platform.Audio;
using Ludo.Platform.Drawing;

namespace Ludo.Game.Assets;

/// <summary>
/// The pictures, materials and sounds every scene of a run draws on. Pictures are painted on first
/// use (the desktop host paints them all at start-up), or read from a <see cref="PictureCache"/>
/// when the host gives one, which keeps what was painted for the next run; sounds are synthesised
/// once when asked for. Made once per run and shared by every scene load, so reloading a scene
/// costs no painting.
/// </summary>
public sealed class GameAssets
{
    private readonly Func<string, PixelImage> paint;
    private readonly Func<string, SoundClip> synthesise;
    private readonly Dictionary<(string Name, Vector2 Size), Sprite> sprites = [];
    private readonly Dictionary<string, Lazy<PixelImage>> pictures = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SoundClip> clips = new(StringComparer.Ordinal);
    private readonly Lock gate = new();

    private readonly Func<string, int, PixelImage>? paintAt;
    private readonly Dictionary<(string Name, int Density), Lazy<PixelImage>> sharper = [];
    private readonly Dictionary<int, PictureCache> sharperCaches = [];

    private readonly Func<IEnumerable<string>> allPictures;
    private readonly Func<IEnumerable<string>> allSounds;
    private PictureCache? cache;
    private int painted;
    private int kept;

    /// <param name="paint">Paints a picture by its name.</param>
    /// <param name="synthesise">Makes a sound by its name.</param>
    /// <param name="allPictures">The name of every picture <paramref name="paint"/> knows (for <see cref="PaintAhead"/>).</param>
    /// <param name="allSounds">The name of every sound <paramref name="synthesise"/> knows (for <see cref="RenderSoundsAhead"/>).</param>
    /// <param name="paintAt">
    /// Paints a picture by its name at a board resolution (pixels per cell) above
    /// <see cref="ArtCatalog.DefaultPixelsPerCell"/>, for a picture shown larger than its first pixels;
    /// null: every picture has only its first size.
    /// </param>
    public GameAssets(Func<string, PixelImage> paint, Func<string, SoundClip> synthesise, Func<IEnumerable<string>>? allPictures = null, Func<IEnumerable<string>>? allSounds = null, Func<string, int, PixelImage>? paintAt = null)
    {
        this.paint = paint;
        this.paintAt = paintAt;
        this.allPictures = allPictures ?? (() => []);
        this.allSounds = allSounds ?? (() => []);
        this.synthesise = synthesise;
        Materials = [.. Colours.Names.Select(n => new Material(n, Color.White))];
    }

    /// <summary>How many pictures this run painted, and how many it read from the cache.</summary>
    public (int Painted, int FromCache) Counts => (Volatile.Read(ref painted), Volatile.Read(ref kept));

    /// <summary>
    /// Reads pictures from <paramref name="pictures"/> and keeps the ones painted there; call before
    /// the first picture is asked for (pictures made before keep coming from their painter).
    /// </summary>
    public void KeepPicturesIn(PictureCache pictures)
    {
        lock (gate)
        {
            cache = pictures;
        }
    }

    /// <summary>The four colours' token materials, by colour code.</summary>
    public Material[] Materials { get; }

    /// <summary>
    /// The picture called <paramref name="name"/> at <paramref name="size"/> world units; the same object
    /// for the same name and size. Scenes may show one picture at several sizes (the menu's icons and a
    /// match's pieces): each size is its own sprite, and the pixels are painted once for all of them.
    /// </summary>
    public Sprite Sprite(string name, Vector2 size)
    {
        lock (gate)
        {
            if (!sprites.TryGetValue((name, size), out var sprite))
            {
                var picture = Picture(name);
                sprite = new Sprite(name, size, () => picture.Value, paintAt is null ? null : wide => Sharper(name, picture.Value.Width, wide));
                sprites[(name, size)] = sprite;
            }

            return sprite;
        }
    }

    /// <summary>
    /// Starts painting (or reading) every picture on background threads, in parallel, so that a
    /// window can open and a scene be built meanwhile; a sprite whose picture is still being made
    /// waits for it when first drawn. A picture that fails fails again, with its message, where it is drawn.
    /// </summary>
    public Task PaintAhead() => Ahead(() => [.. allPictures().Select(Picture).Select(p => (Action)(() => _ = p.Value))]);

    /// <summary>
    /// Starts rendering every sound on background threads, in parallel; a clip still being rendered
    /// waits for it when first played. A clip that fails fails again where it is played.
    /// </summary>
    public Task RenderSoundsAhead() => Ahead(() => [.. allSounds().Select(ClipLocked).Select(c => (Action)(() => _ = c.Samples))]);

    private Task Ahead(Func<List<Action>> listWork) => Task.Run(() =>
    {
        List<Action> work;
        lock (gate)
        {
            work = listWork();
        }

        // One item at a time, in order, so the first named start first.
        Parallel.ForEach(Partitioner.Create(work, EnumerablePartitionerOptions.NoBuffering), static make =>
        {
            try
            {
                make();
            }
            catch (Exception)
            {
                // Thrown again to whoever uses it.
            }
        });
    });

    /// <summary>The board resolutions (pixels per cell) a picture is painted at again when shown larger than its first pixels.</summary>
    public static readonly int[] SharperDensities = [96, 128, 192, 256];

    /// <summary>
    /// The picture painted at the lowest of <see cref="SharperDensities"/> that makes it at least
    /// <paramref name="wanted"/> pixels wide (the highest when none does), read from the cache at
    /// that size when it was painted before; null when its first pixels are as wide as wanted already.
    /// </summary>
    private PixelImage? Sharper(string name, int firstWidth, int wanted)
    {
        var needed = ArtCatalog.DefaultPixelsPerCell * wanted / (double)Math.Max(1, firstWidth);
        var density = SharperDensities.FirstOrDefault(d => d >= needed, SharperDensities[^1]);
        if (wanted <= firstWidth || density <= ArtCatalog.DefaultPixelsPerCell || paintAt is not { } painter)
        {
            return null;
        }

        Lazy<PixelImage> picture;
        lock (gate)
        {
            if (!sharper.TryGetValue((name, density), out picture!))
            {
                PictureCache? keeper = null;
                if (cache is { } first && !sharperCaches.TryGetValue(density, out keeper))
                {
                    keeper = first.AtSize(density);
                    sharperCaches[density] = keeper;
                }

                picture = new Lazy<PixelImage>(() =>
                {
                    if (keeper?.Load(name) is { } known)
                    {
                        return known;
                    }

                    var image = painter(name, density);
                    keeper?.Store(name, image);
                    return image;
                });
                sharper[(name, density)] = picture;
            }
        }

        var made = picture.Value;
        return made.Width > firstWidth ? made : null;
    }

    // The caller holds the gate.
    private Lazy<PixelImage> Picture(string name)
    {
        if (!pictures.TryGetValue(name, out var picture))
        {
            var keeper = cache;
            picture = new Lazy<PixelImage>(() => Make(name, keeper));
            pictures[name] = picture;
        }

        return picture;
    }

    private PixelImage Make(string name, PictureCache? keeper)
    {
        if (keeper?.Load(name) is { } known)
        {
            Interlocked.Increment(ref kept);
            return known;
        }

        var image = paint(name);
        Interlocked.Increment(ref painted);
        keeper?.Store(name, image);
        return image;
    }

    /// <summary>Every sprite asked for so far (a host paints them up front).</summary>
    public IReadOnlyCollection<Sprite> AllSprites
    {
        get
        {
            lock (gate)
            {
                return [.. sprites.Values];
            }
        }
    }

    public SoundClip Clip(string name)
    {
        lock (gate)
        {
            return ClipLocked(name);
        }
    }

    // The caller holds the gate.
    private SoundClip ClipLocked(string name)
    {
        if (!clips.TryGetValue(name, out var clip))
        {
            clip = synthesise(name);
            clips[name] = clip;
        }

        return clip;
    }
}
