namespace Ludo.Platform.Audio;

/// <summary>
/// The player's volumes: one for music, one for effects, and a mute over both. A source plays at
/// its own volume times its channel's; the outputs read it every frame, so a change is heard at once,
/// also on a sound already playing.
/// </summary>
public sealed class AudioMix
{
    public float MusicVolume { get; set => field = Math.Clamp(value, 0, 1); } = 1;

    public float EffectsVolume { get; set => field = Math.Clamp(value, 0, 1); } = 1;

    public bool Muted { get; set; }

    public float Gain(SoundChannel channel) => Muted ? 0 : channel == SoundChannel.Music ? MusicVolume : EffectsVolume;
}
