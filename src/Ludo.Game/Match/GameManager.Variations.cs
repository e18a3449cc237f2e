using System.Numerics;

namespace Ludo.Game.Match;

/// <summary>
/// Every point where the networked scene's manager differs from the single-device one. The match
/// itself is written once; a subclass changes only these.
/// </summary>
public partial class GameManager
{
    /// <summary>Whether the computer plays colours here: its dice roll by themselves, and its colours' tokens take no taps.</summary>
    internal virtual bool IsComputerMatch => scene?.BuildIndex == LudoGame.ComputerMatchScene;

    /// <summary>Whether a change of the die value is followed by a dispatch in this scene.</summary>
    internal virtual bool HasTurnFlow => scene?.BuildIndex is LudoGame.ComputerMatchScene or LudoGame.PassAndPlayScene;

    /// <summary>The set-up shows an interstitial when a draw in [0, this) is 0.</summary>
    protected virtual int SetUpAdDraws => 2;

    /// <summary>The end of the match shows an interstitial when a draw in [0, this) is not 0, and a rewarded advertisement when it is.</summary>
    protected virtual int EndAdDraws => 2;

    /// <summary>Whether the computer match's set-up for two people records the first one's colour as the chosen colour.</summary>
    protected virtual bool RecordsTwoPlayerChoice => true;

    /// <summary>
    /// Where a six's extra roll is used up: the single-device hand-over clears <c>isSix</c> when the
    /// six's colour keeps the turn; with this on, the turn flow clears it after every case instead.
    /// </summary>
    protected virtual bool TurnFlowClearsSix => false;

    /// <summary>Whether the seats carry the players' own names, which the result then shows.</summary>
    internal virtual bool NamesPlayers => false;

    /// <summary>Whether a person may ask for the strong computer's hint in this match: always on one device, between devices only when the host allows it.</summary>
    internal virtual bool HintsAllowed => true;

    /// <summary>Whether this device's player may roll and move the colour; on a single device, every colour.</summary>
    internal virtual bool IsLocalColour(int colour) => true;

    /// <summary>Stores this instance in the static field of its kind.</summary>
    protected virtual void RegisterInstance() => gm = this;

    /// <summary>The dispatch that follows a change of the die value: the computer match's or pass-and-play's by the scene, none elsewhere.</summary>
    protected virtual IEnumerator<Wait?>? TurnFlow() => scene?.BuildIndex switch
    {
        LudoGame.ComputerMatchScene => diceManager(),
        LudoGame.PassAndPlayScene => diceManagerClickPlayer(),
        _ => null,
    };

    /// <summary>Runs right after a change of the die value has started the dispatch.</summary>
    protected virtual void AfterTurnFlowStarted()
    {
    }

    /// <summary>Runs at the very end of every run of <see cref="diceManagerClickPlayer"/>.</summary>
    protected virtual void AfterTurnFlow()
    {
    }

    /// <summary>The scale an out token gets back before a roll is looked at; null leaves it as it is.</summary>
    protected virtual Vector3? StartingScaleFor(PlayerScript token) => playerScript?.originaScale;

    /// <summary>Runs before the out tokens of a colour get their starting scale back.</summary>
    protected virtual void BeforeOriginalSize(List<int> plout, LudoHomes homes)
    {
    }
}
