using Ludo.Game.Match;

namespace Ludo.Game.Dice;

/// <summary>
/// A die the computer rolls for its colour. The four colours differ only in the die they report,
/// their value rule and whether the roll makes a sound; everything else is here.
/// Things to know: the computer die shares its colour's player die pictures and reports that player
/// die as the one rolled, so the dispatch sees the same die whoever rolled. It never looks at the board.
/// </summary>
public abstract class ComputerDice : DieBase
{
    internal LudoHomes? ludoHomes;

    /// <summary>The colour's player die, reported to the game manager as the die rolled.</summary>
    protected abstract RollingDice? ReportedDie { get; }

    /// <summary>Whether a roll starts with the dice-roll sound.</summary>
    protected virtual bool PlaysSound => true;

    /// <summary>The colour's value rule: a face minus one, 0 to 5.</summary>
    protected abstract int Draw(GameManager gm);

    /// <summary>Lets the scene share the player die's pictures with this die.</summary>
    internal void ShareLooksWith(RollingDice die)
    {
        spriteRen = die.spriteRen;
        numberSprites = die.numberSprites;
        dice = die.dice;
        diceSprite = die.diceSprite;
    }

    /// <summary>Runs on the first frame: the die also finds the scene's first home base.</summary>
    protected override void OnStart()
    {
        base.OnStart();
        ludoHomes = Scene.FindFirst<LudoHomes>();
    }

    /// <summary>Starts a roll, unless rolling is not allowed anywhere or this die is rolling. The argument is not read.</summary>
    public void autoMouseDown(int whichHomeAtNow)
    {
        var gm = this.MatchManager();
        if (gm is null || !gm.canDiceRollAfterMove || !canDiceRoll)
        {
            return;
        }

        Log.Info("inside autoMouseDown 2");
        canDiceRoll = false;
        gm.canDiceRollAfterMove = false;
        ShowRolling();
        Log.Info($"{Object.Name}");
        StartRoutine(diceRollSecond());
    }

    /// <summary>Draws and reports a value at once, without the picture, the sound, the wait or recording the die. Nothing calls it.</summary>
    public void autoDiceRoller()
    {
        var gm = this.MatchManager()!;
        numberGot = randomNumberGenerator(false);
        Log.Info($"{numberGot}");
        gm.stepToMove = numberGot + 1;
        if (gm.isPLayerKilled)
        {
            gm.isPLayerKilled = false;
        }

        ShowFace();
    }

    // The computer rolls hundreds of times a match: the roll's steps are kept and begun again.
    private DelayedActions? rolls;

    /// <summary>The roll: its sound at once, the drawn value handed over after the roll's time.</summary>
    private IEnumerator<Wait?> diceRollSecond() => (rolls ??= new(HandOverDrawnValue, PlayRollSound)).Begin(MatchTimings.RollSeconds);

    private void PlayRollSound()
    {
        if (PlaysSound)
        {
            this.SoundPlayer()?.diceSoundPLayer?.Play();
        }
    }

    private void HandOverDrawnValue() => HandOver(randomNumberGenerator(false), ReportedDie, byComputer: true);

    /// <summary>The face a replay asks for, or the colour's value rule (a fair die when the match plays fair dice); the argument is not read.</summary>
    private int randomNumberGenerator(bool treepleSixCheckinside) => NextValue(this.MatchManager()!);

    internal override int DrawValue(GameManager gm) =>
        gm.DiceRules == DiceRules.Fair ? DiceRule.Fair(gm.DiceRandom, gm, ref tripleSixCheck) : Draw(gm);

    /// <summary>The shared weighted rule, for colours that use it.</summary>
    protected int Weighted(GameManager gm) => DiceRule.Weighted(gm.DiceRandom, gm, ref tripleSixCheck);

    /// <summary>A uniform draw in [min, max) unless a six is ruled out.</summary>
    protected int Fixed(GameManager gm, int min, int max) => DiceRule.Fixed(gm.DiceRandom, gm, ref tripleSixCheck, min, max);
}
