using Ludo.Platform.Drawing;
using Ludo.Platform.Logging;
using Ludo.Platform.Services.Http;
using StbImageSharp;

namespace Ludo.Platform.Services.PictureDownload;

/// <summary>
/// Downloads pictures with HttpClient and decodes them into <see cref="PixelImage"/>s.
/// Things to know:
/// <list type="bullet">
/// <item>The address comes from the network, so only absolute http and https addresses are fetched.</item>
/// <item>Only PNG and JPEG are decoded (told by their first bytes, not by the server's content type),
/// at most <see cref="MaxBytes"/> bytes and <see cref="MaxSide"/> pixels a side, so that a hostile
/// answer cannot make the game decode something huge or of an unexpected format.</item>
/// </list>
/// </summary>
public sealed class HttpPictureDownloader(HttpClient http, ServiceSettings settings, Log log) : IPictureDownloader
{
    /// <summary>The largest download accepted; profile pictures are a few tens of kilobytes.</summary>
    public const int MaxBytes = 8 << 20;

    /// <summary>The widest or tallest picture accepted.</summary>
    public const int MaxSide = 4096;

    private static readonly byte[] PngSignature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];
    private static readonly byte[] JpegSignature = [0xFF, 0xD8, 0xFF];

    public async Task<PictureResult> DownloadAsync(string address, CancellationToken cancel = default)
    {
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            log.Error($"refusing to fetch the picture \"{ServiceHttp.Shorten(address)}\": only http and https addresses are fetched");
            return PictureResult.Failure("the picture address is not an http or https address");
        }

        using var request = new HttpRequestMessage(HttpMethod.Get, uri);
        request.Headers.Accept.ParseAdd("image/png, image/jpeg");
        var (answer, error) = await ServiceHttp.ExchangeAsync(http, request, settings.RequestTimeout, MaxBytes, cancel).ConfigureAwait(false);
        if (answer is null || !answer.IsSuccess)
        {
            var text = error ?? answer!.StatusText;
            log.Error($"picture download from {uri.Host} failed: {text}");
            return PictureResult.Failure(text);
        }

        var decoded = Decode(answer.Body);
        if (decoded.Error is { } decodeError)
        {
            log.Error($"picture from {uri.Host} not shown: {decodeError}");
        }
        else
        {
            log.Info($"downloaded a {decoded.Image!.Width}x{decoded.Image.Height} picture from {uri.Host}");
        }

        return decoded;
    }

    /// <summary>Decodes a PNG or JPEG into straight-alpha RGBA pixels.</summary>
    internal static PictureResult Decode(byte[] bytes)
    {
        if (!bytes.AsSpan().StartsWith(PngSignature) && !bytes.AsSpan().StartsWith(JpegSignature))
        {
            return PictureResult.Failure("the answer is not a PNG or JPEG picture");
        }

        try
        {
            using (var header = new MemoryStream(bytes, writable: false))
            {
                var info = ImageInfo.FromStream(header);
                if (info is not { } size)
                {
                    return PictureResult.Failure("the picture could not be read");
                }

                if (size.Width <= 0 || size.Height <= 0 || size.Width > MaxSide || size.Height > MaxSide)
                {
                    return PictureResult.Failure($"the picture is {size.Width}x{size.Height}; at most {MaxSide}x{MaxSide} is accepted");
                }
            }

            var image = ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlueAlpha);
            return PictureResult.Success(new PixelImage(image.Width, image.Height, image.Data));
        }
#pragma warning disable CA1031 // The decoder reports broken data with plain exceptions of several kinds.
        catch (Exception e) when (e is not OutOfMemoryException)
#pragma warning restore CA1031
        {
            return PictureResult.Failure($"the picture could not be decoded: {e.Message}");
        }
    }
}
