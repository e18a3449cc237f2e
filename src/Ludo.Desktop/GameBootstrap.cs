using Ludo.Desktop.Placeholder;
using Ludo.Platform;

namespace Ludo.Desktop;

/// <summary>
/// The one place where the executable hands the engine to the game: it registers the scenes, the
/// resources and the services. Until the game's own scenes exist, the stand-in scenes of
/// <see cref="PlaceholderGame"/> are registered instead.
/// </summary>
internal static class GameBootstrap
{
    public static void Register(Engine engine) => PlaceholderGame.Register(engine);
}
