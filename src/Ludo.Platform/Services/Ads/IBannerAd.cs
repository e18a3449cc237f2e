namespace Ludo.Platform.Services.Ads;

/// <summary>A banner that stays on screen once loaded.</summary>
public interface IBannerAd
{
    string UnitId { get; }

    bool IsShown { get; }

    void LoadAd(AdRequest request);

    void Destroy();
}
