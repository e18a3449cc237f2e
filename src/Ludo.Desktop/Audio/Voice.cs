using Ludo.Platform.Audio;

namespace Ludo.Desktop.Audio;

/// <summary>One source's way of playing its clip on the device.</summary>
internal abstract class Voice(SoundClip clip, bool loops) : IDisposable
{
    public SoundClip Clip { get; } = clip;

    public bool Loops { get; } = loops;

    public abstract bool IsPlaying { get; }

    public abstract void Play(float volume);

    public abstract void Stop();

    public abstract void Update(float volume);

    public abstract void Dispose();
}
