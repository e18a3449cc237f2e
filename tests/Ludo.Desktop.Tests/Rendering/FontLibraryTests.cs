/*
 * Covers the font atlas kept as a single alpha channel instead of grey and alpha pairs. The first
 * test checks the byte conversion both ways without a window; the second draws the same text from
 * both kinds of atlas in a real window and requires identical pixels.
 */
using System.Numerics;
using Ludo.Desktop.Rendering;
using Ludo.Desktop.Tests.Hosting;
using Ludo.Platform.Logging;
using Raylib_cs;

namespace Ludo.Desktop.Tests.Rendering;

public class FontLibraryTests
{
    [Fact]
    public void AnAtlasIsKeptAsItsAlphaOnlyWhileItsGreyIsWhiteThroughout()
    {
        byte[] white = [255, 0, 255, 17, 255, 255];
        // The bytes are grey and alpha in turn, so the pairs (255, 0), (255, 17) and (255, 255)
        // leave 0, 17, 255. A single grey of 254 gives null, as dropping it would lose
        // information.
        var alpha = FontLibrary.AlphaOfWhite(white);

        Assert.Equal([0, 17, 255], alpha);
        Assert.Equal(white, FontLibrary.WhiteWithAlpha(alpha!));
        Assert.Null(FontLibrary.AlphaOfWhite([255, 0, 254, 17]));
    }

    [DisplayFact]
    public void TextFromTheOneChannelAtlasDrawsThePixelsOfTheGreyAndAlphaOneAtEverySize()
    {
        var log = new Log();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(700, 520, "fonts");
        try
        {
            Assert.True(GlSwizzle.Available);
            // Both libraries are disposed on leaving the try block, before the finally closes the
            // window and its graphics context.
            using var oneChannel = FontLibrary.Upload(FontLibrary.Rasterise(log), log, oneChannel: true);
            using var greyAndAlpha = FontLibrary.Upload(FontLibrary.Rasterise(log), log, oneChannel: false);

            var drawn = Draw(oneChannel);
            Assert.True(drawn.AsSpan().SequenceEqual(Draw(greyAndAlpha)), "the text differs");

            // Something was written, in the colours asked for, and not as filled boxes.
            var lit = Enumerable.Range(0, drawn.Length / 4).Count(i => drawn[i * 4] > 200 && drawn[(i * 4) + 2] < 60);
            // Equal pictures could both be blank or solid, so the orange pixels must number at
            // least one and at most a quarter of the picture. The background's blue is exactly 60
            // and so is not counted.
            Assert.InRange(lit, 1, drawn.Length / 4 / 4);
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    /// <summary>Both faces from large to tiny (every level of the atlas), some turned, in orange on dark blue.</summary>
    private static byte[] Draw(FontLibrary fonts)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Color(20, 24, 60, 255));
        var y = 4f;
        foreach (var size in new[] { 140f, 61f, 30f, 17.5f, 11f, 7f, 4f, 2.5f })
        {
            fonts.Draw(false, "Roll Ég 6", new Vector2(4, y), 0, size, new Color(250, 150, 30, 255));
            fonts.Draw(true, "Zoë wins", new Vector2(360, y), size > 20 ? 0 : 8, size, new Color(250, 150, 30, 200));
            y += (size * 0.8f) + 4;
        }

        // Raylib batches its drawing; without this flush the screen could be read before the text
        // reaches it.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        Raylib.EndDrawing();
        try
        {
            unsafe
            {
                // Copied to a managed array, four bytes a pixel, before the finally frees the
                // image.
                return new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4).ToArray();
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
