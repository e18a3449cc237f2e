/*
 * Exercises reading, pruning, writing and exporting kept matches with real files in a temporary
 * folder. The reading tests build their input from one valid header line and one valid start line,
 * then add or spoil lines to reach a particular refusal. The folder tests play or set up matches
 * through a rig and then look at what is on disk. Reading reports failure as a null match with the
 * reason in an out parameter, while exporting returns null when it succeeds.
 */
using System.IO;
using System.IO.Compression;
using System.Text;
using Ludo.Game.History;
using Ludo.Game.Simulation;
using Ludo.Platform.Logging;
using Path = System.IO.Path;

namespace Ludo.Game.Tests.History;

/// <summary>
/// A kept file is outside input: one of another format, a damaged one, or one that is not a kept
/// match at all is refused with a line that says why; the folder keeps the newest matches only, and
/// a folder that cannot be written costs one log line and no match.
/// </summary>
public sealed class KeptFileTests : IDisposable
{
    private const string Header = """{"ev":"kept","format":1,"version":"0.1.0","started":"2027-01-03T12:00:00Z","mode":"passnplay","names":["Player 1","","Player 2",""],"looks":[0,1,2,3],"seed":77}""";
    /// <summary>
    /// Seats two people, colours 0 and 2, with colour 0 to play first; the rolls and moves added
    /// below are right or wrong against that.
    /// </summary>
    private const string Start = """{"t":0,"match":0,"ev":"match_start","mode":"passnplay","players":2,"picked":[0,2],"computers":0,"bases":[0,2],"people":[0,2],"cpu":[],"playerNumber":1,"chosen":0,"dice":"designed"}""";

    /// <summary>
    /// The test framework makes a new instance for each test case, so each has its own folder and
    /// Dispose removes it.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("ludo-keptfile-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    public static TheoryData<string, string> Refused() => new()
    {
        { """{"ev":"kept","format":2,"version":"9.0.0"}""" + "\n" + Start, "was kept by another version of the game (9.0.0, file format 2); this version reads format 1" },
        { Start + "\n" + Header, "is not a kept match: its first line is not a kept line" },
        { "", "is not a kept match: it is empty" },
        { "\u0089PNG not a match at all\n", "is not a kept match: the line is not JSON" },
        { Header + "\n" + """{"ev":"roll","colour":0,"face":6}""", "is damaged at line 2: its second line is not match_start" },
        { Header + "\n" + Start + "\n" + """{"t":1,"ev":"roll","colour":2,"face":6}""", "is damaged at line 3: \"roll\" does not follow from the match before it (colour 2 played in 0's turn)" },
        { Header + "\n" + Start + "\n" + """{"t":1,"ev":"roll","colour":0,"face":6}""" + "\n" + """{"t":2,"ev":"move","colour":0,"token":0,"from":0,"to":6}""", "is damaged at line 4: \"move\" does not follow from the match before it (\"move\" where the rules bring the token out)" },
        { Header + "\n" + Start + "\n" + """{"t":1,"ev":"roll","colour":0,"face":6}""" + "\n" + """{"t":2,"ev":"turn","colour":0}""", "is damaged at line 4: \"turn\" where the rules expected none" },
        { Header + "\n" + Start + "\n" + """{"t":1,"ev":"roll","colour":0,"face":3}""" + "\n" + """{"t":2,"ev":"roll","colour":2,"face":3}""", "is damaged at line 4: \"roll\" came before \"drop\" of the move before it" },
        { Header + "\n" + Start + "\n" + """{"t":1,"ev":"roll","colour":0,"face":7}""", "is damaged at line 3" },
        { Header.Replace("passnplay", "chess", StringComparison.Ordinal) + "\n" + Start, "unknown mode \"chess\"" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void AFileThatIsNoKeptMatchOfThisVersionIsRefusedWithWhy(string content, string why)
    {
        var file = Write("match-bad.jsonl", content);
        Assert.Null(KeptMatch.Read(file, out var error));
        Assert.Contains(why, error, StringComparison.Ordinal);
        // The message opens with the file's path, which is why the reason above is only looked for
        // within it.
        Assert.StartsWith(file, error, StringComparison.Ordinal);
    }

    [Fact]
    public void AFileThatUnpacksPastAnyMatchIsRefusedUnread()
    {
        // Forty megabytes of one repeated line pack into a small file: it is refused once it passes the bound.
        using var packed = new MemoryStream();
        // The inner block closes the compressor so that its last bytes are written, and leaveOpen
        // keeps the memory stream usable for reading afterwards.
        using (var gzip = new GZipStream(packed, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            var line = Encoding.UTF8.GetBytes(Header + "\n");
            for (var written = 0L; written < 40_000_000; written += line.Length)
            {
                gzip.Write(line);
            }
        }

        // The packed size is within the limit for a file, so the refusal below has to come from
        // counting what is unpacked.
        Assert.True(packed.Length < KeptMatchFormat.MaxFileBytes);
        packed.Position = 0;
        Assert.Null(KeptMatch.Read(packed, "bomb.jsonl.gz", out var error));
        Assert.Equal("bomb.jsonl.gz is not a kept match: it unpacks to more than any match", error);
    }

    [Fact]
    public void ALastLineCutShortByAKilledGameIsLeftOutAndTheRestStands()
    {
        var roll = """{"t":1,"match":0,"ev":"roll","colour":0,"face":6,"by":"person"}""";
        var enter = """{"t":2,"match":0,"ev":"enter","colour":0,"token":0}""";
        var file = Write("match-cut.jsonl", string.Join('\n', Header, Start, roll, enter, """{"t":3,"match":0,"ev":"ro"""));
        var kept = KeptMatch.Read(file, out var error);
        Assert.True(kept is not null, error);
        Assert.False(kept.Finished);
        // Five lines were written; the header, the start, the roll and the entry remain. The roll
        // and the entry are the two counted as moves.
        Assert.Equal(4, kept.Lines.Count);
        Assert.Equal(2, kept.Moves.Count);
        // Colour 0's token 0 has just come out, so it stands at step 0.
        Assert.Equal(0, kept.Final.Step(0, 0));
        Assert.Equal(["Player 1", "", "Player 2", ""], kept.Names);
        Assert.True(kept.CanContinue);
    }

    [Fact]
    public void OnlyTheNewestMatchesStayAndNothingOutsideTheFolderIsTouched()
    {
        var matches = Path.Combine(folder, "matches");
        Directory.CreateDirectory(matches);
        for (var i = 0; i < 6; i++)
        {
            // The names carry rising dates, from 20260100 to 20260105. The content is no kept
            // match, so listing and pruning cannot depend on reading it.
            Write(Path.Combine("matches", $"match-2026010{i}-120000-0000.jsonl.gz"), "old");
        }

        var stranger = Write(Path.Combine("matches", "notes.txt"), "mine");
        var mode = MatchMode.Find("p2")!;
        using (var rig = KeptMatchRig.Load(matches, mode, seed: 2))
        {
            // The limit must be set before the match is set up, as the old files are already gone
            // once SetUp returns. With a limit of four, the new match and the files ending in 03,
            // 04 and 05 stay.
            rig.Host.Engine.Settings.SetInt(KeptMatchFolder.KeptSetting, 4);
            rig.SetUp(mode);
            Assert.Contains(rig.KeptFile, rig.Folder.Files());
            Assert.Equal(4, rig.Folder.Files().Count);
            // The list runs from newest to oldest, so the match just begun comes first.
            Assert.Equal(rig.KeptFile, rig.Folder.Files()[0]);
            Assert.DoesNotContain(rig.Folder.Files(), f => f.Contains("20260100", StringComparison.Ordinal) || f.Contains("20260101", StringComparison.Ordinal) || f.Contains("20260102", StringComparison.Ordinal));

            // Deleting is refused for a foreign name inside the folder, and then for a well-formed
            // match name outside it.
            Assert.False(rig.Folder.Delete(stranger));
            Assert.False(rig.Folder.Delete(Path.Combine(folder, "match-20260105-120000-0000.jsonl.gz")));
        }

        Assert.True(File.Exists(stranger));
    }

    [Fact]
    public void AFolderThatCannotBeWrittenIsOneLogLineAndTheMatchPlaysOn()
    {
        // A file where the folder should be: nothing can be made in it.
        var blocked = Write("blocked", "not a folder");
        var mode = MatchMode.Find("c1-1")!;
        using var rig = KeptMatchRig.Load(blocked, mode, seed: 6).SetUp(mode);
        Assert.True(rig.Play());
        Assert.True(rig.Gm.MatchOver);
        var lines = rig.Host.LogSink.Lines.Where(l => l.Contains("could not keep this match", StringComparison.Ordinal)).ToList();
        // A whole match was played, yet the failure is logged once and not again for each event.
        Assert.Single(lines);
        Assert.Contains(blocked, lines[0], StringComparison.Ordinal);
    }

    [Fact]
    public void AnExportedMatchReadsBackAsTheKeptOne()
    {
        var mode = MatchMode.Find("p3-2")!;
        var matches = Path.Combine(folder, "matches");
        using (var rig = KeptMatchRig.Load(matches, mode, seed: 3).SetUp(mode))
        {
            Assert.True(rig.Play());
        }

        // A second folder object, made after the rig is gone, sees only what reached the disk.
        var files = new KeptMatchFolder(matches, "test", new Log());
        var kept = KeptMatch.Read(files.Files()[0], out _)!;
        // Covers a compressed name, a plain one and one with no extension; all three must read
        // back to the same lines.
        foreach (var name in new[] { "exported.jsonl.gz", "exported.jsonl", "odd name" })
        {
            var destination = Path.Combine(folder, "out", name);
            Directory.CreateDirectory(Path.GetDirectoryName(destination)!);
            Assert.Null(files.Export(kept, destination));
            var back = KeptMatch.Read(destination, out var error);
            Assert.True(back is not null, error);
            Assert.Equal(kept.Lines, back.Lines);
        }

        // A name ending in .jsonl is written as plain text, so it starts with the header's brace.
        Assert.StartsWith("{", File.ReadAllText(Path.Combine(folder, "out", "exported.jsonl")), StringComparison.Ordinal);
        // The destination is an existing directory, so the export must return a reason and not
        // null.
        Assert.NotNull(files.Export(kept, Path.Combine(folder, "out")));
    }

    /// <summary>
    /// Takes a name relative to the test's folder; any subfolder in it must already exist.
    /// </summary>
    private string Write(string name, string content)
    {
        var path = Path.Combine(folder, name);
        File.WriteAllText(path, content);
        return path;
    }
}
