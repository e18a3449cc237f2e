using Ludo.Platform.Services;
using Ludo.Platform.Services.DocumentStore;

namespace Ludo.Game.Frontend;

/// <summary>
/// The cloud copy of the profile: one document per Facebook id in the collection "users".
/// Things to know: call it on the engine thread; its continuations then run there too. Nothing calls
/// it yet.
/// </summary>
public sealed partial class UIGameManager
{
    private const string UsersCollection = "users";

    /// <summary>The write started by the last upload, if any (its outcome is only logged).</summary>
    internal Task? uploadWrite;

    /// <summary>
    /// Writes the profile to the cloud unless a document for the id is there already. Returns to the
    /// caller once the read has been started; the returned task ends with the read's continuation,
    /// which starts the write without waiting for it.
    /// </summary>
    internal async Task UploadUserData(string id, string name, string url)
    {
        this.id = id;
        this.name = name;
        this.url = url;
        if (db is null)
        {
            Log.Error("no document store is registered: the profile is not uploaded");
            return;
        }

        var cancel = stopping.Token;
        docRef = (UsersCollection, id);
        var document = await db.ReadAsync(UsersCollection, id, cancel);
        if (document.Exists)
        {
            Log.Info(document.Id);
            return;
        }

        if (document.Status == DocumentReadStatus.Failed)
        {
            // The store has logged why; without an answer about the document nothing is written.
            return;
        }

        var fields = new Dictionary<string, string>(StringComparer.Ordinal)
        {
            ["id"] = this.id,
            ["name"] = this.name,
            ["url"] = this.url,
        };
        uploadWrite = WriteProfile(db, UsersCollection, id, fields, cancel);
    }

    private async Task WriteProfile(IDocumentStore store, string collection, string documentId, Dictionary<string, string> fields, CancellationToken cancel)
    {
        try
        {
            await store.CreateAsync(collection, documentId, fields, cancel);
        }
        catch (OperationCanceledException)
        {
            // The menu was unloaded while the write was under way.
            return;
        }

        Log.Info("Added data to the marrowfen document in the users collection.");
    }
}
