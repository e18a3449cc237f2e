using Ludo.Platform.Logging;
using Ludo.Platform.Services.Ads;

namespace Ludo.Game.Frontend;

/// <summary>
/// The game's one contact with the advertisement client: a plain object, created on the first
/// <see cref="GetInstance()"/> of a run and kept across scene loads. Creating it starts the client and
/// loads a banner at the bottom, an interstitial and a rewarded advertisement.
/// Things to know: the host must <see cref="Configure"/> it for its engine (client, unit identifiers) before
/// the first scene; a rewarded advertisement gives the player nothing.
/// </summary>
public sealed class ADManager
{
    private static Slot? latest;

    private readonly IAdsClient client;
    private readonly AdUnitIds ids;
    private readonly Log log;
    private readonly Engine engine;
    internal IBannerAd? bannerAd;
    internal IFullScreenAd? interAd;
    internal IFullScreenAd? rewardAd;
    private bool resumeMusicOnClose;

    private ADManager(IAdsClient client, AdUnitIds ids, Engine engine)
    {
        this.client = client;
        this.ids = ids;
        this.engine = engine;
        log = engine.Log;
        client.Initialize(() => { });
        RequestBanner();
        IntertetialAdLoad();
        interAd!.OnAdClosed += AdClose;
        LoadRewardAd();
        rewardAd!.OnAdClosed += RewardAdClose;
        log.Info("call admanager");
    }

    /// <summary>Sets the client an engine's manager will use; a manager that engine made earlier is let go.</summary>
    public static void Configure(Engine engine, IAdsClient client, AdUnitIds ids)
    {
        ArgumentNullException.ThrowIfNull(engine);
        latest = new Slot(engine, client, ids);
        engine.Services.Set(latest);
    }

    /// <summary>The manager of the engine configured last, created by the first call of its run.</summary>
    public static ADManager GetInstance() =>
        (latest ?? throw new InvalidOperationException("the advertisement manager has no client: configure it before the first scene")).Instance();

    /// <summary>The manager of <paramref name="engine"/>, created by the first call of its run; each engine has its own.</summary>
    public static ADManager GetInstance(Engine engine) =>
        (engine.Services.Get<Slot>() ?? throw new InvalidOperationException("the advertisement manager has no client: configure it before the first scene")).Instance();

    /// <summary>Shows the interstitial if it has loaded, and then stops the match's music.</summary>
    public void IntertetialAdShow()
    {
        if (interAd?.IsLoaded() == true)
        {
            interAd.Show();
            var sounds = engine.ActiveScene?.SoundPlayer();
            resumeMusicOnClose = sounds?.backgroundMusic?.IsPlaying == true;
            sounds?.BackgroundMusicStop();
        }
        else
        {
            log.Info("Ad loading");
        }
    }

    /// <summary>Shows the rewarded advertisement if it has loaded.</summary>
    public void ShowRewardAd()
    {
        if (rewardAd?.IsLoaded() == true)
        {
            rewardAd.Show();
        }
        else
        {
            log.Info("Reward ad is not ready");
        }
    }

    private void RequestBanner()
    {
        bannerAd = client.CreateBanner(ids.Banner, BannerSize.Smart, BannerPosition.Bottom);
        bannerAd.LoadAd(CreateAdRequest());
    }

    private void IntertetialAdLoad()
    {
        interAd?.Destroy();
        interAd = client.CreateInterstitial(ids.Interstitial);
        interAd.LoadAd(CreateAdRequest());
    }

    private void LoadRewardAd()
    {
        rewardAd?.Destroy();
        rewardAd = client.CreateRewarded(ids.Rewarded);
        rewardAd.LoadAd(CreateAdRequest());
    }

    private static AdRequest CreateAdRequest() => new();

    private void AdClose(object? sender, EventArgs e)
    {
        log.Info("Ad close");

        // Only the music the advertisement silenced comes back: at the end of a match the victory
        // music has taken over, and it plays on under the winner panel.
        if (resumeMusicOnClose)
        {
            resumeMusicOnClose = false;
            engine.ActiveScene?.SoundPlayer()?.BackgroungPlay();
        }
    }

    private void RewardAdClose(object? sender, EventArgs e) => log.Info("you recieved the prize");

    /// <summary>An engine's configuration and the manager made from it.</summary>
    private sealed class Slot(Engine engine, IAdsClient client, AdUnitIds ids)
    {
        private ADManager? instance;

        public ADManager Instance()
        {
            engine.Log.Info("Calling the get instance");
            return instance ??= new ADManager(client, ids, engine);
        }
    }
}
