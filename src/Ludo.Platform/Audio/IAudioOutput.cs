namespace Ludo.Platform.Audio;

/// <summary>Where sound sources play: the audio device on the desktop, a recorder in the headless host.</summary>
public interface IAudioOutput
{
    /// <summary>Starts the source's clip from its beginning (restarting it if it plays).</summary>
    void Play(SoundSource source);

    void Stop(SoundSource source);

    bool IsPlaying(SoundSource source);

    /// <summary>Called once a frame on the engine thread (streams refill, finished sounds are let go).</summary>
    void Update();
}
