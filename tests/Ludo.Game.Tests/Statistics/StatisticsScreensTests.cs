/*
 * Drives the two dice charts through the real screens, with taps, clicks and key presses on a
 * headless host. One test plays several turns and compares the pause menu's chart with the match's
 * own statistics. The other seeds the saved history directly, opens it by way of the pause menu
 * and the settings, and follows the reset button through both presses. Chart rows and groups are
 * read by position, so their order matters.
 */
using Ludo.Game.Controls;
using Ludo.Game.Match;
using Ludo.Game.Statistics;
using Ludo.Platform.Drawing.UI;
using Ludo.Platform.Hosting;
using Ludo.Platform.Input;

namespace Ludo.Game.Tests.Statistics;

/// <summary>The pause menu's chart of this match's dice, and the dice statistics of every match behind the settings screen.</summary>
public sealed class StatisticsScreensTests
{
    [Fact]
    public void ThePauseMenuChartsThisMatchsRollsForEachColourInPlay()
    {
        var host = GameHost.StartMatch(seed: 12);
        var gm = GameManager.gm!;
        // Each round rolls yellow's die once, which is why at least six rolls are expected further
        // down.
        for (var i = 0; i < 6; i++)
        {
            // All three conditions must hold before the tap. Waiting for yellow's turn to come
            // round again also gives the computer time to play, so green has rolls by the end.
            host.RunUntil(() => gm.canDiceRollAfterMove && gm.WhichHomeAtNow == Colours.Yellow && host.Die(Colours.Yellow).canDiceRoll, 120);
            host.Tap(host.Die(Colours.Yellow).Object);
            host.RunFor(3);
            // A roll that no token can use leaves nothing to choose, and the round ends without a
            // second tap.
            if (gm.TokensToChoose().FirstOrDefault() is { } token)
            {
                host.Tap(token.Object);
            }
        }

        host.Press(Key.Escape);
        var pause = host.Scene.FindFirst<PauseMenu>()!;
        Assert.True(pause.IsOpen);
        var chart = pause.chart!;
        Assert.Equal(["You", "Computer 1"], chart.Rows.Select(r => r.Title));
        Assert.Equal(gm.Statistics.Of(Colours.Yellow).Faces, chart.Rows[0].Faces);
        Assert.Equal(gm.Statistics.Of(Colours.Green).Faces, chart.Rows[1].Faces);
        Assert.True(gm.Statistics.Of(Colours.Yellow).Rolls >= 6);
        Assert.True(gm.Statistics.Of(Colours.Green).Rolls > 0);
        Assert.Equal(gm.Statistics.Of(Colours.Yellow).Faces.Select(n => $"{n}"), chart.groups[0].Counts.Select(l => l.Text));
        // Two colours play, so the third group, at index 2, has nothing to show.
        Assert.False(chart.groups[2].Root.ActiveSelf);
    }

    [Fact]
    public void TheDiceStatisticsShowTheHistoryAndForgetItOnlyOnTheSecondPressOfReset()
    {
        var host = GameHost.StartMatch();
        DiceHistory.Add(host.Engine.Settings, Colours.Red, 6);
        DiceHistory.Add(host.Engine.Settings, Colours.Red, 6);
        DiceHistory.Add(host.Engine.Settings, Colours.Blue, 1);
        host.Press(Key.Escape);
        host.Click(Button(host, "Settings"));
        host.Click(Button(host, "diceStatistics"));
        var history = host.Scene.FindFirst<DiceHistoryScreen>()!;
        var settings = host.Scene.FindFirst<SettingsScreen>()!;
        Assert.True(history.IsOpen);
        Assert.Equal(["Yellow", "Red", "Green", "Blue"], history.chart!.Rows.Select(r => r.Title));
        Assert.Equal([0, 0, 0, 0, 0, 2], history.chart.Rows[Colours.Red].Faces);
        Assert.Equal([1, 0, 0, 0, 0, 0], history.chart.Rows[Colours.Blue].Faces);
        // Only red and blue have rolls, so only their groups show the fair line.
        Assert.Equal([false, true, false, true], history.chart.groups.Select(g => g.FairLine.Object.ActiveSelf));
        Assert.False(history.chart.empty!.Object.ActiveSelf);

        host.Click(history.reset!);
        Assert.Equal(DiceHistoryScreen.ConfirmText, history.resetLabel!.Text);
        // The first press changes the label and nothing else: both red sixes are still stored, at
        // index 5.
        Assert.Equal(2, DiceHistory.Read(host.Engine.Settings)[Colours.Red][5]);
        host.Click(history.reset!);
        Assert.Equal(DiceHistoryScreen.ResetText, history.resetLabel.Text);
        Assert.All(DiceHistory.Read(host.Engine.Settings), colour => Assert.All(colour, n => Assert.Equal(0, n)));
        Assert.All(history.chart.Rows, r => Assert.All(r.Faces, n => Assert.Equal(0, n)));
        // The reset removes the key itself; a stored zero would pass the checks above but fail
        // here.
        Assert.False(host.Engine.Settings.HasKey(DiceHistory.Key(Colours.Red, 6)));
        Assert.True(history.chart.empty.Object.ActiveSelf);
        Assert.All(history.chart.groups, g => Assert.False(g.FairLine.Object.ActiveSelf));

        // Escape closes the statistics first, then the settings.
        host.Press(Key.Escape);
        Assert.False(history.IsOpen);
        Assert.True(settings.IsOpen);
        host.Press(Key.Escape);
        Assert.False(settings.IsOpen);
    }

    /// <summary>
    /// Finds a button by its object's name; a missing object or component fails the test with a
    /// null reference.
    /// </summary>
    private static Button Button(HeadlessHost host, string name) => host.Scene.FindObject(name)!.GetComponent<Button>()!;
}
