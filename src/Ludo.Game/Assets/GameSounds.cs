using Ludo.Game.Assets.Sounds;
using Ludo.Platform.Audio;

namespace Ludo.Game.Assets;

/// <summary>Synthesises the game's sounds by name, once per process (nobody changes a clip's samples).</summary>
internal static class GameSounds
{
    private static readonly Lazy<IReadOnlyDictionary<string, SoundEntry>> Library = new(() => SoundLibrary.All());

    /// <summary>The name of every sound there is.</summary>
    public static IEnumerable<string> Names => Library.Value.Keys;

    public static SoundClip Synthesise(string name) =>
        Library.Value.TryGetValue(name, out var entry) ? entry.Clip : throw new ArgumentException($"no sound is called '{name}'", nameof(name));
}
