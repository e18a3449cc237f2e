using System.Text;
using Ludo.Platform.Drawing.UI;
using Ludo.Platform.Services;
using Ludo.Platform.Services.PictureDownload;
using Ludo.Platform.Services.SocialLogin;

namespace Ludo.Game.Frontend;

/// <summary>
/// The social login and the profile of the menu. The login is a device login: the menu shows a code
/// and an address, the player confirms in a browser (on any device), and the menu then asks for the
/// first name and picture, shows them and keeps the profile in the stored settings.
/// Things to know:
/// <list type="bullet">
/// <item>The access token never reaches this class: the login keeps it. What is logged of the
/// login's answer is its raw text, from which the service has already taken the token out.</item>
/// <item>One login at a time. The spinner turns from the tap on the login button until the profile
/// has been answered (or the login has ended in any other way), and is hidden again then.</item>
/// </list>
/// </summary>
public sealed partial class UIGameManager
{
    /// <summary>What the name label shows at most; longer names are cut with an ellipsis.</summary>
    internal const int NameLength = 18;

    private const string ProfileQuery = "/me?fields=first_name,picture";

    private static readonly string[] ReadPermissions = ["public_profile", "email"];

    /// <summary>The login panel: shown from the tap on the login button until the login has ended.</summary>
    public SceneObject? loginPanel;

    /// <summary>The part of the login panel that shows the code and the address, once they have come.</summary>
    public SceneObject? loginCodeGroup;

    /// <summary>What the login panel shows in the code's place while there is no code to show.</summary>
    public SceneObject? loginIntro;
    public TextLabel? loginCode;
    public TextLabel? loginAddress;
    public TextLabel? loginStatus;

    /// <summary>The button that opens the login page in the browser; shown only when the host can open one.</summary>
    public SceneObject? openBrowser;

    /// <summary>The profile being uploaded, kept for the upload's continuations.</summary>
    internal string? id;
    internal string? name;
    internal string? url;
    internal (string Collection, string Id)? docRef;

    private ISocialLogin? socialLogin;
    private IPictureDownloader? pictures;
    private IBrowserLauncher? browser;
    private CancellationTokenSource? loginStop;
    private Uri? loginPage;

    /// <summary>True from the tap on the login button until the login (and its profile request) has ended.</summary>
    internal bool LoginUnderWay => loginStop is not null;

    /// <summary>The login button: starts a login, or says that logging in is not available in this build.</summary>
    public void FacebokkLogin()
    {
        Log.Info("Facebook login called");
        if (socialLogin is null || !socialLogin.IsConfigured)
        {
            Log.Error("Facebook login is not configured in this build: the login does not start");
            ShowMessage("Facebook login is not configured");
            return;
        }

        if (LoginUnderWay)
        {
            Log.Info("a Facebook login is already under way");
            return;
        }

        loginStop = CancellationTokenSource.CreateLinkedTokenSource(stopping.Token);
        loginPage = null;
        ShowCode(false);
        SetStatus("Connecting to Facebook...");
        loginPanel?.SetActive(true);
        spinnerShow = true;
        StartRoutine(LogIn(loginStop.Token));
    }

    /// <summary>The login panel's Cancel button: ends the login under way as a cancelled one.</summary>
    public void CancelLogin()
    {
        if (loginStop is { IsCancellationRequested: false } stop)
        {
            Log.Info("the player cancelled the Facebook login");
            stop.Cancel();
        }
    }

    /// <summary>The login panel's browser button: opens the login page (only ever an http or https address).</summary>
    public void OpenLoginPage()
    {
        if (browser is null || loginPage is not { } page || !IBrowserLauncher.CanOpen(page))
        {
            return;
        }

        Log.Info($"opening {page.GetLeftPart(UriPartial.Path)} in the browser");
        browser.Open(page);
    }

    private void InitLogin()
    {
        socialLogin = Engine.Services.Get<ISocialLogin>();
        if (socialLogin is null)
        {
            Log.Error("no social login is registered: the login button cannot log in");
            return;
        }

        socialLogin.LoginPromptReady += OnLoginPrompt;
        socialLogin.Init(SetInit, OnHideGame);
    }

    private void ReleaseLogin()
    {
        if (socialLogin is not null)
        {
            socialLogin.LoginPromptReady -= OnLoginPrompt;
        }

        loginStop?.Cancel();
        loginStop?.Dispose();
        loginStop = null;
    }

    /// <summary>The login's callback when it is ready; an earlier login does not show the profile.</summary>
    private void SetInit() =>
        Log.Info(socialLogin?.IsLoggedIn == true ? "Login succesfully" : "Failed to Initialize the Facebook SDK");

    /// <summary>The login's callback when its own screens hide the game (false) or show it again (true).</summary>
    private void OnHideGame(bool isGameShown) => Time.TimeScale = isGameShown ? 1 : 0;

    /// <summary>The code and the address have come: show them until the player has confirmed.</summary>
    private void OnLoginPrompt(DeviceLoginPrompt prompt)
    {
        if (!LoginUnderWay)
        {
            return;
        }

        loginPage = IBrowserLauncher.CanOpen(prompt.VerificationUri) ? prompt.VerificationUri : null;
        if (loginCode is not null)
        {
            loginCode.Text = Printable(prompt.UserCode, 16);
        }

        if (loginAddress is not null)
        {
            loginAddress.Text = ShownAddress(prompt.VerificationUri);
        }

        SetStatus("Waiting for you to confirm...");
        openBrowser?.SetActive(browser is not null && loginPage is not null);
        ShowCode(true);
    }

    private IEnumerator<Wait?> LogIn(CancellationToken cancel)
    {
        var login = socialLogin!.LogInWithReadPermissionsAsync(ReadPermissions, cancel);
        yield return Wait.ForTask(login);
        AuthCallResult(Finished(login, LoginResult.Cancel(), "the Facebook login"));
    }

    /// <summary>The login's callback: on success the profile is asked for.</summary>
    private void AuthCallResult(LoginResult result)
    {
        if (result.Error is { } error)
        {
            EndLogin();
            Log.Error(error);
            return;
        }

        // A cancelled login is the player backing out, even while an older session is still held.
        if (result.Cancelled || socialLogin?.IsLoggedIn != true)
        {
            EndLogin();
            Log.Info("User cancelled login");
            return;
        }

        // The raw text comes from the login service with the access token taken out.
        Log.Info("fb login" + result.RawResult);
        SetStatus("Logged in. Fetching your profile...");
        ShowCode(false);
        StartRoutine(GraphGet(ProfileQuery, callbackData, loginStop!.Token));
    }

    private IEnumerator<Wait?> GraphGet(string query, Action<GraphResult> callback, CancellationToken cancel)
    {
        var request = socialLogin!.GraphGetAsync(query, cancel);
        yield return Wait.ForTask(request);
        EndLogin();
        if (request.IsCanceled)
        {
            Log.Info("User cancelled login");
            yield break;
        }

        callback(Finished(request, GraphResult.Failure("the profile request did not finish"), "the profile request"));
    }

    /// <summary>The profile's callback: show the name (and the picture), and keep the profile.</summary>
    private void callbackData(GraphResult res)
    {
        if (res.Error is { } error)
        {
            Log.Error(error);
            return;
        }

        loginTag?.SetActive(false);
        userProfile?.SetActive(true);
        var firstName = res.ResultDictionary.TryGetValue("first_name", out var given) ? given as string : null;
        if (userName is not null)
        {
            userName.Text = firstName is null ? "Guest User" : Printable(firstName, NameLength);
        }

        var pictureUrl = res.GetText("picture", "data", "url");
        Log.Info(pictureUrl ?? "the profile has no picture address");
        if (firstName is null)
        {
            return;
        }

        var userId = res.GetText("id");
        if (string.IsNullOrEmpty(userId))
        {
            Log.Error("the profile has no id: it is not kept");
            return;
        }

        SetDataToLocalMachine(userId, firstName, pictureUrl ?? string.Empty);
        if (pictureUrl is not null)
        {
            StartRoutine(setImage(pictureUrl));
        }
    }

    private void SetDataToLocalMachine(string id, string name, string url)
    {
        Engine.Settings.SetString("id", id);
        Engine.Settings.SetString("name", name);
        Engine.Settings.SetString("url", url);
    }

    /// <summary>Fetches the profile picture into the image; does nothing while the internet is not known to be reachable.</summary>
    private IEnumerator<Wait?> setImage(string url)
    {
        if (!interNetAvail)
        {
            yield break;
        }

        if (pictures is null)
        {
            Log.Error("no picture downloader is registered: the profile picture is not fetched");
            yield break;
        }

        Log.Info("getting called");
        var download = pictures.DownloadAsync(url, stopping.Token);
        yield return Wait.ForTask(download);
        Log.Info("getting called");
        var picture = Finished(download, PictureResult.Failure("the download did not finish"), "the picture download");
        if (picture.Image is null)
        {
            Log.Error(picture.Error ?? "the picture could not be fetched");
        }
        else if (userImage is not null)
        {
            userImage.Texture = picture.Image;
        }
    }

    /// <summary>The answer to a check of the login state (nothing asks for one yet).</summary>
    internal void LoginStatusCallback(LoginResult result)
    {
        if (!string.IsNullOrEmpty(result.Error))
        {
            Log.Error("Error: " + result.Error);
        }
        else if (!result.Succeeded)
        {
            Log.Error("Failure: Access Token could not be retrieved");
        }
        else
        {
            Log.Info("Success: " + socialLogin?.UserId);
        }
    }

    /// <summary>The login has ended, however: the panel and the spinner go away.</summary>
    private void EndLogin()
    {
        loginStop?.Dispose();
        loginStop = null;
        loginPage = null;
        spinnerShow = false;
        Spinner?.SetActive(false);
        loginPanel?.SetActive(false);
    }

    private void ShowCode(bool shown)
    {
        loginCodeGroup?.SetActive(shown);
        loginIntro?.SetActive(!shown);
    }

    private void SetStatus(string text)
    {
        if (loginStatus is not null)
        {
            loginStatus.Text = text;
        }
    }

    /// <summary>"www.facebook.com/device": the address as a player would type it.</summary>
    private static string ShownAddress(Uri address) =>
        Printable(address.IsDefaultPort ? address.Host + address.AbsolutePath.TrimEnd('/') : address.Authority + address.AbsolutePath.TrimEnd('/'), 60);

    /// <summary>Text from the network as a label shows it: no control characters, at most <paramref name="length"/> characters.</summary>
    private static string Printable(string text, int length)
    {
        var clean = new StringBuilder(text.Length);
        foreach (var c in text)
        {
            if (!char.IsControl(c))
            {
                clean.Append(c);
            }
        }

        var trimmed = clean.ToString().Trim();
        return trimmed.Length <= length ? trimmed : string.Concat(trimmed.AsSpan(0, length - 3).TrimEnd(), "...");
    }
}
