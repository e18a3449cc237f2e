using Ludo.Platform.Audio;
using Ludo.Platform.Logging;
using Ludo.Platform.Scenes;
using Raylib_cs;

namespace Ludo.Desktop.Audio;

/// <summary>
/// Plays sound sources on the audio device through Raylib.
/// Things to know:
/// <list type="bullet">
/// <item>Each clip becomes one Raylib sound the first time it plays; every source gets its own alias
/// of it, so two sources can play the same clip at once.</item>
/// <item>A looping source plays through a music stream opened on a WAV file built in memory, so the
/// loop has no gap; <see cref="Update"/> keeps the stream fed and must run every frame.</item>
/// <item>The voices of destroyed sources are let go in <see cref="Update"/>.</item>
/// <item>Only for use while the audio device is open (the host checks that first).</item>
/// </list>
/// </summary>
public sealed class RaylibAudio(Log log) : IAudioOutput, IDisposable
{
    private readonly Dictionary<SoundClip, Sound> clipSounds = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<SoundSource, Voice> voices = new(ReferenceEqualityComparer.Instance);
    private readonly List<SoundSource> finished = [];

    public void Play(SoundSource source)
    {
        var clip = source.Clip;
        if (clip is null || clip.Samples.Length == 0)
        {
            return;
        }

        if (voices.TryGetValue(source, out var voice) && (!ReferenceEquals(voice.Clip, clip) || voice.Loops != source.Loop))
        {
            voice.Dispose();
            voices.Remove(source);
            voice = null;
        }

        if (voice is null)
        {
            voice = source.Loop ? LoopVoice.Open(clip, log) : OneShotVoice.Open(SoundFor(clip), clip);
            if (voice is null)
            {
                return;
            }

            voices[source] = voice;
        }

        voice.Play(source.EffectiveVolume);
    }

    public void Stop(SoundSource source)
    {
        if (voices.TryGetValue(source, out var voice))
        {
            voice.Stop();
        }
    }

    public bool IsPlaying(SoundSource source) => voices.TryGetValue(source, out var voice) && voice.IsPlaying;

    public void Update()
    {
        finished.Clear();
        foreach (var (source, voice) in voices)
        {
            if (source.State == ComponentState.Destroyed)
            {
                finished.Add(source);
                continue;
            }

            voice.Update(source.EffectiveVolume);
        }

        foreach (var source in finished)
        {
            voices[source].Dispose();
            voices.Remove(source);
        }
    }

    public void Dispose()
    {
        foreach (var voice in voices.Values)
        {
            voice.Dispose();
        }

        voices.Clear();
        foreach (var sound in clipSounds.Values)
        {
            Raylib.UnloadSound(sound);
        }

        clipSounds.Clear();
    }

    private unsafe Sound SoundFor(SoundClip clip)
    {
        if (clipSounds.TryGetValue(clip, out var sound))
        {
            return sound;
        }

        var pcm = WaveEncoding.ToPcm16(clip.Samples);
        fixed (short* data = pcm)
        {
            var wave = new Wave
            {
                SampleCount = (uint)pcm.Length,
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 16,
                Channels = 1,
                Data = data,
            };

            // The sound takes its own copy of the samples, converted to the device's format.
            sound = Raylib.LoadSoundFromWave(wave);
        }

        clipSounds[clip] = sound;
        return sound;
    }
}
