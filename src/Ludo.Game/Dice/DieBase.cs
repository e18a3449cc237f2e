using Ludo.Game.Match;
using Ludo.Platform.Drawing;

namespace Ludo.Game.Dice;

/// <summary>
/// What every die has, whoever rolls it: the six face pictures, the settled face and the rolling
/// picture, the last value drawn, and the two flags of a roll. The die a person taps and the dice
/// the computer rolls differ only in how a roll starts and how its value is drawn.
/// </summary>
public abstract class DieBase : Component
{
    internal SpriteRenderer? spriteRen;
    internal Sprite[] numberSprites = [];
    internal int numberGot;
    internal SceneObject? dice;
    internal SceneObject? diceSprite;
    internal PlayerScript? playerScript;
    internal AutoPlay? autoPlay;
    public bool canDiceRoll = true;
    public bool tripleSixCheck;

    /// <summary>
    /// Draws this die's next value (a face minus one) by the match's dice rules, from the match's
    /// stream; with two sixes counted it rules a six out and starts the count again.
    /// </summary>
    internal abstract int DrawValue(GameManager gm);

    /// <summary>The value the die hands over next: the face a replay asks for, or a draw by the match's rule.</summary>
    protected int NextValue(GameManager gm) => gm.ScriptedFace is { } scripted ? ValueOfKnownFace(scripted()) : DrawValue(gm);

    /// <summary>A known face as the value a draw would answer, with the draw's effect on the count of sixes.</summary>
    protected int ValueOfKnownFace(int face)
    {
        var gm = this.MatchManager()!;
        if (gm.count == 2)
        {
            tripleSixCheck = false;
            gm.count = 0;
        }

        return face - 1;
    }


    /// <summary>Runs when the die is created: the rolling picture starts hidden.</summary>
    protected override void OnCreate() => dice?.SetActive(false);

    /// <summary>Runs on the first frame: finds the scene's first token and its <see cref="AutoPlay"/>, and logs the die's name.</summary>
    protected override void OnStart()
    {
        playerScript = Scene.FindFirst<PlayerScript>();
        autoPlay = Scene.FindFirst<AutoPlay>();
        Log.Info($"{Object.Name}");
    }

    /// <summary>
    /// The end of a roll: the value drawn (a face minus one) is logged, announced to the game manager
    /// as <c>stepToMove</c>, and only then the die is recorded as the one rolled and the capture flag
    /// cleared; the face shows and the die may roll again.
    /// </summary>
    protected void HandOver(int value, RollingDice? reported, bool byComputer)
    {
        var gm = this.MatchManager()!;
        numberGot = value;
        Log.Info($"{numberGot}");
        if (reported is not null)
        {
            gm.ReportRoll(reported, numberGot + 1, byComputer);
        }

        gm.stepToMove = numberGot + 1;
        gm.rolledDice = reported;
        if (gm.isPLayerKilled)
        {
            gm.isPLayerKilled = false;
        }

        ShowFace();
        canDiceRoll = true;
    }

    /// <summary>The rolling picture shows, the face hides.</summary>
    protected void ShowRolling()
    {
        dice?.SetActive(true);
        diceSprite?.SetActive(false);
    }

    /// <summary>Shows the face of <see cref="numberGot"/> and hides the rolling picture.</summary>
    protected void ShowFace()
    {
        if (spriteRen is not null && numberGot >= 0 && numberGot < numberSprites.Length)
        {
            spriteRen.Sprite = numberSprites[numberGot];
        }

        dice?.SetActive(false);
        diceSprite?.SetActive(true);
    }

    /// <summary>Stops a roll under way without handing a face over: the die shows its last face and may roll again.</summary>
    internal void StopRolling()
    {
        StopAllRoutines();
        ShowFace();
        canDiceRoll = true;
    }
}
