using Ludo.Game.Controls;
using Ludo.Game.Preferences;
using Ludo.Platform.Input;

namespace Ludo.Game.Tests.Controls;

public class AssistedPlayTests
{
    [Fact]
    public void WithRollByItselfOnAPersonsDieRollsAfterItsWaitAndNotBefore()
    {
        using var folder = new TempSettings();
        PlayerPreferencesFor(folder.Path).AutoRoll = true;
        var m = KeyboardMatch.Start(LudoGame.ComputerMatchScene, seed: 3, settingsPath: folder.Path);
        var die = m.Gm.DieForPerson!;
        Assert.NotNull(die);

        // The two runs add up to 1.1 waits, 0.9 and then 0.2, so the checks stand on either side
        // of the moment the roll is due.
        m.Host.RunFor(AssistedPlay.RollAfterSeconds * 0.9);
        Assert.True(die.canDiceRoll, "the die rolled before its wait was over");
        m.Host.RunFor(AssistedPlay.RollAfterSeconds * 0.2);
        // Only both flags up together count as a die that is still waiting; either one down is
        // taken as a roll.
        Assert.False(die.canDiceRoll && m.Gm.canDiceRollAfterMove, "the die did not roll by itself");

        // Behind the pause menu (or an advertisement) it waits.
        Assert.True(m.PlayUntil(() => m.Gm.DieForPerson is not null && m.Ads.Showing is null, 120));
        // PlayUntil tests its condition before it presses a key, so the die is still there to be
        // rolled when Escape comes.
        m.Host.Press(Key.Escape);
        m.Host.RunFor(10);
        Assert.NotNull(m.Gm.DieForPerson);
    }

    [Fact]
    public void WithMoveByItselfTheOnlyPossibleMoveIsMadeAndAChoiceOfTwoIsLeftToThePlayer()
    {
        using var folder = new TempSettings();
        PlayerPreferencesFor(folder.Path).AutoMove = true;
        var m = KeyboardMatch.Start(LudoGame.ComputerMatchScene, seed: 3, settingsPath: folder.Path);
        var single = 0;
        var several = 0;
        var limit = m.Host.Time + 900;
        while ((single < 2 || several < 1) && !m.Gm.MatchOver && m.Host.Time < limit)
        {
            // Roll by hand; never choose: the only choice is made by itself, a real choice waits.
            Assert.True(m.PlayUntil(() => m.Gm.TokensToChoose().Count > 0 || m.Gm.MatchOver, 300));
            var choosable = m.Gm.TokensToChoose();
            var count = choosable.Count;
            var allInTheBase = choosable.All(t => !t.inHome);
            if (count == 0)
            {
                break;
            }

            // A frame of no length in which the helps see the choice, then their wait and a little more.
            m.Host.StepToNextDue(0);
            m.Host.RunFor(AssistedPlay.MoveAfterSeconds + 0.1);
            if (count == 1 || allInTheBase)
            {
                Assert.True(m.Gm.MoveUnderWay || m.Gm.TokensToChoose().Count == 0, "the only move was not made");
                single++;
            }
            else
            {
                Assert.Equal(count, m.Gm.TokensToChoose().Count);
                several++;
                m.Host.Press(Key.Digit1 + m.Gm.TokensToChoose()[0].indexOfPlayer);
            }
        }

        Assert.True(single >= 2 && several >= 1, $"{single} single and {several} several choices seen");
    }

    [Theory]
    [InlineData(new int[0], true)]            // all four wait in the base: bringing any out is the same move
    [InlineData(new[] { 54 }, true)]          // the one on the board cannot use the six: the three in the base can
    [InlineData(new[] { 10 }, false)]         // a token to move or one to bring out: the player chooses
    public void WithMoveByItselfASixBringsATokenOutWhenEveryTokenItCanMoveWaitsInTheBase(int[] onBoard, bool byItself)
    {
        var m = Ludo.Game.Tests.Board.BoardMatch.Start(LudoGame.ComputerMatchScene);
        PlayerPreferences.For(m.Host.Engine).AutoMove = true;
        for (var i = 0; i < onBoard.Length; i++)
        {
            m.Place(Ludo.Game.Match.Colours.Yellow, 3 - i, onBoard[i]);
        }

        m.Roll(Ludo.Game.Match.Colours.Yellow, 6);
        m.Host.StepToNextDue(0);
        m.Host.RunFor(AssistedPlay.MoveAfterSeconds + 0.1);

        Assert.Equal(byItself, m.Gm.MoveUnderWay);
        if (byItself)
        {
            Assert.True(m.Token(Ludo.Game.Match.Colours.Yellow, 0).inHome, "the first token in the base did not come out");
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void RollByItselfTurnedOnWhileTheHelpsRestTakesEffectAtOnce(bool byAnotherCopyOfTheGame)
    {
        using var folder = new TempSettings();
        var m = KeyboardMatch.Start(LudoGame.ComputerMatchScene, seed: 3, settingsPath: folder.Path);
        var assisted = m.Host.Scene.FindFirst<AssistedPlay>()!;
        var die = m.Gm.DieForPerson!;
        m.Host.RunFor(3);
        Assert.True(die.canDiceRoll, "the die rolled with the help off");
        // Resting is checked first, because the test is about a change of preference waking helps
        // that no longer run each frame.
        Assert.False(assisted.RunsEveryFrame, "with both helps off the helps should rest");

        if (byAnotherCopyOfTheGame)
        {
            // The other copy saves the help; this one takes it in with its own next save.
            PlayerPreferencesFor(folder.Path).AutoRoll = true;
            PlayerPreferences.For(m.Host.Engine).MusicVolume = 40;
        }
        else
        {
            PlayerPreferences.For(m.Host.Engine).AutoRoll = true;
        }

        // A frame of no length in which the helps see the change, then their wait and a little more.
        m.Host.StepToNextDue(0);
        m.Host.RunFor(AssistedPlay.RollAfterSeconds * 1.1);
        Assert.False(die.canDiceRoll && m.Gm.canDiceRollAfterMove, "the die did not roll by itself");
    }

    /// <summary>
    /// Each call opens a new store on the file and shares no object with the running host, so a
    /// value can pass between them only through the file.
    /// </summary>
    private static PlayerPreferences PlayerPreferencesFor(string path) =>
        new(new Ludo.Platform.Storage.SettingsStore(path, Ludo.Platform.Logging.Log.Silent), Ludo.Platform.Logging.Log.Silent);

    private sealed class TempSettings : IDisposable
    {
        private readonly string folder = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "ludo-assist-" + Guid.NewGuid().ToString("N"));

        /// <summary>
        /// Only the folder is made here, so the first store opened on the path finds no settings
        /// file yet.
        /// </summary>
        public TempSettings() => System.IO.Directory.CreateDirectory(folder);

        public string Path => System.IO.Path.Combine(folder, "settings.json");

        public void Dispose() => System.IO.Directory.Delete(folder, recursive: true);
    }
}
