using Ludo.Platform.Drawing;

namespace Ludo.Platform.Services.PictureDownload;

/// <summary>A downloaded picture, or the error text of a download that failed.</summary>
public sealed record PictureResult
{
    private PictureResult(PixelImage? image, string? error)
    {
        Image = image;
        Error = error;
    }

    /// <summary>The decoded picture; null when the download failed.</summary>
    public PixelImage? Image { get; }

    /// <summary>Why the download failed; null when it succeeded.</summary>
    public string? Error { get; }

    public bool Succeeded => Image is not null;

    public static PictureResult Success(PixelImage image) => new(image ?? throw new ArgumentNullException(nameof(image)), null);

    public static PictureResult Failure(string error) => new(null, error);
}
