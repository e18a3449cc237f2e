/*
 * Exercises the menu scene through a MenuFixture, which each test creates for itself and disposes
 * at its end. Tests press buttons by object name, step the host, and then read the UIGameManager,
 * the rendered draw list, the log or the stored settings. The internet check runs as a routine
 * after the menu has started, so its result may be read only once that routine has ended. A scene
 * change is read after a further host step, not straight after the press.
 */
using System.Globalization;
using Ludo.Game.SceneBuilders;
using Ludo.Platform.Drawing;
using Ludo.Platform.Services;
using Ludo.Platform.Services.SocialLogin;
using Ludo.Platform.Tests.Services;

namespace Ludo.Game.Tests.Frontend;

public class UIGameManagerTests
{
    [Theory]
    [InlineData(null, 500)]
    [InlineData(0, 500)]
    [InlineData(-7, 500)]
    [InlineData(1, 1)]
    [InlineData(1234, 1234)]
    public void TheCoinBalanceIsShownAndOneThatIsNotPositiveStartsAgainAt500(int? stored, int expected)
    {
        // Null starts the fixture without stored settings. Otherwise the doubled braces become
        // single ones, so -7 gives {"ints":{"coin":-7}}.
        using var menu = new MenuFixture(stored is null ? null : $"{{\"ints\":{{\"coin\":{stored}}}}}");

        var shown = expected.ToString(CultureInfo.InvariantCulture);
        Assert.Equal(shown, menu.Menu.coin!.Text);
        Assert.Contains(shown, menu.Host.Render().Texts);
        // The corrected balance must also be written back: after a stored 0 or -7 the settings
        // themselves hold 500, not just the label.
        Assert.Equal(expected, menu.StoredSettings().GetInt("coin"));
    }

    public static TheoryData<string, int?, bool> InternetAnswers() => new()
    {
        { "200 OK", 200, true },
        { "204 No Content", 204, false },
        { "500 server error", 500, false },
        { "connection refused", null, false },
    };

    [Theory]
    [MemberData(nameof(InternetAnswers))]
    public void TheInternetCountsAsReachableOnlyWhenTheCheckAnswers200(string what, int? status, bool reachable)
    {
        // A null status stands for no HTTP answer at all, so the menu is given an address that
        // refuses the connection and the 200 passed beside it is never served.
        using var menu = new MenuFixture(internetCheckUrl: status is null ? FakeServer.RefusedAddress() : null, checkStatus: status ?? 200);
        Assert.False(menu.Menu.interNetAvail);

        // Waits for the routine to end and not for the flag, because in three of the four cases
        // the flag stays false and such a wait would run out.
        Assert.True(menu.Host.RunUntil(() => menu.Menu.ActiveRoutineCount == 0, 30), what);

        Assert.Equal(reachable, menu.Menu.interNetAvail);
        // A refused connection never reaches the fake server, hence zero requests. The other cases
        // must show exactly one, so a 500 is not tried again.
        Assert.Equal(status is null ? 0 : 1, menu.RequestsTo("/check").Count);
        Assert.True(menu.Host.Engine.Display.NeverSleep);
    }

    [Fact]
    public void ExitAsksFirstEvenWithoutAnAdvertisementAndOnlyYesQuits()
    {
        using var menu = new MenuFixture();

        menu.Press("ExitGame");
        Assert.Contains("Ad loading", menu.Log);
        Assert.True(menu.Menu.AreYouSure!.ActiveSelf);
        Assert.Contains("Leave the game?", menu.Host.Render().Texts);

        // The question covers the menu: the button under it does not start a match.
        menu.Press("playWithComputer");
        // Gives a scene load time to happen if the covered button did take the press; without the
        // step the check could pass while a load was still pending.
        menu.Host.Step();
        Assert.Equal(LudoGame.MenuScene, menu.Host.Scene.BuildIndex);

        menu.Press("no");
        Assert.False(menu.Menu.AreYouSure.ActiveSelf);
        Assert.False(menu.Host.Engine.QuitRequested);

        // The question has to open a second time after "no" closed it, and only then does "yes"
        // quit.
        menu.Press("ExitGame");
        menu.Press("yes");
        Assert.True(menu.Host.Engine.QuitRequested);
    }

    /// <summary>
    /// The logged text is compared letter for letter, so it can only change here and in the menu
    /// together.
    /// </summary>
    [Theory]
    [InlineData("multiPlayer", false, null)]
    [InlineData("withFriends", false, null)]
    [InlineData("OpenSetting", true, "opne setting called")]
    public void ButtonsWithNoScreenBehindThemLeadNowhere(string name, bool interactable, string? logged)
    {
        using var menu = new MenuFixture();
        menu.WaitForInternetCheck();
        // Taken after the internet check has finished, so that only lines logged by the tap are
        // compared below.
        var before = menu.Log.Count;
        var button = menu.Button(name);

        var took = menu.Host.Tap(button.Object);
        menu.Host.Step();

        // The tap must land on the button itself even when it is not interactable, and not fall
        // through to something behind it.
        Assert.Same(button.Object, took);
        Assert.Equal(interactable, button.Interactable);
        Assert.True(button.Object.ActiveInHierarchy);
        Assert.Equal(LudoGame.MenuScene, menu.Host.Scene.BuildIndex);
        Assert.Equal(logged is null ? [] : [logged], menu.Log.Skip(before));
    }

    [Fact]
    public void TheModeButtonsLeadToTheirScenesAndTheMenuStartsAfreshOnReturn()
    {
        using var menu = new MenuFixture();
        menu.WaitForInternetCheck();
        var first = menu.Menu;

        menu.Press("playWithComputer");
        menu.Host.Step();
        Assert.Equal(LudoGame.ComputerMatchScene, menu.Host.Scene.BuildIndex);
        // Leaving the menu must clear the static, or later code would reach a manager whose scene
        // is gone.
        Assert.Null(UIGameManager.uig);

        menu.Host.Engine.Scenes.LoadScene(LudoGame.MenuScene);
        menu.Host.Step();
        // The return builds a new UIGameManager, so the fixture has to load again before the
        // checks below read it.
        menu.Load();
        Assert.NotSame(first, menu.Menu);
        Assert.False(menu.Menu.interNetAvail);
        menu.WaitForInternetCheck();
        Assert.True(menu.Menu.interNetAvail);
        // One request for each visit to the menu: the first answer is not carried over, which is
        // why the flag was false again after the return.
        Assert.Equal(2, menu.RequestsTo("/check").Count);

        menu.Press("playAndPass");
        menu.Host.Step();
        Assert.Equal(LudoGame.PassAndPlayScene, menu.Host.Scene.BuildIndex);
    }

    [Fact]
    public void TheSpinnerTurnsWhileWantedAndIsHiddenOnceItIsNot()
    {
        using var menu = new MenuFixture();
        var ui = menu.Menu;
        Assert.False(ui.Spinner!.ActiveSelf);

        ui.spinnerShow = true;
        menu.Host.Step(30);
        Assert.True(ui.Spinner.ActiveSelf);

        // It turns at its speed, in steps of its own rate: half a second turns it 100 degrees, give or take a step.
        var turned = new List<float>();
        for (var frame = 0; frame < 30; frame++)
        {
            // Read before each step, so the first entry is the starting angle and the 30 steps
            // that follow cover half a second.
            turned.Add(ui.rectComponent!.Object.LocalRotation);
            menu.Host.Step();
        }

        var step = 200 / UIGameManager.SpinnerFramesPerSecond;
        // Brings the difference into 0 to 360 even when the rotation wrapped: from 350 to 90 is
        // -260, which becomes 100.
        var angle = ((ui.rectComponent!.Object.LocalRotation - turned[0]) % 360 + 360) % 360;
        Assert.InRange(angle, 100 - step - 0.01, 100 + step + 0.01);
        // About 15 different angles in 30 frames means the spinner moves on roughly every second
        // frame and not on each one.
        Assert.InRange(turned.Distinct().Count(), 14, 16);

        ui.spinnerShow = false;
        menu.Host.Step();
        Assert.False(ui.Spinner.ActiveSelf);
    }

    [Fact]
    public void TheLoginHidingTheGameStopsGameTimeUntilItShowsTheGameAgain()
    {
        using var menu = new MenuFixture();
        // The hook's argument tells whether the game is shown: false sets the time scale to 0,
        // true brings it back to 1.
        var hideGame = ((FacebookDeviceLogin)menu.Services.Login).HideGameHook!;

        hideGame(false);
        Assert.Equal(0, menu.Host.Engine.Clock.TimeScale);
        hideGame(true);
        Assert.Equal(1, menu.Host.Engine.Clock.TimeScale);
    }

    [Fact]
    public void AStoredProfileIsShownOnlyWhenAskedFor()
    {
        using var menu = new MenuFixture("""{"strings":{"id":"1001","name":"Ada","url":"set below"}}""");
        // Stored data alone must not switch the panels: the login prompt stays until
        // GetDataFromLocalMachine is called.
        Assert.True(menu.Menu.loginTag!.ActiveSelf);
        Assert.False(menu.Menu.userProfile!.ActiveSelf);
        Assert.Contains("Failed to Initialize the Facebook SDK", menu.Log);

        // The fake server's address is known only now.
        menu.Host.Engine.Settings.SetString("url", menu.PictureUri.AbsoluteUri);
        menu.WaitForInternetCheck();
        menu.Host.Engine.RunOnEngineContext(menu.Menu.GetDataFromLocalMachine);
        // The picture arrives over HTTP some time after the call, so the texture is waited for
        // before the panels are checked.
        menu.RunUntil(() => menu.Menu.userImage!.Texture is not null, "the stored picture was not shown");

        Assert.Equal("Ada", menu.Menu.userName!.Text);
        Assert.False(menu.Menu.loginTag.ActiveSelf);
        Assert.True(menu.Menu.userProfile.ActiveSelf);
    }

    [Fact]
    public void WithNoStoredIdTheStoredProfileShowsNothing()
    {
        using var menu = new MenuFixture("""{"strings":{"id":"","name":"Ada"}}""");
        menu.Host.Engine.RunOnEngineContext(menu.Menu.GetDataFromLocalMachine);
        menu.Host.Step();

        Assert.True(menu.Menu.loginTag!.ActiveSelf);
        Assert.Equal(string.Empty, menu.Menu.userName!.Text);
        Assert.DoesNotContain("getting called", menu.Log);
    }

    [Fact]
    public void TheMenuIsDrawnWithItsTitleBalanceAndButtons()
    {
        using var menu = new MenuFixture();
        var list = menu.Host.Render();

        // The title is drawn as one command per letter, and their order in the draw list is
        // checked too.
        Assert.Equal(["L", "U", "D", "O"], list.Commands.Where(c => c.Source == "title").Select(c => c.Text));
        Assert.Contains(list.Commands, c => c.Kind == DrawKind.Sprite && c.Sprite!.Name == "coin");
        // The first argument is the subset that must be present, so further texts on the menu do
        // not fail the test.
        Assert.Superset(
            new HashSet<string> { "Log in with Facebook", "500", "Play with Computer", "Pass and Play", "Online", "With Friends", "Settings", "Exit" },
            list.Texts.ToHashSet());
        Assert.DoesNotContain("Leave the game?", list.Texts);
        Assert.DoesNotContain(MenuFixture.UserCode, list.Texts);
    }
}
