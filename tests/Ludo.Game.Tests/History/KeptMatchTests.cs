using System.IO;
using System.Text;
using System.Text.RegularExpressions;
using Ludo.Game.Computer;
using Ludo.Game.History;
using Ludo.Game.Rules;
using Ludo.Game.Simulation;

namespace Ludo.Game.Tests.History;

/// <summary>
/// Every match is kept as it is played, in the match record's form, and reads back through the rules
/// move for move; a match cut short is kept up to where it stopped and, taken up again, ends as the
/// match played through would have.
/// </summary>
public sealed partial class KeptMatchTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("ludo-kept-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    public static TheoryData<string> Modes() => [.. MatchMode.All.Select(m => m.Name)];

    [Theory]
    [MemberData(nameof(Modes))]
    public void AWholeMatchIsKeptAsItsRecordAndReadsBackThroughTheRules(string modeName)
    {
        var mode = MatchMode.Find(modeName)!;
        using var rig = KeptMatchRig.Load(folder, mode, seed: 11).SetUp(mode);
        var record = new MemoryStream();
        using var recorder = new MatchRecorder(record);
        recorder.Attach(rig.Gm, 0, mode, rig.Host.Scene.FindFirst<PannelController>()!);
        var atRolls = new List<string>();
        rig.Gm.Rolled += (_, _, _) => atRolls.Add(rig.Gm.Position().ToString());
        Assert.True(rig.Play());
        recorder.Finish();

        var file = Assert.Single(rig.Folder.Files());
        Assert.EndsWith(KeptMatchFormat.ClosedExtension, file, StringComparison.Ordinal);
        var kept = KeptMatch.Read(file, out var error);
        Assert.True(kept is not null, error);
        Assert.True(kept.Finished);
        Assert.Equal(rig.Gm.Winners, kept.Winners);
        Assert.True(new FileInfo(file).Length <= 100_000, $"{modeName}: {new FileInfo(file).Length} bytes");

        // Past the kept line, the file is the match record line for line.
        Assert.Equal(Encoding.UTF8.GetString(record.ToArray()).TrimEnd('\n').Split('\n'), kept.Lines.Skip(1));

        // Before every roll, the board stood where the rules, replaying the file, say it stood.
        var restBefore = kept.Moves.ToDictionary(m => m.Inputs, m => m.Position);
        var rolls = kept.Inputs.Select((input, i) => (input, i)).Where(x => x.input.Kind == KeptInputKind.Roll).Select(x => x.i).ToList();
        Assert.Equal(atRolls.Count, rolls.Count);
        for (var k = 0; k < rolls.Count; k++)
        {
            var model = restBefore[rolls[k]].ToString();
            // The scene's die has counted its sixes afresh by the time it tells of the roll.
            var expected = atRolls[k].Contains(" sixes:0 ", StringComparison.Ordinal) ? model.Replace(" sixes:2 ", " sixes:0 ", StringComparison.Ordinal) : model;
            Assert.True(expected == atRolls[k], $"{modeName}, before roll {k}:\n board {atRolls[k]}\n file  {model}");
        }
    }

    public static TheoryData<string, int> CutPoints()
    {
        var data = new TheoryData<string, int>();
        foreach (var mode in MatchMode.All)
        {
            data.Add(mode.Name, 3);
            data.Add(mode.Name, 61);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(CutPoints))]
    public void AMatchTakenUpAgainEndsAsTheMatchPlayedThrough(string modeName, int rollsBeforeTheCut)
    {
        var mode = MatchMode.Find(modeName)!;
        var through = System.IO.Path.Combine(folder, "through");
        var cut = System.IO.Path.Combine(folder, "cut");
        using (var rig = KeptMatchRig.Load(through, mode, seed: 5).SetUp(mode))
        {
            Assert.True(rig.Play());
        }

        using (var rig = KeptMatchRig.Load(cut, mode, seed: 5).SetUp(mode))
        {
            var rolls = 0;
            rig.Gm.Rolled += (_, _, _) => rolls++;

            // Cut a little after the roll, wherever the match then stands (a walk may be under way).
            double? cutAt = null;
            rig.Play(r => rolls >= rollsBeforeTheCut && (cutAt ??= r.Host.Time + 0.9) <= r.Host.Time);
        }

        var left = KeptMatch.Read(Assert.Single(Directory.GetFiles(cut)), out var error);
        Assert.True(left is not null, error);
        Assert.False(left.Finished);
        Assert.True(left.CanContinue);

        using (var rig = KeptMatchRig.Load(cut, mode, seed: 99, new KeptRequest(left, Continue: true)))
        {
            Assert.Equal(left.Final, rig.Gm.Position());
            Assert.True(rig.Play());
            Assert.True(rig.Gm.MatchOver);
        }

        var played = KeptMatch.Read(Assert.Single(Directory.GetFiles(through)), out _)!;
        var continued = KeptMatch.Read(Assert.Single(Directory.GetFiles(cut)), out error);
        Assert.True(continued is not null, error);
        Assert.Equal(played.Lines.Select(WithoutTime), continued.Lines.Select(WithoutTime));
    }

    [Fact]
    public void AStrongComputersMatchIsKeptAsSuchAndTakenUpAgainItsComputerPlaysOnAsStrong()
    {
        var mode = MatchMode.Find("c1-3")!;
        var through = System.IO.Path.Combine(folder, "through");
        var cut = System.IO.Path.Combine(folder, "cut");
        using (var rig = KeptMatchRig.Load(through, mode, seed: 6, computer: ComputerKind.Strong).SetUp(mode))
        {
            Assert.True(rig.Play());
        }

        using (var rig = KeptMatchRig.Load(cut, mode, seed: 6, computer: ComputerKind.Strong).SetUp(mode))
        {
            var rolls = 0;
            rig.Gm.Rolled += (_, _, _) => rolls++;
            rig.Play(_ => rolls >= 60 && rig.Gm.canDiceRollAfterMove);
        }

        var left = KeptMatch.Read(Assert.Single(Directory.GetFiles(cut)), out var error);
        Assert.True(left is not null, error);
        Assert.Equal(ComputerKind.Strong, left.SetUp.Computer);

        // This copy of the game plays the designed computer: the kept match still plays on with its own.
        using (var rig = KeptMatchRig.Load(cut, mode, seed: 99, new KeptRequest(left, Continue: true)))
        {
            Assert.Equal(ComputerKind.Strong, rig.Gm.ComputerKind);
            Assert.True(rig.Play());
        }

        var played = KeptMatch.Read(Assert.Single(Directory.GetFiles(through)), out _)!;
        var continued = KeptMatch.Read(Assert.Single(Directory.GetFiles(cut)), out error);
        Assert.True(continued is not null, error);
        Assert.Equal(played.Lines.Select(WithoutTime), continued.Lines.Select(WithoutTime));
    }

    internal static string WithoutTime(string line) => TimeField().Replace(line, string.Empty);

    [GeneratedRegex("\"t\":[0-9.eE+-]+,?")]
    private static partial Regex TimeField();
}
