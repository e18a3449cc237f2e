using Ludo.Game.Assets;
using Ludo.Platform.Audio;

namespace Ludo.Game.SceneBuilders;

/// <summary>The sound player every scene has (the menu and both matches build the same one).</summary>
internal static class AudioBuilder
{
    /// <summary>Adds the sound player with its seven sources to the scene.</summary>
    public static void Build(Scene scene, GameAssets assets)
    {
        var audioObject = scene.CreateObject("AudioManager");
        var audio = audioObject.AddComponent<AudioManager>();

        SoundSource Source(string clip, float volume, bool loop = false, SoundChannel channel = SoundChannel.Effects)
        {
            var o = scene.CreateObject(clip, audioObject);
            var source = o.AddComponent<SoundSource>();
            source.Clip = assets.Clip(clip);
            source.Volume = volume;
            source.Loop = loop;
            source.Channel = channel;
            return source;
        }

        audio.diceSoundPLayer = Source("diceRoll", 0.9f);
        audio.backgroundMusic = Source("backgroundMusic", 0.45f, loop: true, channel: SoundChannel.Music);
        audio.pieceMove = Source("pieceMove", 0.8f);
        audio.victoryMusic = Source("victoryMusic", 0.9f, channel: SoundChannel.Music);
        audio.stopPoint = Source("stopPoint", 0.8f);
        audio.playerKill = Source("playerKill", 0.9f);
        audio.playerHome = Source("playerHome", 0.9f);
    }
}
