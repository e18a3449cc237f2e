using Ludo.Desktop.Layout;
using Raylib_cs;

namespace Ludo.Desktop.Hosting;

/// <summary>Saves what the view shows as a PNG file (call between BeginDrawing and EndDrawing, after drawing).</summary>
public static class ScreenCapture
{
    /// <summary>Saves the view's pixels to <paramref name="path"/>; answers whether the file was written.</summary>
    public static bool SaveView(ViewRect view, string path)
    {
        // What is batched but not yet drawn must reach the back buffer before it is read.
        Rlgl.DrawRenderBatchActive();
        var full = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(full);
        try
        {
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return false;
        }

        var image = Raylib.LoadImageFromScreen();
        try
        {
            // Only the game's view, without the bars beside it.
            var scaleX = image.Width / (float)Math.Max(1, Raylib.GetScreenWidth());
            var scaleY = image.Height / (float)Math.Max(1, Raylib.GetScreenHeight());
            Raylib.ImageCrop(ref image, new Rectangle(view.X * scaleX, view.Y * scaleY, view.Width * scaleX, view.Height * scaleY));
            return Raylib.ExportImage(image, full);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
