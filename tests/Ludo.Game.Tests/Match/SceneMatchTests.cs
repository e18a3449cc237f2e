/*
 * Checks that objects find the match manager and sound player of their own scene, not through the
 * static GameManager.gm, which a second engine in the same process overwrites.
 */
using Ludo.Game.Match;

namespace Ludo.Game.Tests.Match;

public sealed class SceneMatchTests
{
    [Fact]
    public void TwoEnginesInOneProcessEachRollAgainstTheirOwnManagerAndSoundPlayer()
    {
        var first = GameHost.StartMatch(LudoGame.PassAndPlayScene, seed: 1);
        var firstGm = first.Scene.MatchManager()!;
        var second = GameHost.StartMatch(LudoGame.PassAndPlayScene, seed: 2);
        var secondGm = second.Scene.MatchManager()!;
        Assert.NotSame(firstGm, secondGm);
        Assert.Same(secondGm, GameManager.gm);
        // Starting a match may already have played sounds, so both records are emptied to count
        // this roll alone.
        first.Sounds.Clear();
        second.Sounds.Clear();

        // The first engine's die: the static names the second engine's manager, the die must not follow it.
        first.Tap(first.Die(Colours.Yellow).Object);
        // Long enough for the roll to end but short of the dispatch, which could otherwise drop
        // the roll and set stepToMove back to 0.
        first.RunFor(MatchTimings.RollSeconds + 0.05);

        Assert.Same(first.Die(Colours.Yellow), firstGm.rolledDice);
        Assert.InRange(firstGm.stepToMove, 1, 6);
        Assert.Null(secondGm.rolledDice);
        Assert.Equal(0, secondGm.stepToMove);
        Assert.True(secondGm.canDiceRollAfterMove);
        Assert.Equal(1, first.Sounds.Starts("diceRoll"));
        Assert.Equal(0, second.Sounds.Starts("diceRoll"));
    }

    [Fact]
    public void ASceneWithoutAMatchHasNoManagerToReach()
    {
        var host = GameHost.Start(LudoGame.MenuScene);
        Assert.Null(host.Scene.MatchManager());
        Assert.NotNull(host.Scene.SoundPlayer());
    }
}
