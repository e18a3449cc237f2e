/*
 * Compares two renderers pixel by pixel over a short animated scene: one that keeps a still
 * picture of what does not change, and one told not to. Build makes the draw list for a frame
 * number, both renderers draw that same list in turn, and Capture reads the screen back after
 * each. The captures must be identical, and BarsAreBlack checks the columns beside the view. The
 * test opens a real window, so it needs a display.
 */
using System.Numerics;
using Ludo.Desktop.Layout;
using Ludo.Desktop.Rendering;
using Ludo.Desktop.Tests.Hosting;
using Ludo.Platform.Drawing;
using Ludo.Platform.Logging;
using Raylib_cs;
using GameColor = Ludo.Platform.Drawing.Color;

namespace Ludo.Desktop.Tests.Rendering;

public class StillPictureTests
{
    /// <summary>
    /// A checkerboard of 8 by 8 squares, 8 pixels each: pixel (8, 0) gives 1 + 0, which is odd, so
    /// it is green, while (8, 8) gives 2 and is light.
    /// </summary>
    private static readonly Sprite Board = Painted("board", new Vector2(8, 8), 64, (x, y) => ((x / 8) + (y / 8)) % 2 == 0 ? (230, 220, 200, 255) : (40, 120, 60, 255));

    // A soft disc: its edge blends with whatever lies under it.
    private static readonly Sprite Token = Painted("token", new Vector2(1.2f, 1.2f), 32, (x, y) =>
    {
        // 15.5 is the middle of pixels 0 to 31, so the disc is symmetrical. Alpha is full up to a
        // distance of 15 and reaches zero at 16; at 15.5 it is 127.
        var d = MathF.Sqrt(((x - 15.5f) * (x - 15.5f)) + ((y - 15.5f) * (y - 15.5f)));
        var a = (int)(Math.Clamp(16 - d, 0, 1) * 255);
        return (200, 30, 40, a);
    });

    /// <summary>
    /// The pixels are made inside the delegate handed to the sprite, not here. They are laid out
    /// row by row, four bytes each, so index i stands for column i % pixels and row i / pixels.
    /// </summary>
    private static Sprite Painted(string name, Vector2 size, int pixels, Func<int, int, (int R, int G, int B, int A)> at) => new(name, size, () =>
    {
        var rgba = new byte[pixels * pixels * 4];
        for (var i = 0; i < pixels * pixels; i++)
        {
            var (r, g, b, a) = at(i % pixels, i / pixels);
            (rgba[i * 4], rgba[(i * 4) + 1], rgba[(i * 4) + 2], rgba[(i * 4) + 3]) = ((byte)r, (byte)g, (byte)b, (byte)a);
        }

        return new PixelImage(pixels, pixels, rgba);
    });

    /// <summary>Frame <paramref name="f"/> of a little match: a token walks under a label, a panel fades in, a token leaves, a new text comes.</summary>
    private static void Build(DrawList list, int f)
    {
        list.Clear();
        list.Background = new GameColor(0.1f, 0.12f, 0.2f);
        list.AddSprite(Matrix3x2.CreateScale(Board.Size), Board, GameColor.White, "board");
        // The walker goes from x = -3 at frame 0 to 2.72 at frame 44 while hopping between y = 2
        // and 3, so it passes beneath the half-transparent label added after it.
        list.AddSprite(Matrix3x2.CreateScale(Token.Size) * Matrix3x2.CreateTranslation(-3 + (f * 0.13f), 2 + MathF.Abs(MathF.Sin(f * 0.4f))), Token, GameColor.White, "walker");
        if (f < 30)
        {
            list.AddSprite(Matrix3x2.CreateScale(Token.Size) * Matrix3x2.CreateTranslation(2, -2), Token, new GameColor(0.5f, 0.7f, 1f), "leaver");
        }

        list.AddRect(Matrix3x2.CreateScale(6, 1.5f) * Matrix3x2.CreateRotation(0.1f) * Matrix3x2.CreateTranslation(0, 2.5f), new GameColor(1, 1, 1, 0.5f), 0.4f, GameColor.Black, 0.08f, "label");
        list.AddText(Matrix3x2.CreateScale(1f / 40) * Matrix3x2.CreateTranslation(0, 2.5f), "Your turn", 40, new Vector2(220, 60), GameColor.Black, source: "label text");
        if (f >= 20)
        {
            // The panel enters fully transparent at frame 20 and gains a tenth per frame until it
            // is opaque at frame 30, the same frame in which the leaver is first missing.
            list.AddRect(Matrix3x2.CreateScale(3, 3) * Matrix3x2.CreateTranslation(1, -6), new GameColor(0.9f, 0.8f, 0.2f, Math.Min(1, (f - 20) * 0.1f)), 0.3f, source: "panel");
        }

        list.AddText(Matrix3x2.CreateScale(1f / 40) * Matrix3x2.CreateTranslation(0, -8), f < 35 ? "Computer 1" : "You", 30, new Vector2(300, 50), GameColor.White, bold: true, source: "name");
    }

    private static byte[] Capture()
    {
        // Raylib queues drawing in a batch, so it is flushed first; otherwise the pixels read back
        // could lack the latest commands.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            unsafe
            {
                // ToArray copies the pixels into managed memory before the finally block frees the
                // image they lie in.
                return new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4).ToArray();
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>
    /// Looks at columns only, from view.X up to but not including view.X + view.Width, so rows
    /// above or below the view are not judged. Alpha is ignored.
    /// </summary>
    private static bool BarsAreBlack(byte[] rgba, int width, ViewRect view)
    {
        for (var i = 0; i < rgba.Length / 4; i++)
        {
            var x = i % width;
            var inView = x >= view.X && x < view.X + view.Width;
            if (!inView && (rgba[i * 4] | rgba[(i * 4) + 1] | rgba[(i * 4) + 2]) != 0)
            {
                return false;
            }
        }

        return true;
    }

    [DisplayFact]
    public void FramesDrawnOverTheirStillPictureShowThePixelsOfDrawingEverythingWithBlackBarsBeside()
    {
        var log = new Log();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(600, 800, "still picture");
        try
        {
            // The using declarations end with the try block, so the renderers and then the fonts
            // are disposed before the finally block closes the window whose graphics context they
            // use.
            using var fonts = FontLibrary.Load(log);
            using var kept = new RaylibRenderer(fonts, log);
            using var whole = new RaylibRenderer(fonts, log, keepStillPicture: false);
            var view = Letterbox.Fit(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
            var list = new DrawList();
            for (var f = 0; f < 45; f++)
            {
                Build(list, f);
                Raylib.BeginDrawing();
                kept.Draw(list, view);
                // Captured before EndDrawing, which swaps the buffers and leaves the back buffer's
                // content undefined.
                var withStill = Capture();
                Raylib.EndDrawing();

                Raylib.BeginDrawing();
                whole.Draw(list, view);
                var drawnWhole = Capture();
                Raylib.EndDrawing();

                Assert.True(withStill.AsSpan().SequenceEqual(drawnWhole), $"frame {f} differs");
                Assert.True(BarsAreBlack(withStill, Raylib.GetRenderWidth(), view), $"frame {f} has something beside the view");
            }
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }
}
