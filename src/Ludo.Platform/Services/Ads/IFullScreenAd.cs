namespace Ludo.Platform.Services.Ads;

/// <summary>
/// An advertisement that covers the screen until the player closes it (an interstitial or a rewarded
/// one). It reports itself loaded some time after <see cref="LoadAd"/>; showing it uses it up.
/// <see cref="OnAdClosed"/> is raised on the engine thread when the player closes it.
/// </summary>
public interface IFullScreenAd
{
    string UnitId { get; }

    bool IsShowing { get; }

    event EventHandler? OnAdClosed;

    void LoadAd(AdRequest request);

    bool IsLoaded();

    void Show();

    void Destroy();
}
