using System.Globalization;
using Ludo.Platform.Drawing.UI;
using Ludo.Platform.Services;
using Ludo.Platform.Services.Connectivity;
using Ludo.Platform.Services.DocumentStore;
using Ludo.Platform.Services.PictureDownload;
using Ludo.Platform.Services.SocialLogin;

namespace Ludo.Game.Frontend;

/// <summary>
/// Runs the main menu (scene 0): keeps the screen awake, checks once whether the internet can be
/// reached, shows the coin balance, fetches the advertisement manager, leads to the two single-device
/// game scenes and asks before the game quits. It also carries the social login and the profile
/// (the login part of this class) and the cloud profile upload.
/// Things to know:
/// <list type="bullet">
/// <item>Every load of the menu makes a new instance (in <see cref="uig"/>) that checks the internet
/// again and starts with the login button: a stored profile is not shown on its own.</item>
/// <item>The outside services come from <see cref="Engine.Services"/> when the component is created;
/// a missing one is logged once and its feature does nothing.</item>
/// <item>Requests run in the background; the routines that wait for them resume on the engine
/// thread, and unloading the menu cancels what is still under way.</item>
/// </list>
/// </summary>
public sealed partial class UIGameManager : Component
{
    /// <summary>The balance a player starts with, and gets again whenever the stored one is not positive.</summary>
    public const int StartingCoins = 500;

    /// <summary>The menu's instance, set when the component is created.</summary>
    public static UIGameManager? uig;

    public SceneObject? userProfile;
    public SceneObject? loginTag;
    public TextLabel? userName;
    public TextLabel? coin;
    public RawImage? userImage;
    public bool interNetAvail;
    /// <summary>How many times a second the spinner's picture turns on: as smooth to the eye as every frame, at half the window's redraws.</summary>
    public const double SpinnerFramesPerSecond = 30;

    public IDocumentStore? db;
    public SceneObject? AreYouSure;
    public SceneObject? Spinner;
    public Panel? rectComponent;
    public float rotateSpeed = 200;
    public bool spinnerShow;
    public ADManager? amd;
    public Button? multiPlayer;
    public Button? withFriends;

    /// <summary>A short note under the top bar (such as a login that is not available); it hides itself.</summary>
    public SceneObject? messageBox;
    public TextLabel? messageText;

    private readonly CancellationTokenSource stopping = new();
    private IInternetCheck? internetCheck;
    private Routine? messageRoutine;

    /// <summary>How long a note stays on screen, in game seconds.</summary>
    internal const double MessageSeconds = 4;

    /// <summary>Runs when the component is created: takes the services, prepares the login and hides the panels.</summary>
    protected override void OnCreate()
    {
        uig = this;
        internetCheck = Engine.Services.Get<IInternetCheck>();
        pictures = Engine.Services.Get<IPictureDownloader>();
        browser = Engine.Services.Get<IBrowserLauncher>();
        InitLogin();
        userProfile?.SetActive(false);
        AreYouSure?.SetActive(false);
        Spinner?.SetActive(false);
        loginPanel?.SetActive(false);
        messageBox?.SetActive(false);
    }

    /// <summary>Runs on the menu's first frame: the screen, the internet check, the coins, the advertisements, the switched-off buttons.</summary>
    protected override void OnStart()
    {
        Engine.Display.NeverSleep = true;
        StartRoutine(CheckForInterNetConnection());
        db = Engine.Services.Get<IDocumentStore>();
        var stored = Engine.Settings.GetInt("coin");
        amd = ADManager.GetInstance(Engine);
        if (stored <= 0)
        {
            Engine.Settings.SetInt("coin", StartingCoins);
            ShowCoins(Engine.Settings.GetInt("coin"));
        }
        else
        {
            ShowCoins(stored);
        }

        // The networked modes stay on screen, switched off: no screen behind them is ready.
        if (multiPlayer is not null)
        {
            multiPlayer.Interactable = false;
        }

        if (withFriends is not null)
        {
            withFriends.Interactable = false;
        }
    }

    /// <summary>Runs every frame: turns the spinner while it is wanted and hides it once it is not.</summary>
    protected override void OnUpdate()
    {
        if (Spinner is null)
        {
            return;
        }

        if (spinnerShow)
        {
            Spinner.SetActive(true);
            if (rectComponent is not null)
            {
                rectComponent.Object.LocalRotation = (float)(rotateSpeed * Time.AnimationTime(SpinnerFramesPerSecond) % 360);
            }
        }
        else if (Spinner.ActiveSelf)
        {
            Spinner.SetActive(false);
        }
    }

    /// <summary>Runs when the menu is unloaded: ends the requests still under way and lets go of the login's events.</summary>
    protected override void OnDestroy()
    {
        ReleaseLogin();
        stopping.Cancel();
        stopping.Dispose();
        if (ReferenceEquals(uig, this))
        {
            uig = null;
        }
    }

    /// <summary>The "Play with Computer" button: the scene after the menu.</summary>
    public void playWithComputer() => LoadFromHere(1);

    /// <summary>The "Pass and Play" button: the scene two after the menu.</summary>
    public void playAndPass() => LoadFromHere(2);

    /// <summary>The exit button: an interstitial if one is ready, and the confirmation panel in any case.</summary>
    public void ExitGame()
    {
        amd?.IntertetialAdShow();
        AreYouSure?.SetActive(true);
    }

    /// <summary>"Yes" on the confirmation panel: the game ends after this frame.</summary>
    public void yes() => Engine.Quit();

    /// <summary>"No" on the confirmation panel: back to the menu.</summary>
    public void no() => AreYouSure?.SetActive(false);

    public void OpenSetting() => Log.Info("opne setting called");

    /// <summary>Shows the profile kept from an earlier login, if there is one (nothing calls this yet).</summary>
    internal void GetDataFromLocalMachine()
    {
        if (Engine.Settings.GetString("id").Length == 0)
        {
            return;
        }

        if (userName is not null)
        {
            userName.Text = Printable(Engine.Settings.GetString("name"), NameLength);
        }

        StartRoutine(setImage(Engine.Settings.GetString("url")));
        loginTag?.SetActive(false);
        userProfile?.SetActive(true);
    }

    /// <summary>The internet check, once per menu start; only the picture download looks at the answer.</summary>
    private IEnumerator<Wait?> CheckForInterNetConnection()
    {
        Log.Info($"interNetAvail: {Flag(interNetAvail)}");
        if (internetCheck is null)
        {
            Log.Error("no internet check is registered: the profile picture will not be fetched");
            yield break;
        }

        var check = internetCheck.IsReachableAsync(stopping.Token);
        yield return Wait.ForTask(check);
        interNetAvail = Finished(check, false, "the internet check");
        Log.Info($"interNetAvail: {Flag(interNetAvail)}");
    }

    /// <summary>Shows a short note for a few seconds (a later note replaces an earlier one).</summary>
    private void ShowMessage(string text)
    {
        if (messageBox is null || messageText is null)
        {
            return;
        }

        messageText.Text = text;
        messageBox.SetActive(true);
        StopRoutine(messageRoutine);
        messageRoutine = StartRoutine(HideMessageLater());
    }

    private IEnumerator<Wait?> HideMessageLater()
    {
        yield return Wait.Seconds(MessageSeconds);
        messageBox?.SetActive(false);
    }

    private void ShowCoins(int amount)
    {
        if (coin is not null)
        {
            coin.Text = amount.ToString(CultureInfo.InvariantCulture);
        }
    }

    private void LoadFromHere(int offset) => Engine.Scenes.LoadScene((Engine.ActiveScene?.BuildIndex ?? Scene.BuildIndex) + offset);

    /// <summary>The outcome of a finished request; a request that was cancelled or failed gives <paramref name="otherwise"/>.</summary>
    private T Finished<T>(Task<T> task, T otherwise, string what)
    {
        if (task.IsCompletedSuccessfully)
        {
            return task.GetAwaiter().GetResult();
        }

        if (task.Exception?.GetBaseException() is { } failure)
        {
            Log.Error($"{what} failed: {failure.GetType().Name}: {failure.Message}");
        }

        return otherwise;
    }

    private static string Flag(bool value) => value ? "true" : "false";
}
