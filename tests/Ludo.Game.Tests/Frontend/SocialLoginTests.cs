/*
 * Drives the menu's device login against the fixture's fake server. Pressing the button requests a
 * code, polling goes on until the player confirms, declines or cancels, and a granted token then
 * fetches the profile. The name is shown and stored from that answer, while the picture needs a
 * further request. That request depends on the menu's earlier internet check, so tests about the
 * picture wait for the check before logging in. Logins that end without a profile share
 * AssertBackAtTheLoginButton.
 */
using Ludo.Game.SceneBuilders;
using Ludo.Platform.Drawing;
using Ludo.Platform.Services;
using Ludo.Platform.Services.SocialLogin;
using Ludo.Platform.Tests.Services;

namespace Ludo.Game.Tests.Frontend;

public class SocialLoginTests
{
    [Fact]
    public void ADeviceLoginShowsTheCodeThenTheNameAndPictureAndKeepsTheProfile()
    {
        using var menu = new MenuFixture();
        // The login fetches the picture only if this check has succeeded, so it must answer first.
        menu.WaitForInternetCheck();
        var ui = menu.Menu;

        menu.StartLoginAndWaitForCode();
        var texts = menu.Host.Render().Texts.ToList();
        Assert.Contains("Enter this code at", texts);
        Assert.Contains("www.facebook.com/device", texts);
        Assert.Contains(MenuFixture.UserCode, texts);
        Assert.True(ui.spinnerShow);
        Assert.True(ui.Spinner!.ActiveInHierarchy);
        // Comparing the whole list also proves that only one code was requested.
        Assert.Equal(["public_profile,email"], menu.RequestsTo("/v25.0/device/login").Select(r => r.Parameter("scope", fromBody: true)));

        menu.Press("openBrowser");
        Assert.Equal([new Uri("https://www.facebook.com/device")], menu.Browser.Opened);

        menu.Confirm();
        // The picture's address comes with the profile, so its texture arrives after the name;
        // waiting for it lets the checks below see the finished login.
        menu.RunUntil(() => ui.userImage!.Texture is not null, "the picture was not shown");

        Assert.Equal("Ada", ui.userName!.Text);
        // The size is that of the 8 by 6 PNG served, not the 50 by 50 stated in the profile.
        Assert.Equal((8, 6), (ui.userImage!.Texture!.Width, ui.userImage.Texture.Height));
        Assert.True(ui.userProfile!.ActiveSelf);
        Assert.False(ui.loginTag!.ActiveSelf);
        Assert.False(ui.loginPanel!.ActiveSelf);
        Assert.False(ui.spinnerShow);
        Assert.False(ui.Spinner.ActiveSelf);
        Assert.Contains("Ada", menu.Host.Render().Texts);

        // Opens the settings file afresh, so the values must have reached the disk and not just
        // memory.
        var stored = menu.StoredSettings();
        Assert.Equal(("1001", "Ada", menu.PictureUri.AbsoluteUri), (stored.GetString("id"), stored.GetString("name"), stored.GetString("url")));
        Assert.Contains("Facebook login called", menu.Log);
        // The logged result keeps the expiry from the login answer, while the checks below make
        // sure the token itself is left out.
        Assert.Contains(menu.Log, l => l.StartsWith("fb login{", StringComparison.Ordinal) && l.Contains("\"expires_in\":5183944", StringComparison.Ordinal));
        Assert.Contains(menu.PictureUri.AbsoluteUri, menu.Log);
        // Both lines belong to the picture download: tests that fetch no picture find none.
        Assert.Equal(2, menu.Log.Count(l => l == "getting called"));

        // The access token and the client token show up nowhere: log, screen, stored settings.
        Assert.DoesNotContain(menu.Log, l => l.Contains(MenuFixture.AccessToken, StringComparison.Ordinal) || l.Contains(MenuFixture.ClientToken, StringComparison.Ordinal));
        Assert.DoesNotContain(menu.Host.Render().Texts, t => t.Contains(MenuFixture.AccessToken, StringComparison.Ordinal));
        // Searches the raw file, so the token would be found under any key.
        Assert.DoesNotContain(MenuFixture.AccessToken, System.IO.File.ReadAllText(menu.SettingsPath), StringComparison.Ordinal);

        // Calls the callback directly to cover its three branches. A cancelled result is logged as
        // a failure to get the token, and only a failed one carries its own message.
        menu.Host.Engine.RunOnEngineContext(() =>
        {
            ui.LoginStatusCallback(new LoginResult(null, false, string.Empty));
            ui.LoginStatusCallback(LoginResult.Cancel());
            ui.LoginStatusCallback(LoginResult.Failure("no network"));
        });
        Assert.Equal(["Success: 1001", "Failure: Access Token could not be retrieved", "Error: no network"], menu.Log.TakeLast(3));
    }

    [Fact]
    public void AfterALoginTheNextMenuStartsWithTheLoginButtonAgain()
    {
        using var menu = new MenuFixture();
        menu.LogIn();

        menu.Host.Engine.Scenes.LoadScene(LudoGame.MenuScene);
        menu.Host.Step(2);

        // Takes the newest status line. It reports success, yet the new menu shows the login
        // button while the stored id remains.
        Assert.Equal("Login succesfully", menu.Log.Last(l => l.StartsWith("Login", StringComparison.Ordinal) || l.StartsWith("Failed to Init", StringComparison.Ordinal)));
        Assert.True(menu.Menu.loginTag!.ActiveSelf);
        Assert.False(menu.Menu.userProfile!.ActiveSelf);
        Assert.Equal("1001", menu.StoredSettings().GetString("id"));
    }

    [Theory]
    [InlineData("presses Cancel in the game")]
    [InlineData("declines in the browser")]
    public void ALoginThePlayerBacksOutOfLeavesTheLoginButtonAndStoresNothing(string how)
    {
        using var menu = new MenuFixture();
        menu.StartLoginAndWaitForCode();

        // The theory's text picks the branch by its first word, so rewording a row can change what
        // it tests.
        if (how.StartsWith("presses", StringComparison.Ordinal))
        {
            menu.Press("CancelLogin");
        }
        else
        {
            // A queued answer is served before the default one, so the next poll gets the refusal;
            // earlier polls were pending because nobody confirmed.
            menu.Polls.Enqueue(MenuFixture.Declined);
        }

        menu.RunUntil(() => !menu.Menu.LoginUnderWay, "the login did not end");

        Assert.Contains("User cancelled login", menu.Log);
        AssertBackAtTheLoginButton(menu);
        // No token was granted, so the profile must not be requested.
        Assert.Empty(menu.RequestsTo("/v25.0/me"));
    }

    [Fact]
    public void ALoginThatFailsLogsWhyAndClosesThePanel()
    {
        using var menu = new MenuFixture();
        // The server reads this when the request arrives, so setting it before the press is
        // enough.
        menu.LoginStart = new FakeReply(500, "<html>down</html>", "text/html");

        menu.Press("FacebokkLogin");
        menu.RunUntil(() => !menu.Menu.LoginUnderWay, "the login did not end");

        Assert.Contains(menu.Log, l => l.StartsWith("Facebook login could not start: HTTP 500", StringComparison.Ordinal));
        Assert.DoesNotContain("User cancelled login", menu.Log);
        AssertBackAtTheLoginButton(menu);
    }

    [Fact]
    public void WithoutLoginSettingsTheButtonSaysSoAndStartsNothing()
    {
        using var menu = new MenuFixture(loginConfigured: false);

        menu.Press("FacebokkLogin");
        menu.Host.Step();

        Assert.Contains("Facebook login is not configured", menu.Host.Render().Texts);
        Assert.Contains(menu.Log, l => l.StartsWith("Facebook login is not configured in this build", StringComparison.Ordinal));
        Assert.False(menu.Menu.loginPanel!.ActiveSelf);
        Assert.False(menu.Menu.spinnerShow);
        // The refusal comes before any request leaves the game.
        Assert.Empty(menu.RequestsTo("/v25.0/device/login"));

        // The message is timed; the extra half second makes sure its time is over.
        menu.Host.RunFor(UIGameManager.MessageSeconds + 0.5);
        Assert.DoesNotContain("Facebook login is not configured", menu.Host.Render().Texts);
    }

    [Fact]
    public void AProfileWithoutAFirstNameShowsGuestUserAndKeepsAndFetchesNothing()
    {
        using var menu = new MenuFixture();
        menu.WaitForInternetCheck();
        // ProfileJson drops null entries, so first_name is missing from the answer while the
        // picture's address is still there and gets logged.
        menu.Profile = MenuFixture.ProfileJson(firstName: null);

        menu.LogIn();

        Assert.Equal("Guest User", menu.Menu.userName!.Text);
        Assert.True(menu.Menu.userProfile!.ActiveSelf);
        Assert.Contains(menu.PictureUri.AbsoluteUri, menu.Log);
        var stored = menu.StoredSettings();
        Assert.False(stored.HasKey("id") || stored.HasKey("name") || stored.HasKey("url"));
        Assert.Empty(menu.RequestsTo("/pictures/ada.png"));
        Assert.DoesNotContain("getting called", menu.Log);
    }

    [Fact]
    public void WithoutTheInternetTheNameIsShownAndKeptButThePictureIsNotFetched()
    {
        // A 204 is a success status, but the menu counts it as no internet.
        using var menu = new MenuFixture(checkStatus: 204);
        menu.WaitForInternetCheck();
        Assert.False(menu.Menu.interNetAvail);

        menu.LogIn();
        // Gives a wrongly started picture request a chance to show up before the checks.
        menu.Host.Step(2);

        Assert.Equal("Ada", menu.Menu.userName!.Text);
        Assert.Equal("Ada", menu.StoredSettings().GetString("name"));
        Assert.Null(menu.Menu.userImage!.Texture);
        Assert.Empty(menu.RequestsTo("/pictures/ada.png"));
        Assert.DoesNotContain("getting called", menu.Log);
    }

    [Fact]
    public void AFailedPictureDownloadLogsItsErrorAndLeavesTheImage()
    {
        using var menu = new MenuFixture { Picture = new FakeReply(404, "gone", "text/plain") };
        menu.WaitForInternetCheck();
        // A single pixel of four bytes, kept so that Same can prove the image object was not
        // replaced.
        var earlier = new PixelImage(1, 1, [1, 2, 3, 255]);
        menu.Menu.userImage!.Texture = earlier;

        menu.LogIn();
        // A failed download leaves no new texture to wait for, so the second log line marks its
        // end.
        menu.RunUntil(() => menu.Log.Count(l => l == "getting called") == 2, "the download did not end");

        Assert.Contains("HTTP 404 Not Found", menu.Log);
        Assert.Same(earlier, menu.Menu.userImage.Texture);
        Assert.Equal("Ada", menu.Menu.userName!.Text);
    }

    /// <summary>
    /// The state every unsuccessful login must return to: button back, panel and spinner gone, and
    /// no id in the settings file.
    /// </summary>
    private static void AssertBackAtTheLoginButton(MenuFixture menu)
    {
        Assert.True(menu.Menu.loginTag!.ActiveSelf);
        Assert.False(menu.Menu.userProfile!.ActiveSelf);
        Assert.False(menu.Menu.loginPanel!.ActiveSelf);
        Assert.False(menu.Menu.spinnerShow);
        Assert.False(menu.Menu.Spinner!.ActiveSelf);
        Assert.False(menu.StoredSettings().HasKey("id"));
    }
}
