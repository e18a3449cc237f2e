/*
 * Checks that painted pictures are kept in a folder, read back by a later start instead of being
 * painted again, and painted afresh when a kept file is stale, damaged or unreadable. Most tests
 * play successive starts of the game as separate Run objects over one temporary folder: the folder
 * is all they share, so whatever a later run does not paint must have come from disk. Each Run
 * records what it painted and what it logged, and the tests judge by those two records. The
 * remaining tests ask the cache directly about file names and about clearing away old temporary
 * files.
 */
using System.Collections.Concurrent;
using System.IO;
using System.Numerics;
using Ludo.Desktop.Tests.Hosting;
using Ludo.Game.Assets;
using Ludo.Platform.Audio;
using Ludo.Platform.Drawing;
using Ludo.Platform.Logging;

namespace Ludo.Game.Tests.Assets;

public class PictureCacheTests
{
    /// <summary>
    /// Two fixed keys for the art's version. Runs given the same one may share kept pictures, and
    /// runs given different ones may not.
    /// </summary>
    private static readonly byte[] VersionA = ArtVersion.Of(Guid.Parse("0b6b7ab1-38a4-4f55-a2a9-8d10d3f1f0a1"));
    private static readonly byte[] VersionB = ArtVersion.Of(Guid.Parse("6f0c7e12-9d1e-4c3b-8a54-2b8e4d9c7a33"));
    /// <summary>
    /// The lengths 5, 9 and 10 all differ, and Run.Paint relies on that to make the pictures
    /// differ.
    /// </summary>
    private static readonly string[] Names = ["board", "token.red", "die.face.6"];

    /// <summary>One run's pictures: a painter that counts its calls, over a cache in a given folder.</summary>
    private sealed class Run
    {
        /// <summary>
        /// The sink is added first so that nothing logged while the cache is set up is missed, and
        /// the cache is attached before Start paints anything.
        /// </summary>
        public Run(string folder, byte[]? version = null, int pixelSize = 64)
        {
            Log.AddSink(Lines);
            Assets = new GameAssets(Paint, name => new SoundClip(name, [0f]), () => Names);
            Assets.KeepPicturesIn(new PictureCache(folder, version ?? VersionA, pixelSize, Log));
        }

        public Log Log { get; } = new();

        public MemoryLogSink Lines { get; } = new();

        public GameAssets Assets { get; }

        /// <summary>
        /// Holds a name once for each call of the painter, so a picture painted twice shows up
        /// twice. The bag accepts additions from several threads but promises no order, which is
        /// why the tests sort it before comparing.
        /// </summary>
        public ConcurrentBag<string> Painted { get; } = [];

        /// <summary>
        /// Waits for the painting ahead to finish and then takes each picture from its sprite, so
        /// the result is what the game would show, whether painted or read back.
        /// </summary>
        public async Task<Dictionary<string, PixelImage>> Start()
        {
            await Assets.PaintAhead();
            return Names.ToDictionary(n => n, n => Assets.Sprite(n, Vector2.One).Image);
        }

        // Each picture its own size and pixels, so a mix-up between files shows.
        private PixelImage Paint(string name)
        {
            Painted.Add(name);
            // For "board" the side is 3 + 5 = 8, giving 8 by 9 pixels and 288 bytes that start 5,
            // 12, 19. The height is one more than the width so that swapping the two would show,
            // and the cast to byte wraps round past 255.
            var side = 3 + name.Length;
            return new PixelImage(side, side + 1, [.. Enumerable.Range(0, side * (side + 1) * 4).Select(i => (byte)((i * 7) + name.Length))]);
        }
    }

    [Fact]
    public async Task ASecondStartPaintsNothingAndGetsThePixelsTheFirstPainted()
    {
        using var folder = new TempFolder();
        var first = new Run(folder.Path);
        var painted = await first.Start();

        var second = new Run(folder.Path);
        var kept = await second.Start();

        Assert.Equal(Names.Order(), first.Painted.Order());
        Assert.Empty(second.Painted);
        Assert.Equal((0, Names.Length), second.Assets.Counts);
        foreach (var name in Names)
        {
            Assert.Equal((painted[name].Width, painted[name].Height), (kept[name].Width, kept[name].Height));
            Assert.Equal(painted[name].Rgba, kept[name].Rgba);
        }

        // Reading a good picture back is silent, and no half-written file is left beside the kept
        // ones.
        Assert.Empty(second.Lines.Lines);
        Assert.Empty(Directory.GetFiles(folder.Path, "*.tmp"));
    }

    [Fact]
    public async Task APictureShownLargerIsPaintedAtTheDensityThatCoversItKeptAtThatSizeAndReadBackNextTime()
    {
        using var folder = new TempFolder();
        var densities = new ConcurrentBag<(string, int)>();
        // Each call stands for a new start of the game: fresh assets with nothing in memory, over
        // the same folder. Only the sharper painter records its calls, and its picture is as wide
        // as the density asked for, so a width tells which density was used.
        GameAssets Assets()
        {
            var assets = new GameAssets(_ => new PixelImage(64, 64, new byte[64 * 64 * 4]), name => new SoundClip(name, [0f]), () => ["board"], paintAt: (name, density) =>
            {
                densities.Add((name, density));
                return new PixelImage(density, density, [.. Enumerable.Range(0, density * density * 4).Select(i => (byte)i)]);
            });
            assets.KeepPicturesIn(new PictureCache(folder.Path, VersionA, 64, Log.Silent));
            return assets;
        }

        var sprite = Assets().Sprite("board", Vector2.One);
        Assert.True(sprite.CanBeSharper);

        // No more pixels than it has: nothing is painted.
        Assert.Null(sprite.PaintSharper(64));
        Assert.Empty(densities);

        // Shown 180 pixels wide, it is painted at the first density that covers that: 192 a cell.
        var sharper = sprite.PaintSharper(180)!;
        Assert.Equal(192, sharper.Width);
        // Exactly one entry: it goes straight to the density that is enough, without painting any
        // other on the way.
        Assert.Equal([("board", 192)], densities);
        // The density is part of the file name, so the sharper picture does not overwrite the 64
        // pixel one.
        Assert.True(File.Exists(System.IO.Path.Combine(folder.Path, "board.192.px")));

        // Wider than the densest: as sharp as it goes. The next run reads the kept picture back.
        Assert.Equal(256, sprite.PaintSharper(5000)!.Width);
        // Forgets the paintings at 192 and 256, so that anything recorded from here on was painted
        // by the next run.
        densities.Clear();
        var next = Assets().Sprite("board", Vector2.One).PaintSharper(180)!;
        Assert.Empty(densities);
        Assert.Equal(sharper.Rgba, next.Rgba);
    }

    /// <summary>
    /// The two cases are noticed differently. Another pixel size looks for other file names, while
    /// another version finds files under the very same names and has to tell from their content
    /// that they are stale.
    /// </summary>
    public static TheoryData<string, byte[], int> OtherKeys => new()
    {
        { "another build of the art", VersionB, 64 },
        { "another pixel size", VersionA, 32 },
    };

    [Theory]
    [MemberData(nameof(OtherKeys))]
    public async Task PicturesKeptUnderAnotherKeyArePaintedAgainWithoutComplaint(string change, byte[] version, int pixelSize)
    {
        using var folder = new TempFolder();
        await new Run(folder.Path).Start();

        var changed = new Run(folder.Path, version, pixelSize);
        await changed.Start();
        var again = new Run(folder.Path, version, pixelSize);
        await again.Start();

        // The label serves only as the failure message, to tell which case broke.
        Assert.True(Names.Order().SequenceEqual(changed.Painted.Order()), change);
        // A picture kept under another key is an expected find, not damage, so nothing is logged.
        // The third run then shows that the repainted pictures were kept under the new key.
        Assert.Empty(changed.Lines.Lines);
        Assert.Empty(again.Painted);
    }

    /// <summary>
    /// Each row holds a label, a way to spoil the kept file of "board", and words the log line must
    /// contain. The width is stored at byte 28 and the height at byte 32. Setting the height to 2
    /// makes the header promise 8 * 2 * 4 = 64 bytes of pixels where 288 follow, so the length no
    /// longer fits.
    /// </summary>
    public static TheoryData<string, Action<string>, string> Damage => new()
    {
        { "cut short", path => Truncate(path, new FileInfo(path).Length - 5), "bytes long where" },
        { "only half a header", path => Truncate(path, PictureCache.HeaderLength / 2), "shorter than its header" },
        { "empty", path => Truncate(path, 0), "shorter than its header" },
        { "a pixel changed", path => Poke(path, PictureCache.HeaderLength + 10), "checksum" },
        { "another kind of file", path => Poke(path, 0), "not a picture file" },
        { "a size no picture has", path => WriteInt(path, 28, 1 << 20), "a size of 1048576x" },
        { "a size that does not fit the length", path => WriteInt(path, 32, 2), "bytes long where" },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public async Task AKeptPictureThatDoesNotCheckIsLoggedPaintedAgainAndReplaced(string damage, Action<string> spoil, string reason)
    {
        using var folder = new TempFolder();
        // Used only to find the file's path. Its log is silent, and the runs log to their own
        // sinks.
        var cache = new PictureCache(folder.Path, VersionA, 64, Log.Silent);
        var painted = await new Run(folder.Path).Start();
        spoil(cache.PathOf("board"));

        var next = new Run(folder.Path);
        var pictures = await next.Start();
        // A third start shows that the repainted picture replaced the spoiled file, for otherwise
        // it would be painted yet again.
        var after = new Run(folder.Path);
        await after.Start();

        // Only the spoiled picture is painted; the other two still come from the folder.
        Assert.True(next.Painted.SequenceEqual(["board"]), damage);
        Assert.Equal(painted["board"].Rgba, pictures["board"].Rgba);
        var line = Assert.Single(next.Lines.Lines);
        Assert.Contains(cache.PathOf("board"), line);
        Assert.Contains(reason, line);
        Assert.Empty(after.Painted);
    }

    [Fact]
    public async Task AFolderThatCannotBeWrittenIsLoggedOnceAndEveryPictureIsStillPainted()
    {
        using var folder = new TempFolder();
        // A plain file stands where a parent folder is needed, so the folder cannot be created.
        // Unlike removed permissions, this also stops a user with full rights.
        var blocker = folder.File("not-a-folder");
        File.WriteAllText(blocker, "a file where the cache folder should be");

        var run = new Run(System.IO.Path.Combine(blocker, "pictures"));
        var pictures = await run.Start();

        Assert.Equal(Names.Order(), run.Painted.Order());
        Assert.All(Names, n => Assert.True(pictures[n].Width > 0));
        // Every picture fails to be kept, yet a single entry is logged, as an error.
        var line = Assert.Single(run.Lines.Entries);
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.Contains("could not keep painted pictures in", line.Line);
    }

    [Fact]
    public async Task KeptPicturesThatCannotBeReadAreToldOnceAndPainted()
    {
        using var folder = new TempFolder();
        var cache = new PictureCache(folder.Path, VersionA, 64, Log.Silent);
        foreach (var name in Names)
        {
            // A folder where a picture's file should be: opening it to read fails, as a file without permissions would.
            Directory.CreateDirectory(cache.PathOf(name));
        }

        var run = new Run(folder.Path);
        var pictures = await run.Start();

        Assert.Equal(Names.Order(), run.Painted.Order());
        Assert.All(Names, n => Assert.True(pictures[n].Width > 0));
        // Counts only the lines about reading, so a line about failing to keep the pictures does
        // not matter here.
        Assert.Single(run.Lines.Lines, l => l.StartsWith("could not read the kept picture", StringComparison.Ordinal));
    }

    /// <summary>
    /// Dots inside a name are allowed and kept as they are; the picture's size and the ending
    /// follow it.
    /// </summary>
    [Theory]
    [InlineData("board")]
    [InlineData("token.red")]
    [InlineData("die.face.6")]
    public void AFileIsNamedByItsPictureAndSizeInsideTheFolder(string name)
    {
        var cache = new PictureCache("/cache/pictures", VersionA, 64, Log.Silent);

        Assert.Equal($"/cache/pictures/{name}.64.px", cache.PathOf(name));
    }

    /// <summary>
    /// Names with a separator, the parent folder's name and the empty name are refused.
    /// Assert.Throws wants exactly ArgumentException, so a derived exception would fail the test.
    /// </summary>
    [Theory]
    [InlineData("../settings")]
    [InlineData("a/b")]
    [InlineData("..")]
    [InlineData("")]
    public void ANameThatCouldLeaveTheFolderIsRefused(string name)
    {
        var cache = new PictureCache("/cache/pictures", VersionA, 64, Log.Silent);

        Assert.Throws<ArgumentException>(() => cache.PathOf(name));
    }

    [Fact]
    public void OnlyOurOwnTemporaryFilesOlderThanAMinuteAreRemovedAsLeftovers()
    {
        using var folder = new TempFolder();
        // The time is handed to the cache, so ages are exact and the test does not depend on the
        // clock.
        var now = new DateTime(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc);
        var id = Guid.NewGuid().ToString("N");
        // A leftover has the full form: picture, size, "px", an id of 32 hexadecimal digits,
        // "tmp". The 32 pixel file goes although this cache works at 64, so the size does not
        // matter. The ten second old file stays, as another run might still be writing it. The
        // others are old enough but miss the form: "notes" is no id, and ".keep" comes after the
        // ending.
        var files = new (string Name, TimeSpan Age, bool Removed)[]
        {
            ($"board.64.px.{id}.tmp", TimeSpan.FromMinutes(5), true),
            ($"die.face.6.32.px.{id}.tmp", TimeSpan.FromHours(30), true),
            ($"token.red.64.px.{id}.tmp", TimeSpan.FromSeconds(10), false),
            ("board.64.px", TimeSpan.FromDays(3), false),
            ("board.64.px.notes.tmp", TimeSpan.FromDays(3), false),
            ($"board.64.px.{id}.tmp.keep", TimeSpan.FromDays(3), false),
            ("someone-elses.tmp", TimeSpan.FromDays(3), false),
        };
        foreach (var (name, age, _) in files)
        {
            File.WriteAllText(folder.File(name), "x");
            // Set after the content is written, because writing would set the time to the present
            // again.
            File.SetLastWriteTimeUtc(folder.File(name), now - age);
        }

        var log = new Log();
        var lines = new MemoryLogSink();
        log.AddSink(lines);
        var removed = new PictureCache(folder.Path, VersionA, 64, log).RemoveLeftovers(now);

        Assert.Equal(2, removed);
        Assert.All(files, f => Assert.Equal(!f.Removed, File.Exists(folder.File(f.Name))));
        Assert.Contains("removed 2 temporary picture files", Assert.Single(lines.Lines));
    }

    /// <summary>
    /// Looking for leftovers must neither fail on a missing folder nor create it.
    /// </summary>
    [Fact]
    public void AMissingFolderHasNoLeftovers()
    {
        using var folder = new TempFolder();
        var cache = new PictureCache(folder.File("never-made"), VersionA, 64, Log.Silent);

        Assert.Equal(0, cache.RemoveLeftovers(DateTime.UtcNow));
        Assert.False(Directory.Exists(cache.Folder));
    }

    /// <summary>
    /// Cuts the file to the given length, and 0 leaves it empty. The file must exist, and it is
    /// closed on return so the next run can open it.
    /// </summary>
    private static void Truncate(string path, long length)
    {
        using var file = new FileStream(path, FileMode.Open, FileAccess.Write);
        file.SetLength(length);
    }

    /// <summary>
    /// Exclusive or with a value other than zero always changes the byte, whatever it held, and the
    /// file keeps its length, so only the content is wrong.
    /// </summary>
    private static void Poke(string path, int at)
    {
        var bytes = File.ReadAllBytes(path);
        bytes[at] ^= 0x5A;
        File.WriteAllBytes(path, bytes);
    }

    /// <summary>
    /// Overwrites four bytes in the machine's own byte order and leaves the length and all other
    /// bytes alone.
    /// </summary>
    private static void WriteInt(string path, int at, int value)
    {
        var bytes = File.ReadAllBytes(path);
        BitConverter.TryWriteBytes(bytes.AsSpan(at), value);
        File.WriteAllBytes(path, bytes);
    }
}
