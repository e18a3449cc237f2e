/*
 * Runs the settings store against real files in a temporary folder and checks what is in memory,
 * on disk and in the log after each step. A test usually lays down a file or a link, opens a
 * store, changes values, then opens a second store on the same path, since a fresh store shows
 * what really reached the file. Stores opened through the shared helper use one in-memory log and
 * a fixed clock, which makes the names of files kept aside predictable. Two stores open at once
 * stand for two running copies of the game, and their changes meet in the file when one of them
 * saves.
 */
using System.Diagnostics;
using System.Runtime.Versioning;
using Ludo.Platform.Logging;
using Ludo.Platform.Storage;

namespace Ludo.Platform.Tests.Storage;

/// <summary>
/// xUnit builds a new instance for each test case and disposes it afterwards, so the folder, the
/// sink and the log start empty every time and no test sees another's files or error lines.
/// </summary>
public sealed class SettingsStoreTests : IDisposable
{
    /// <summary>
    /// The time given to stores made by Open. It ends up in the name of a file kept aside:
    /// 2026-12-23 04:05:06 becomes the suffix 20261223-040506 that Aside expects, so the two must
    /// change together.
    /// </summary>
    private static readonly DateTimeOffset Moment = new(2026, 12, 23, 4, 5, 6, TimeSpan.Zero);

    private readonly string folder = Directory.CreateTempSubdirectory("ludo-settings-").FullName;
    private readonly MemoryLogSink sink = new();
    private readonly Log log = new();

    public SettingsStoreTests() => log.AddSink(sink);

    /// <summary>
    /// Nothing creates the "nested" folder here. Tests that go straight to a store rely on its
    /// first save making the folder, while those that lay down files or links create it themselves.
    /// </summary>
    private string PathOf(string name = "settings.json") => Path.Combine(folder, "nested", name);

    /// <summary>
    /// Matches only stores running on Moment's clock; a store made without that clock would put
    /// another time in the name.
    /// </summary>
    private string Aside => PathOf() + ".corrupt-20261223-040506";

    /// <summary>
    /// Writes in place over whatever is there, so it serves both to prepare a file before a store
    /// opens and to change one behind the back of a store already running.
    /// </summary>
    private string WriteFile(string content)
    {
        var path = PathOf();
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, content);
        return path;
    }

    /// <summary>
    /// Every call makes a separate store that loads the file anew, so it serves as a restart of the
    /// game or as a second copy running beside the first.
    /// </summary>
    private SettingsStore Open() => new(PathOf(), log, () => Moment);

    /// <summary>
    /// Built from the sink at each use, so it reflects the log at that moment and is empty again
    /// after the sink is cleared.
    /// </summary>
    private List<string> Errors => [.. sink.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Line)];

    public void Dispose()
    {
        // A read-only file cannot be deleted on Windows, and one test leaves such a file behind;
        // the attributes are reset first so that the recursive delete can succeed.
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
        // With no file and no folder yet, a missing integer reads as 0 and a missing string as
        // empty text, without an exception.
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
        // The whole folder is compared, so any leftover fails the test. The lock file is expected
        // to stay after a save. Ordinal order puts the plain path first, as it is a prefix of the
        // other.
        Assert.Equal([path, path + ".lock"], Directory.GetFiles(Path.GetDirectoryName(path)!).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void AChangeForLaterIsSeenAtOnceAndReachesTheFileWithTheFlushOrTheNextSave()
    {
        var path = PathOf();
        var store = new SettingsStore(path, Log.Silent);
        store.SetIntLater("rolls", 1);
        Assert.Equal(1, store.GetInt("rolls"));
        // The second store reads the file, not the first store's memory, so a missing key here
        // proves that the waiting change has not been written.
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
        // The first call already hid the key, so there is nothing left to remove and the answer is
        // false, although the file still holds it.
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
        // Set to 300 and then removed while held, coin must end as a removal: it reads 0 in memory
        // now, and the release must take the old 500 out of the file.
        store.DeleteKey("coin");
        store.SetInt("gems", 2);
        Assert.Equal((0, "Zoë", 2), (store.GetInt("coin"), store.GetString("name"), store.GetInt("gems")));
        Assert.Equal("{\"ints\": {\"coin\": 500}}", File.ReadAllText(PathOf()));

        // Another copy of the game saves meanwhile; the release writes over what it saved, not over the old file.
        Open().SetString("id", "fb-1");
        store.ReleaseSaves();

        var reopened = Open();
        // Both sides survive the merge: coin is gone and name and gems are added by the held
        // store, while id comes from the copy that saved in between.
        Assert.Equal((false, "Zoë", 2, "fb-1"), (reopened.HasKey("coin"), reopened.GetString("name"), reopened.GetInt("gems"), reopened.GetString("id")));

        // Released, a change is saved at once again.
        store.SetInt("gems", 3);
        Assert.Equal(3, Open().GetInt("gems"));
        Assert.Empty(Errors);
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(PathOf())!, "*.tmp"));
    }

    /// <summary>
    /// The cases are text that is no JSON, a root that is not an object, a stray character, a
    /// repeated key, a repeated section, half of a surrogate pair and nesting that is too deep.
    /// Several also hold a readable coin of 5, yet the file is refused as a whole: no value is
    /// salvaged from it.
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
        // The save that writes the new settings must leave the copy kept aside untouched, as it is
        // the player's one chance to recover the old content.
        Assert.Equal(content, File.ReadAllText(Aside));
    }

    [Fact]
    public void AFileSpoiledWhileTheGameRunsIsKeptAsideAtTheNextSaveAndRewrittenFromMemory()
    {
        var store = Open();
        store.SetString("name", "Zoë");
        var path = WriteFile("not settings");

        // This save meets the spoiled file, since the store had loaded before it was spoiled. It
        // moves the bad file aside and writes all it has in memory, so name, saved earlier, comes
        // back along with coin.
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
        // The content is plain ASCII, so its count of characters equals its size in bytes.
        // Comparing sizes shows the file was kept whole without loading it again.
        Assert.Equal(content.Length, new FileInfo(Aside).Length);
        // The file was moved, not copied: nothing stands at the settings path until a later save
        // writes there.
        Assert.False(File.Exists(PathOf()));
        Assert.Contains(Errors, e => e.Contains("larger than", StringComparison.Ordinal));
    }

    [Fact]
    public void AValueOfTheWrongKindIsDroppedAloneAndTheOriginalKeptAside()
    {
        // Each bad value fails for its own reason: coin is a string, big is 2147483648, one more
        // than an int can hold, half is not whole and none is null; id is a number and url an
        // object where strings belong. Their neighbours gems, lives and name must still load.
        var content = """
            {"ints": {"coin": "1234", "gems": 3, "big": 2147483648, "half": 1.5, "none": null, "lives": -2},
             "strings": {"id": 42, "name": "Zoë", "url": {"a": 1}}}
            """;
        WriteFile(content);

        var store = Open();
        Assert.Equal((3, -2, "Zoë"), (store.GetInt("gems"), store.GetInt("lives"), store.GetString("name")));
        Assert.All(["coin", "big", "half", "none", "id", "url"], key => Assert.False(store.HasKey(key)));
        Assert.Equal(content, File.ReadAllText(Aside));
        // One line reports all the dropped values together, naming them by section and key, so the
        // log does not grow with the number of bad entries.
        var error = Assert.Single(Errors);
        Assert.Contains("ints.coin", error, StringComparison.Ordinal);
        Assert.Contains("strings.id", error, StringComparison.Ordinal);

        // The file now holds only what read, so the next start has nothing to complain about.
        sink.Clear();
        // The clock is an hour on so that a second file kept aside would get a name of its own.
        // With the same time it could hide behind the first, and the count of one below would
        // prove less.
        var reopened = new SettingsStore(PathOf(), log, () => Moment.AddHours(1));
        Assert.Equal(3, reopened.GetInt("gems"));
        Assert.Empty(Errors);
        Assert.Single(Directory.GetFiles(Path.GetDirectoryName(PathOf())!, "*.corrupt-*"));
    }

    /// <summary>
    /// Named pipes and /dev/zero are left out on Windows, which has neither the mkfifo command nor
    /// that device.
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
                // FileShare.None makes other attempts to open the file fail while this handle
                // lives, which is what the store meets when it tries to read.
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
                // Reading /dev/zero yields bytes without end, so a store that read until the end
                // of the file would not finish.
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
        }

        // The holder is null for all kinds but "locked", which a using statement accepts. Leaving
        // the block frees the lock, so that the file can be read again in the checks below.
        using (holder)
        {
            // A hang here is the fault: opening a FIFO waits for a writer that never comes.
            var store = await Task.Run(Open).WaitAsync(TimeSpan.FromSeconds(60));
            store.SetInt("coin", 1);
            store.SetString("name", "Ana");
            Assert.Equal(1, store.GetInt("coin"));
            // Two values were set after the failed read, yet there is one error line: the store
            // goes on in memory and does not repeat the complaint at each change.
            Assert.Contains("could not be read", Assert.Single(Errors), StringComparison.Ordinal);
        }

        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(path)!, "*.corrupt-*"));
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(path)!, "*.tmp-*"));
        // Not even a lock file appears, so the refused saves left no trace in the folder.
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
                // The pipe is checked by its kind and not by its content, as opening it to read
                // would wait for a writer.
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
        // Both changes live on in memory, but the two saves that could not be made leave a single
        // line in the log.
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

        first.DeleteKey("sound");
        // The second copy loaded sound when it opened and did not change it. Its save must follow
        // the removal made by the first copy and not write its own old value back.
        second.SetInt("gems", 2);

        var reopened = Open();
        Assert.Equal(("fb-1", 400, 2), (reopened.GetString("id"), reopened.GetInt("coin"), reopened.GetInt("gems")));
        Assert.False(reopened.HasKey("sound"));
        Assert.Empty(Errors);
    }

    [Fact]
    public void CountsOfTwoRunningCopiesAddUpWhereverTheirSavesFall()
    {
        var first = Open();
        var second = Open();
        Count(first, "rolls", 3);
        Count(second, "rolls", 5);
        // The first flush saves 3. The second must add its own 5 to the 3 now in the file, giving
        // 8; writing its own total would give 5 and lose the first copy's counts.
        first.Flush();
        second.Flush();
        Assert.Equal(8, Open().GetInt("rolls"));
        Assert.Equal(8, second.GetInt("rolls")); // a save brings in what the other copy counted

        // A copy that resets the count starts it from nothing; what the other counts after still adds.
        Assert.True(first.DeleteKeyLater("rolls"));
        Count(first, "rolls", 2);
        first.Flush();
        Count(second, "rolls", 1);
        second.Flush();
        Assert.Equal(3, Open().GetInt("rolls"));

        // A count set aside as a value for later is saved as that value, not added.
        first.SetIntLater("rolls", 10);
        Count(first, "rolls", 1);
        first.Flush();
        Assert.Equal(11, Open().GetInt("rolls"));

        // Added up near the top, the count stops at the largest integer.
        Open().SetInt("rolls", int.MaxValue - 1);
        Count(second, "rolls", 4);
        second.Flush();
        Assert.Equal(int.MaxValue, Open().GetInt("rolls"));
        Assert.Empty(Errors);
    }

    /// <summary>
    /// Leaves the counts waiting in the store's memory; the caller decides when to flush, which
    /// lets a test interleave two copies.
    /// </summary>
    private static void Count(SettingsStore store, string key, int times)
    {
        for (var i = 0; i < times; i++)
        {
            store.CountLater(key);
        }
    }

    [UnixFact]
    public void ASettingsPathThatIsALinkIsSavedThroughToTheFileItLeadsTo()
    {
        // A player who keeps the file elsewhere (a folder of dotfiles) and links it in, through a chain of relative links.
        var real = Path.Combine(folder, "dotfiles", "ludo.json");
        Directory.CreateDirectory(Path.GetDirectoryName(real)!);
        File.WriteAllText(real, "{\"ints\": {\"coin\": 5}}");
        Directory.CreateDirectory(Path.GetDirectoryName(PathOf())!);
        // A relative target is resolved from the folder that holds the link, here "nested", so it
        // climbs one level before going down into "dotfiles".
        File.CreateSymbolicLink(PathOf("middle.json"), Path.Combine("..", "dotfiles", "ludo.json"));
        File.CreateSymbolicLink(PathOf(), "middle.json");

        var store = Open();
        Assert.Equal(5, store.GetInt("coin"));
        store.SetInt("coin", 6);
        Count(store, "rolls", 2);
        store.Flush();

        // Putting a new file at the settings path would have replaced the link and left the real
        // file stale. The link must stand and the new values must be found when the real file is
        // opened directly.
        Assert.Equal("middle.json", new FileInfo(PathOf()).LinkTarget);
        Assert.Equal((6, 2), (new SettingsStore(real, Log.Silent).GetInt("coin"), new SettingsStore(real, Log.Silent).GetInt("rolls")));
        Assert.Equal(6, Open().GetInt("coin"));
        Assert.Empty(Errors);
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(real)!, "*.tmp-*"));
    }

    [UnixFact]
    public void ALinkThatLeadsNowhereIsRefusedWithALineAndLeftAsItIs()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(PathOf())!);
        // The two links point at each other, so following them reaches no file and a store that
        // did not limit its steps would go round for ever.
        File.CreateSymbolicLink(PathOf(), "loop.json");
        File.CreateSymbolicLink(PathOf("loop.json"), "settings.json");

        var store = Open();
        store.SetInt("coin", 6);
        store.SetString("name", "Zoë");
        Assert.Equal(6, store.GetInt("coin"));
        Assert.Equal("loop.json", new FileInfo(PathOf()).LinkTarget);
        Assert.Contains("link", Assert.Single(Errors), StringComparison.Ordinal); // said once, not at every save
    }

    [UnixFact]
    public void ALinkPlantedAtATemporaryNameIsNeverWrittenThrough()
    {
        // Today's process id is what a save used to name its temporary by: anyone could plant a link there.
        var path = WriteFile("{\"ints\": {\"coin\": 5}}");
        var victim = Path.Combine(folder, "victim.txt");
        File.WriteAllText(victim, "keep me");
        var planted = $"{path}.tmp-{Environment.ProcessId}";
        File.CreateSymbolicLink(planted, victim);

        var store = Open();
        store.SetInt("coin", 6);

        Assert.Equal("keep me", File.ReadAllText(victim));
        // The settings path must still be an ordinary file: had the save moved the planted link
        // into place, the path would now lead to the victim.
        Assert.Null(new FileInfo(path).LinkTarget);
        Assert.Equal(6, Open().GetInt("coin"));
        // The planted link also survives the opening of stores, as the process id in its name
        // belongs to this running test.
        Assert.Equal(victim, new FileInfo(planted).LinkTarget);
    }

    [UnixFact]
    public void ASaveRefusesATemporaryNameThatIsTakenAndWritesUnderAnother()
    {
        var path = WriteFile("{\"ints\": {\"coin\": 5}}");
        var victim = Path.Combine(folder, "victim.txt");
        File.WriteAllText(victim, "keep me");
        var taken = path + ".tmp-taken";
        File.CreateSymbolicLink(taken, victim);
        var dangling = path + ".tmp-dangling";
        File.CreateSymbolicLink(dangling, Path.Combine(folder, "made-by-the-save.txt"));
        // Names are handed out in this order. The first two are links, one to a real file and one
        // to a file that does not exist. A mere check for existence would miss the second, and
        // writing through it would create its target.
        var names = new Queue<string>([taken, dangling, path + ".tmp-free"]);

        SettingsFile.WriteAtomically(path, "{\"ints\": {\"coin\": 6}}"u8.ToArray(), names.Dequeue);

        Assert.Equal("keep me", File.ReadAllText(victim));
        Assert.False(File.Exists(Path.Combine(folder, "made-by-the-save.txt")));
        Assert.Equal(6, Open().GetInt("coin"));
        // An empty queue shows that all three names were asked for, so the save moved on past both
        // taken ones; a fourth request would have thrown.
        Assert.Empty(names);
    }

    /// <summary>
    /// UnixFact does the skipping at run time; the platform attribute tells the analyzer that the
    /// calls for Unix file modes are not meant for Windows.
    /// </summary>
    [UnixFact]
    [UnsupportedOSPlatform("windows")]
    public void TheSettingsFileIsReadableByItsOwnerOnlyAndAnOlderOpenFileStillWorks()
    {
        const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        var store = Open();
        store.SetString("secret", "s3");
        Assert.Equal(OwnerOnly, File.GetUnixFileMode(PathOf()));

        // A file an older version left readable by everyone is read as before and saved owner-only.
        File.Delete(PathOf());
        var path = WriteFile("{\"ints\": {\"coin\": 5}}");
        File.SetUnixFileMode(path, OwnerOnly | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
        var older = Open();
        Assert.Equal(5, older.GetInt("coin"));
        older.SetInt("gems", 1);
        Assert.Equal((5, 1), (Open().GetInt("coin"), Open().GetInt("gems")));
        // The mode goes from 0644 to 0600 at the save: the old file's wider permissions are not
        // carried over to the new one.
        Assert.Equal(OwnerOnly, File.GetUnixFileMode(path));
        Assert.Empty(Errors);
    }

    [Fact]
    public void TemporariesOfDeadSavesAreRemovedAndOthersKept()
    {
        var path = WriteFile("{\"ints\": {\"coin\": 5}}");
        var dead = SettingsFile.TemporaryOf(path, int.MaxValue); // no system hands out this process id
        var deadOfAnOlderVersion = $"{path}.tmp-{int.MaxValue}";
        // This process is running, so its temporary may belong to a save still under way and must
        // be kept.
        var live = SettingsFile.TemporaryOf(path, Environment.ProcessId);
        // The ending is not a process id, so the file cannot be tied to a dead save and is left
        // alone.
        var other = path + ".tmp-notes";
        foreach (var file in new[] { dead, deadOfAnOlderVersion, live, other })
        {
            File.WriteAllText(file, "{\"ints\": {\"coin\": 1}}");
        }

        // Opening a store is enough to clear the dead ones, with no save needed. Reading 5 and not
        // 1 shows that no temporary was taken for the settings.
        Assert.Equal(5, Open().GetInt("coin"));
        Assert.False(File.Exists(dead));
        Assert.False(File.Exists(deadOfAnOlderVersion));
        Assert.True(File.Exists(live));
        Assert.True(File.Exists(other));
    }

    [Fact]
    public void AnIntegerAndAStringNeverShareAKey()
    {
        var store = new SettingsStore(PathOf(), Log.Silent);
        store.SetInt("id", 5);
        store.SetString("id", "abc");
        var reopened = new SettingsStore(PathOf(), Log.Silent);
        // Setting the string removed the integer of the same name, so the integer reads as
        // missing, 0, even after a reopen.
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
        // Subscribed after the two values are set, so the list holds only what the counting below
        // reports.
        store.Changed += changed.Add;

        Assert.Equal([1, 2], new[] { store.CountLater("rolls"), store.CountLater("rolls") });
        // The string "six" is not parsed as a number: it is dropped and the count starts from
        // nothing, giving 1.
        Assert.Equal(1, store.CountLater("face"));
        Assert.Equal("", store.GetString("face"));
        Assert.Equal(int.MaxValue, store.CountLater("full"));
        // There is no entry for full: it already stood at the largest integer, so counting changed
        // nothing and no change is announced.
        Assert.Equal(["rolls", "rolls", "face"], changed);

        // Counted in memory only, as a change for later is, until the flush.
        Assert.False(new SettingsStore(path, Log.Silent).HasKey("rolls"));
        store.Flush();
        var reopened = new SettingsStore(path, Log.Silent);
        Assert.Equal((2, 1, "", int.MaxValue), (reopened.GetInt("rolls"), reopened.GetInt("face"), reopened.GetString("face"), reopened.GetInt("full")));
    }
}
