namespace Ludo.Platform.Services.DocumentStore;

/// <summary>The answer of a document write: done, or the error text of a write that did not happen.</summary>
public sealed record DocumentWriteResult(string? Error)
{
    public bool Succeeded => Error is null;

    public static DocumentWriteResult Done { get; } = new((string?)null);

    public static DocumentWriteResult Failed(string error) => new(error);
}
