using Ludo.Game.Assets;
using Ludo.Game.SceneBuilders;
using Ludo.Platform.Audio;
using Ludo.Platform.Drawing;
using Ludo.Platform.Services;
using Ludo.Platform.Services.Ads;

namespace Ludo.Game;

/// <summary>Puts the game into an engine: its assets, its advertisement manager, its outside services, its four scenes and its resources.</summary>
public static class LudoGame
{
    public const int MenuScene = 0;
    public const int ComputerMatchScene = 1;
    public const int PassAndPlayScene = 2;
    public const int NetworkedScene = 3;

    /// <summary>
    /// Registers the scenes and services; the host then loads the first scene. The outside services
    /// (internet check, pictures, social login, documents) go into <see cref="Engine.Services"/>, each
    /// under its interface and the bundle under <see cref="OutsideServices"/>; without
    /// <paramref name="services"/> a bundle is built from the process environment. The host disposes
    /// the bundle when the run ends (that also ends a login under way).
    /// </summary>
    public static GameAssets Register(Engine engine, IAdsClient? adsClient = null, OutsideServices? services = null)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var assets = new GameAssets(GameArt.Paint, GameSounds.Synthesise, () => GameArt.Names, () => GameSounds.Names, GameArt.PaintAt);
        engine.Services.Set(assets);
        services ??= new OutsideServices(ServiceSettings.FromProcessEnvironment(engine.Log), engine.Log);
        var settings = services.Settings;
        ADManager.Configure(engine, adsClient ?? HouseAds.Client(engine), new AdUnitIds(settings.BannerAdUnit, settings.InterstitialAdUnit, settings.RewardedAdUnit));
        AddServices(engine, services);

        // The player's volumes hold from the first sound, whichever scene comes first.
        Preferences.PlayerPreferences.For(engine);
        engine.Scenes.Register(MenuScene, "Menu", s => SceneBuilders.MenuScene.Build(s, assets));
        engine.Scenes.Register(ComputerMatchScene, "Computer match", s => MatchScene.Build(s, assets));
        engine.Scenes.Register(PassAndPlayScene, "Pass and play", s => MatchScene.Build(s, assets));
        engine.Scenes.Register(NetworkedScene, "Networked match", s => MatchScene.BuildNetworked(s, assets));
        engine.Resources.Register(MyNetworkManager.GreenHomeResource, MatchScene.NetworkedSeat(assets, Colours.Green));
        return assets;
    }

    private static void AddServices(Engine engine, OutsideServices services)
    {
        engine.Services.Set(services);
        engine.Services.Set(services.InternetCheck);
        engine.Services.Set(services.Pictures);
        engine.Services.Set(services.Login);
        engine.Services.Set(services.Documents);
    }
}
