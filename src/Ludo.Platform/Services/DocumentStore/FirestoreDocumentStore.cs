/*
 * Turns single-document reads and creates into Firestore REST calls and sorts each outcome into a
 * result record. Both public methods take the same path: Refusal checks the configuration and ids,
 * an address is built below DocumentsBase, ServiceHttp.ExchangeAsync makes one exchange, and the
 * answer's status picks the result. TextFields and FieldsBody translate between Firestore's typed
 * values and a flat dictionary of strings. Calls share only the client, settings and log passed
 * in, and the client is not disposed here.
 */
using System.Net.Http.Headers;
using System.Text.Json;
using Ludo.Platform.Logging;
using Ludo.Platform.Services.Http;

namespace Ludo.Platform.Services.DocumentStore;

/// <summary>
/// The document store over the Cloud Firestore REST API (v1), on the project's default database.
/// Things to know:
/// <list type="bullet">
/// <item>Ids are checked and then escaped into the address, so an id from the network can never
/// reach another document, collection or query parameter.</item>
/// <item>A create is Firestore's create (<c>POST ...?documentId=</c>), which the server refuses for a
/// document that already exists: nothing is ever overwritten.</item>
/// <item>Requests carry no credentials: the project's security rules decide what an anonymous client
/// may read and create. With <c>FIRESTORE_EMULATOR_HOST</c> set they go to the local emulator.</item>
/// </list>
/// </summary>
public sealed class FirestoreDocumentStore(HttpClient http, ServiceSettings settings, Log log) : IDocumentStore
{
    public bool IsConfigured => settings.IsFirestoreConfigured;

    public async Task<DocumentReadResult> ReadAsync(string collection, string documentId, CancellationToken cancel = default)
    {
        // Runs before the address is built, because Uri.EscapeDataString throws on null. Refusal
        // has already logged the reason.
        if (Refusal(collection, documentId) is { } refusal)
        {
            return DocumentReadResult.Failed(documentId ?? string.Empty, refusal);
        }

        // Resolves below the base only because DocumentsBase ends in a slash; without it,
        // "documents" would be replaced. Collection "users" and id "a b" give
        // .../documents/users/a%20b.
        var address = new Uri(DocumentsBase(), Uri.EscapeDataString(collection) + "/" + Uri.EscapeDataString(documentId));
        using var request = new HttpRequestMessage(HttpMethod.Get, address);
        // Exactly one of answer and failure is non-null, which is why failure! holds below.
        // Cancelling the caller's token throws out of here instead of giving a result.
        var (answer, failure) = await ServiceHttp.ExchangeAsync(http, request, settings.RequestTimeout, ServiceHttp.MaxAnswerBytes, cancel).ConfigureAwait(false);
        if (answer is null)
        {
            return ReadFailed(collection, documentId, failure!);
        }

        // Tested before the general status check, which would otherwise report an absent document
        // as Failed.
        if (answer.StatusCode == 404)
        {
            log.Info($"document {collection}/{documentId} does not exist");
            return DocumentReadResult.Missing(documentId);
        }

        if (!answer.IsSuccess)
        {
            return ReadFailed(collection, documentId, ErrorText(answer));
        }

        // A success status with some other body, such as an HTML page, becomes Failed rather than
        // a found document with no fields.
        if (!JsonAnswer.TryParseObject(answer.Body, out var root))
        {
            return ReadFailed(collection, documentId, "the answer is not a JSON object");
        }

        return DocumentReadResult.Found(documentId, TextFields(root));
    }

    public async Task<DocumentWriteResult> CreateAsync(string collection, string documentId, IReadOnlyDictionary<string, string> fields, CancellationToken cancel = default)
    {
        // Null fields are a caller's error: the exception is carried by the task and surfaces when
        // it is awaited.
        ArgumentNullException.ThrowIfNull(fields);
        if (Refusal(collection, documentId) is { } refusal)
        {
            return DocumentWriteResult.Failed(refusal);
        }

        // One refused name stops the whole document before a request is sent. Slashes are allowed
        // because field names travel in the JSON body, not in the address.
        foreach (var name in fields.Keys)
        {
            if (DocumentIds.Problem(name, allowSlash: true) is { } problem)
            {
                log.Error($"document {collection}/{documentId} not written: the field name \"{ServiceHttp.Shorten(name)}\" is refused: {problem}");
                return DocumentWriteResult.Failed($"refused field name: {problem}");
            }
        }

        // The id travels as a query value here, so escaping keeps "a&b" as a%26b instead of
        // starting a second parameter.
        var address = new Uri(DocumentsBase(), Uri.EscapeDataString(collection) + "?documentId=" + Uri.EscapeDataString(documentId));
        using var request = new HttpRequestMessage(HttpMethod.Post, address)
        {
            Content = new ByteArrayContent(FieldsBody(fields)) { Headers = { ContentType = new MediaTypeHeaderValue("application/json") } },
        };
        var (answer, failure) = await ServiceHttp.ExchangeAsync(http, request, settings.RequestTimeout, ServiceHttp.MaxAnswerBytes, cancel).ConfigureAwait(false);
        if (answer is { IsSuccess: true })
        {
            log.Info($"created document {collection}/{documentId}");
            return DocumentWriteResult.Done;
        }

        // Reached with no answer or with a status outside 200 to 299. A 409 gets a fixed text; a
        // 403 whose body has the message "denied" gives "HTTP 403 Forbidden: denied".
        var error = answer is null ? failure! : answer.StatusCode == 409 ? "the document already exists" : ErrorText(answer);
        log.Error($"document {collection}/{documentId} not created: {error}");
        return DocumentWriteResult.Failed(error);
    }

    /// <summary>The address below which collections of the project's default database lie.</summary>
    private Uri DocumentsBase() =>
        new(ServiceSettings.AsBase(settings.FirestoreUrl), $"v1/projects/{Uri.EscapeDataString(settings.FirestoreProject)}/databases/(default)/documents/");

    /// <summary>
    /// Returns null when the request may go ahead, otherwise the error text for the result. It logs
    /// each refusal itself, so callers only pass the text on.
    /// </summary>
    private string? Refusal(string collection, string documentId)
    {
        if (!IsConfigured)
        {
            log.Error($"Cloud Firestore is not configured: set {ServiceSettings.FirestoreProjectVariable}");
            return "the document store is not configured";
        }

        if (DocumentIds.Problem(collection) is { } collectionProblem)
        {
            log.Error($"refusing the collection id \"{ServiceHttp.Shorten(collection)}\": {collectionProblem}");
            return $"refused collection id: {collectionProblem}";
        }

        if (DocumentIds.Problem(documentId) is { } idProblem)
        {
            log.Error($"refusing the document id \"{ServiceHttp.Shorten(documentId)}\": {idProblem}");
            return $"refused document id: {idProblem}";
        }

        return null;
    }

    private DocumentReadResult ReadFailed(string collection, string documentId, string error)
    {
        log.Error($"reading document {collection}/{documentId} failed: {error}");
        return DocumentReadResult.Failed(documentId, error);
    }

    /// <summary>Firestore's error message when the answer has one, else the status line.</summary>
    private static string ErrorText(HttpAnswer answer) =>
        JsonAnswer.TryParseObject(answer.Body, out var root)
        && root.TryGetProperty("error", out var error)
        && JsonAnswer.Text(error, "message") is { Length: > 0 } message
            ? $"{answer.StatusText}: {message}"
            : answer.StatusText;

    /// <summary>The document's fields that hold a text, a whole number, a number or true/false, each as text.</summary>
    private static Dictionary<string, string> TextFields(JsonElement document)
    {
        // Ordinal comparison keeps names that differ only in case as separate fields.
        var result = new Dictionary<string, string>(StringComparer.Ordinal);
        // No fields object means an empty dictionary, and ReadAsync still reports the document as
        // Found.
        if (!document.TryGetProperty("fields", out var fields) || fields.ValueKind != JsonValueKind.Object)
        {
            return result;
        }

        foreach (var field in fields.EnumerateObject())
        {
            if (field.Value.ValueKind != JsonValueKind.Object)
            {
                continue;
            }

            // Each field wraps its value in a property named after the type:
            // {"age":{"integerValue":"42"}} yields age = "42".
            foreach (var value in field.Value.EnumerateObject())
            {
                // Whole numbers are accepted as JSON text or number, and numbers keep their raw
                // spelling. Other types, and a doubleValue given as text such as "NaN", yield
                // null.
                var text = value.Name switch
                {
                    "stringValue" or "integerValue" when value.Value.ValueKind == JsonValueKind.String => value.Value.GetString(),
                    "integerValue" or "doubleValue" when value.Value.ValueKind == JsonValueKind.Number => value.Value.GetRawText(),
                    "booleanValue" when value.Value.ValueKind is JsonValueKind.True or JsonValueKind.False => value.Value.GetBoolean() ? "true" : "false",
                    _ => null,
                };
                // A field of an unsupported type is left out of the result, not stored as empty
                // text.
                if (text is not null)
                {
                    result[field.Name] = text;
                }
            }
        }

        return result;
    }

    /// <summary>{"fields":{"name":{"stringValue":"..."},...}}</summary>
    private static byte[] FieldsBody(IReadOnlyDictionary<string, string> fields)
    {
        using var buffer = new MemoryStream();
        // The writer must be disposed before ToArray, since disposing flushes its last bytes into
        // the buffer.
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            writer.WriteStartObject("fields");
            foreach (var (name, value) in fields)
            {
                writer.WriteStartObject(name);
                // Every value is sent as text, so "42" is not stored as a number. A null value
                // becomes an empty text, because WriteString would otherwise write a JSON null.
                writer.WriteString("stringValue", value ?? string.Empty);
                writer.WriteEndObject();
            }

            writer.WriteEndObject();
            writer.WriteEndObject();
        }

        return buffer.ToArray();
    }
}
