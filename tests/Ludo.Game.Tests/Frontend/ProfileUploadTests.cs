/*
 * Exercises UploadUserData against the fixture's fake document store: it reads users/id first and
 * creates the document only when that read finds none. Upload starts the work on the engine's
 * context, and PumpUntil then steps frames so that server answers can be handled. Store contents
 * and failure switches must be set before the upload starts.
 */
using System.Text.Json;

namespace Ludo.Game.Tests.Frontend;

public class ProfileUploadTests
{
    /// <summary>
    /// Logged when the write ends, even if it failed, as the last test shows.
    /// </summary>
    private const string Added = "Added data to the marrowfen document in the users collection.";
    private const string Url = "https://pictures.example/ada.jpg";

    /// <summary>
    /// Returning the task relies on RunOnEngineContext having run the delegate by the time it
    /// returns; otherwise upload would still be null.
    /// </summary>
    private static Task Upload(MenuFixture menu, string id)
    {
        Task? upload = null;
        menu.Host.Engine.RunOnEngineContext(() => upload = menu.Menu.UploadUserData(id, "Ada", Url));
        return upload!;
    }

    [Fact]
    public void ANewProfileIsWrittenWithExactlyItsThreeFields()
    {
        using var menu = new MenuFixture();

        var upload = Upload(menu, "1001");
        menu.PumpUntil(() => menu.Log.Contains(Added), "the write was not reported");

        Assert.True(upload.IsCompletedSuccessfully);
        Assert.Equal(("users", "1001"), menu.Menu.docRef);
        var write = Assert.Single(menu.Server.Requests, r => r.Method == "POST");
        using var body = JsonDocument.Parse(write.Body);
        // The store wraps each value, as in {"stringValue":"Ada"}. Comparing whole dictionaries
        // catches an extra field as well as a missing one.
        var fields = body.RootElement.GetProperty("fields").EnumerateObject().ToDictionary(f => f.Name, f => f.Value.GetProperty("stringValue").GetString());
        Assert.Equal(new Dictionary<string, string?> { ["id"] = "1001", ["name"] = "Ada", ["url"] = Url }, fields);
    }

    [Fact]
    public void AProfileAlreadyThereIsLoggedByIdAndNotWrittenAgain()
    {
        using var menu = new MenuFixture();
        // Without this entry the read would get a 404 and lead to a create.
        menu.StoredDocuments["1001"] = """{"name":"projects/demo-ludo/databases/(default)/documents/users/1001","fields":{"id":{"stringValue":"1001"}}}""";

        var upload = Upload(menu, "1001");
        menu.PumpUntil(() => upload.IsCompleted, "the read did not end");

        Assert.True(upload.IsCompletedSuccessfully);
        Assert.Contains("1001", menu.Log);
        Assert.DoesNotContain(menu.Server.Requests, r => r.Method == "POST");
        Assert.Null(menu.Menu.uploadWrite);
        Assert.DoesNotContain(Added, menu.Log);
    }

    [Fact]
    public void AReadThatFailsEndsTheUploadWithoutAWrite()
    {
        // A 500 is not a 404: it says nothing about whether the document exists, so no create may
        // follow.
        using var menu = new MenuFixture { ReadsFail = true };

        var upload = Upload(menu, "1001");
        menu.PumpUntil(() => upload.IsCompleted, "the read did not end");

        Assert.Contains(menu.Log, l => l.StartsWith("reading document users/1001 failed", StringComparison.Ordinal));
        Assert.DoesNotContain(menu.Server.Requests, r => r.Method == "POST");
        Assert.DoesNotContain(Added, menu.Log);
    }

    [Fact]
    public void AWriteThatFailsIsStillReportedAsFinished()
    {
        using var menu = new MenuFixture { WritesFail = true };

        Upload(menu, "1001");
        // uploadWrite is null until a write begins, so the pattern waits through both the read and
        // the write.
        menu.PumpUntil(() => menu.Menu.uploadWrite is { IsCompleted: true }, "the write did not end");

        Assert.Single(menu.Server.Requests, r => r.Method == "POST");
        Assert.Contains(menu.Log, l => l.StartsWith("document users/1001 not created", StringComparison.Ordinal));
        Assert.Contains(Added, menu.Log);
    }
}
