namespace Ludo.Platform.Audio;

/// <summary>Plays nothing: used when there is no audio device, so the game runs on in silence.</summary>
public sealed class SilentAudio : IAudioOutput
{
    public void Play(SoundSource source)
    {
    }

    public void Stop(SoundSource source)
    {
    }

    public bool IsPlaying(SoundSource source) => false;

    public void Update()
    {
    }
}
