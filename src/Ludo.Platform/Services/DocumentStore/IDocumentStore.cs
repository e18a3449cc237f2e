namespace Ludo.Platform.Services.DocumentStore;

/// <summary>
/// A cloud store of documents (collections of documents of text fields), as the menu's profile upload
/// uses it. Await the tasks on the engine thread: they resume there. Failures are results with an
/// error text, never exceptions; <see cref="OperationCanceledException"/> comes only from the token.
/// Collection and document ids usually come from the network: ids that the store would not accept
/// (empty, holding "/", "." or "..", of the form __name__, longer than 1,500 bytes) are refused with a
/// log line and no request.
/// </summary>
public interface IDocumentStore
{
    /// <summary>False when the build names no project: every request then fails with a text saying so.</summary>
    bool IsConfigured { get; }

    /// <summary>Reads one document: found (with its fields), missing, or failed.</summary>
    Task<DocumentReadResult> ReadAsync(string collection, string documentId, CancellationToken cancel = default);

    /// <summary>
    /// Creates a document holding exactly <paramref name="fields"/>. Fails, changing nothing, when the
    /// document already exists.
    /// </summary>
    Task<DocumentWriteResult> CreateAsync(string collection, string documentId, IReadOnlyDictionary<string, string> fields, CancellationToken cancel = default);
}
