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
        var before = menu.Log.Count;

        menu.Press("OpenSetting");
        Assert.True(settings.IsOpen);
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
        var lines = new Ludo.Platform.Logging.MemoryLogSink();
        var log = new Ludo.Platform.Logging.Log();
        log.AddSink(lines);
        var store = new Ludo.Platform.Storage.SettingsStore(null, log);
        store.SetInt(key, stored);
        var preferences = new PlayerPreferences(store, log);

        Assert.Equal((100, PlayerPreferences.DefaultMusicVolume, false), (preferences.Speed, preferences.MusicVolume, preferences.AutoMove));
        Assert.Single(lines.Entries, e => e.Level == Ludo.Platform.Logging.LogLevel.Error && e.Line.Contains($"{stored}", StringComparison.Ordinal));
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
            m.Host.StepToNextDue(0);
            var turn = m.Gm.WhichHomeAtNow;
            var expected = scene == LudoGame.ComputerMatchScene && m.Gm.PlayedByPerson(turn) ? "Your turn" : $"{m.Gm.playerName[turn].Text}'s turn";
            Assert.Equal(expected, banner.banner!.Text);
            Assert.Equal(turn, NearestSeatColour(m.Gm.playerName[turn].Color));
            Assert.All(Enumerable.Range(0, 4).Where(c => c != turn), c => Assert.Equal(TurnBanner.Unlit, m.Gm.playerName[c].Color));
            turns.Add(banner.banner.Text);
            return turns.Count >= 2;
        }));

        Assert.Contains(scene == LudoGame.ComputerMatchScene ? "Your turn" : "Player 1's turn", turns);
    }

    /// <summary>The colour code whose painted colour is nearest to <paramref name="shown"/>.</summary>
    private static int NearestSeatColour(Ludo.Platform.Drawing.Color shown) =>
        Enumerable.Range(0, 4).MinBy(c =>
        {
            var seat = MatchLayout.SeatColours[c];
            return MathF.Pow(seat.R - shown.R, 2) + MathF.Pow(seat.G - shown.G, 2) + MathF.Pow(seat.B - shown.B, 2);
        });

    [Theory]
    [InlineData(LudoGame.ComputerMatchScene, new[] { "colour1", "computer1" })]   // red against three computers
    [InlineData(LudoGame.PassAndPlayScene, new[] { "playerPick0", "pair1" })]     // two people, red and blue
    public void WithRedChosenTheTurnLineAndTheLitNameShowEachSeatInTheColourItPlaysOnTheBoard(int scene, string[] buttons)
    {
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
            var turn = m.Gm.WhichHomeAtNow;

            // Red chosen: yellow's base is painted red, red's green, green's blue, blue's yellow.
            var painted = (turn + 1) % 4;
            Assert.Equal(painted, NearestSeatColour(banner.banner!.Color));
            Assert.Equal(painted, NearestSeatColour(m.Gm.playerName[turn].Color));
            seen.Add(turn);
            return seen.Count >= 2;
        }));
        Assert.Contains(Colours.Yellow, seen);
    }

    [Fact]
    public void WhileTheTurnLineAndTheSeatNamesRestARenamedSeatAndABaseTakenOutShowInTheNextFrame()
    {
        // Three at the board, so that one taken out leaves a match to play.
        var m = KeyboardMatch.Start(LudoGame.PassAndPlayScene, seed: 3, setUp: h => h.Scene.FindFirst<PannelController>()!.threePlayerPassNPlay());
        var banner = m.Host.Scene.FindFirst<TurnBanner>()!;
        var seats = m.Host.Scene.FindFirst<SeatNames>()!;
        m.Host.StepToNextDue(0);
        Assert.False(banner.RunsEveryFrame || seats.RunsEveryFrame, "nothing changed: the turn line and the seat names should rest");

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
