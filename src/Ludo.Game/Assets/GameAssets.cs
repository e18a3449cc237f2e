using System.Numerics;
using Ludo.Game.Match;
using Ludo.Platform.Audio;
using Ludo.Platform.Drawing;

namespace Ludo.Game.Assets;

/// <summary>
/// The pictures, materials and sounds every scene of a run draws on. Pictures are painted on first
/// use (the desktop host paints them all at start-up); sounds are synthesised once when asked for.
/// Made once per run and shared by every scene load, so reloading a scene costs no painting.
/// </summary>
public sealed class GameAssets
{
    private readonly Func<string, PixelImage> paint;
    private readonly Func<string, SoundClip> synthesise;
    private readonly Dictionary<(string Name, Vector2 Size), Sprite> sprites = [];
    private readonly Dictionary<string, Lazy<PixelImage>> pictures = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SoundClip> clips = new(StringComparer.Ordinal);
    private readonly Lock gate = new();

    public GameAssets(Func<string, PixelImage> paint, Func<string, SoundClip> synthesise)
    {
        this.paint = paint;
        this.synthesise = synthesise;
        Materials = [.. Colours.Names.Select(n => new Material(n, Color.White))];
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
                if (!pictures.TryGetValue(name, out var picture))
                {
                    picture = new Lazy<PixelImage>(() => paint(name));
                    pictures[name] = picture;
                }

                sprite = new Sprite(name, size, () => picture.Value);
                sprites[(name, size)] = sprite;
            }

            return sprite;
        }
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
            if (!clips.TryGetValue(name, out var clip))
            {
                clip = synthesise(name);
                clips[name] = clip;
            }

            return clip;
        }
    }
}
