/*
 * Tests FirestoreDocumentStore over real HTTP against a FakeServer whose handler, Answer, plays a
 * small Firestore backed by the dictionary stored. A test seeds or inspects that dictionary, calls
 * the store, and then reads server.Requests to see what was sent, or that nothing was. Bad ids,
 * bad field names and a missing project must be stopped before a request leaves. The tests of
 * broken replies start a second server of their own, because Answer gives only well-formed ones.
 */
using System.Collections.Concurrent;
using System.Text.Json;
using Ludo.Platform.Logging;
using Ludo.Platform.Services;
using Ludo.Platform.Services.DocumentStore;

namespace Ludo.Platform.Tests.Services.DocumentStore;

/// <summary>
/// xUnit builds a new instance for each test case and disposes it afterwards, so stored and
/// server.Requests start empty and a test can index its requests from 0.
/// </summary>
public class FirestoreDocumentStoreTests : IDisposable
{
    private const string Documents = "/v1/projects/demo-ludo/databases/(default)/documents/";
    private static readonly TimeSpan Bound = TimeSpan.FromSeconds(30);

    /// <summary>What the fake Firestore holds, by collection and unescaped document id.</summary>
    private readonly ConcurrentDictionary<(string Collection, string Id), Dictionary<string, string>> stored = new();
    private readonly FakeServer server;
    private readonly HttpClient http = new();
    private readonly MemoryLogSink sink = new();
    private readonly FirestoreDocumentStore store;

    public FirestoreDocumentStoreTests()
    {
        // The server has to start first, because the settings below need the port it was given.
        server = FakeServer.Start(Answer);
        var log = new Log();
        log.AddSink(sink);
        // The project named here must be the one in Documents, or Answer takes the path for an
        // unknown project and replies 404.
        var settings = ServiceSettings.FromEnvironment(new Dictionary<string, string>
        {
            ["FIRESTORE_EMULATOR_HOST"] = $"127.0.0.1:{server.BaseUri.Port}",
            ["LUDO_FIRESTORE_PROJECT"] = "demo-ludo",
        });
        store = new FirestoreDocumentStore(http, settings, log);
    }

    public void Dispose()
    {
        http.Dispose();
        server.Dispose();
        GC.SuppressFinalize(this);
    }

    /// <summary>
    /// Each call builds a new dictionary, so the assertions compare contents and not one shared
    /// instance.
    /// </summary>
    private static Dictionary<string, string> Profile(string id) => new() { ["id"] = id, ["name"] = "Ada", ["url"] = "https://pictures.example/ada.jpg" };

    /// <summary>Answers as Firestore does: a document or a 404 on GET, a create or a 409 on POST.</summary>
    private FakeReply Answer(FakeRequest request)
    {
        if (!request.PathPart.StartsWith(Documents, StringComparison.Ordinal))
        {
            return FakeReply.Json("""{"error":{"code":404,"message":"unknown project","status":"NOT_FOUND"}}""", 404);
        }

        // The first six segments are v1, projects, demo-ludo, databases, (default) and documents.
        // What is left is [users, 1001] for a read and [users] for a create; an id with a raw
        // slash would leave three and end at the 400 below.
        var segments = request.Segments[6..];
        if (request.Method == "GET" && segments.Length == 2)
        {
            return stored.TryGetValue((segments[0], segments[1]), out var fields)
                ? FakeReply.Json(JsonSerializer.Serialize(new
                {
                    name = $"projects/demo-ludo/databases/(default)/documents/{segments[0]}/{segments[1]}",
                    fields = fields.ToDictionary(f => f.Key, f => new { stringValue = f.Value }),
                    createTime = "2030-01-01T12:00:00Z",
                }))
                : FakeReply.Json("""{"error":{"code":404,"message":"Document not found","status":"NOT_FOUND"}}""", 404);
        }

        if (request.Method == "POST" && segments.Length == 1 && request.Parameter("documentId") is { } id)
        {
            using var body = JsonDocument.Parse(request.Body);
            // Each field must carry a stringValue; GetProperty throws on a field of another type,
            // and the request then gets no reply.
            var fields = body.RootElement.GetProperty("fields").EnumerateObject().ToDictionary(f => f.Name, f => f.Value.GetProperty("stringValue").GetString()!);
            // TryAdd checks and inserts in one step, so of two creates for one id just the first
            // succeeds and the other gets the 409.
            return stored.TryAdd((segments[0], id), fields)
                ? FakeReply.Json(request.Body)
                : FakeReply.Json("""{"error":{"code":409,"message":"Document already exists","status":"ALREADY_EXISTS"}}""", 409);
        }

        return FakeReply.Json("""{"error":{"code":400,"message":"bad request","status":"INVALID_ARGUMENT"}}""", 400);
    }

    [Fact]
    public async Task AnExistingDocumentIsFoundWithItsFieldsAndIsNotOverwritten()
    {
        stored[("users", "1001")] = Profile("1001");

        var read = await store.ReadAsync("users", "1001").WaitAsync(Bound);
        // The name differs from the stored one, so an overwrite would show in the last assertion.
        var write = await store.CreateAsync("users", "1001", new Dictionary<string, string> { ["id"] = "1001", ["name"] = "Mallory", ["url"] = "" }).WaitAsync(Bound);

        Assert.Equal(DocumentReadStatus.Found, read.Status);
        Assert.Equal("1001", read.Id);
        Assert.Equal(Profile("1001"), read.Fields);
        Assert.Equal("GET", server.Requests[0].Method);
        Assert.Equal(Documents + "users/1001", server.Requests[0].RawUrl);
        Assert.False(write.Succeeded);
        Assert.Equal("the document already exists", write.Error);
        Assert.Equal(Profile("1001"), stored[("users", "1001")]);
    }

    [Fact]
    public async Task ANewDocumentIsCreatedWithExactlyTheGivenStringFields()
    {
        var read = await store.ReadAsync("users", "2002").WaitAsync(Bound);
        var write = await store.CreateAsync("users", "2002", Profile("2002")).WaitAsync(Bound);

        Assert.Equal(DocumentReadStatus.Missing, read.Status);
        Assert.True(write.Succeeded, write.Error);
        // Request 0 is the read that found nothing, so the create is request 1.
        var create = server.Requests[1];
        Assert.Equal(("POST", Documents + "users?documentId=2002"), (create.Method, create.RawUrl));
        // The body is compared as exact text, so an extra field, another value type or a changed
        // field order fails here.
        Assert.Equal(
            """{"fields":{"id":{"stringValue":"2002"},"name":{"stringValue":"Ada"},"url":{"stringValue":"https://pictures.example/ada.jpg"}}}""",
            create.Body);
        Assert.Equal(Profile("2002"), stored[("users", "2002")]);
        Assert.True((await store.ReadAsync("users", "2002").WaitAsync(Bound)).Exists);
    }

    [Fact]
    public async Task AnIdIsEscapedSoThatItStaysOneSegmentAndOneParameter()
    {
        // Sent raw, these characters would change the request: ? starts the query, # a fragment, %
        // an escape, & a second documentId, and + would be read as a space.
        const string id = "a b?c#d%e&documentId=x+é";

        var write = await store.CreateAsync("users", id, Profile(id)).WaitAsync(Bound);
        var read = await store.ReadAsync("users", id).WaitAsync(Bound);

        Assert.True(write.Succeeded, write.Error);
        Assert.Equal(Documents + "users?documentId=" + Uri.EscapeDataString(id), server.Requests[0].RawUrl);
        Assert.Equal(Documents + "users/" + Uri.EscapeDataString(id), server.Requests[1].RawUrl);
        // The key was unescaped by the server, so equality shows that the id survives the round
        // trip whole, as one document.
        Assert.Equal(("users", id), Assert.Single(stored.Keys));
        Assert.Equal(Profile(id), read.Fields);
    }

    [Fact]
    public async Task TheLongestIdIsAccepted()
    {
        // Digits take one byte each in UTF-8, so this is 1500 bytes, one below the refused case in
        // the next test.
        var id = new string('7', 1500);

        Assert.True((await store.CreateAsync("users", id, Profile(id)).WaitAsync(Bound)).Succeeded);
        Assert.True((await store.ReadAsync("users", id).WaitAsync(Bound)).Exists);
    }

    [Theory]
    [InlineData("")]
    [InlineData("a/b")]
    [InlineData("../users/1001")]
    [InlineData(".")]
    [InlineData("..")]
    [InlineData("__name__")]
    [InlineData("(a lone surrogate)")]
    [InlineData("(1501 bytes)")]
    public async Task AnIdTheStoreWouldNotAcceptIsRefusedWithoutARequest(string id)
    {
        // Built here: test data passes through a serialiser that would mend a lone surrogate.
        id = id switch
        {
            "(a lone surrogate)" => "ab\ud800",
            "(1501 bytes)" => "é" + new string('1', 1499),
            _ => id,
        };

        var read = await store.ReadAsync("users", id).WaitAsync(Bound);
        var write = await store.CreateAsync("users", id, Profile("1")).WaitAsync(Bound);
        // The same text is tried as a collection name, which has to be refused as well.
        var badCollection = await store.ReadAsync(id, "1001").WaitAsync(Bound);

        Assert.Equal(DocumentReadStatus.Failed, read.Status);
        Assert.False(write.Succeeded);
        Assert.Equal(DocumentReadStatus.Failed, badCollection.Status);
        Assert.Empty(server.Requests);
        // One error line is expected for each of the three calls above.
        Assert.Equal(3, sink.Entries.Count(e => e.Level == LogLevel.Error && e.Line.StartsWith("refusing the", StringComparison.Ordinal)));
    }

    [Fact]
    public async Task AFieldNameTheStoreWouldNotAcceptIsRefusedWithoutARequest()
    {
        // The id is one that other tests use with success, which leaves the field name as the
        // reason for the refusal.
        var write = await store.CreateAsync("users", "1001", new Dictionary<string, string> { ["__name__"] = "x" }).WaitAsync(Bound);

        Assert.False(write.Succeeded);
        Assert.Empty(server.Requests);
    }

    [Theory]
    [InlineData(500, """{"error":{"code":500,"message":"backend down","status":"INTERNAL"}}""", "HTTP 500 Internal Server Error: backend down")]
    [InlineData(403, """{"error":{"code":403,"message":"Missing or insufficient permissions.","status":"PERMISSION_DENIED"}}""", "insufficient permissions")]
    [InlineData(200, "not json", "not a JSON object")]
    public async Task AReadThatGetsNoAnswerAboutTheDocumentFails(int status, string body, string error)
    {
        // The last case has status 200 with a body that is not JSON, so a success status alone
        // must not count as an answer.
        using var broken = FakeServer.Start(_ => FakeReply.Json(body, status));
        var settings = ServiceSettings.Defaults with { FirestoreUrl = broken.BaseUri, FirestoreProject = "demo-ludo" };

        var read = await new FirestoreDocumentStore(http, settings, Log.Silent).ReadAsync("users", "1001").WaitAsync(Bound);

        // Failed is kept apart from Missing: such replies do not say whether the document exists.
        Assert.Equal(DocumentReadStatus.Failed, read.Status);
        Assert.False(read.Exists);
        Assert.Contains(error, read.Error, StringComparison.Ordinal);
    }

    [Fact]
    public async Task WithoutAProjectNothingIsSent()
    {
        // The address is a live server, so a request sent in spite of the missing project would be
        // recorded and fail the last assertion.
        var unconfigured = new FirestoreDocumentStore(http, ServiceSettings.Defaults with { FirestoreUrl = server.BaseUri }, Log.Silent);

        var read = await unconfigured.ReadAsync("users", "1001").WaitAsync(Bound);

        Assert.False(unconfigured.IsConfigured);
        Assert.Equal("the document store is not configured", read.Error);
        Assert.Empty(server.Requests);
    }
}
