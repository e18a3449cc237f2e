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

    public static FontLibrary Load(Log log)
    {
        var (regular, regularLoaded) = LoadFace(FontLocator.Find(bold: false), log);
        if (!regularLoaded)
        {
            log.Error("DejaVu Sans was not found (install fonts-dejavu-core); drawing text with Raylib's built-in font");
            return new FontLibrary(regular, false, regular, false);
        }

        var (bold, boldLoaded) = LoadFace(FontLocator.Find(bold: true), log);
        if (!boldLoaded)
        {
            log.Info("DejaVu Sans Bold was not found; bold text uses the regular face");
            bold = regular;
        }

        return new FontLibrary(regular, true, bold, boldLoaded);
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

    private static unsafe (Font Font, bool Loaded) LoadFace(string? path, Log log)
    {
        if (path is null)
        {
            return (Raylib.GetFontDefault(), false);
        }

        byte[] file;
        try
        {
            file = File.ReadAllBytes(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Error($"could not read the font {path}: {ex.Message}");
            return (Raylib.GetFontDefault(), false);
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
            return (Raylib.GetFontDefault(), false);
        }

        // Raylib's own loader leaves 4 pixels between glyphs; the smaller mipmap levels then blend
        // neighbours into each other (a stray stroke beside a letter in small text). More room keeps
        // every level clean.
        Rectangle* recs = null;
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, RasterSize, AtlasPadding, 0);
        var font = new Font
        {
            BaseSize = RasterSize,
            GlyphCount = codepoints.Length,
            GlyphPadding = DrawPadding,
            Glyphs = glyphs,
            Recs = recs,
            Texture = Raylib.LoadTextureFromImage(atlas),
        };
        Raylib.UnloadImage(atlas);
        Raylib.GenTextureMipmaps(ref font.Texture);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(font.Texture, TextureWrap.Clamp);
        log.Info($"font {path}: {font.GlyphCount} glyphs at {RasterSize} px in a {font.Texture.Width}x{font.Texture.Height} atlas");
        return (font, true);
    }
}
