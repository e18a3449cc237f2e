using Ludo.Platform.Scenes;

namespace Ludo.Platform.Audio;

/// <summary>A component holding one prepared clip that can be started and stopped. Destroying it stops it.</summary>
public sealed class SoundSource : Component
{
    public SoundClip? Clip;

    public float Volume = 1f;

    public bool Loop;

    /// <summary>Which of the player's volumes this source follows.</summary>
    public SoundChannel Channel;

    /// <summary>The volume the source plays at now: its own, times the player's volume for its channel (0 while muted).</summary>
    public float EffectiveVolume => Volume * Engine.Mix.Gain(Channel);

    public bool IsPlaying => Clip is not null && Engine.Audio.IsPlaying(this);

    /// <summary>Starts the clip from its beginning; without a clip nothing happens.</summary>
    public void Play()
    {
        if (Clip is not null)
        {
            Engine.Audio.Play(this);
        }
    }

    public void Stop()
    {
        if (Clip is not null)
        {
            Engine.Audio.Stop(this);
        }
    }

    protected internal override void OnDestroy() => Stop();

    public override string ToString() => $"sound source '{Clip?.Name ?? "(none)"}'";
}
