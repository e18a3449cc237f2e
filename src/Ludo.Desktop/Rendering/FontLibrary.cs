using System.Numerics;
using Ludo.Platform.Logging;
using Raylib_cs;

namespace Ludo.Desktop.Rendering;

/// <summary>
/// The two faces the game writes with, DejaVu Sans and DejaVu Sans Bold, rasterised once at a large
/// size with mipmaps and trilinear filtering, so text stays smooth when drawn much smaller or larger.
/// Without the font files it falls back to Raylib's built-in font (plain ASCII, blocky when large).
/// Open only while the window is.
/// </summary>
public sealed class FontLibrary : IDisposable
{
    /// <summary>The pixel size the glyphs are rasterised at.</summary>
    public const int RasterSize = 96;

    /// <summary>Empty pixels around each glyph in the atlas: 16 keeps a pixel of room down to the 1/16 mipmap.</summary>
    private const int AtlasPadding = 16;

    /// <summary>How much of that room is drawn with each glyph, so its soft edge is not cut off.</summary>
    private const int DrawPadding = 4;

    private readonly Font regular;
    private readonly Font bold;
    private readonly bool regularLoaded;
    private readonly bool boldLoaded;

    private FontLibrary(Font regular, bool regularLoaded, Font bold, bool boldLoaded)
    {
        this.regular = regular;
        this.bold = bold;
        this.regularLoaded = regularLoaded;
        this.boldLoaded = boldLoaded;
    }

    /// <summary>Rasterises and uploads both faces; the window must be open.</summary>
    public static FontLibrary Load(Log log) => Upload(Rasterise(log), log);

    /// <summary>
    /// Reads and rasterises both faces into their atlases, with no window needed: the slow half of
    /// loading, done on another thread while the window opens. <see cref="Upload"/> finishes it.
    /// </summary>
    internal static Rasters Rasterise(Log log)
    {
        var regular = RasteriseFace(FontLocator.Find(bold: false), log);
        return new Rasters(regular, regular is null ? null : RasteriseFace(FontLocator.Find(bold: true), log));
    }

    /// <summary>
    /// Makes the atlases textures; on the window's thread, with the window open. A coverage-only
    /// atlas goes up as one channel read as white with it as alpha where the GL driver can be told
    /// so (<paramref name="oneChannel"/>), else as grey and alpha; the text draws the same either way.
    /// </summary>
    internal static FontLibrary Upload(Rasters rasters, Log log, bool? oneChannel = null)
    {
        var alphaOnly = oneChannel ?? GlSwizzle.Available;
        ArgumentNullException.ThrowIfNull(rasters);
        if (rasters.Regular is not { } regular)
        {
            log.Error("DejaVu Sans was not found (install fonts-dejavu-core); drawing text with Raylib's built-in font");
            var builtIn = Raylib.GetFontDefault();
            return new FontLibrary(builtIn, false, builtIn, false);
        }

        var regularFont = UploadFace(regular, alphaOnly, log);
        if (rasters.Bold is not { } bold)
        {
            log.Info("DejaVu Sans Bold was not found; bold text uses the regular face");
            return new FontLibrary(regularFont, true, regularFont, false);
        }

        return new FontLibrary(regularFont, true, UploadFace(bold, alphaOnly, log), true);
    }

    public Font Face(bool wantBold) => wantBold ? bold : regular;

    /// <summary>Space between letters: the real font needs none, Raylib's own font a tenth of the size.</summary>
    public float Spacing(float fontSize) => regularLoaded ? 0f : fontSize / 10f;

    public float MeasureWidth(bool wantBold, string text, float fontSize) =>
        Raylib.MeasureTextEx(Face(wantBold), text, fontSize, Spacing(fontSize)).X;

    public void Draw(bool wantBold, string text, Vector2 topLeft, float rotationDegrees, float fontSize, Raylib_cs.Color color) =>
        Raylib.DrawTextPro(Face(wantBold), text, topLeft, Vector2.Zero, rotationDegrees, fontSize, Spacing(fontSize), color);

    public void Dispose()
    {
        if (boldLoaded)
        {
            Raylib.UnloadFont(bold);
        }

        if (regularLoaded)
        {
            Raylib.UnloadFont(regular);
        }
    }

    private static unsafe FaceRaster? RasteriseFace(string? path, Log log)
    {
        if (path is null)
        {
            return null;
        }

        byte[] file;
        try
        {
            file = File.ReadAllBytes(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Error($"could not read the font {path}: {ex.Message}");
            return null;
        }

        var codepoints = GlyphSet.Codepoints();
        GlyphInfo* glyphs;
        fixed (byte* data = file)
        fixed (int* wanted = codepoints)
        {
            glyphs = Raylib.LoadFontData(data, file.Length, RasterSize, wanted, codepoints.Length, FontType.Default);
        }

        if (glyphs is null)
        {
            log.Error($"could not load the font {path}");
            return null;
        }

        // Raylib's own loader leaves 4 pixels between glyphs; the smaller mipmap levels then blend
        // neighbours into each other (a stray stroke beside a letter in small text). More room keeps
        // every level clean.
        Rectangle* recs = null;
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, RasterSize, AtlasPadding, 0);
        try
        {
            // The smaller levels are made here too, not by the GPU's driver on the window's thread.
            var bytes = Raylib.GetPixelDataSize(atlas.Width, atlas.Height, atlas.Format);
            var pixels = new ReadOnlySpan<byte>(atlas.Data, bytes);
            var format = atlas.Format;
            if (format == PixelFormat.UncompressedGrayAlpha && AlphaOfWhite(pixels) is { } alpha)
            {
                // The atlas is white with the glyphs' coverage as alpha: that channel alone says it all.
                pixels = alpha;
                format = PixelFormat.UncompressedGrayscale;
            }

            var chain = MipChain.Of(pixels, atlas.Width, atlas.Height, pixels.Length / (atlas.Width * atlas.Height));
            return new FaceRaster(path, codepoints.Length, glyphs, recs, chain, format);
        }
        finally
        {
            Raylib.UnloadImage(atlas);
        }
    }

    /// <summary>The alpha bytes of grey-and-alpha pixels whose grey is white throughout, or null when some is not.</summary>
    internal static byte[]? AlphaOfWhite(ReadOnlySpan<byte> greyAlpha)
    {
        var alpha = new byte[greyAlpha.Length / 2];
        for (var i = 0; i < alpha.Length; i++)
        {
            if (greyAlpha[2 * i] != 255)
            {
                return null;
            }

            alpha[i] = greyAlpha[(2 * i) + 1];
        }

        return alpha;
    }

    /// <summary>White grey-and-alpha pixels with <paramref name="alpha"/> as their alpha.</summary>
    internal static byte[] WhiteWithAlpha(byte[] alpha)
    {
        var pixels = new byte[alpha.Length * 2];
        for (var i = 0; i < alpha.Length; i++)
        {
            pixels[2 * i] = 255;
            pixels[(2 * i) + 1] = alpha[i];
        }

        return pixels;
    }

    private static unsafe Font UploadFace(FaceRaster face, bool oneChannel, Log log)
    {
        var alphaOnly = face.Format == PixelFormat.UncompressedGrayscale && oneChannel;
        var (pixels, format) = face.Format == PixelFormat.UncompressedGrayscale && !alphaOnly
            ? (WhiteWithAlpha(face.Atlas.Pixels), PixelFormat.UncompressedGrayAlpha)
            : (face.Atlas.Pixels, face.Format);
        Texture2D texture;
        fixed (byte* data = pixels)
        {
            texture = Raylib.LoadTextureFromImage(new Image
            {
                Data = data,
                Width = face.Atlas.Width,
                Height = face.Atlas.Height,
                Mipmaps = face.Atlas.Levels,
                Format = format,
            });
        }

        if (alphaOnly)
        {
            GlSwizzle.RedAsAlpha(texture.Id);
        }

        var font = new Font
        {
            BaseSize = RasterSize,
            GlyphCount = face.GlyphCount,
            GlyphPadding = DrawPadding,
            Glyphs = face.Glyphs,
            Recs = face.Recs,
            Texture = texture,
        };
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(font.Texture, TextureWrap.Clamp);
        log.Info($"font {face.Path}: {font.GlyphCount} glyphs at {RasterSize} px in a {font.Texture.Width}x{font.Texture.Height} atlas");
        return font;
    }

    /// <summary>A face's glyphs and atlas levels in memory, not yet a texture (the font takes over the glyphs and rectangles).</summary>
    internal sealed unsafe class FaceRaster(string path, int glyphCount, GlyphInfo* glyphs, Rectangle* recs, MipChain atlas, PixelFormat format)
    {
        public string Path { get; } = path;

        public int GlyphCount { get; } = glyphCount;

        public GlyphInfo* Glyphs { get; } = glyphs;

        public Rectangle* Recs { get; } = recs;

        public MipChain Atlas { get; } = atlas;

        public PixelFormat Format { get; } = format;
    }

    /// <summary>Both faces rasterised; a null face was not found or could not be read (already logged).</summary>
    internal sealed record Rasters(FaceRaster? Regular, FaceRaster? Bold);
}
