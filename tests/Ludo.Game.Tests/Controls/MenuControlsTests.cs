/*
 * Checks what the player is shown around a match: the settings screen, the turn line, the lit seat
 * names, the reason a roll was lost and the mute mark, and also how an impossible stored
 * preference is read. The scenes run on a headless host, driven by key presses, clicks or directly
 * set match state. The turn line, seat names and mute mark catch up in a frame, so
 * StepToNextDue(0) runs one of no length before they are read. Two tests assert inside the
 * condition given to PlayUntil, which evaluates it between key presses; returning false there lets
 * play go on.
 */
using Ludo.Game.Controls;
using Ludo.Game.Effects;
using Ludo.Game.Match;
using Ludo.Game.Preferences;
using Ludo.Game.SceneBuilders;
using Ludo.Game.Tests.Frontend;
using Ludo.Platform.Input;

namespace Ludo.Game.Tests.Controls;

public class MenuControlsTests
{
    [Fact]
    public void TheSettingsButtonOpensTheScreenBesideItsLogLineAndEscapeClosesWhatIsOpenTopmostFirst()
    {
        using var menu = new MenuFixture();
        menu.WaitForInternetCheck();
        var settings = menu.Host.Scene.FindFirst<SettingsScreen>(includeInactive: true)!;
        // Counted only after the internet check, so that whatever was logged up to then is left
        // out of the comparison below.
        var before = menu.Log.Count;

        menu.Press("OpenSetting");
        Assert.True(settings.IsOpen);
        // Compared letter for letter, spelling included, and as the whole list: a second line
        // logged by the button would fail too.
        Assert.Equal(["opne setting called"], menu.Log.Skip(before));

        // Escape closes the screen; with nothing open it asks to quit, as Exit does; then closes that.
        menu.Host.Press(Key.Escape);
        Assert.False(settings.IsOpen);
        Assert.False(menu.Menu.AreYouSure!.ActiveSelf);
        menu.Host.Press(Key.Escape);
        Assert.True(menu.Menu.AreYouSure!.ActiveSelf);
        menu.Host.Press(Key.Escape);
        Assert.False(menu.Menu.AreYouSure!.ActiveSelf);
        Assert.False(menu.Host.Engine.QuitRequested);

        // M mutes and unmutes from the menu too, and the open screen shows it.
        menu.Press("OpenSetting");
        menu.Host.Press(Key.M);
        Assert.True(PlayerPreferences.For(menu.Host.Engine).Muted);
        // The label is read straight after the key, with no frame and no reopening between, so the
        // open screen has to refresh itself when the preference changes.
        Assert.Equal("On", settings.values[2].Text);
        menu.Host.Press(Key.M);
        Assert.Equal("Off", settings.values[2].Text);
    }

    [Theory]
    [InlineData(PlayerPreferences.SpeedKey, 250)]
    [InlineData(PlayerPreferences.MusicVolumeKey, 300)]
    [InlineData(PlayerPreferences.AutoMoveKey, 5)]
    public void AStoredValueThatCannotBeRightIsLoggedAndPlaysAsItsDefault(string key, int stored)
    {
        // The sink and the store share one log, and the value goes in through the store itself,
        // past the preferences, as a damaged settings file would supply it.
        var lines = new Ludo.Platform.Logging.MemoryLogSink();
        var log = new Ludo.Platform.Logging.Log();
        log.AddSink(lines);
        var store = new Ludo.Platform.Storage.SettingsStore(null, log);
        store.SetInt(key, stored);
        var preferences = new PlayerPreferences(store, log);

        // The three are compared together, so a bad value in one key must not disturb the other
        // two: a stored speed of 250 reads as 100 while the music volume keeps its default.
        Assert.Equal((100, PlayerPreferences.DefaultMusicVolume, false), (preferences.Speed, preferences.MusicVolume, preferences.AutoMove));
        // Exactly one error may name the value, although three preferences are read.
        Assert.Single(lines.Entries, e => e.Level == Ludo.Platform.Logging.LogLevel.Error && e.Line.Contains($"{stored}", StringComparison.Ordinal));
        // Falling back to the default leaves the stored number as it was; reading does not
        // overwrite it.
        Assert.Equal(stored, store.GetInt(key));
    }

    [Theory]
    [InlineData(LudoGame.ComputerMatchScene)]
    [InlineData(LudoGame.PassAndPlayScene)]
    public void TheTurnIsNamedInWordsAndItsSeatsNameIsLit(int scene)
    {
        var m = KeyboardMatch.Start(scene, seed: 3);
        var banner = m.Host.Scene.FindFirst<TurnBanner>()!;
        var turns = new HashSet<string>();
        Assert.True(m.PlayUntil(() =>
        {
            // The banner follows in the frame after the turn passes: a frame of no length first.
            // (For a moment after a roll no token could use, it says why instead.)
            m.Host.StepToNextDue(0);
            if (banner.ShowsWhyNoMove)
            {
                return false;
            }

            var turn = m.Gm.WhichHomeAtNow;
            // Only against computers is the person addressed as "Your turn"; where people share
            // the keyboard, the seat's name tells them apart.
            var expected = scene == LudoGame.ComputerMatchScene && m.Gm.PlayedByPerson(turn) ? "Your turn" : $"{m.Gm.playerName[turn].Text}'s turn";
            Assert.Equal(expected, banner.banner!.Text);
            // The nearest colour is looked up because the lit shade need not equal the painted
            // one. Comparing it with the turn itself holds here because no other colour was chosen
            // on the mode panel.
            Assert.Equal(turn, NearestSeatColour(m.Gm.playerName[turn].Color));
            Assert.All(Enumerable.Range(0, 4).Where(c => c != turn), c => Assert.Equal(TurnBanner.Unlit, m.Gm.playerName[c].Color));
            turns.Add(banner.banner.Text);
            // Two different texts are needed, so the line must have been seen to change with the
            // turn.
            return turns.Count >= 2;
        }));

        Assert.Contains(scene == LudoGame.ComputerMatchScene ? "Your turn" : "Player 1's turn", turns);
    }

    /// <summary>The colour code whose painted colour is nearest to <paramref name="shown"/>.</summary>
    private static int NearestSeatColour(Ludo.Platform.Drawing.Color shown) =>
        Enumerable.Range(0, 4).MinBy(c =>
        {
            var seat = MatchLayout.SeatColours[c];
            // Squared distance over red, green and blue; the root is left out because only the
            // order matters. On a tie MinBy gives the lower code.
            return MathF.Pow(seat.R - shown.R, 2) + MathF.Pow(seat.G - shown.G, 2) + MathF.Pow(seat.B - shown.B, 2);
        });

    [Theory]
    [InlineData(LudoGame.ComputerMatchScene, new[] { "colour1", "computer1" })]   // red against three computers
    [InlineData(LudoGame.PassAndPlayScene, new[] { "playerPick0", "pair1" })]     // two people, red and blue
    public void WithRedChosenTheTurnLineAndTheLitNameShowEachSeatInTheColourItPlaysOnTheBoard(int scene, string[] buttons)
    {
        // The clicks run before Start is pressed, so colour and opponents are settled when the
        // match begins.
        var m = KeyboardMatch.Start(scene, seed: 3, setUp: host =>
        {
            foreach (var name in buttons)
            {
                host.Click(host.Scene.FindObject(name)!.GetComponent<Ludo.Platform.Drawing.UI.Button>()!);
            }
        });
        var banner = m.Host.Scene.FindFirst<TurnBanner>()!;
        var seen = new HashSet<int>();
        Assert.True(m.PlayUntil(() =>
        {
            m.Host.StepToNextDue(0);
            if (banner.ShowsWhyNoMove)
            {
                return false;
            }

            var turn = m.Gm.WhichHomeAtNow;

            // Red chosen: yellow's base is painted red, red's green, green's blue, blue's yellow.
            var painted = (turn + 1) % 4;
            // Seat codes stay the same and only the paint shifts by one, so code 3 wraps round to
            // (3 + 1) % 4 = 0.
            Assert.Equal(painted, NearestSeatColour(banner.banner!.Color));
            Assert.Equal(painted, NearestSeatColour(m.Gm.playerName[turn].Color));
            seen.Add(turn);
            return seen.Count >= 2;
        }));
        // The set holds seat codes, not painted colours: the person who chose red still plays the
        // yellow seat.
        Assert.Contains(Colours.Yellow, seen);
    }

    /// <summary>
    /// With no token on the board the reason is the missing six; with one out that cannot use the
    /// face (54 with a 4, 55 with a 5) the reason names the face instead.
    /// </summary>
    [Theory]
    [InlineData(Colours.Yellow, new int[0], 3, "No move: you need a six")]
    [InlineData(Colours.Yellow, new[] { 54 }, 4, "No token can move 4")]
    [InlineData(Colours.Green, new int[0], 2, "No move: Computer 1 needs a six")]
    [InlineData(Colours.Green, new[] { 55 }, 5, "Computer 1: no token can move 5")]
    public void ARollThatCannotBeUsedSaysWhyForAMomentWhereTheTurnLineIs(int colour, int[] onBoard, int face, string reason)
    {
        var m = Ludo.Game.Tests.Board.BoardMatch.Start(LudoGame.ComputerMatchScene);      // yellow, a person, against green
        var banner = m.Host.Scene.FindFirst<TurnBanner>()!;
        for (var i = 0; i < onBoard.Length; i++)
        {
            m.Place(colour, i, onBoard[i]);
        }

        double? droppedAt = null;
        m.Gm.RollDropped += (_, _) => droppedAt = m.Host.Engine.Clock.RealTime;
        // Face and die are set by hand in place of a throw, which fixes the roll; the match then
        // has to drop it by itself.
        m.Gm.stepToMove = face;
        m.Gm.rolledDice = m.Die(colour);
        Assert.True(m.Host.RunUntil(() => droppedAt is not null, 2), "the roll was not dropped");

        // From the next frame on the line says why, for a moment; then the next turn's line is back.
        m.Host.StepToNextDue(0);
        Assert.Equal(reason, banner.banner!.Text);
        Assert.Contains(reason, m.Host.Render().Texts);
        // Time already spent since the drop is subtracted, so this stops 0.1 seconds before the
        // message ends, and the 0.2 seconds below end 0.1 after it.
        m.Host.RunFor(TurnBanner.NoMoveSeconds - (m.Host.Engine.Clock.RealTime - droppedAt!.Value) - 0.1);
        Assert.Equal(reason, banner.banner.Text);
        m.Host.RunFor(0.2);
        // The ending fits both "Your turn" and "Computer 1's turn", so it does not matter whose
        // turn follows.
        Assert.EndsWith("turn", banner.banner.Text, StringComparison.Ordinal);
    }

    [Fact]
    public void WhileMutedASmallMarkSaysSo()
    {
        var m = KeyboardMatch.Start(LudoGame.ComputerMatchScene, seed: 3);
        Assert.DoesNotContain("Muted", m.Host.Render().Texts);

        m.Host.Press(Key.M);
        m.Host.StepToNextDue(0);
        Assert.Contains("Muted", m.Host.Render().Texts);

        m.Host.Press(Key.M);
        m.Host.StepToNextDue(0);
        Assert.DoesNotContain("Muted", m.Host.Render().Texts);

        // The settings' mute, and the menu, show it too.
        PlayerPreferences.For(m.Host.Engine).Muted = true;
        // Muting comes before the load, so the mark in the menu has to come from the kept
        // preference and not from a key pressed there.
        m.Host.Load(LudoGame.MenuScene);
        m.Host.StepToNextDue(0);
        Assert.Contains("Muted", m.Host.Render().Texts);
    }

    [Fact]
    public void WhileTheTurnLineAndTheSeatNamesRestARenamedSeatAndABaseTakenOutShowInTheNextFrame()
    {
        // Three at the board, so that one taken out leaves a match to play.
        var m = KeyboardMatch.Start(LudoGame.PassAndPlayScene, seed: 3, setUp: h => h.Scene.FindFirst<PannelController>()!.threePlayerPassNPlay());
        var banner = m.Host.Scene.FindFirst<TurnBanner>()!;
        var seats = m.Host.Scene.FindFirst<SeatNames>()!;
        m.Host.StepToNextDue(0);
        // Resting is checked first, because the changes below must then wake parts that no longer
        // run every frame.
        Assert.False(banner.RunsEveryFrame || seats.RunsEveryFrame, "nothing changed: the turn line and the seat names should rest");

        // Kept in a local because removing the colour moves WhichHomeAtNow on; the last checks
        // compare the old seat with the new one.
        var turn = m.Gm.WhichHomeAtNow;
        m.Gm.playerName[turn].Text = "Zoë";
        m.Host.StepToNextDue(0);
        Assert.Equal("Zoë's turn", banner.banner!.Text);

        // A base taken out of the match (a player who left) loses its name; the turn, if it was its, passes on.
        m.Gm.RemoveColour(turn);
        m.Host.StepToNextDue(0);
        Assert.False(m.Gm.playerName[turn].Object.ActiveSelf);
        Assert.NotEqual(turn, m.Gm.WhichHomeAtNow);
        Assert.Equal($"{m.Gm.playerName[m.Gm.WhichHomeAtNow].Text}'s turn", banner.banner.Text);
    }
}
