using Ludo.Platform.Logging;
using Ludo.Platform.Services.Ads;

namespace Ludo.Game.Frontend;

/// <summary>
/// The game's one contact with the advertisement client: a plain object, created on the first
/// <see cref="GetInstance"/> of a run and kept across scene loads. Creating it starts the client and
/// loads a banner at the bottom, an interstitial and a rewarded advertisement.
/// Things to know: the host must <see cref="Configure"/> it (client, unit identifiers, log) before
/// the first scene; a rewarded advertisement gives the player nothing.
/// </summary>
public sealed class ADManager
{
    private static ADManager? instance;
    private static (IAdsClient Client, AdUnitIds Ids, Log Log)? configuration;

    private readonly IAdsClient client;
    private readonly AdUnitIds ids;
    private readonly Log log;
    internal IBannerAd? bannerAd;
    internal IFullScreenAd? interAd;
    internal IFullScreenAd? rewardAd;
    private bool resumeMusicOnClose;

    private ADManager(IAdsClient client, AdUnitIds ids, Log log)
    {
        this.client = client;
        this.ids = ids;
        this.log = log;
        client.Initialize(() => { });
        RequestBanner();
        IntertetialAdLoad();
        interAd!.OnAdClosed += AdClose;
        LoadRewardAd();
        rewardAd!.OnAdClosed += RewardAdClose;
        log.Info("call admanager");
    }

    /// <summary>Sets the client the manager will use; the manager of an earlier run (or test) is let go.</summary>
    public static void Configure(IAdsClient client, AdUnitIds ids, Log log)
    {
        configuration = (client, ids, log);
        instance = null;
    }

    /// <summary>The single manager, created by the first call of a run.</summary>
    public static ADManager GetInstance()
    {
        var (client, ids, log) = configuration ?? throw new InvalidOperationException("the advertisement manager has no client: configure it before the first scene");
        log.Info("Calling the get instance");
        return instance ??= new ADManager(client, ids, log);
    }

    /// <summary>Shows the interstitial if it has loaded, and then stops the match's music.</summary>
    public void IntertetialAdShow()
    {
        if (interAd?.IsLoaded() == true)
        {
            interAd.Show();
            var music = AudioManager.AM?.backgroundMusic;
            resumeMusicOnClose = music?.isPlaying == true;
            music?.Stop();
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
            AudioManager.AM?.backgroundMusic?.Play();
        }
    }

    private void RewardAdClose(object? sender, EventArgs e) => log.Info("you recieved the prize");
}
