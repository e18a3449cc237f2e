namespace Ludo.Platform.Services.Ads;

/// <summary>The advertisement client: initialised once, then it makes banners and full-screen advertisements.</summary>
public interface IAdsClient
{
    void Initialize(Action onComplete);

    IBannerAd CreateBanner(string unitId, BannerSize size, BannerPosition position);

    /// <summary>An interstitial: the player may close it at once.</summary>
    IFullScreenAd CreateInterstitial(string unitId);

    /// <summary>A rewarded advertisement: the player may close it only after a short countdown.</summary>
    IFullScreenAd CreateRewarded(string unitId);
}
