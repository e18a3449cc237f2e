/*
 * Checks how a die answers a tap, using a fresh match from Start for each test. A tap changes
 * flags, sprites and sound at once, and the face reaches the game manager only when the roll ends.
 * Tap starts the action and RunFor moves the game on, so the checks between them see the state in
 * mid-roll.
 */
using Ludo.Game.Match;
using Ludo.Platform.Hosting;

namespace Ludo.Game.Tests.Dice;

public class RollingDiceTests
{
    private static (HeadlessHost Host, GameManager Gm, RollingDice Yellow) Start()
    {
        var host = GameHost.StartMatch();
        return (host, GameManager.gm!, host.Die(Colours.Yellow));
    }

    [Fact]
    public void ATapRollsForOnePointTwoSecondsThenHandsTheFaceToTheGameManager()
    {
        var (host, gm, yellow) = Start();
        var values = new List<int>();
        gm.OnVariableChange += values.Add;
        // Set beforehand, so that the False check below proves the roll resets it.
        gm.isPLayerKilled = true;
        host.LogSink.Clear();

        host.Tap(yellow.Object);
        Assert.False(gm.canDiceRollAfterMove);
        Assert.False(yellow.canDiceRoll);
        Assert.True(yellow.dice!.ActiveSelf);
        Assert.False(yellow.diceSprite!.ActiveSelf);
        Assert.Equal(1, host.Sounds.Starts("diceRoll"));

        // The two runs bracket the 1.2 seconds: no value at 1.19, exactly one by 1.21.
        host.RunFor(1.19);
        Assert.Empty(values);
        host.RunFor(0.02);
        var face = Assert.Single(values);
        Assert.InRange(face, 1, 6);
        Assert.Same(yellow, gm.rolledDice);
        Assert.False(gm.isPLayerKilled);
        Assert.True(yellow.canDiceRoll);
        Assert.False(yellow.dice.ActiveSelf);
        Assert.True(yellow.diceSprite.ActiveSelf);
        // Faces count from 1 and sprites from 0: a 4 shows numberSprites[3] and logs "3" first.
        Assert.Same(yellow.numberSprites[face - 1], yellow.spriteRen!.Sprite);
        Assert.Equal(["yellowDice", $"{face - 1}", $"getting called after every change {face}"], host.LogSink.Lines.Take(3));
    }

    [Fact]
    public void ASecondTapDuringTheRollChangesAndLogsNothing()
    {
        var (host, gm, yellow) = Start();
        var values = new List<int>();
        gm.OnVariableChange += values.Add;
        host.Tap(yellow.Object);
        host.RunFor(0.5);
        host.LogSink.Clear();
        host.Tap(yellow.Object);
        Assert.Empty(host.LogSink.Lines);
        // At 1.5 seconds the first roll is over; one restarted at 0.5 would still run until 1.7.
        host.RunFor(1);
        Assert.Single(values);
        Assert.Equal(1, host.Sounds.Starts("diceRoll"));
    }

    [Fact]
    public void NoDieRollsWhileRollingIsNotAllowedAnywhere()
    {
        var (host, gm, yellow) = Start();
        gm.canDiceRollAfterMove = false;
        host.Tap(yellow.Object);
        host.RunFor(2);
        // The die's own flag stays true, so the manager's flag alone blocked the roll.
        Assert.True(yellow.canDiceRoll);
        Assert.Null(gm.rolledDice);
        Assert.Equal(0, host.Sounds.Starts("diceRoll"));
    }

    [Fact]
    public void OnlyTheDieOfTheColourWhoseTurnItIsCanBeTapped()
    {
        var (host, gm, _) = Start();
        var red = host.Die(Colours.Red);
        Assert.False(red.Object.ActiveInHierarchy);
        host.Tap(red.Object);
        host.RunFor(2);
        Assert.Null(gm.rolledDice);
    }
}
