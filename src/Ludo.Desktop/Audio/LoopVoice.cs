using System.Runtime.InteropServices;
using Ludo.Platform.Audio;
using Ludo.Platform.Logging;
using Raylib_cs;

namespace Ludo.Desktop.Audio;

/// <summary>A clip played over and over without a gap, through a music stream on a WAV file in memory.</summary>
internal sealed unsafe class LoopVoice : Voice
{
    private readonly Music music;
    private readonly byte* file;
    private bool playing;

    private LoopVoice(SoundClip clip, Music music, byte* file)
        : base(clip, loops: true)
    {
        this.music = music;
        this.file = file;
    }

    /// <summary>Opens a stream on the clip; null (and a log line) if Raylib cannot.</summary>
    public static LoopVoice? Open(SoundClip clip, Log log)
    {
        var bytes = WaveEncoding.ToWavFile(clip.Samples, clip.SampleRate);

        // The stream reads the file where it lies for as long as it is open, so the bytes live outside the managed heap.
        var file = (byte*)NativeMemory.Alloc((nuint)bytes.Length);
        bytes.CopyTo(new Span<byte>(file, bytes.Length));
        Music music;
        fixed (byte* type = ".wav\0"u8)
        {
            music = Raylib.LoadMusicStreamFromMemory((sbyte*)type, file, bytes.Length);
        }

        if (!Raylib.IsMusicValid(music))
        {
            NativeMemory.Free(file);
            log.Error($"could not open a looping stream for sound '{clip.Name}'");
            return null;
        }

        music.Looping = true;
        return new LoopVoice(clip, music, file);
    }

    public override bool IsPlaying => playing && Raylib.IsMusicStreamPlaying(music);

    public override void Play(float volume)
    {
        Raylib.StopMusicStream(music);
        Raylib.SetMusicVolume(music, Math.Clamp(volume, 0f, 1f));
        Raylib.PlayMusicStream(music);
        playing = true;
    }

    public override void Stop()
    {
        Raylib.StopMusicStream(music);
        playing = false;
    }

    public override void Update(float volume)
    {
        if (playing)
        {
            Raylib.SetMusicVolume(music, Math.Clamp(volume, 0f, 1f));
            Raylib.UpdateMusicStream(music);
        }
    }

    public override void Dispose()
    {
        Raylib.StopMusicStream(music);
        Raylib.UnloadMusicStream(music);
        NativeMemory.Free(file);
    }
}
