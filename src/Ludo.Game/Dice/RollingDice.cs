using System.Numerics;
using Ludo.Game.Match;
using Ludo.Platform.Input;

namespace Ludo.Game.Dice;

/// <summary>
/// The die a person taps. A tap starts a roll: the rolling picture shows, the roll sound plays, and
/// 1.2 seconds later the face is drawn and handed to the game manager as <c>stepToMove</c>.
/// Things to know: the die does not check whose turn it is; only the die of the colour whose turn
/// object is shown can be tapped. The value is announced before the die records itself as the one
/// rolled, and the capture flag is cleared after both; the dispatch waits before it reads either.
/// </summary>
public class RollingDice : DieBase, ITapHandler
{
    /// <summary>A tap on the die: starts a roll when rolling is allowed everywhere and for this die.</summary>
    public void OnTap(Vector2 worldPoint)
    {
        // A replay's dice roll only the kept rolls.
        if (Engine.Pointer.PrimaryDownThisFrame && this.MatchManager()?.Replaying != true)
        {
            Roll();
        }
    }

    private int? shownFace;

    /// <summary>Starts a roll as a tap would (the keyboard's way to roll); nothing happens while rolling is not allowed.</summary>
    internal virtual void Roll() => StartRoll(null);

    /// <summary>
    /// Starts a roll whose face is already known (drawn elsewhere, by the same rule), or drawn at
    /// its end when <paramref name="face"/> is null. Either way the roll looks and hands over alike.
    /// </summary>
    protected void StartRoll(int? face)
    {
        var gm = this.MatchManager();
        if (gm is null || !gm.canDiceRollAfterMove || !canDiceRoll)
        {
            return;
        }

        canDiceRoll = false;
        shownFace = face;
        this.SoundPlayer()?.PlayDiceRoll();
        gm.canDiceRollAfterMove = false;
        ShowRolling();
        Log.Info($"{Object.Name}");
        StartRoutine(diceRollSecond());
    }

    // A die rolls hundreds of times a match: the roll's steps are kept and begun again.
    private DelayedActions? rolls;

    /// <summary>The roll: the face is drawn (or the shown one taken) and handed over after the roll's time.</summary>
    private IEnumerator<Wait?> diceRollSecond() => (rolls ??= new(HandOverRolledFace)).Begin(MatchTimings.RollSeconds);

    private void HandOverRolledFace() =>
        HandOver(shownFace is { } face ? ValueOfKnownFace(face) : randomNumberGenerator(false), this, byComputer: false);

    /// <summary>
    /// Draws the next face by the match's rule without counting it: the count of sixes is left as
    /// it was, so that the roll which shows the face (<see cref="DieBase.ValueOfKnownFace"/>) counts it as a
    /// drawn one would.
    /// </summary>
    internal int DrawFace(GameManager gm)
    {
        var (count, check) = (gm.count, tripleSixCheck);
        var value = DrawValue(gm);
        (gm.count, tripleSixCheck) = (count, check);
        return value + 1;
    }

    /// <summary>The face a replay asks for, or the weighted rule (a fair die when the match plays fair dice); the argument is not read.</summary>
    private int randomNumberGenerator(bool treepleSixCheckinside) => NextValue(this.MatchManager()!);

    internal override int DrawValue(GameManager gm) =>
        gm.DiceRules == DiceRules.Fair ? DiceRule.Fair(gm.DiceRandom, gm, ref tripleSixCheck) : DiceRule.Weighted(gm.DiceRandom, gm, ref tripleSixCheck);
}
