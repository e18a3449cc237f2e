using Ludo.Platform.Hosting;
using Ludo.Platform.Scenes;

namespace Ludo.Platform.Tests;

/// <summary>A headless host with one scene whose contents each test builds itself.</summary>
internal static class TestScene
{
    public static (HeadlessHost Host, Scene Scene) Create(Action<Scene>? build = null, int seed = 1)
    {
        var host = new HeadlessHost(seed);
        host.Engine.Scenes.Register(0, "test", s => build?.Invoke(s));
        host.Engine.Scenes.Register(1, "other", _ => { });
        var scene = host.Load(0);
        return (host, scene);
    }
}
