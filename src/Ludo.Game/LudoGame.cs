using Ludo.Game.Scenes;
using Ludo.Platform.Audio;
using Ludo.Platform.Drawing;
using Ludo.Platform.Services.Ads;

namespace Ludo.Game;

/// <summary>Puts the game into an engine: its assets, its advertisement manager and its three scenes.</summary>
public static class LudoGame
{
    public const int MenuScene = 0;
    public const int ComputerMatchScene = 1;
    public const int PassAndPlayScene = 2;

    /// <summary>Registers the scenes and services; the host then loads the first scene.</summary>
    public static GameAssets Register(Engine engine, IAdsClient? adsClient = null, AdUnitIds? adUnits = null)
    {
        var assets = new GameAssets(GameArt.Paint, GameSounds.Synthesise);
        ADManager.Configure(adsClient ?? new HouseAdsClient(engine), adUnits ?? AdUnitIds.Default, engine.Log);
        engine.Scenes.Register(MenuScene, "Menu", s => Scenes.MenuScene.Build(s, assets));
        engine.Scenes.Register(ComputerMatchScene, "Computer match", s => MatchScene.Build(s, assets));
        engine.Scenes.Register(PassAndPlayScene, "Pass and play", s => MatchScene.Build(s, assets));
        return assets;
    }
}
