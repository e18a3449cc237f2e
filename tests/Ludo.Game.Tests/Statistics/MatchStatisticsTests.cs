/*
 * Checks the counts the game keeps during play against a second count made from outside it. The
 * first test plays one seeded match while a recorder writes it as JSON lines into memory, lets
 * Tally count those lines afresh, and compares the result with the live statistics, the summary
 * rows and the chart. The second rolls a single die and reads the settings file through newly
 * opened stores. Counts are indexed by colour number, and a face is stored one below its value.
 */
using System.Text.Json;
using Ludo.Desktop.Tests.Hosting;
using Ludo.Game.Match;
using Ludo.Game.Simulation;
using Ludo.Game.Statistics;
using Ludo.Platform.Drawing.UI;
using Ludo.Platform.Hosting;

namespace Ludo.Game.Tests.Statistics;

/// <summary>The match's statistics, the winner panel's summary and chart, and the dice history kept in the settings file.</summary>
public sealed class MatchStatisticsTests
{
    [Theory]
    [InlineData("c1-3", DiceRules.Designed)]
    [InlineData("c2", DiceRules.Fair)]
    [InlineData("p4", DiceRules.Designed)]
    public void TheWinnerPanelShowsWhatTheMatchRecordOfTheSameMatchSays(string mode, DiceRules dice)
    {
        // Declared outside the inner block because the bytes are read after the recorder is
        // disposed; ToArray works even on a closed MemoryStream.
        using var events = new System.IO.MemoryStream();
        using (var simulator = new MatchSimulator(new SimulationOptions(1, Seed: 31, Dice: dice)))
        using (var recorder = new MatchRecorder(events))
        {
            Assert.True(simulator.PlayOne(0, MatchMode.Find(mode)!, recorder).Ended);
        }

        var record = Tally.From(events.ToArray());
        var gm = GameManager.gm!;
        var summary = gm.Scene.FindFirst<MatchSummary>()!;
        // Rows of colours that did not play are inactive, so leaving them out makes position i in
        // this list match position i in the order below.
        var shown = summary.rows.Where(r => r.Root.ActiveSelf).ToList();
        Assert.Equal(record.Bases.Count, shown.Count);

        var order = MatchSummary.Order(gm);
        // Winners must lead in the order they finished; the order of the remaining bases is not
        // checked here.
        Assert.Equal(record.Winners, order.Take(record.Winners.Count));
        for (var i = 0; i < order.Count; i++)
        {
            var b = order[i];
            var tally = gm.Statistics.Of(b);
            Assert.Equal(record.Faces[b], tally.Faces);
            // In the row's column order: rolls, sixes, captures made, captures suffered, tokens
            // home. Faces of [1, 0, 2, 0, 0, 3] would give 6 rolls and 3 sixes.
            int[] expected = [record.Faces[b].Sum(), record.Faces[b][5], record.Captures[b], record.Captured[b], record.Home[b]];
            Assert.Equal(expected.Select(n => n.ToString(System.Globalization.CultureInfo.InvariantCulture)), shown[i].Numbers.Select(l => l.Text));
            // Only three places have a name, so a record with four winners would fail here with an
            // index error.
            Assert.Equal(i < record.Winners.Count ? new[] { "1st", "2nd", "3rd" }[i] : "–", shown[i].Place.Text);
            Assert.Equal(gm.playerName[b].Text, shown[i].Name.Text);

            var group = summary.chart!.groups[i];
            Assert.True(group.Root.ActiveSelf);
            Assert.Equal(record.Faces[b].Select(n => n.ToString(System.Globalization.CultureInfo.InvariantCulture)), group.Counts.Select(l => l.Text));
        }

        Assert.All(summary.chart!.groups.Skip(order.Count), g => Assert.False(g.Root.ActiveSelf));
    }

    [Fact]
    public void EveryRollCountsIntoTheHistoryUnderTheColourItWasShownInAndTheHistorySurvivesLeavingMidTurnAndARestartUntilReset()
    {
        using var folder = new TempFolder();
        var path = folder.File("settings.json");
        var host = GameHost.Start(LudoGame.ComputerMatchScene, seed: 4, settingsPath: path);

        // The person picks red: the yellow base is painted red, so its rolls count as red's.
        host.Click(host.Scene.FindObject("colour1")!.GetComponent<Button>()!);
        host.Click(host.Scene.FindObject("next")!.GetComponent<Button>()!);
        var faces = new List<int>();
        // The handler keeps just the face, since the colour of the roll is checked through the
        // history instead.
        GameManager.gm!.Rolled += (colour, face, _) => faces.Add(face);
        host.Tap(host.Die(Colours.Yellow).Object);
        host.RunFor(1.3);
        var face = Assert.Single(faces);

        // Leaving the match saves every roll, whether or not its turn has passed.
        host.Load(LudoGame.MenuScene);
        var restarted = new Ludo.Platform.Storage.SettingsStore(path, host.Engine.Log);
        var history = DiceHistory.Read(restarted);
        // A rolled 4 is found at index 3. The total of one below shows that the roll was not
        // counted under yellow as well.
        Assert.Equal(1, history[Colours.Red][face - 1]);
        Assert.Equal(1, history.Sum(c => c.Sum()));

        DiceHistory.Reset(restarted);
        // Another store is opened on the same path, so the zeros come from the file and not from
        // the memory of the store that was reset.
        Assert.All(DiceHistory.Read(new Ludo.Platform.Storage.SettingsStore(path, host.Engine.Log)), c => Assert.All(c, n => Assert.Equal(0, n)));
    }

    /// <summary>What a match record says of each base: faces rolled, captures made and suffered, tokens home, and the winners.</summary>
    private sealed record Tally(HashSet<int> Bases, int[][] Faces, int[] Captures, int[] Captured, int[] Home, List<int> Winners)
    {
        public static Tally From(byte[] record)
        {
            var t = new Tally([], [new int[6], new int[6], new int[6], new int[6]], new int[4], new int[4], new int[4], []);
            // Dropping empty entries keeps a closing newline from reaching the JSON parser as an
            // empty line, which would throw.
            foreach (var line in System.Text.Encoding.UTF8.GetString(record).Split('\n', StringSplitOptions.RemoveEmptyEntries))
            {
                var e = JsonDocument.Parse(line).RootElement;
                int Int(string name) => e.GetProperty(name).GetInt32();
                // Events with other names fall through uncounted, while a counted event that lacks
                // one of its properties throws.
                switch (e.GetProperty("ev").GetString())
                {
                    case "match_start":
                        t.Bases.UnionWith(e.GetProperty("bases").EnumerateArray().Select(b => b.GetInt32()));
                        break;
                    case "roll":
                        t.Faces[Int("colour")][Int("face") - 1]++;
                        break;
                    case "capture":
                        // One capture counts for two bases: made by the colour, suffered by the
                        // victim.
                        t.Captures[Int("colour")]++;
                        t.Captured[Int("victim")]++;
                        break;
                    case "arrive":
                        t.Home[Int("colour")]++;
                        break;
                    case "finish":
                        t.Winners.Add(Int("colour"));
                        break;
                }
            }

            return t;
        }
    }
}
