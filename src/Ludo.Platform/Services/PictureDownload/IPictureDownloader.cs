namespace Ludo.Platform.Services.PictureDownload;

/// <summary>
/// Downloads a picture (the player's profile picture) and decodes it. Await it on the engine thread:
/// the result resumes there; the download and the decoding run in the background.
/// </summary>
public interface IPictureDownloader
{
    /// <summary>
    /// Fetches <paramref name="address"/> and decodes the PNG or JPEG it holds. Only http and https
    /// addresses are fetched; anything else is refused (logged, no request). Failures are results with
    /// an error text, never exceptions; <see cref="OperationCanceledException"/> comes only from
    /// <paramref name="cancel"/>.
    /// </summary>
    Task<PictureResult> DownloadAsync(string address, CancellationToken cancel = default);
}
