using Ludo.Desktop.Hosting;
using Ludo.Desktop.Services;
using Ludo.Game;
using Ludo.Platform;
using Ludo.Platform.Services;
using Ludo.Platform.Services.SocialLogin;

namespace Ludo.Desktop;

/// <summary>The one place where the executable hands the engine to the game: its scenes, resources and services.</summary>
internal static class GameBootstrap
{
    public static void Register(Engine engine)
    {
        LudoGame.Register(engine);
        engine.Services.Set<IBrowserLauncher>(new SystemBrowser(engine.Log));
    }
}
