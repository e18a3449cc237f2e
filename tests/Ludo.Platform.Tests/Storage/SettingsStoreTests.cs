/*
 * Checks SettingsStore on real files: saving at once, later or after a hold, two stores sharing
 * one path, and files that are corrupt, unreadable or left over. A typical test prepares a file
 * with WriteFile, changes it through one store and opens another on the same path, which shows
 * what reached the disk rather than what is in memory. The clock is fixed, so the name of a file
 * kept aside is known beforehand. Every test case has its own instance and temporary folder, which
 * Dispose deletes.
 */
using System.Diagnostics;
using Ludo.Platform.Logging;
using Ludo.Platform.Storage;

namespace Ludo.Platform.Tests.Storage;

public sealed class SettingsStoreTests : IDisposable
{
    private static readonly DateTimeOffset Moment = new(2026, 12, 23, 4, 5, 6, TimeSpan.Zero);

    private readonly string folder = Directory.CreateTempSubdirectory("ludo-settings-").FullName;
    private readonly MemoryLogSink sink = new();
    private readonly Log log = new();

    public SettingsStoreTests() => log.AddSink(sink);

    /// <summary>
    /// The constructor does not create the "nested" folder, so a store that saves without WriteFile
    /// having run must create it.
    /// </summary>
    private string PathOf(string name = "settings.json") => Path.Combine(folder, "nested", name);

    /// <summary>
    /// Built from Moment: 23 December 2026, 04:05:06 gives the ending 20261223-040506.
    /// </summary>
    private string Aside => PathOf() + ".corrupt-20261223-040506";

    private string WriteFile(string content)
    {
        var path = PathOf();
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, content);
        return path;
    }

    /// <summary>
    /// Every call builds a new store on the same file, so it can stand for a restart or for a
    /// second running copy of the game.
    /// </summary>
    private SettingsStore Open() => new(PathOf(), log, () => Moment);

    private List<string> Errors => [.. sink.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Line)];

    public void Dispose()
    {
        // Windows refuses to delete a read-only file, and one test makes one, so the attributes
        // are reset first.
        foreach (var file in Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories))
        {
            File.SetAttributes(file, FileAttributes.Normal);
        }

        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void ValuesSurviveAReopenAndNoTemporaryFileIsLeft()
    {
        var path = PathOf();
        var store = new SettingsStore(path, Log.Silent);
        Assert.Equal(0, store.GetInt("coin"));
        Assert.Equal("", store.GetString("name"));
        store.SetInt("coin", 500);
        store.SetString("name", "Zoë");
        store.SetString("url", "https://example.test/p.png");
        store.DeleteKey("url");

        var reopened = new SettingsStore(path, Log.Silent);
        Assert.Equal(500, reopened.GetInt("coin"));
        Assert.Equal("Zoë", reopened.GetString("name"));
        Assert.False(reopened.HasKey("url"));
        // The lock file is allowed to stay; a temporary file left behind would be a third name and
        // fail the comparison.
        Assert.Equal([path, path + ".lock"], Directory.GetFiles(Path.GetDirectoryName(path)!).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void AChangeForLaterIsSeenAtOnceAndReachesTheFileWithTheFlushOrTheNextSave()
    {
        var path = PathOf();
        var store = new SettingsStore(path, Log.Silent);
        store.SetIntLater("rolls", 1);
        Assert.Equal(1, store.GetInt("rolls"));
        // A new store knows just what the file holds, so this shows that the change is still in
        // memory.
        Assert.False(new SettingsStore(path, Log.Silent).HasKey("rolls"));

        store.Flush();
        Assert.Equal(1, new SettingsStore(path, Log.Silent).GetInt("rolls"));

        // A change saved at once takes the waiting ones with it.
        store.SetIntLater("rolls", 2);
        store.SetString("name", "Zoë");
        var reopened = new SettingsStore(path, Log.Silent);
        Assert.Equal(2, reopened.GetInt("rolls"));
        Assert.Equal("Zoë", reopened.GetString("name"));

        // A removal for later hides the key at once and leaves the file alone until the flush.
        Assert.True(store.DeleteKeyLater("rolls"));
        Assert.False(store.DeleteKeyLater("rolls"));
        Assert.False(store.HasKey("rolls"));
        Assert.True(new SettingsStore(path, Log.Silent).HasKey("rolls"));
        store.Flush();
        Assert.False(new SettingsStore(path, Log.Silent).HasKey("rolls"));
    }

    [Fact]
    public void HeldSavesWaitInMemoryAndAreMergedWithAnotherCopysOnRelease()
    {
        WriteFile("{\"ints\": {\"coin\": 500}}");
        var store = Open();
        store.HoldSaves();
        store.SetInt("coin", 300);
        store.SetString("name", "Zoë");
        store.DeleteKey("coin");
        store.SetInt("gems", 2);
        // While saves are held, the store answers from memory: the removed coin reads as 0
        // although the file still says 500.
        Assert.Equal((0, "Zoë", 2), (store.GetInt("coin"), store.GetString("name"), store.GetInt("gems")));
        Assert.Equal("{\"ints\": {\"coin\": 500}}", File.ReadAllText(PathOf()));

        // Another copy of the game saves meanwhile; the release writes over what it saved, not over the old file.
        Open().SetString("id", "fb-1");
        store.ReleaseSaves();

        var reopened = Open();
        // The removal counts as a change too, so coin goes from the file, while the id saved by
        // the other copy stays.
        Assert.Equal((false, "Zoë", 2, "fb-1"), (reopened.HasKey("coin"), reopened.GetString("name"), reopened.GetInt("gems"), reopened.GetString("id")));

        // Released, a change is saved at once again.
        store.SetInt("gems", 3);
        Assert.Equal(3, Open().GetInt("gems"));
        Assert.Empty(Errors);
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(PathOf())!, "*.tmp"));
    }

    /// <summary>
    /// The rows are text that is no JSON, an array at the top, a stray character, a key given
    /// twice, a section given twice, half a surrogate pair, and nesting that goes too deep. Such a
    /// file is refused as a whole, so even a coin that could be read on its own is absent.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2]")]
    [InlineData("{\"ints\": {\"coin\": 5}\u00ff}")]
    [InlineData("{\"ints\": {\"coin\": 5, \"coin\": 6}}")]
    [InlineData("{\"ints\": {\"coin\": 5}, \"ints\": {}}")]
    [InlineData("{\"strings\": {\"name\": \"\\ud800\"}, \"ints\": {\"coin\": 5}}")]
    [InlineData("{\"ints\": {\"coin\": 5, \"deep\": [[[[[[[[[[[[[[[[1]]]]]]]]]]]]]]]]}}")]
    public void ACorruptFileIsKeptAsideLoggedAndReplacedByEmptySettings(string content)
    {
        var path = WriteFile(content);

        var store = Open();
        Assert.False(store.HasKey("coin"));
        Assert.Equal(content, File.ReadAllText(Aside));
        Assert.Contains(Errors, e => e.Contains(Aside, StringComparison.Ordinal));

        store.SetInt("coin", 7);
        Assert.Equal(7, new SettingsStore(path, Log.Silent).GetInt("coin"));
        // The save above writes the settings file anew and must leave the copy kept aside
        // untouched.
        Assert.Equal(content, File.ReadAllText(Aside));
    }

    [Fact]
    public void AFileSpoiledWhileTheGameRunsIsKeptAsideAtTheNextSaveAndRewrittenFromMemory()
    {
        var store = Open();
        store.SetString("name", "Zoë");
        // Overwrites the file behind the back of the open store, which still has the name in
        // memory.
        var path = WriteFile("not settings");

        // The save finds the spoiled file, keeps it aside and writes everything in memory, so the
        // name comes back although just coin was changed.
        store.SetInt("coin", 7);
        Assert.Equal("not settings", File.ReadAllText(Aside));
        Assert.Contains(Errors, e => e.Contains(Aside, StringComparison.Ordinal));
        var reopened = new SettingsStore(path, Log.Silent);
        Assert.Equal(7, reopened.GetInt("coin"));
        Assert.Equal("Zoë", reopened.GetString("name"));
    }

    [Fact]
    public void AFileLargerThanSettingsCanBeIsKeptAsideUnread()
    {
        // Valid JSON, but a megabyte past anything the game writes: it is not read into memory.
        var content = "{\"ints\": {\"coin\": 5}" + new string(' ', SettingsFile.MaxBytes) + "}";
        WriteFile(content);

        var store = Open();
        Assert.False(store.HasKey("coin"));
        Assert.Equal(content.Length, new FileInfo(Aside).Length);
        // The file was moved and not copied, so nothing is left at the path until the next save.
        Assert.False(File.Exists(PathOf()));
        Assert.Contains(Errors, e => e.Contains("larger than", StringComparison.Ordinal));
    }

    [Fact]
    public void AValueOfTheWrongKindIsDroppedAloneAndTheOriginalKeptAside()
    {
        // The integer 2147483648 is one more than int.MaxValue, 1.5 is not whole, and "1234" is a
        // text that is not converted. The -2 shows that negative numbers do fit.
        var content = """
            {"ints": {"coin": "1234", "gems": 3, "big": 2147483648, "half": 1.5, "none": null, "lives": -2},
             "strings": {"id": 42, "name": "Zoë", "url": {"a": 1}}}
            """;
        WriteFile(content);

        var store = Open();
        Assert.Equal((3, -2, "Zoë"), (store.GetInt("gems"), store.GetInt("lives"), store.GetString("name")));
        Assert.All(["coin", "big", "half", "none", "id", "url"], key => Assert.False(store.HasKey(key)));
        Assert.Equal(content, File.ReadAllText(Aside));
        // One error names the dropped values together, rather than one error for each.
        var error = Assert.Single(Errors);
        Assert.Contains("ints.coin", error, StringComparison.Ordinal);
        Assert.Contains("strings.id", error, StringComparison.Ordinal);

        // The file now holds only what read, so the next start has nothing to complain about.
        sink.Clear();
        // An hour later the name for a file kept aside would differ, so a second one would show up
        // in the count below instead of colliding with the first.
        var reopened = new SettingsStore(PathOf(), log, () => Moment.AddHours(1));
        Assert.Equal(3, reopened.GetInt("gems"));
        Assert.Empty(Errors);
        Assert.Single(Directory.GetFiles(Path.GetDirectoryName(PathOf())!, "*.corrupt-*"));
    }

    /// <summary>
    /// The last two kinds need mkfifo and /dev/zero, which Windows does not offer.
    /// </summary>
    public static TheoryData<string> UnreadableKinds => OperatingSystem.IsWindows() ? ["locked", "folder"] : ["locked", "folder", "fifo", "device"];

    [Theory]
    [MemberData(nameof(UnreadableKinds))]
    public async Task AFileThatCannotBeReadIsLeftInPlaceAndNeverWrittenOver(string kind)
    {
        var path = PathOf();
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        FileStream? holder = null;
        switch (kind)
        {
            case "locked":
                File.WriteAllText(path, "{\"ints\": {\"coin\": 900}}");
                // FileShare.None keeps others out until the holder is disposed, so the store meets
                // the lock both when it reads and when it saves.
                holder = new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.None);
                break;
            case "folder":
                Directory.CreateDirectory(path);
                break;
            case "fifo":
                using (var mkfifo = Process.Start("mkfifo", path))
                {
                    await mkfifo.WaitForExitAsync();
                }

                break;
            case "device":
                // /dev/zero has no end, so a store that read it like a file would not finish.
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
        }

        // The holder is null for the other kinds, which using accepts. Open blocks its thread, so
        // it runs through Task.Run; otherwise WaitAsync would have no chance to give up on it.
        using (holder)
        {
            // A hang here is the fault: opening a FIFO waits for a writer that never comes.
            var store = await Task.Run(Open).WaitAsync(TimeSpan.FromSeconds(60));
            store.SetInt("coin", 1);
            store.SetString("name", "Ana");
            Assert.Equal(1, store.GetInt("coin"));
            // Changes still work in memory, and the two attempted saves add no further error to
            // the one from opening.
            Assert.Contains("could not be read", Assert.Single(Errors), StringComparison.Ordinal);
        }

        // A file that cannot be read may still be good, so it must not be moved aside, and no
        // temporary or lock file may be left next to it.
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(path)!, "*.corrupt-*"));
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(path)!, "*.tmp-*"));
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(path)!, "*.lock"));
        switch (kind)
        {
            case "locked":
                Assert.Equal("{\"ints\": {\"coin\": 900}}", File.ReadAllText(path));
                break;
            case "folder":
                Assert.True(Directory.Exists(path));
                break;
            case "fifo":
                Assert.Equal(FileKind.Kind.Other, FileKind.Of(path));
                break;
            case "device":
                Assert.Equal("/dev/zero", new FileInfo(path).LinkTarget);
                break;
        }
    }

    [Fact]
    public void AReadOnlyFileIsReadButNeverReplaced()
    {
        var content = "{\"ints\": {\"coin\": 5}}";
        var path = WriteFile(content);
        File.SetAttributes(path, FileAttributes.ReadOnly);

        var store = Open();
        Assert.Equal(5, store.GetInt("coin"));
        store.SetInt("coin", 6);
        store.SetInt("gems", 1);
        Assert.Equal(6, store.GetInt("coin"));
        Assert.Equal(content, File.ReadAllText(path));
        // Two changes were made, yet the log holds a single error.
        Assert.Contains("read-only", Assert.Single(Errors), StringComparison.Ordinal);
    }

    [Fact]
    public void TwoRunningCopiesKeepEachOthersChangesAndRemovals()
    {
        WriteFile("{\"ints\": {\"coin\": 500}, \"strings\": {\"sound\": \"on\"}}");
        var first = Open();
        var second = Open();

        first.SetString("id", "fb-1");
        second.SetInt("coin", 400);
        Assert.Equal("fb-1", second.GetString("id")); // a save takes in what the other copy saved

        // The second store loaded "sound" before it was removed here; its next save must not write
        // the key back.
        first.DeleteKey("sound");
        second.SetInt("gems", 2);

        var reopened = Open();
        Assert.Equal(("fb-1", 400, 2), (reopened.GetString("id"), reopened.GetInt("coin"), reopened.GetInt("gems")));
        Assert.False(reopened.HasKey("sound"));
        Assert.Empty(Errors);
    }

    [Fact]
    public void TemporariesOfDeadSavesAreRemovedAndOthersKept()
    {
        var path = WriteFile("{\"ints\": {\"coin\": 5}}");
        var dead = SettingsFile.TemporaryOf(path, int.MaxValue); // no system hands out this process id
        // This process is running, so the temporary that bears its id may belong to a save in
        // progress and has to stay.
        var live = SettingsFile.TemporaryOf(path, Environment.ProcessId);
        // Begins like a temporary but has no process id in its name, so it is not the store's to
        // delete.
        var other = path + ".tmp-notes";
        foreach (var file in new[] { dead, live, other })
        {
            File.WriteAllText(file, "{\"ints\": {\"coin\": 1}}");
        }

        // Opening alone does the cleaning up. Reading 5 and not 1 shows that no temporary was
        // taken for the settings.
        Assert.Equal(5, Open().GetInt("coin"));
        Assert.False(File.Exists(dead));
        Assert.True(File.Exists(live));
        Assert.True(File.Exists(other));
    }

    [Fact]
    public void AnIntegerAndAStringNeverShareAKey()
    {
        var store = new SettingsStore(PathOf(), Log.Silent);
        store.SetInt("id", 5);
        // Writing the string takes the key away from the integer, so GetInt falls back to 0 after
        // the reopen.
        store.SetString("id", "abc");
        var reopened = new SettingsStore(PathOf(), Log.Silent);
        Assert.Equal(0, reopened.GetInt("id"));
        Assert.Equal("abc", reopened.GetString("id"));
    }

    [Fact]
    public void ACounterForLaterCountsFromNothingReplacesAStringAndStopsAtTheLargestInteger()
    {
        var path = PathOf();
        var store = new SettingsStore(path, Log.Silent);
        store.SetString("face", "six");
        store.SetInt("full", int.MaxValue);
        var changed = new List<string>();
        // Subscribed after the two preparing sets, so the list holds nothing but what the counting
        // raises.
        store.Changed += changed.Add;

        Assert.Equal([1, 2], new[] { store.CountLater("rolls"), store.CountLater("rolls") });
        // The string "six" is not a number to count from: the counter starts at nothing, gives 1
        // and replaces the string.
        Assert.Equal(1, store.CountLater("face"));
        Assert.Equal("", store.GetString("face"));
        // At int.MaxValue the counter stays put instead of overflowing to a negative number. The
        // value does not change, so the list below has no entry for "full".
        Assert.Equal(int.MaxValue, store.CountLater("full"));
        Assert.Equal(["rolls", "rolls", "face"], changed);

        // Counted in memory only, as a change for later is, until the flush.
        Assert.False(new SettingsStore(path, Log.Silent).HasKey("rolls"));
        store.Flush();
        var reopened = new SettingsStore(path, Log.Silent);
        Assert.Equal((2, 1, "", int.MaxValue), (reopened.GetInt("rolls"), reopened.GetInt("face"), reopened.GetString("face"), reopened.GetInt("full")));
    }
}
