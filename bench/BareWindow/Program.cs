using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;

namespace BareWindow;

/// <summary>
/// The yardstick for the game's window: the least a program can draw for a game like ours. It opens
/// a window with the game's flags, draws one full-window picture it made once and 16 moving
/// circles at 60 frames a second, and prints when its first frame was on the screen and how many
/// frames it drew. Usage: BareWindow WIDTHxHEIGHT SECONDS [--msaa]
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var size = args.Length > 0 ? args[0].Split('x') : ["489", "870"];
        var (width, height) = (int.Parse(size[0], CultureInfo.InvariantCulture), int.Parse(size[1], CultureInfo.InvariantCulture));
        var seconds = args.Length > 1 ? double.Parse(args[1], CultureInfo.InvariantCulture) : 5;
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow;
        if (args.Contains("--msaa"))
        {
            flags |= ConfigFlags.Msaa4xHint;
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(width, height, "bare");
        Raylib.SetTargetFPS(60);
        var picture = Raylib.LoadRenderTexture(width, height);
        Raylib.BeginTextureMode(picture);
        Raylib.ClearBackground(new Color(24, 30, 48, 255));
        for (var i = 0; i < 40; i++)
        {
            Raylib.DrawRectangleRounded(new Rectangle(20 + (i % 5 * 92), 20 + (i / 5 * 100), 80, 86), 0.3f, 8, new Color(60 + (i * 4), 90, 200 - (i * 3), 255));
        }

        Raylib.EndTextureMode();
        var clock = Stopwatch.StartNew();
        var frames = 0;
        while (!Raylib.WindowShouldClose() && clock.Elapsed.TotalSeconds < seconds)
        {
            var t = (float)clock.Elapsed.TotalSeconds;
            Raylib.BeginDrawing();
            Raylib.DrawTextureRec(picture.Texture, new Rectangle(0, 0, width, -height), Vector2.Zero, Color.White);
            for (var i = 0; i < 16; i++)
            {
                var x = (width / 2f) + (MathF.Cos(t + i) * width * 0.35f);
                var y = (height / 2f) + (MathF.Sin((t * 1.3f) + i) * height * 0.35f);
                Raylib.DrawCircleV(new Vector2(x, y), 18, new Color(250, 200 - (i * 8), 40 + (i * 12), 255));
            }

            Raylib.EndDrawing();
            if (frames++ == 0)
            {
                var launch = DateTime.UtcNow - Process.GetCurrentProcess().StartTime.ToUniversalTime();
                Console.WriteLine($"first frame {launch.TotalMilliseconds:F0} ms");
            }
        }

        Console.WriteLine($"frames {frames} in {clock.Elapsed.TotalSeconds:F2} s");
        Raylib.UnloadRenderTexture(picture);
        Raylib.CloseWindow();
        return 0;
    }
}
