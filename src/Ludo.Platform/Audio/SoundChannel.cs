namespace Ludo.Platform.Audio;

/// <summary>Which volume setting a sound follows.</summary>
public enum SoundChannel
{
    Effects,
    Music,
}
