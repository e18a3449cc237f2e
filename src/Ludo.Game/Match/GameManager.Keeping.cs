using Ludo.Platform.Randomness;

namespace Ludo.Game.Match;

/// <summary>
/// What a kept match needs of the game manager: to know when the board is set up, a dice stream of
/// the match's own (so a match continued later rolls on where it stood), the faces of a replay, and
/// a seat that leaves.
/// </summary>
public partial class GameManager
{
    private IRandomSource? diceRandom;

    /// <summary>Raised once the mode's set-up has put the bases, seats and names on the board, before the first roll.</summary>
    public event Action? BoardSetUp;

    /// <summary>Raised when a seat's colour leaves a match between devices (colour code).</summary>
    public event Action<int>? ColourLeft;

    /// <summary>
    /// The stream the dice draw from: the engine's play stream unless the match was given one of its
    /// own (a kept match is, so that it can be continued with the same rolls to come).
    /// </summary>
    public IRandomSource DiceRandom
    {
        get => diceRandom ?? Random;
        set => diceRandom = value;
    }

    /// <summary>
    /// While set, a die does not draw: it asks this for the face it shows (a replay shows the faces
    /// the match had, in order). The draw's effect on the count of sixes is kept.
    /// </summary>
    internal Func<int>? ScriptedFace { get; set; }

    /// <summary>While set and false, the computer's die does not roll when asked (a replay past its last kept roll).</summary>
    internal Func<bool>? MayRoll { get; set; }

    /// <summary>A replay: its rolls are not the player's, so they stay out of the dice statistics.</summary>
    internal bool Replaying { get; set; }

    internal void ReportBoardSetUp() => BoardSetUp?.Invoke();

    internal void ReportLeft(int colour) => ColourLeft?.Invoke(colour);
}
