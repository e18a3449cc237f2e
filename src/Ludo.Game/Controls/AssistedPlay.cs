using Ludo.Game.Preferences;

namespace Ludo.Game.Controls;

/// <summary>
/// The two helps a player may switch on: the token moves by itself when exactly one token can use
/// a person's roll, and a person's die rolls by itself after a short wait. Both act through the
/// same paths as a tap, count their waits in game time (so they halt behind a dialog and run faster
/// at a higher game speed) and are off unless the player turns them on.
/// </summary>
public sealed class AssistedPlay : Component
{
    /// <summary>Game seconds a person's die waits before it rolls by itself.</summary>
    public const double RollAfterSeconds = 1.0;

    /// <summary>Game seconds the only possible move waits, so the player sees the roll first.</summary>
    public const double MoveAfterSeconds = 0.5;

    public MatchKeys? keys;

    private PlayerPreferences? preferences;
    private double rollWaited;
    private double moveWaited;

    protected override void OnCreate() => preferences = PlayerPreferences.For(Engine);

    protected override void OnUpdate()
    {
        if (GameManager.gm is not { } gm || preferences is null || keys?.PanelOpen == true)
        {
            rollWaited = moveWaited = 0;
            return;
        }

        var die = preferences.AutoRoll ? gm.DieForPerson : null;
        rollWaited = die is null ? 0 : rollWaited + Time.DeltaTime;
        if (die is not null && rollWaited >= RollAfterSeconds)
        {
            rollWaited = 0;
            die.Roll();
        }

        var only = preferences.AutoMove && gm.TokensToChoose() is [var single] ? single : null;
        moveWaited = only is null ? 0 : moveWaited + Time.DeltaTime;
        if (only is not null && moveWaited >= MoveAfterSeconds)
        {
            moveWaited = 0;
            only.Choose();
        }
    }
}
