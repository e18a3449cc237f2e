using System.Diagnostics;
using System.Numerics;
using Ludo.Desktop.Layout;
using Ludo.Desktop.Rendering;
using Ludo.Desktop.Tests.Hosting;
using Ludo.Platform.Drawing;
using Ludo.Platform.Logging;
using Raylib_cs;
using GameColor = Ludo.Platform.Drawing.Color;

namespace Ludo.Desktop.Tests.Rendering;

public class SharperPictureTests
{
    private static PixelImage Solid(int side, byte r, byte g, byte b)
    {
        var rgba = new byte[side * side * 4];
        for (var i = 0; i < side * side; i++)
        {
            (rgba[i * 4], rgba[(i * 4) + 1], rgba[(i * 4) + 2], rgba[(i * 4) + 3]) = (r, g, b, 255);
        }

        return new PixelImage(side, side, rgba);
    }

    [DisplayFact]
    public void APictureDrawnLargerThanItsPixelsIsPaintedAgainOffTheWindowsThreadAndShownOnceReady()
    {
        var log = new Log();
        var lines = new MemoryLogSink();
        log.AddSink(lines);
        var windowThread = Environment.CurrentManagedThreadId;
        int? paintedOn = null;
        var askedFor = 0;
        // Red with its first 16 pixels; the sharper painting is green, so the screen tells which is up.
        var sprite = new Sprite("board", new Vector2(8, 8), () => Solid(16, 220, 30, 30), wide =>
        {
            paintedOn = Environment.CurrentManagedThreadId;
            askedFor = wide;
            return Solid(256, 30, 200, 60);
        });

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(450, 800, "sharper");
        try
        {
            using var fonts = FontLibrary.Load(log);
            using var renderer = new RaylibRenderer(fonts, log);
            var view = Letterbox.Fit(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
            var list = new DrawList { OrthographicSize = 5, Background = new GameColor(0.1f, 0.1f, 0.2f) };
            list.AddSprite(Matrix3x2.CreateScale(sprite.Size), sprite, GameColor.White, "board");
            (byte R, byte G, byte B) Centre()
            {
                Raylib.BeginDrawing();
                renderer.Draw(list, view);
                Rlgl.DrawRenderBatchActive();
                var image = Raylib.LoadImageFromScreen();
                Raylib.EndDrawing();
                try
                {
                    var c = Raylib.GetImageColor(image, view.X + (view.Width / 2), view.Y + (view.Height / 2));
                    return (c.R, c.G, c.B);
                }
                finally
                {
                    Raylib.UnloadImage(image);
                }
            }

            // The first frames show the picture it has while the sharper one is painted.
            Assert.Equal((220, 30, 30), Centre());
            var watch = Stopwatch.StartNew();
            while (!renderer.SharperReady && watch.Elapsed < TimeSpan.FromSeconds(30))
            {
                Thread.Sleep(1);
            }

            Assert.True(renderer.SharperReady, "the sharper picture was never painted");
            Assert.Equal((30, 200, 60), Centre());
            Assert.NotEqual(windowThread, paintedOn);

            // Its maker paints it no wider than 256 pixels, narrower than it was asked for and than it
            // is drawn: it is as sharp as it gets, so the frame that put it up asks for no other.
            Assert.False(renderer.Sharpening, "the sharper picture is painted again at the size it was painted for");

            // Asked for the width it was drawn at: 8 of the 10 units the view is high.
            Assert.InRange(askedFor, (int)(view.Height * 0.8f) - 2, (int)(view.Height * 0.8f) + 2);
            Assert.Contains(lines.Lines, l => l.StartsWith("sprite 'board' is drawn from 256x256 pixels now", StringComparison.Ordinal));

            // Drawn as large again, it is not painted again.
            askedFor = 0;
            Centre();
            Centre();
            Assert.False(renderer.Sharpening);
            Assert.Equal(0, askedFor);
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }
}
