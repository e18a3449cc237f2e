using System.Runtime.InteropServices;
using Ludo.Platform.Drawing;
using SkiaSharp;

namespace Ludo.Game.Assets.Art;

/// <summary>
/// Runs one painting on a fresh transparent Skia surface and copies the result out as a
/// <see cref="PixelImage"/>. Skia paints into premultiplied pixels; the copy converts them to the
/// straight alpha that pictures carry.
/// </summary>
internal static class ArtSurface
{
    public static PixelImage Paint(int width, int height, Action<SKCanvas> paint)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var surface = SKSurface.Create(info)
            ?? throw new InvalidOperationException($"could not create a {width}x{height} drawing surface");
        var canvas = surface.Canvas;
        canvas.Clear(SKColors.Transparent);
        paint(canvas);
        canvas.Flush();

        var rgba = new byte[width * height * 4];
        var pin = GCHandle.Alloc(rgba, GCHandleType.Pinned);
        try
        {
            var straight = info.WithAlphaType(SKAlphaType.Unpremul);
            if (!surface.ReadPixels(straight, pin.AddrOfPinnedObject(), width * 4, 0, 0))
            {
                throw new InvalidOperationException($"could not read back a {width}x{height} painting");
            }
        }
        finally
        {
            pin.Free();
        }

        return new PixelImage(width, height, rgba);
    }

    /// <summary>Encodes a picture as PNG bytes (used by the export tool).</summary>
    public static byte[] EncodePng(PixelImage image)
    {
        ArgumentNullException.ThrowIfNull(image);
        var info = new SKImageInfo(image.Width, image.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using var skImage = SKImage.FromPixelCopy(info, image.Rgba, image.Width * 4)
            ?? throw new InvalidOperationException("could not wrap the picture for encoding");
        using var data = skImage.Encode(SKEncodedImageFormat.Png, 100)
            ?? throw new InvalidOperationException("could not encode the picture as PNG");
        return data.ToArray();
    }
}
