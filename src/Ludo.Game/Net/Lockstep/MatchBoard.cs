using Ludo.Game.Controls;
using Ludo.Game.Rules;

namespace Ludo.Game.Net.Lockstep;

/// <summary>
/// This device's board as the lockstep drives it: when the match can take an input, applying one
/// through the same paths a local tap takes, the start's set-up, laying the board out from the
/// host's position, and where the board came to rest for the turn clock every player sees.
/// </summary>
public sealed class MatchBoard(NetworkMatch match) : ILockstepBoard
{
    private (uint Seq, int Colour, bool Roll, double Since)? awaited;

    public bool Started { get; private set; }

    /// <summary>The seconds a turn may take in this match (the host's setting, from the start); 0 before it.</summary>
    public int TurnSeconds { get; private set; }

    /// <summary>Raised when the start has set the board up.</summary>
    public event Action? Began;

    /// <summary>The colour the board waits for and when it came to rest there; null while it does not wait for a seat.</summary>
    public (int Colour, double Since)? Awaited => awaited is { } a ? (a.Colour, a.Since) : null;

    public bool AtRest => AwaitsRoll(Gm) || Gm.MatchOver;

    public ulong Digest => MatchDigest.Of(Gm);

    private MultiPlayerGameManager Gm => match.MatchManager() as MultiPlayerGameManager ?? throw new InvalidOperationException("the networked scene has no networked game manager");

    /// <summary>Whether a match is at rest waiting for a roll: its last move settled, nothing walking, no die rolling, no dispatch pending.</summary>
    public static bool AwaitsRoll(GameManager gm) =>
        !gm.MatchOver && gm.canDiceRollAfterMove && gm.ActiveRoutineCount == 0 && !gm.TokenChoiceOpen && DiceAndTokensStill(gm);

    /// <summary>Whether a match is at rest waiting for a token to be chosen for the roll in hand.</summary>
    public static bool AwaitsChoice(GameManager gm) => gm.TokenChoiceOpen && gm.ActiveRoutineCount == 0 && DiceAndTokensStill(gm);

    public bool CanTake(MatchInput input) => input.Kind switch
    {
        InputKind.Start => !Started,
        InputKind.Roll => AwaitsRoll(Gm) && Gm.WhichHomeAtNow == input.Colour,
        InputKind.Tap => AwaitsChoice(Gm) && Gm.RolledColour == input.Colour,
        _ => AwaitsRoll(Gm) || Gm.MatchOver,
    };

    public void Apply(MatchInput input)
    {
        var gm = Gm;
        switch (input.Kind)
        {
            case InputKind.Start:
                TurnSeconds = input.TurnSeconds;
                match.Log.Info($"the match begins: {input.Players} players at {input.Terms}, {(TurnSeconds > 0 ? $"{TurnSeconds} seconds a turn" : "no turn clock")}");
                SetUp(gm, input.Players, input.Terms);
                break;
            case InputKind.Roll:
                ((RollingDiceMul)gm.HomeOf(input.Colour)!.rollingDice!).RollWithFace(input.Face);
                break;
            case InputKind.Tap:
                gm.HomeOf(input.Colour)!.playerPins[input.Token].Choose();
                break;
            case InputKind.Leave:
                match.Log.Info($"{Colours.Names[input.Colour]} has left the match");
                gm.RemoveColour(input.Colour);
                break;
        }
    }

    /// <summary>Lays this board out from the host's position, logging both.</summary>
    public void LayOut(uint nextSeq, uint appliedSeq, MatchPosition position)
    {
        var gm = Gm;
        var mine = gm.Position();
        match.Log.Info($"laid the board out from the host's position after input {nextSeq - 1} (this board was after input {appliedSeq}):");
        match.Log.Info($"  host:        {PositionNotation.Print(position)}");
        match.Log.Info($"  this device: {PositionNotation.Print(mine)}{(mine == position ? " (the same board)" : string.Empty)}");
        gm.LayOut(position);
    }

    /// <summary>Notes when this board came to rest waiting for a seat, for the clock every player sees; <paramref name="behind"/> while inputs still wait.</summary>
    public void FollowClock(uint appliedSeq, bool behind, double now)
    {
        var gm = Gm;
        if (!Started || gm.MatchOver || behind)
        {
            awaited = null;
            return;
        }

        var roll = AwaitsRoll(gm);
        if (!roll && !AwaitsChoice(gm))
        {
            return;
        }

        var colour = roll ? gm.WhichHomeAtNow : gm.RolledColour;
        if (awaited is not { } a || a.Seq != appliedSeq || a.Colour != colour || a.Roll != roll)
        {
            awaited = (appliedSeq, colour, roll, now);
        }
    }

    private static bool DiceAndTokensStill(GameManager gm)
    {
        for (var colour = 0; colour < 4; colour++)
        {
            if (gm.HomeOf(colour) is not { } home)
            {
                continue;
            }

            if (home.rollingDice is { canDiceRoll: false } || home.playerPins.Any(t => t.IsWalking))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Pass-and-play's set-up for that many people, the seats' names over their bases, on the host's terms (its game speed, whether hints are allowed).</summary>
    private void SetUp(MultiPlayerGameManager gm, int players, StartTerms terms)
    {
        Started = true;
        match.Scene.FindFirst<MatchPace>()?.Hold(terms.Speed);
        gm.HostAllowsHints = terms.HintsAllowed;
        match.Scene.FindFirst<PannelController>()?.optionPicker?.SetActive(false);
        List<int> colours = players switch
        {
            2 => [Colours.Yellow, Colours.Green],
            3 => [Colours.Yellow, Colours.Red, Colours.Green],
            _ => [Colours.Yellow, Colours.Red, Colours.Green, Colours.Blue],
        };
        gm.InitializeBoardPassNPlay(players, colours);
        gm.MatchEnded += winners => match.Log.Info($"the match is over: {string.Join(", ", winners.Select(c => $"{NameOf(c)} ({Colours.Names[c]})"))}");
        foreach (var seat in match.Seats)
        {
            if (seat.Colour < gm.playerName.Length)
            {
                gm.playerName[seat.Colour].Text = seat.Name;
            }
        }

        Began?.Invoke();
    }

    private string NameOf(int colour) => match.Seats.FirstOrDefault(s => s.Colour == colour).Name ?? Colours.Names[colour];
}
