/*
 * Render builds one world-to-pixel matrix and walks the commands in list order, so later ones
 * cover earlier ones; each kind goes to a helper that sets the canvas matrix for its own shape.
 * Sprite pictures are converted once per call and disposed at the end, even when drawing throws.
 * The bitmap it returns is the caller's to dispose, to save with WritePng or to probe with At. At
 * repeats the same mapping, so it must be given the list the picture was made from.
 */
using System.Numerics;
using Ludo.Platform.Drawing;
using SkiaSharp;

namespace Ludo.Game.Tests.Board;

/// <summary>
/// Paints a frame's draw list into a picture, as a window would show it: sprites stretched over
/// their unit squares and tinted by their colour, rectangles, and plain text. For looking at the
/// board without a window (written as PNG) and for checking what is visible where.
/// </summary>
internal static class DrawListPicture
{
    public static SKBitmap Render(DrawList list, int width = 540, int height = 960)
    {
        var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var canvas = new SKCanvas(bitmap);
        canvas.Clear(Sk(list.Background));
        // Pixels per world unit. OrthographicSize is half the height of the view, so a size of 8
        // at 960 pixels gives 960 / 16 = 60; a wider picture only shows more at the sides.
        var s = height / (2 * list.OrthographicSize);
        // Matrix3x2 products apply from left to right: the camera goes to the origin, the scale
        // flips y because pixel rows run downwards, and the origin goes to the picture's centre.
        var worldToPixel = Matrix3x2.CreateTranslation(-list.CameraPosition) * Matrix3x2.CreateScale(s, -s) * Matrix3x2.CreateTranslation(width / 2f, height / 2f);
        var images = new Dictionary<Sprite, SKImage>();
        try
        {
            foreach (var c in list.Commands)
            {
                switch (c.Kind)
                {
                    // A sprite command without a sprite matches no case and draws nothing; the
                    // same holds for an image command without an image and for empty text.
                    case DrawKind.Sprite when c.Sprite is not null:
                        DrawImage(canvas, Image(images, c.Sprite), c.Transform * worldToPixel, c.Color);
                        break;
                    case DrawKind.Image when c.Image is not null:
                        using (var loose = ToSk(c.Image))
                        {
                            DrawImage(canvas, loose, c.Transform * worldToPixel, c.Color);
                        }

                        break;
                    case DrawKind.Rect:
                        DrawRect(canvas, c, c.Transform * worldToPixel);
                        break;
                    case DrawKind.Text when !string.IsNullOrEmpty(c.Text):
                        // The extra flip comes first, in the text box's own space, and cancels the
                        // y flip of worldToPixel; without it the letters would stand upside down.
                        DrawText(canvas, c, Matrix3x2.CreateScale(1, -1) * c.Transform * worldToPixel);
                        break;
                }
            }
        }
        finally
        {
            foreach (var image in images.Values)
            {
                image.Dispose();
            }
        }

        return bitmap;
    }

    public static void WritePng(SKBitmap bitmap, string file)
    {
        using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
        using var stream = System.IO.File.Create(file);
        data.SaveTo(stream);
    }

    /// <summary>The pixel at a world point of the picture <see cref="Render"/> made of <paramref name="list"/>.</summary>
    public static SKColor At(SKBitmap bitmap, DrawList list, Vector2 world)
    {
        // The same scale and flip as worldToPixel, worked by hand. The centre comes from the
        // bitmap's own size, so this fits whatever width and height Render was given.
        var s = bitmap.Height / (2 * list.OrthographicSize);
        var x = ((world.X - list.CameraPosition.X) * s) + (bitmap.Width / 2f);
        var y = (bitmap.Height / 2f) - ((world.Y - list.CameraPosition.Y) * s);
        return bitmap.GetPixel((int)x, (int)y);
    }

    private static SKImage Image(Dictionary<Sprite, SKImage> cache, Sprite sprite)
    {
        if (!cache.TryGetValue(sprite, out var image))
        {
            image = ToSk(sprite.Image);
            cache[sprite] = image;
        }

        return image;
    }

    /// <summary>
    /// Copies the pixels into a new image that the caller must dispose. Rows are four bytes a pixel
    /// without padding, and the alpha is read as not yet multiplied into the colours, unlike in the
    /// bitmap drawn on.
    /// </summary>
    private static SKImage ToSk(PixelImage pixels)
    {
        var info = new SKImageInfo(pixels.Width, pixels.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        return SKImage.FromPixelCopy(info, pixels.Rgba, pixels.Width * 4) ?? throw new InvalidOperationException("could not copy a picture");
    }

    private static void DrawImage(SKCanvas canvas, SKImage image, Matrix3x2 unitToPixel, Color color)
    {
        // Picture rows run top to bottom; the unit square's y runs up.
        var imageToUnit = Matrix3x2.CreateScale(1f / image.Width, -1f / image.Height) * Matrix3x2.CreateTranslation(-0.5f, 0.5f);
        canvas.Save();
        // For a picture of 100 by 50, the first matrix takes corner (0, 0) to (-0.5, 0.5) and
        // corner (100, 50) to (0.5, -0.5); the second carries that square to the canvas.
        canvas.SetMatrix(Sk(imageToUnit * unitToPixel));
        // Modulate multiplies channel by channel: a white tint leaves the picture as it is, and a
        // lower alpha fades it.
        using var tint = SKColorFilter.CreateBlendMode(Sk(color), SKBlendMode.Modulate);
        using var paint = new SKPaint { ColorFilter = tint, IsAntialias = true };
        canvas.DrawImage(image, 0, 0, new SKSamplingOptions(SKFilterMode.Linear), paint);
        canvas.Restore();
    }

    private static void DrawRect(SKCanvas canvas, DrawCommand c, Matrix3x2 unitToPixel)
    {
        canvas.Save();
        canvas.SetMatrix(Sk(unitToPixel));
        var rect = new SKRect(-0.5f, -0.5f, 0.5f, 0.5f);
        // The roundness is a share of half a side: 1 gives a radius of 0.5, which makes the unit
        // square a circle before the transform stretches it.
        var radius = c.CornerRoundness * 0.5f;
        using var fill = new SKPaint { Color = Sk(c.Color), IsAntialias = true };
        canvas.DrawRoundRect(rect, radius, radius, fill);
        canvas.Restore();
    }

    private static void DrawText(SKCanvas canvas, DrawCommand c, Matrix3x2 boxToPixel)
    {
        canvas.Save();
        canvas.SetMatrix(Sk(boxToPixel));
        using var font = new SKFont(SKTypeface.Default, c.FontSize);
        using var paint = new SKPaint { Color = Sk(c.Color), IsAntialias = true };
        var width = font.MeasureText(c.Text);
        var x = c.Align switch
        {
            TextAlign.Left => -c.BoxSize.X / 2,
            TextAlign.Right => (c.BoxSize.X / 2) - width,
            _ => -width / 2,
        };
        // The baseline lies 0.35 of the font size below the box's middle, since text is drawn up
        // from its baseline. x is already the left edge for each alignment, so the draw call
        // itself aligns left.
        canvas.DrawText(c.Text, x, c.FontSize * 0.35f, SKTextAlign.Left, font, paint);
        canvas.Restore();
    }

    /// <summary>
    /// Matrix3x2 multiplies row vectors and SKMatrix column vectors, so the matrix is transposed
    /// here: M21 and M12 change places and the translation moves into the last column.
    /// </summary>
    private static SKMatrix Sk(Matrix3x2 m) => new(m.M11, m.M21, m.M31, m.M12, m.M22, m.M32, 0, 0, 1);

    private static SKColor Sk(Color c) => new(c.R8, c.G8, c.B8, c.A8);
}
