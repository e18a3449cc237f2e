using Ludo.Game.Match;
using Ludo.Platform.Hosting;

namespace Ludo.Game.Tests;

/// <summary>A headless host with the whole game registered and one of its scenes loaded.</summary>
internal static class GameHost
{
    public static HeadlessHost Start(int scene = LudoGame.ComputerMatchScene, int seed = 1, string? settingsPath = null)
    {
        var host = new HeadlessHost(seed, settingsPath);
        LudoGame.Register(host.Engine);
        host.Load(scene);
        return host;
    }

    /// <summary>Loads a game scene and presses the mode panel's Start button with its defaults.</summary>
    public static HeadlessHost StartMatch(int scene = LudoGame.ComputerMatchScene, int seed = 1)
    {
        var host = Start(scene, seed);
        host.Click(host.Scene.FindObject("next")!.GetComponent<Ludo.Platform.Drawing.UI.Button>()!);
        return host;
    }

    public static RollingDice Die(this HeadlessHost host, int colour) =>
        host.Scene.FindAll<RollingDice>(includeInactive: true).Single(d => d.Tag == Colours.DieTags[colour]);
}
