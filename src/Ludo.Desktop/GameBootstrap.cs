using Ludo.Game;
using Ludo.Platform;

namespace Ludo.Desktop;

/// <summary>The one place where the executable hands the engine to the game: its scenes, resources and services.</summary>
internal static class GameBootstrap
{
    public static void Register(Engine engine) => LudoGame.Register(engine);
}
