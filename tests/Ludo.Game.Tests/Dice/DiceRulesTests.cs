/*
 * Rolls the dice of a loaded computer match through DrawValue and lets a DiceTally judge the
 * faces, then follows the dice setting from the settings store into the match and into the
 * simulator's event record. The tests that need the manager take it from the static
 * GameManager.gm, and only after a scene has been loaded.
 */
using Ludo.Desktop.Tests.Hosting;
using Ludo.Game.Match;
using Ludo.Game.Simulation;
using Ludo.Game.Tests.Simulation;
using Ludo.Platform.Hosting;

namespace Ludo.Game.Tests.Dice;

/// <summary>The dice setting: the game's own dice or fair dice for everyone, read by each match and kept in the settings file.</summary>
public sealed class DiceRulesTests
{
    /// <summary>Each die of the computer match: the person's die and the four computer dice, by colour.</summary>
    public static TheoryData<DiceRules, string> Dice()
    {
        var data = new TheoryData<DiceRules, string>();
        foreach (var rules in new[] { DiceRules.Designed, DiceRules.Fair })
        {
            // Two rules with five dice give ten cases. The second word must be an entry of
            // Colours.Names, since the test looks up the colour's index with it.
            foreach (var die in new[] { "person yellow", "computer yellow", "computer red", "computer green", "computer blue" })
            {
                data.Add(rules, die);
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Dice))]
    public void SixtyThousandSeededRollsOfEachDieFollowItsRulesAndAThirdSixIsRuledOut(DiceRules rules, string die)
    {
        var host = GameHost.StartMatch(seed: 60_000);
        var gm = GameManager.gm!;
        gm.DiceRules = rules;
        var byComputer = die.StartsWith("computer", StringComparison.Ordinal);
        var colour = Array.IndexOf(Colours.Names, die.Split(' ')[1]);
        // The exact class is compared, so a die of a derived class would not match, and Single
        // fails unless just one die fits. Inactive dice are searched too.
        DieBase subject = byComputer
            ? host.Scene.FindAll<ComputerDice>(includeInactive: true).Single(d => d.GetType() == ComputerDieClass(colour))
            : host.Die(colour);

        var tally = new DiceTally();
        var forced = 0;
        gm.count = 0;
        for (var i = 0; i < 60_000; i++)
        {
            // The dispatch counts every six it handles; two counted sixes force the next roll.
            var isForced = gm.count == 2;
            // DrawValue counts faces from zero; adding one gives the 1 to 6 used in the checks and
            // the tally.
            var face = subject.DrawValue(gm) + 1;
            forced += isForced ? 1 : 0;
            Assert.False(isForced && (face == 6 || gm.count != 0), $"roll {i}: a forced roll showed {face} and left the count at {gm.count}");
            // DrawValue is called here without the dispatch, so the loop has to count the sixes
            // itself; otherwise no roll would ever be forced.
            if (!isForced && face == 6)
            {
                gm.count++;
            }

            tally.Add(DiceSetting.Name(rules), colour, byComputer, isForced, face);
        }

        // An empty list of strays says something only with enough rolls of both kinds, forced and
        // ordinary, so both numbers are checked first.
        Assert.True(forced >= DiceTally.MinimumRolls, $"only {forced} forced rolls to judge");
        Assert.True(60_000 - forced >= DiceTally.MinimumRolls);
        Assert.Empty(tally.Strays());
    }

    private static Type ComputerDieClass(int colour) => colour switch
    {
        Colours.Yellow => typeof(AutoYellowDiceCont),
        Colours.Red => typeof(AutoDiceController),
        Colours.Green => typeof(AutoGreenDiceCont),
        _ => typeof(AutoBlueDiceCont),
    };

    [Fact]
    public void TheDiceSettingSurvivesARestartAndAMatchPlaysWhatItNames()
    {
        using var folder = new TempFolder();
        var path = folder.File("settings.json");
        var first = new HeadlessHost(settingsPath: path);
        // The folder is new, so this reads the default that holds before anything has been
        // written.
        Assert.Equal(DiceRules.Designed, DiceSetting.Read(first.Engine.Settings, first.Engine.Log));
        DiceSetting.Write(first.Engine.Settings, DiceRules.Fair);

        // A second host on the same path stands for the restart; it shares only the file with the
        // first.
        GameHost.Start(LudoGame.ComputerMatchScene, settingsPath: path);
        Assert.Equal(DiceRules.Fair, GameManager.gm!.DiceRules);
    }

    [Fact]
    public void AnUnknownDiceValueIsLoggedAndPlaysTheDesignedDice()
    {
        var host = new HeadlessHost();
        // The value is stored before the scene loads, because the match takes up its dice rules on
        // loading.
        host.Engine.Settings.SetString(DiceSetting.Key, "loaded");
        LudoGame.Register(host.Engine);
        host.Load(LudoGame.ComputerMatchScene);

        Assert.Equal(DiceRules.Designed, GameManager.gm!.DiceRules);
        Assert.Contains(host.LogSink.Lines, l => l.Contains("\"loaded\" is neither", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(DiceRules.Designed, "designed")]
    [InlineData(DiceRules.Fair, "fair")]
    public void TheMatchRecordNamesTheDice(DiceRules rules, string name)
    {
        using var events = new System.IO.MemoryStream();
        // The simulator is disposed of before the events are read; ToArray works on a MemoryStream
        // even if it has been closed by then.
        using (var simulator = new MatchSimulator(new SimulationOptions(1, Seed: 5, Mode: "c1-1", Dice: rules)))
        {
            Assert.Single(simulator.Play(events));
        }

        // The record holds one JSON object to a line, and the first line is the one that names the
        // dice.
        var start = System.Text.Json.JsonDocument.Parse(System.Text.Encoding.UTF8.GetString(events.ToArray()).Split('\n')[0]);
        Assert.Equal(name, start.RootElement.GetProperty("dice").GetString());
    }
}
