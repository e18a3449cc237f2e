using Ludo.Platform.Services.Ads;

namespace Ludo.Platform.Tests.Services.Ads;

public class HouseAdsClientTests
{
    private static readonly HouseAdContent Content = new(["a line"], [new("A title", "A body")], "ART");

    [Fact]
    public void EachLoadIsReadyOneSecondAfterItsOwnRequestAfterIdleFramesAndAShownOneOnlyOnceClosed()
    {
        var (host, _) = TestScene.Create();
        var ads = new HouseAdsClient(host.Engine, Content);
        var initialised = false;
        ads.Initialize(() => initialised = true);
        var interstitial = ads.CreateInterstitial("interstitial");
        var banner = ads.CreateBanner("banner", BannerSize.Smart, BannerPosition.Bottom);

        // Sixty frames a second: two idle seconds, then two loads half a second apart.
        host.Step(120);
        Assert.True(initialised);
        interstitial.LoadAd(new AdRequest());
        host.Step(30);
        banner.LoadAd(new AdRequest());
        host.Step(29);
        Assert.False(interstitial.IsLoaded());
        host.Step(2);
        Assert.True(interstitial.IsLoaded());
        Assert.False(banner.IsShown);
        host.Step(30);
        Assert.True(banner.IsShown);

        // Asked to load again while it shows, it is ready at once when closed, its second long gone.
        interstitial.Show();
        Assert.Same(interstitial, ads.Showing);
        interstitial.LoadAd(new AdRequest());
        host.Step(90);
        Assert.False(interstitial.IsLoaded());
        Assert.True(ads.OnPointerDown(HouseAdsClient.CloseButtonPosition));
        Assert.Null(ads.Showing);
        host.Step();
        Assert.True(interstitial.IsLoaded());
    }
}
