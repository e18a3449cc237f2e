using Ludo.Game;
using Ludo.Game.Net;
using Ludo.Game.Net.Twins;
using Ludo.Game.Simulation;
using Ludo.Platform.Hosting;
using Ludo.Platform.Randomness;

namespace Ludo.Server.Tests;

/// <summary>
/// The game itself with no window, in its online lobby on a node of this process: the networked
/// scene opened as <c>--online</c> opens it, its settings in a file of the test's, its frames run
/// by the node's <see cref="TestNode.Until"/> at about the wall clock's pace, its player's turns
/// played by the built-in person policy through the real tap path once the match is under way.
/// </summary>
public sealed class GameDevice : IDisposable
{
    public GameDevice(string name, string settingsPath, int port)
    {
        Host = new HeadlessHost(settingsPath: settingsPath, frameTime: TestNode.RoundSeconds);
        LudoGame.Register(Host.Engine);
        Host.Engine.Services.Set(new NetworkLaunch { Server = $"127.0.0.1:{port}", Name = name });
        Host.Load(LudoGame.NetworkedScene);
        Host.Step();
    }

    private readonly PersonPolicy person = new(new SeededRandom(5));

    public HeadlessHost Host { get; }

    /// <summary>The scene's match (the scene is loaded afresh by a way back to the lobby).</summary>
    public NetworkMatch Match => Host.Scene.FindFirst<MyNetworkManager>()!.match!;

    public OnlinePicker Picker => Host.Scene.FindFirst<OnlinePicker>()!;

    /// <summary>The device's frames no longer run and its connection is left as it was, as a program that was killed leaves it.</summary>
    public bool Frozen { get; set; }

    /// <summary>One frame, with the player's tap first when there is one to make.</summary>
    public void Step()
    {
        if (Match.Started && person.NextTap(Host.Engine) is { } point)
        {
            Host.TapAt(point);
        }

        Host.Step();
    }

    public void Dispose() => Host.Scene.FindFirst<MyNetworkManager>()?.StopHost();
}
