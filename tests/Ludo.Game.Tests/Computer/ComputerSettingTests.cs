using System.Text.Json;
using Ludo.Desktop.Tests.Hosting;
using Ludo.Game.Computer;
using Ludo.Game.Controls;
using Ludo.Game.Preferences;
using Ludo.Game.Simulation;
using Ludo.Game.Tests.Controls;
using Ludo.Platform.Hosting;
using Ludo.Platform.Routines;

namespace Ludo.Game.Tests.Computer;

/// <summary>The computer setting: the designed computer or the strong one, kept in the settings file, read by each match and named by its record.</summary>
public sealed class ComputerSettingTests
{
    [Fact]
    public void TheSettingSurvivesARestartAndTheNextMatchPlaysWhatItNames()
    {
        using var folder = new TempFolder();
        var path = folder.File("settings.json");
        var first = new HeadlessHost(settingsPath: path);
        var preferences = PlayerPreferences.For(first.Engine);
        Assert.Equal(ComputerKind.Designed, preferences.Computer);

        // Changed during a match, it leaves that match's computer as it began.
        LudoGame.Register(first.Engine);
        first.Load(LudoGame.ComputerMatchScene);
        var row = SettingRows.Standard(preferences).Single(r => r.Label == "Computer");
        Assert.Equal(["As designed", "Strong"], row.Choices);
        row.Step(1);
        Assert.Equal(ComputerKind.Designed, first.Scene.MatchManager()!.ComputerKind);

        var second = GameHost.Start(LudoGame.ComputerMatchScene, settingsPath: path);
        Assert.Equal(ComputerKind.Strong, second.Scene.MatchManager()!.ComputerKind);
        Assert.Equal("Strong", SettingRows.Standard(PlayerPreferences.For(second.Engine)).Single(r => r.Label == "Computer").CurrentText);
    }

    [Fact]
    public void AnUnknownValueIsLoggedAndPlaysTheDesignedComputer()
    {
        var host = new HeadlessHost();
        host.Engine.Settings.SetString(ComputerSetting.Key, "grandmaster");
        LudoGame.Register(host.Engine);
        host.Load(LudoGame.ComputerMatchScene);

        Assert.Equal(ComputerKind.Designed, host.Scene.MatchManager()!.ComputerKind);
        Assert.Contains(host.LogSink.Lines, l => l.Contains("the computer setting \"grandmaster\" is neither \"designed\" nor \"strong\"", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(ComputerKind.Designed, null)]        // as every record was before there was a choice
    [InlineData(ComputerKind.Strong, "strong")]
    public void TheMatchRecordNamesTheStrongComputer(ComputerKind computer, string? named)
    {
        using var events = new System.IO.MemoryStream();
        using (var simulator = new MatchSimulator(new SimulationOptions(1, Seed: 5, Mode: "c1-3", Computer: computer)))
        {
            Assert.True(Assert.Single(simulator.Play(events)).Ended);
        }

        var start = JsonDocument.Parse(System.Text.Encoding.UTF8.GetString(events.ToArray()).Split('\n')[0]).RootElement;
        Assert.Equal(named, start.TryGetProperty("computer", out var value) ? value.GetString() : null);
    }

    [Fact]
    public void ThoughtOutOnAThreadOfItsOwnTheStrongComputerPlaysTheSameMatchAtTheSamePace()
    {
        var atOnce = PlayStrongMatch(BackgroundWork.AtOnce);
        var pooled = PlayStrongMatch(BackgroundWork.Pool);
        Assert.Equal(atOnce.Moves, pooled.Moves);

        // The computer's token comes out 1.1 s after its six (the dispatch's wait, then the choice's),
        // as the designed computer's does, however its choice was thought out.
        Assert.NotEmpty(atOnce.EntryDelays);
        Assert.All(atOnce.EntryDelays.Concat(pooled.EntryDelays), d => Assert.Equal(ComputersEntryDelay, d, 6));
    }

    [Fact]
    public void AChoiceStillBeingThoughtOutWhenItIsDueIsWaitedForAndThenMade()
    {
        var held = new HeldWork();
        using var folder = new TempFolder();
        var m = StrongMatch(held, folder);
        Assert.True(m.PlayUntil(() => held.Waiting > 0, 600), "the computer never began to think");
        var thoughtBegan = m.Host.Time;

        // Long past the pace of a choice, the computer waits for its thought, moving nothing.
        while (m.Host.Time < thoughtBegan + 5)
        {
            m.Host.StepToNextDue(thoughtBegan + 5 - m.Host.Time);
        }

        Assert.False(m.Gm.MoveUnderWay || m.Gm.stepToMove == 0, "the computer moved before its thought was in");

        // One thought for the roll: begun as the die showed its face, and found under way by the move.
        Assert.Equal(1, held.Waiting);

        held.Release();
        m.Host.StepToNextDue(0);
        m.Host.StepToNextDue(0);
        Assert.True(m.Gm.MoveUnderWay || m.Gm.stepToMove == 0, "the computer did not move once its thought was in");
    }

    private static readonly double ComputersEntryDelay = Ludo.Game.Match.MatchTimings.DispatchSeconds + Ludo.Game.Match.MatchTimings.ChoiceDelaySeconds;

    /// <summary>A match of one person against three strong computers, set up with the keyboard, thinking on <paramref name="work"/>.</summary>
    private static KeyboardMatch StrongMatch(BackgroundWork work, TempFolder folder)
    {
        var path = folder.File("settings.json");
        ComputerSetting.Write(new Ludo.Platform.Storage.SettingsStore(path, Ludo.Platform.Logging.Log.Silent), ComputerKind.Strong);
        var m = KeyboardMatch.Start(LudoGame.ComputerMatchScene, seed: 17, settingsPath: path, setUp: h =>
            h.Click(h.Scene.FindFirst<Ludo.Game.Setup.PannelController>()!.computerSelected[1]!));
        m.Host.Engine.Background = work;
        return m;
    }

    /// <summary>
    /// Plays a strong match with the keyboard to its end; while a thought runs on another thread the
    /// run gives it real time (as the window's frames do) before game time goes on. Answers what every
    /// colour moved, and how long each computer's token took to come out after its six.
    /// </summary>
    private static (List<string> Moves, List<double> EntryDelays) PlayStrongMatch(BackgroundWork work)
    {
        using var folder = new TempFolder();
        var m = StrongMatch(work, folder);
        var moves = new List<string>();
        var delays = new List<double>();
        var rolledAt = 0.0;
        m.Gm.Rolled += (_, _, _) => rolledAt = m.Host.Time;
        m.Gm.TokenEntered += (colour, token) =>
        {
            moves.Add($"{colour} enters {token}");
            if (!m.Gm.PlayedByPerson(colour))
            {
                delays.Add(m.Host.Time - rolledAt);
            }
        };
        m.Gm.TokenMoved += (colour, token, from, to) => moves.Add($"{colour} moves {token} {from}-{to}");
        var limit = m.Host.Time + 20_000;
        while (!m.Gm.MatchOver && m.Host.Time < limit)
        {
            if (m.Gm.ComputerThought is { IsCompleted: false } thought)
            {
                Assert.True(thought.Wait(TimeSpan.FromSeconds(30)), "a thought took more than 30 seconds");
            }

            m.PlayUntil(() => m.Gm.MatchOver || m.Gm.ComputerThought is { IsCompleted: false }, limit - m.Host.Time);
        }

        Assert.True(m.Gm.MatchOver, $"the match did not end: {m.Gm.Position()}");
        return (moves, delays);
    }

    /// <summary>Work that waits to be done until the test releases it, then is done on the engine's thread.</summary>
    private sealed class HeldWork : BackgroundWork
    {
        private readonly List<Action> held = [];

        public int Waiting => held.Count;

        public override Task<T> Run<T>(Func<T> work)
        {
            var done = new TaskCompletionSource<T>();
            held.Add(() => done.SetResult(work()));
            return done.Task;
        }

        public void Release()
        {
            foreach (var work in held)
            {
                work();
            }

            held.Clear();
        }
    }
}
