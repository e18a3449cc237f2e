/*
 * Follows advertisements from loading to closing, with their effect on music, taps and the
 * rendered screen. The manager comes from GetInstance and is shared across scenes. An
 * advertisement can be shown only once it has loaded, so tests that need one run the host for two
 * seconds first, while the others ask straight away to reach the not-ready path.
 */
using System.Numerics;
using Ludo.Game.Match;
using Ludo.Game.SceneBuilders;
using Ludo.Platform.Drawing.UI;
using Ludo.Platform.Hosting;
using Ludo.Platform.Services.Ads;

namespace Ludo.Game.Tests.Frontend;

public class ADManagerTests
{
    /// <summary>
    /// The button's position is in the canvas's reference units while TapAt takes a world position,
    /// so the engine's current transform converts it.
    /// </summary>
    private static Vector2 CloseButtonInWorld(HeadlessHost host) =>
        Vector2.Transform(HouseAdsClient.CloseButtonPosition, host.Engine.ReferenceToWorld);

    [Fact]
    public void OneManagerServesTheWholeRunWhateverTheScenesAsk()
    {
        var host = GameHost.Start();
        host.Engine.Scenes.LoadScene(LudoGame.MenuScene);
        host.Step();
        host.Engine.Scenes.LoadScene(LudoGame.PassAndPlayScene);
        host.Step(2);
        // The start and the two scene loads make three requests, yet only one manager is created.
        Assert.Equal(3, host.LogSink.Lines.Count(l => l == "Calling the get instance"));
        Assert.Equal(1, host.LogSink.Lines.Count(l => l == "call admanager"));
        Assert.Same(ADManager.GetInstance(), GameManager.gm!.amd);
    }

    [Fact]
    public void AnInterstitialNotYetLoadedOnlyLogsAndLeavesTheMusicPlaying()
    {
        var host = GameHost.Start();
        AudioManager.AM!.BackgroungPlay();
        // No time has passed since the start, so nothing is loaded; the music may stop only for an
        // advertisement that really shows.
        ADManager.GetInstance().IntertetialAdShow();
        Assert.Contains("Ad loading", host.LogSink.Lines);
        Assert.True(AudioManager.AM.backgroundMusic!.IsPlaying);
    }

    [Fact]
    public void ShowingAnInterstitialStopsTheMusicAndClosingItStartsItAgain()
    {
        var host = GameHost.Start();
        var ads = ADManager.GetInstance();
        host.RunFor(2);                               // the house advertisements load in a second
        AudioManager.AM!.BackgroungPlay();
        ads.IntertetialAdShow();
        Assert.False(AudioManager.AM.backgroundMusic!.IsPlaying);
        Assert.Contains("Advertisement", host.Render().Texts);

        // While it shows, it takes every tap, so the die under it does not roll.
        host.Tap(host.Die(Colours.Yellow).Object);
        // A die that starts to roll turns this flag false, so true means the tap never reached it.
        Assert.True(GameManager.gm!.canDiceRollAfterMove);

        host.TapAt(CloseButtonInWorld(host));
        Assert.Contains("Ad close", host.LogSink.Lines);
        Assert.True(AudioManager.AM.backgroundMusic.IsPlaying);
        Assert.DoesNotContain("Advertisement", host.Render().Texts);

        // It was used up: a second request finds nothing loaded.
        ads.IntertetialAdShow();
        // The first show logged no such line, so the one counted comes from this request.
        Assert.Equal(1, host.LogSink.Lines.Count(l => l == "Ad loading"));
    }

    [Fact]
    public void ARewardedAdvertisementClosesOnlyAfterItsCountdownAndGivesNothing()
    {
        var host = GameHost.Start();
        var ads = ADManager.GetInstance();
        ads.ShowRewardAd();
        Assert.Contains("Reward ad is not ready", host.LogSink.Lines);
        host.RunFor(2);
        AudioManager.AM!.BackgroungPlay();
        ads.ShowRewardAd();
        Assert.True(AudioManager.AM.backgroundMusic!.IsPlaying);
        // This tap falls within the countdown and must do nothing; the same tap five seconds later
        // closes the advertisement and logs the prize line.
        host.TapAt(CloseButtonInWorld(host));
        Assert.DoesNotContain("you recieved the prize", host.LogSink.Lines);
        host.RunFor(5);
        host.TapAt(CloseButtonInWorld(host));
        Assert.Contains("you recieved the prize", host.LogSink.Lines);
        Assert.DoesNotContain("Rewarded advertisement", host.Render().Texts);
    }

    [Fact]
    public void TheBannerStaysAlongTheBottomOfTheWindow()
    {
        var host = GameHost.Start();
        host.RunFor(2);
        var banner = host.Render().Commands.Single(c => c.Source == "ad.banner");
        var bottom = -host.Scene.FindFirst<MainCamera>()!.mainCamera!.OrthographicSize;
        // Orthographic size is half the visible height: at 16.2 the bottom lies at -16.2 and the
        // view is 32.4 high, of which the banner takes its share of the reference height.
        var height = HouseAdsClient.BannerHeight / Canvas.ReferenceHeight * 2 * -bottom;
        Assert.Equal(bottom + (height / 2), banner.Centre.Y, 3);
    }
}
