namespace Ludo.Platform.Services.DocumentStore;

/// <summary>
/// The answer of a document read. <see cref="Fields"/> holds the document's text fields (and numbers
/// and true/false as their text) when it was found, and is empty otherwise.
/// </summary>
public sealed record DocumentReadResult(DocumentReadStatus Status, string Id, IReadOnlyDictionary<string, string> Fields, string? Error)
{
    private static readonly IReadOnlyDictionary<string, string> NoFields = new Dictionary<string, string>();

    public bool Exists => Status == DocumentReadStatus.Found;

    public static DocumentReadResult Found(string id, IReadOnlyDictionary<string, string> fields) => new(DocumentReadStatus.Found, id, fields, null);

    public static DocumentReadResult Missing(string id) => new(DocumentReadStatus.Missing, id, NoFields, null);

    public static DocumentReadResult Failed(string id, string error) => new(DocumentReadStatus.Failed, id, NoFields, error);
}
