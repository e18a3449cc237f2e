using System.Text;
using BenchmarkDotNet.Attributes;
using Ludo.Game;
using Ludo.Game.History;
using Ludo.Game.Simulation;
using Ludo.Platform.Hosting;

namespace Ludo.Bench;

/// <summary>
/// A jump in the replay of a long four-player pass-and-play match: the board laid out at another
/// move from the rules' position, then one frame of the engine (what the window does before it
/// draws). The match is the simulation's, kept as the game keeps one.
/// </summary>
[MemoryDiagnoser]
public class ReplayBenchmarks
{
    private HeadlessHost? host;
    private ReplayDirector? director;
    private int moves;
    private int next;

    /// <summary>The moves of the match replayed (printed, so the figure says which match it is).</summary>
    public static int Moves { get; private set; }

    [GlobalSetup]
    public void Load()
    {
        var match = LongMatch();
        moves = match.Moves.Count - 1;
        Moves = moves;
        host = new HeadlessHost(1, captureLog: false, recordSounds: false);
        LudoGame.Register(host.Engine);
        var folder = new KeptMatchFolder(Path.Combine(Path.GetTempPath(), "ludo-bench-kept"), "bench", host.Engine.Log) { Pending = new KeptRequest(match, Continue: false) };
        host.Engine.Services.Set(folder);
        host.Load(LudoGame.PassAndPlayScene);
        host.Step(2);
        director = host.Scene.FindFirst<ReplayDirector>()!;
        director.TogglePlaying();
        Console.WriteLine($"// replaying a match of {moves} moves");
    }

    [Benchmark]
    public int JumpAndOneFrame()
    {
        // Strides across the whole match, back and forth.
        next = (next + 137) % (moves + 1);
        director!.JumpTo(next);
        host!.Step();
        return director.Move;
    }

    /// <summary>The longest of a few simulated four-player matches, as a kept file would hold it.</summary>
    internal static KeptMatch LongMatch()
    {
        KeptMatch? longest = null;
        for (var seed = 1; seed <= 6; seed++)
        {
            using var simulator = new MatchSimulator(new SimulationOptions(1, seed, "p4"));
            var record = new MemoryStream();
            foreach (var _ in simulator.Play(record))
            {
            }

            var header = """{"ev":"kept","format":1,"version":"bench","started":"2027-01-03T12:00:00Z","mode":"passnplay","names":["Player 1","Player 2","Player 3","Player 4"],"looks":[0,1,2,3],"seed":1}""" + "\n";
            var file = new MemoryStream([.. Encoding.UTF8.GetBytes(header), .. record.ToArray()]);
            var match = KeptMatch.Read(file, $"p4 seed {seed}", out var error) ?? throw new InvalidDataException(error);
            if (longest is null || match.Moves.Count > longest.Moves.Count)
            {
                longest = match;
            }
        }

        return longest!;
    }
}
