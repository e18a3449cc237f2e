using Ludo.Platform.Audio;

namespace Ludo.Game.Scenes;

/// <summary>Synthesises the game's sounds by name.</summary>
internal static class GameSounds
{
    /// <summary>Until the synthesised set is in, every sound is a tenth of a second of silence.</summary>
    public static SoundClip Synthesise(string name) => new(name, new float[SoundClip.DefaultSampleRate / 10]);
}
