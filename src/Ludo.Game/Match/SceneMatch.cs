namespace Ludo.Game.Match;

/// <summary>
/// How a component reaches the match manager and the sound player of its own scene.
/// Things to know:
/// <list type="bullet">
/// <item>Each game manager (single-device or networked) and each sound player registers itself with
/// its scene when it is created; a scene holds at most one of each, the latest created.</item>
/// <item>The static <c>gm</c>, <c>mgm</c> and <c>AM</c> fields name the most recently created instance
/// in the whole process. Several engines may run in one process (the tests do), so game code always
/// asks here instead, and one engine never reaches another's manager.</item>
/// <item>The entry is kept with the scene (<see cref="Scene.Keep{T}"/>) and goes with it: an
/// unloaded scene keeps nothing alive, and a component finds it without a search.</item>
/// </list>
/// </summary>
public static class SceneMatch
{
    /// <summary>The match manager of the component's scene, or null in a scene without one.</summary>
    public static GameManager? MatchManager(this Component component) => MatchManager(component.Scene);

    /// <summary>The match manager of a scene, or null in a scene without one.</summary>
    public static GameManager? MatchManager(this Scene scene) => scene.Kept<Entry>()?.Manager;

    /// <summary>The sound player of the component's scene, or null in a scene without one.</summary>
    public static AudioManager? SoundPlayer(this Component component) => SoundPlayer(component.Scene);

    /// <summary>The sound player of a scene, or null in a scene without one.</summary>
    public static AudioManager? SoundPlayer(this Scene scene) => scene.Kept<Entry>()?.Sound;

    internal static void Register(GameManager manager) => EntryOf(manager.Scene).Manager = manager;

    internal static void Register(AudioManager sound) => EntryOf(sound.Scene).Sound = sound;

    private static Entry EntryOf(Scene scene)
    {
        if (scene.Kept<Entry>() is { } entry)
        {
            return entry;
        }

        var made = new Entry();
        scene.Keep(made);
        return made;
    }

    private sealed class Entry
    {
        public GameManager? Manager;
        public AudioManager? Sound;
    }
}
