using Ludo.Platform.Audio;

namespace Ludo.Game.Frontend;

/// <summary>
/// The game's seven sound sources, each started or stopped by one operation. Game code reaches the
/// one of its own scene through <see cref="SceneMatch.SoundPlayer(Component)"/>.
/// </summary>
public sealed class AudioManager : Component
{
    /// <summary>The most recently created sound player (the loaded scene's).</summary>
    public static AudioManager? AM;

    public SoundSource? diceSoundPLayer;
    public SoundSource? backgroundMusic;
    public SoundSource? pieceMove;
    public SoundSource? victoryMusic;
    public SoundSource? stopPoint;
    public SoundSource? playerKill;
    public SoundSource? playerHome;

    /// <summary>Runs when the component is created: a later instance replaces the earlier one.</summary>
    protected override void OnCreate()
    {
        AM = this;
        SceneMatch.Register(this);
    }

    public void PlayDiceRoll() => diceSoundPLayer?.Play();

    public void BackgroungPlay() => backgroundMusic?.Play();

    public void BackgroundMusicStop() => backgroundMusic?.Stop();

    public void pieceMovePlay() => pieceMove?.Play();

    public void victoryMusicPlay() => victoryMusic?.Play();

    public void StopVictoryMusic() => victoryMusic?.Stop();

    public void stopPointPlay() => stopPoint?.Play();

    public void KillPlayerMusicPlay() => playerKill?.Play();

    public void KillPlayerMusicStop() => playerKill?.Stop();

    public void PlayerHomeMusicPlay() => playerHome?.Play();

    public void PlayerHomeMusicStop() => playerHome?.Stop();
}
