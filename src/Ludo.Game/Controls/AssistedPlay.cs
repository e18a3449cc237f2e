using Ludo.Game.Preferences;
using Ludo.Platform.Services.Ads;

namespace Ludo.Game.Controls;

/// <summary>
/// The two helps a player may switch on: the token moves by itself when exactly one token can use
/// a person's roll (or, with the hint on, the token the hint shows), and a person's die rolls by
/// itself after a short wait. Both act through the
/// same paths as a tap, count their waits in game time (so they halt behind a dialog and run faster
/// at a higher game speed) and are off unless the player turns them on. In a networked match they
/// act only for this device's own colour, and their taps become requests to the host like any other.
/// Things to know: with both helps off it sleeps, and a change of either setting wakes it in the
/// frame it happens in (the settings screen, or another copy of the game saving them).
/// </summary>
public sealed class AssistedPlay : Component
{
    /// <summary>Game seconds a person's die waits before it rolls by itself.</summary>
    public const double RollAfterSeconds = 1.0;

    /// <summary>Game seconds the only possible move waits, so the player sees the roll first.</summary>
    public const double MoveAfterSeconds = 0.5;

    public MatchKeys? keys;

    /// <summary>The hint: while it is on, the token it shows is the one that moves by itself.</summary>
    public MoveHint? hint;

    private PlayerPreferences? preferences;
    private Routine? rolling;
    private Routine? moving;
    private RollingDice? rollFor;
    private PlayerScript? moveFor;

    private Action<string>? settingChanged;

    protected override void OnCreate()
    {
        preferences = PlayerPreferences.For(Engine);
        settingChanged = key =>
        {
            if (key is PlayerPreferences.AutoRollKey or PlayerPreferences.AutoMoveKey)
            {
                WakeUp();
            }
        };
        Engine.Settings.Changed += settingChanged;
    }

    protected override void OnDestroy() => Engine.Settings.Changed -= settingChanged;

    /// <summary>Every frame: starts the wait for a chance that has just come, and drops a wait whose chance has gone.</summary>
    protected override void OnUpdate()
    {
        if (preferences is { AutoRoll: false, AutoMove: false } && rolling is null && moving is null)
        {
            // Nothing to follow until a help is turned on, which wakes this.
            RunsEveryFrame = false;
            return;
        }

        // Nothing happens by itself while the player cannot see the board.
        var hidden = keys?.PanelOpen == true || HouseAdsClient.AnyShowing(Engine);
        var gm = this.MatchManager();
        var die = gm is not null && !hidden && preferences?.AutoRoll == true ? gm.DieForPerson : null;
        var only = gm is not null && !hidden && preferences?.AutoMove == true && (hint?.HintedToken ?? gm.OnlyTokenToChoose()) is { } single ? single : null;
        Follow(ref rolling, ref rollFor, die, static d => d.Roll(), RollAfterSeconds);
        Follow(ref moving, ref moveFor, only, static t => t.Choose(), MoveAfterSeconds);
    }

    private void Follow<T>(ref Routine? wait, ref T? target, T? chance, Action<T> act, double seconds)
        where T : class
    {
        if (ReferenceEquals(chance, target) && (chance is null || wait is { IsFinished: false }))
        {
            return;
        }

        StopRoutine(wait);
        wait = null;
        target = chance;
        if (chance is not null)
        {
            wait = StartRoutine(After(seconds, () => act(chance)));
        }
    }

    private static IEnumerator<Wait?> After(double seconds, Action act)
    {
        yield return Wait.Seconds(seconds);
        act();
    }
}
