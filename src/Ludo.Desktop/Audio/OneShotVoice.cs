/*
 * Wraps a Raylib alias that shares the samples of the clip's loaded sound but keeps its own volume
 * and play position, so an alias has to be disposed before RaylibAudio unloads that sound.
 */
using Ludo.Platform.Audio;
using Raylib_cs;

namespace Ludo.Desktop.Audio;

/// <summary>A clip played once, through an alias of the clip's shared sound.</summary>
internal sealed class OneShotVoice(Sound alias, SoundClip clip) : Voice(clip, loops: false)
{
    public static OneShotVoice Open(Sound sound, SoundClip clip) => new(Raylib.LoadSoundAlias(sound), clip);

    public override bool IsPlaying => Raylib.IsSoundPlaying(alias);

    public override void Play(float volume)
    {
        Raylib.SetSoundVolume(alias, Math.Clamp(volume, 0f, 1f));
        Raylib.PlaySound(alias);
    }

    public override void Stop() => Raylib.StopSound(alias);

    public override void Update(float volume) => Raylib.SetSoundVolume(alias, Math.Clamp(volume, 0f, 1f));

    public override void Dispose()
    {
        // Silences the alias before its handle is released.
        Raylib.StopSound(alias);
        Raylib.UnloadSoundAlias(alias);
    }
}
