using Ludo.Platform.Scenes;

namespace Ludo.Platform.Audio;

/// <summary>A component holding one prepared clip that can be started and stopped. Destroying it stops it.</summary>
public sealed class SoundSource : Component
{
    public SoundClip? clip;

    public float volume = 1f;

    public bool loop;

    /// <summary>Which of the player's volumes this source follows.</summary>
    public SoundChannel channel;

    /// <summary>The volume the source plays at now: its own, times the player's volume for its channel (0 while muted).</summary>
    public float EffectiveVolume => volume * Engine.Mix.Gain(channel);

    public bool isPlaying => clip is not null && Engine.Audio.IsPlaying(this);

    /// <summary>Starts the clip from its beginning; without a clip nothing happens.</summary>
    public void Play()
    {
        if (clip is not null)
        {
            Engine.Audio.Play(this);
        }
    }

    public void Stop()
    {
        if (clip is not null)
        {
            Engine.Audio.Stop(this);
        }
    }

    protected internal override void OnDestroy() => Stop();

    public override string ToString() => $"sound source '{clip?.Name ?? "(none)"}'";
}
