using Ludo.Platform.Logging;

namespace Ludo.Platform.Scenes;

/// <summary>
/// The scenes of the game, addressed by build index, each made by a builder function.
/// Things to know:
/// <list type="bullet">
/// <item><see cref="LoadScene"/> asks for a load; it takes place at the end of the current frame,
/// after the delayed destroys, so the frame that asked finishes on the old scene.</item>
/// <item>A load discards every object of the previous scene (their destroy hooks run and their
/// routines stop); only plain objects held elsewhere survive.</item>
/// <item>The new scene's components are created during the load, its start hooks run in the next frame.</item>
/// </list>
/// </summary>
public sealed class SceneManager
{
    private readonly Dictionary<int, (string Name, Action<Scene> Build)> builders = [];
    private readonly Engine engine;
    private int? requested;

    internal SceneManager(Engine engine) => this.engine = engine;

    /// <summary>The scene in play; null before the first load.</summary>
    public Scene? ActiveScene { get; private set; }

    /// <summary>Raised after a scene has been loaded and its components created.</summary>
    public event Action<Scene>? SceneLoaded;

    private Log Log => engine.Log;

    public void Register(int buildIndex, string name, Action<Scene> build)
    {
        ArgumentNullException.ThrowIfNull(build);
        builders[buildIndex] = (name, build);
    }

    public bool HasScene(int buildIndex) => builders.ContainsKey(buildIndex);

    /// <summary>Asks for the scene to be loaded at the end of this frame. An unknown index is logged and ignored.</summary>
    public void LoadScene(int buildIndex)
    {
        if (!builders.ContainsKey(buildIndex))
        {
            Log.Error($"there is no scene with build index {buildIndex}");
            return;
        }

        requested = buildIndex;
    }

    /// <summary>Loads a scene now, outside the frame loop (hosts use it for the first scene).</summary>
    public Scene LoadNow(int buildIndex)
    {
        if (!builders.TryGetValue(buildIndex, out var entry))
        {
            throw new ArgumentOutOfRangeException(nameof(buildIndex), buildIndex, "no scene has this build index");
        }

        requested = null;
        ActiveScene?.Unload();
        var scene = new Scene(engine, buildIndex, entry.Name);
        ActiveScene = scene;
        scene.Starts.BeginBatch();
        try
        {
            entry.Build(scene);
        }
        catch (Exception ex)
        {
            Log.Error($"building scene {buildIndex} failed: {ex.GetType().Name}: {ex.Message}");
        }
        finally
        {
            scene.Starts.EndBatch();
        }

        SceneLoaded?.Invoke(scene);
        return scene;
    }

    /// <summary>Unloads the scene in play, running its destroy hooks, and leaves none; hosts call it when the run ends.</summary>
    public void UnloadActive()
    {
        requested = null;
        ActiveScene?.Unload();
        ActiveScene = null;
    }

    internal bool HasPendingLoad => requested.HasValue;

    internal void RunPendingLoad()
    {
        if (requested is int index)
        {
            LoadNow(index);
        }
    }
}
