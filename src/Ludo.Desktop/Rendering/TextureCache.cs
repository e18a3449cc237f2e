using Ludo.Platform.Drawing;
using Ludo.Platform.Logging;
using Raylib_cs;

namespace Ludo.Desktop.Rendering;

/// <summary>
/// The GPU copies of the game's pictures.
/// Things to know:
/// <list type="bullet">
/// <item>A sprite is painted and uploaded the first time it is drawn and kept for the whole run
/// (sprites are the game's fixed art).</item>
/// <item>A loose picture (a downloaded image) is uploaded when first drawn and let go once it has
/// not been drawn for <see cref="ImageGraceFrames"/> frames; it is keyed by reference, so a new
/// picture object is a new texture.</item>
/// <item>Pixels are premultiplied on upload: draw these textures with premultiplied blending and
/// premultiplied tints.</item>
/// <item>A sprite whose painting fails is logged once and drawn as nothing.</item>
/// <item>A sprite drawn wider than its pixels that its maker can paint sharper
/// (<see cref="Sprite.CanBeSharper"/>) is painted again for that width on another thread, the
/// picture it has drawn meanwhile; <see cref="TakeSharper"/> then puts the new one up in its place.
/// It only ever gets sharper: a sprite drawn smaller again keeps the sharper picture, whose smaller
/// levels serve it; one whose maker painted it narrower than asked is as sharp as it gets, and is
/// not painted again.</item>
/// </list>
/// </summary>
public sealed class TextureCache(Log log) : IDisposable
{
    /// <summary>How much wider than its pixels a sprite is drawn before it is painted again.</summary>
    public const float SharperAbove = 1.1f;

    private readonly Dictionary<Sprite, (Task<MipChain?> Painting, int Wanted)> sharpening = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<Sprite> sharpest = new(ReferenceEqualityComparer.Instance);

    /// <summary>How long an undrawn loose picture keeps its texture (half a second at 60 frames a second).</summary>
    public const int ImageGraceFrames = 30;

    private readonly Dictionary<Sprite, Texture2D?> sprites = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<PixelImage, Texture2D> images = new(ReferenceEqualityComparer.Instance);
    private readonly UsageTracker<PixelImage> imageUse = new();
    private readonly System.Collections.Concurrent.ConcurrentDictionary<Sprite, MipChain> ready = new(ReferenceEqualityComparer.Instance);

    /// <summary>Whether the sprite has been uploaded (or has failed to paint) already.</summary>
    public bool Has(Sprite sprite) => sprites.ContainsKey(sprite);

    /// <summary>
    /// Paints the sprite and makes its pixels ready to upload; safe on any thread. A sprite whose
    /// painting fails is left for <see cref="ForSprite(Sprite)"/>, which logs it.
    /// </summary>
    public void Ready(Sprite sprite)
    {
        ArgumentNullException.ThrowIfNull(sprite);
        if (sprites.ContainsKey(sprite) || ready.ContainsKey(sprite))
        {
            return;
        }

        try
        {
            ready[sprite] = MipChain.Of(sprite.Image);
        }
        catch (Exception)
        {
            // ForSprite paints it again on the window's thread and logs what went wrong.
        }
    }

    /// <summary>Makes every one of the sprites ready to upload, in parallel; safe on any thread while the window's thread does not draw.</summary>
    public void ReadyAll(IEnumerable<Sprite> wanted) => Parallel.ForEach(wanted, Ready);

    public Texture2D? ForSprite(Sprite sprite)
    {
        if (sprites.TryGetValue(sprite, out var known))
        {
            return known;
        }

        Texture2D? texture = null;
        try
        {
            texture = Upload(ready.TryRemove(sprite, out var chain) ? chain : MipChain.Of(sprite.Image));
        }
        catch (Exception ex)
        {
            log.Error($"painting {sprite} failed: {ex.GetType().Name}: {ex.Message}");
        }

        sprites[sprite] = texture;
        return texture;
    }

    /// <summary>
    /// The sprite's texture for drawing it <paramref name="shownWidth"/> pixels across; one drawn wider
    /// than its pixels starts its sharper painting (and is drawn as it is until that is up).
    /// </summary>
    public Texture2D? ForSprite(Sprite sprite, float shownWidth)
    {
        var texture = ForSprite(sprite);
        if (texture is { } t && shownWidth > t.Width * SharperAbove && sprite.CanBeSharper && !sharpest.Contains(sprite) && !sharpening.ContainsKey(sprite))
        {
            var wanted = (int)MathF.Ceiling(shownWidth);
            var have = t.Width;
            sharpening[sprite] = (Task.Run(() => sprite.PaintSharper(wanted) is { } picture && picture.Width > have ? MipChain.Of(picture) : null), wanted);
        }

        return texture;
    }

    /// <summary>Whether a sharper picture has been painted and waits to be put up.</summary>
    public bool SharperReady
    {
        get
        {
            foreach (var (painting, _) in sharpening.Values)
            {
                if (painting.IsCompleted)
                {
                    return true;
                }
            }

            return false;
        }
    }

    /// <summary>Whether a sprite is being painted sharper, or has been and waits to be put up.</summary>
    public bool Sharpening => sharpening.Count > 0;

    /// <summary>
    /// Puts up the sharper pictures painted since the last call, each in place of its sprite's
    /// texture, on the window's thread; answers whether any texture changed (what was drawn with the
    /// old one must be drawn again).
    /// </summary>
    public bool TakeSharper()
    {
        if (sharpening.Count == 0)
        {
            return false;
        }

        List<Sprite>? done = null;
        foreach (var (sprite, (painting, _)) in sharpening)
        {
            if (painting.IsCompleted)
            {
                (done ??= []).Add(sprite);
            }
        }

        var changed = false;
        foreach (var sprite in done ?? [])
        {
            sharpening.Remove(sprite, out var asked);
            var task = asked.Painting;
            // Completed: its result is there without waiting.
            if (!task.IsCompletedSuccessfully || task.GetAwaiter().GetResult() is not { } chain)
            {
                if (task.Exception is { } ex)
                {
                    log.Error($"painting {sprite} sharper failed: {ex.InnerException?.Message ?? ex.Message}");
                }

                // No sharper picture there, or none that paints: drawn as it is from now on.
                sharpest.Add(sprite);
                continue;
            }

            var started = System.Diagnostics.Stopwatch.GetTimestamp();
            var texture = Upload(chain);
            if (sprites.TryGetValue(sprite, out var old) && old is Texture2D before)
            {
                Raylib.UnloadTexture(before);
            }

            sprites[sprite] = texture;
            changed = true;
            if (chain.Width < asked.Wanted)
            {
                // Its maker paints it no wider: asked again, it would only paint this once more.
                sharpest.Add(sprite);
            }

            log.Info($"{sprite} is drawn from {chain.Width}x{chain.Height} pixels now (put up in {System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds:F1} ms)");
        }

        return changed;
    }

    public Texture2D ForImage(PixelImage image, long frame)
    {
        imageUse.Touch(image, frame);
        if (!images.TryGetValue(image, out var texture))
        {
            texture = Upload(MipChain.Of(image));
            images[image] = texture;
        }

        return texture;
    }

    /// <summary>Lets go of the loose pictures that have not been drawn for a while; call once a frame after drawing.</summary>
    public void EndFrame(long frame)
    {
        foreach (var stale in imageUse.Sweep(frame, ImageGraceFrames))
        {
            if (images.Remove(stale, out var texture))
            {
                Raylib.UnloadTexture(texture);
            }
        }
    }

    public void Dispose()
    {
        // Paintings still under way finish on their own; their pixels are simply not put up.
        sharpening.Clear();
        foreach (var texture in sprites.Values)
        {
            if (texture is Texture2D t)
            {
                Raylib.UnloadTexture(t);
            }
        }

        foreach (var texture in images.Values)
        {
            Raylib.UnloadTexture(texture);
        }

        sprites.Clear();
        images.Clear();
    }

    private static unsafe Texture2D Upload(MipChain chain)
    {
        Texture2D texture;
        fixed (byte* data = chain.Pixels)
        {
            // The smaller levels keep small drawings of large pictures smooth instead of shimmering.
            var image = new Image
            {
                Data = data,
                Width = chain.Width,
                Height = chain.Height,
                Mipmaps = chain.Levels,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            texture = Raylib.LoadTextureFromImage(image);
        }

        Raylib.SetTextureFilter(texture, texture.Mipmaps > 1 ? TextureFilter.Trilinear : TextureFilter.Bilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        return texture;
    }
}
