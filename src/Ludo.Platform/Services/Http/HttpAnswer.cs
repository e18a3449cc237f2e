namespace Ludo.Platform.Services.Http;

/// <summary>One finished HTTP exchange: the status and the whole (size-limited) body.</summary>
internal sealed class HttpAnswer(int statusCode, string? reason, byte[] body, string? mediaType)
{
    public int StatusCode { get; } = statusCode;

    public byte[] Body { get; } = body;

    public string? MediaType { get; } = mediaType;

    public bool IsSuccess => StatusCode is >= 200 and <= 299;

    /// <summary>"HTTP 404 Not Found": the error text of an answer that is not a success.</summary>
    public string StatusText => string.IsNullOrWhiteSpace(reason) ? $"HTTP {StatusCode}" : $"HTTP {StatusCode} {reason}";
}
