/*
 * Checks that each listed AudioManager operation starts or stops one sound source, and that
 * AudioManager.AM moves on to the newest scene's instance. The Operations table feeds a theory
 * that calls each method by name through reflection, then compares the recorded sound event with
 * the row.
 */
using Ludo.Platform.Audio;

namespace Ludo.Game.Tests.Frontend;

public class AudioManagerTests
{
    /// <summary>
    /// A row holds the method, the clip it must affect, and true for a start or false for a stop.
    /// </summary>
    public static TheoryData<string, string, bool> Operations => new()
    {
        { nameof(AudioManager.PlayDiceRoll), "diceRoll", true },
        { nameof(AudioManager.BackgroungPlay), "backgroundMusic", true },
        { nameof(AudioManager.BackgroundMusicStop), "backgroundMusic", false },
        { nameof(AudioManager.pieceMovePlay), "pieceMove", true },
        { nameof(AudioManager.victoryMusicPlay), "victoryMusic", true },
        { nameof(AudioManager.StopVictoryMusic), "victoryMusic", false },
        { nameof(AudioManager.stopPointPlay), "stopPoint", true },
        { nameof(AudioManager.KillPlayerMusicPlay), "playerKill", true },
        { nameof(AudioManager.KillPlayerMusicStop), "playerKill", false },
        { nameof(AudioManager.PlayerHomeMusicPlay), "playerHome", true },
        { nameof(AudioManager.PlayerHomeMusicStop), "playerHome", false },
    };

    [Theory]
    [MemberData(nameof(Operations))]
    public void EachOperationStartsOrStopsItsOwnSource(string operation, string clip, bool starts)
    {
        var host = GameHost.Start();
        var am = AudioManager.AM!;
        // Everything plays first so that a stop has something to stop; Clear then drops these
        // start events.
        foreach (var source in host.Scene.FindAll<SoundSource>())
        {
            source.Play();
        }

        host.Sounds.Clear();
        typeof(AudioManager).GetMethod(operation)!.Invoke(am, null);
        // Single also fails when an operation touches a second source.
        var e = Assert.Single(host.Sounds.Events);
        Assert.Equal((clip, starts ? SoundEventKind.Started : SoundEventKind.Stopped), (e.Clip, e.Kind));
    }

    [Fact]
    public void TheLatestSceneOwnsTheSoundPlayerAndOnlyTheMusicLoops()
    {
        var host = GameHost.Start();
        var first = AudioManager.AM;
        host.Engine.Scenes.LoadScene(LudoGame.ComputerMatchScene);
        host.Step();
        Assert.NotSame(first, AudioManager.AM);
        Assert.Equal(["backgroundMusic"], host.Scene.FindAll<SoundSource>().Where(s => s.Loop).Select(s => s.Clip!.Name));
    }
}
