/*
 * Runs HttpPictureDownloader against a local FakeServer and checks both of its outcomes: PNG and
 * JPEG bytes become RGBA pixels, and a download that cannot be used becomes an error text without
 * a picture. A test starts a server with one fixed reply, downloads through a freshly built
 * downloader and inspects the result. The pictures are encoded at run time from chosen colours, so
 * the expected pixels are known. The log sink is a field shared by the helper and the assertions,
 * and xUnit builds a new instance per test case, so entries do not mix.
 */
using Ludo.Platform.Logging;
using Ludo.Platform.Services;
using Ludo.Platform.Services.PictureDownload;
using SkiaSharp;

namespace Ludo.Platform.Tests.Services.PictureDownload;

public class PictureDownloadTests
{
    /// <summary>
    /// Caps the wait on a download, so that a hang fails the test with a TimeoutException instead
    /// of stalling the run.
    /// </summary>
    private static readonly TimeSpan Bound = TimeSpan.FromSeconds(30);

    /// <summary>Three opaque pixels over one half-transparent one, in a 2x2 picture.</summary>
    private static readonly SKColor[] Pixels = [new(200, 30, 40, 255), new(10, 220, 30, 255), new(20, 40, 230, 255), new(240, 200, 20, 128)];

    private readonly MemoryLogSink sink = new();

    private HttpPictureDownloader Downloader(HttpClient http)
    {
        var log = new Log();
        log.AddSink(sink);
        return new HttpPictureDownloader(http, ServiceSettings.Defaults with { RequestTimeout = TimeSpan.FromSeconds(30) }, log);
    }

    private static byte[] Encode(SKEncodedImageFormat format, int size, Func<int, int, SKColor> colour)
    {
        // Unpremul stores the colour channels as given. Premultiplied storage would round those of
        // the half-transparent pixel, and the exact comparison in the PNG test could fail.
        using var bitmap = new SKBitmap(new SKImageInfo(size, size, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                bitmap.SetPixel(x, y, colour(x, y));
            }
        }

        using var image = SKImage.FromBitmap(bitmap);
        // PNG stays lossless; the quality of 95 keeps a JPEG close enough to its colour for the
        // ranges of ten either way.
        using var data = image.Encode(format, 95);
        return data.ToArray();
    }

    [Fact]
    public async Task APngIsDecodedToTheExactStraightAlphaPixels()
    {
        // Pixels are laid out row by row: x = 1, y = 1 gives index 3, the half-transparent one.
        // The expected bytes below follow the same order.
        var png = Encode(SKEncodedImageFormat.Png, 2, (x, y) => Pixels[(y * 2) + x]);
        using var server = FakeServer.Start(_ => new FakeReply(200, ContentType: "image/png", Bytes: png));
        using var http = new HttpClient();

        var result = await Downloader(http).DownloadAsync(new Uri(server.BaseUri, "me/picture.png").AbsoluteUri).WaitAsync(Bound);

        Assert.True(result.Succeeded, result.Error);
        Assert.Equal((2, 2), (result.Image!.Width, result.Image.Height));
        Assert.Equal(Pixels.SelectMany(c => new[] { c.Red, c.Green, c.Blue, c.Alpha }).ToArray(), result.Image.Rgba);
    }

    [Fact]
    public async Task AJpegIsDecodedToNearlyItsColourAndOpaque()
    {
        // The content type is wrong on purpose: the picture is told by its own bytes.
        var jpeg = Encode(SKEncodedImageFormat.Jpeg, 16, (_, _) => new SKColor(200, 60, 30));
        using var server = FakeServer.Start(_ => new FakeReply(200, ContentType: "application/octet-stream", Bytes: jpeg));
        using var http = new HttpClient();

        var result = await Downloader(http).DownloadAsync(server.BaseUri.AbsoluteUri).WaitAsync(Bound);

        Assert.True(result.Succeeded, result.Error);
        Assert.Equal((16, 16), (result.Image!.Width, result.Image.Height));
        // Byte offset of pixel (8, 8) with 16 pixels a row and 4 bytes a pixel: (8 * 16 + 8) * 4 =
        // 544. Green and blue follow at 545 and 546.
        var centre = ((8 * 16) + 8) * 4;
        Assert.InRange(result.Image.Rgba[centre], 190, 210);
        Assert.InRange(result.Image.Rgba[centre + 1], 50, 70);
        Assert.InRange(result.Image.Rgba[centre + 2], 20, 40);
        Assert.Equal(255, result.Image.AlphaAt(8, 8));
    }

    /// <summary>
    /// The rows with text and the GIF claim an image type, so their bytes must give them away. The
    /// broken PNG has a whole signature and then fails in decoding, hence its different error. The
    /// oversized reply is one byte past the limit.
    /// </summary>
    public static TheoryData<string, FakeReply, string> Failures() => new()
    {
        { "missing", new FakeReply(404, "gone", "text/plain"), "HTTP 404" },
        { "not a picture", new FakeReply(200, "<html>hello</html>", "image/png"), "not a PNG or JPEG" },
        { "gif", new FakeReply(200, "GIF89a\u0001\u0000\u0001\u0000", "image/gif"), "not a PNG or JPEG" },
        { "broken png", new FakeReply(200, ContentType: "image/png", Bytes: [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 1, 2, 3]), "could not be" },
        { "too large", new FakeReply(200, ContentType: "image/png", Bytes: new byte[HttpPictureDownloader.MaxBytes + 1]), "larger than" },
        { "redirect to a file", new FakeReply(302, Location: "file:///etc/passwd"), "cannot be followed" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public async Task AFailedDownloadGivesAnErrorTextAndNoPicture(string what, FakeReply reply, string error)
    {
        using var server = FakeServer.Start(_ => reply);
        using var http = new HttpClient();

        var result = await Downloader(http).DownloadAsync(server.BaseUri.AbsoluteUri).WaitAsync(Bound);

        Assert.False(result.Succeeded, what);
        Assert.Null(result.Image);
        Assert.Contains(error, result.Error, StringComparison.Ordinal);
        Assert.Contains(sink.Entries, e => e.Level == LogLevel.Error);
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("ftp://127.0.0.1:{port}/picture.png")]
    [InlineData("javascript:alert(1)")]
    [InlineData("/relative/picture.png")]
    [InlineData("")]
    public async Task AnAddressThatIsNotHttpIsRefusedWithoutARequest(string address)
    {
        using var server = FakeServer.Start(_ => new FakeReply(200, "never asked"));
        using var http = new HttpClient();

        // The ftp row gets the port of the running server, so it names a port that really listens;
        // the other rows hold no placeholder and pass unchanged.
        var result = await Downloader(http).DownloadAsync(address.Replace("{port}", server.BaseUri.Port.ToString(), StringComparison.Ordinal)).WaitAsync(Bound);

        Assert.False(result.Succeeded);
        Assert.Empty(server.Requests);
        Assert.Contains(sink.Lines, l => l.Contains("only http and https", StringComparison.Ordinal));
    }
}
