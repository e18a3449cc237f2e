using System.Numerics;
using Ludo.Platform.Audio;
using Ludo.Platform.Drawing;

namespace Ludo.Game.Scenes;

/// <summary>
/// The pictures, materials and sounds every scene of a run draws on. Pictures are painted on first
/// use (the desktop host paints them all at start-up); sounds are synthesised once when asked for.
/// Made once per run and shared by every scene load, so reloading a scene costs no painting.
/// </summary>
public sealed class GameAssets
{
    private readonly Func<string, PixelImage> paint;
    private readonly Func<string, SoundClip> synthesise;
    private readonly Dictionary<string, Sprite> sprites = new(StringComparer.Ordinal);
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

    /// <summary>The picture called <paramref name="name"/> at <paramref name="size"/> world units; the same object for the same name.</summary>
    public Sprite Sprite(string name, Vector2 size)
    {
        lock (gate)
        {
            if (!sprites.TryGetValue(name, out var sprite))
            {
                sprite = new Sprite(name, size, () => paint(name));
                sprites[name] = sprite;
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
