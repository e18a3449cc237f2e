using Ludo.Game.Rules;

namespace Ludo.Game.Match;

/// <summary>
/// The dispatch of every die value and the decision who rolls next.
/// Things to know: a turn is two dispatches, one for the rolled value and one for the 0 that ends
/// its movement. Each waits 0.8 seconds and acts on the latest value only; its last act stops every
/// routine of the game manager, which also cancels a dispatch that a nested assignment started.
/// </summary>
public partial class GameManager
{
    /// <summary>The colours the computer can play, in the order the six branch serves them.</summary>
    private static readonly int[] ComputerColours = [Colours.Red, Colours.Green, Colours.Blue];

    /// <summary>The order in which the dispatch tests the rolled colour's case.</summary>
    private static readonly int[] CaseOrder = [Colours.Yellow, Colours.Red, Colours.Blue, Colours.Green];

    // Every new die value restarts the dispatch, thousands of times a match: its steps are kept and
    // begun again once the routine that ran them has ended.
    private DelayedActions? computerDispatch;
    private DelayedActions? passAndPlayDispatch;

    /// <summary>The computer match's dispatch of the latest die value: it waits, then looks at the value.</summary>
    private IEnumerator<Wait?> diceManager() => (computerDispatch ??= new(DispatchComputerRoll)).Begin(MatchTimings.DispatchSeconds);

    /// <summary>Pass-and-play's dispatch of the latest die value: it waits, then looks at the value.</summary>
    protected IEnumerator<Wait?> diceManagerClickPlayer() => (passAndPlayDispatch ??= new(DispatchPassAndPlayRoll)).Begin(MatchTimings.DispatchSeconds);

    private void DispatchComputerRoll()
    {
        DecideWhatTheRollEarns();
        if (stepToMove == 6)
        {
            Log.Info($"dee{6}");
            isSix = true;
            count++;
            var rolled = RolledColour;
            // A person's six (yellow's, or that of a colour a person plays here) that no token can
            // use is dropped as yellow's is, or the turn would wait for a move that cannot be made.
            if (rolled >= 0 && HumanFlag(rolled) && OutOf(rolled)!.Count > 0)
            {
                makeOriginalSize(OutOf(rolled)!, HomeOf(rolled));
                IsPlaceToMove(OutOf(rolled)!, HomeOf(rolled));
            }

            // Only the colour that rolled is served: a computer flag left up by an earlier dropped
            // six must not let another colour's six drop or move this colour's tokens.
            foreach (var colour in ComputerColours)
            {
                if (rolled == colour && InPlay(colour) && ComputerFlag(colour) && !HumanFlag(colour))
                {
                    makeOriginalSize(OutOf(colour)!, HomeOf(colour));
                    IsPlaceToMove(OutOf(colour)!, HomeOf(colour));
                    StartComputerMove(colour);
                }
            }
        }
        else if (rolledDice is not null)
        {
            var colour = FirstCaseThatApplies();
            switch (colour)
            {
                case Colours.Yellow:
                    makeOriginalSize(yellowPlayerOut, HomeOf(Colours.Yellow));
                    IsPlaceToMove(yellowPlayerOut, HomeOf(Colours.Yellow));
                    if (stepToMove == 0)
                    {
                        diceManagerSupport();
                    }

                    break;
                case Colours.Red or Colours.Blue or Colours.Green:
                    ComputerCase(colour);
                    break;
                default:
                    NoTokenOut();
                    break;
            }
        }

        OpenTokenChoiceForPerson();
        Log.Info($"calling here!! {stepToMove}");
        StopAllRoutines();
    }

    private void DispatchPassAndPlayRoll()
    {
        DecideWhatTheRollEarns();
        if (stepToMove == 6)
        {
            isSix = true;
            count++;
            var rolled = RolledColour;
            if (OutOf(rolled) is { Count: > 0 } plout)
            {
                makeOriginalSize(plout, HomeOf(rolled));
                IsPlaceToMove(plout, HomeOf(rolled));
            }
        }
        else if (rolledDice is not null)
        {
            var colour = FirstCaseThatApplies();
            if (colour >= 0)
            {
                makeOriginalSize(OutOf(colour)!, HomeOf(colour));
                IsPlaceToMove(OutOf(colour)!, HomeOf(colour));
                if (stepToMove == 0)
                {
                    diceManagerSupport();
                }

                ClearSixInTurnFlow();
            }
            else
            {
                ReportDropIfPending();
                diceManagerSupport();
                ClearSixInTurnFlow();
                rolledDice = null;
                EndTurnFlow();
                return;
            }
        }

        OpenTokenChoiceForPerson();
        EndTurnFlow();
    }

    private void ClearSixInTurnFlow()
    {
        if (TurnFlowClearsSix)
        {
            isSix = false;
        }
    }

    /// <summary>The last act of a turn flow: every routine of the manager stops, this one included.</summary>
    private void EndTurnFlow()
    {
        StopAllRoutines();
        AfterTurnFlow();
    }

    /// <summary>A six earns another roll only for the roll it is: any other value ends what an earlier six promised.</summary>
    private void DecideWhatTheRollEarns()
    {
        if (stepToMove is > 0 and < 6)
        {
            isSix = false;
        }
    }

    /// <summary>The rolled colour, tested in the order yellow, red, blue, green, when it has a token out; else -1.</summary>
    private int FirstCaseThatApplies()
    {
        foreach (var colour in CaseOrder)
        {
            if (rolledDice!.Tag == Colours.DieTags[colour] && OutOf(colour)!.Count > 0)
            {
                return colour;
            }
        }

        return -1;
    }

    /// <summary>Red, green or blue rolled with a token out: the computer moves for it when it plays the colour.</summary>
    private void ComputerCase(int colour)
    {
        makeOriginalSize(OutOf(colour)!, HomeOf(colour));
        IsPlaceToMove(OutOf(colour)!, HomeOf(colour));
        if (isPLayerKilled)
        {
            // The capturing colour rolls again; only a colour nobody plays here is handed to the computer.
            if (!HumanFlag(colour))
            {
                SetComputerFlag(colour, true);
            }
        }
        else if (ComputerFlag(colour) && !isSix)
        {
            if (colour == Colours.Red)
            {
                SetComputerFlag(colour, false);
                StartComputerMove(colour);
            }
            else
            {
                StartComputerMove(colour);
                if (!isPLayerKilled)
                {
                    SetComputerFlag(colour, false);
                }
            }
        }

        if (stepToMove == 0)
        {
            diceManagerSupport();
        }
    }

    /// <summary>The rolled colour has no token out: the turn passes.</summary>
    private void NoTokenOut()
    {
        ReportDropIfPending();
        diceManagerSupport();
        isSix = false;
        rolledDice = null;
    }

    private void ReportDropIfPending()
    {
        if (stepToMove != 0 && RolledColour >= 0)
        {
            RollDropped?.Invoke(RolledColour, stepToMove);
        }
    }

    /// <summary>The roll has been looked at: what is left of it is the person's to play.</summary>
    private void OpenTokenChoiceForPerson() => RollHandedToPerson = true;

    private void StartComputerMove(int colour)
    {
        ThinkForComputer();
        switch (colour)
        {
            case Colours.Red:
                redPlayerScript?.autoMove();
                break;
            case Colours.Green when greenPlayerScript is not null:
                greenPlayerScript.StartRoutine(greenPlayerScript.autoMoveCor());
                break;
            case Colours.Blue when bluePlayerScript is not null:
                bluePlayerScript.StartRoutine(bluePlayerScript.autoMoveCor());
                break;
        }
    }

    /// <summary>Brings the colour's tokens on the board back to full size.</summary>
    private void makeOriginalSize(List<int> plout, LudoHomes? homes)
    {
        if (homes is null)
        {
            return;
        }

        BeforeOriginalSize(plout, homes);
        foreach (var index in plout)
        {
            if (index >= 0 && index < homes.playerPins.Length && StartingScaleFor(homes.playerPins[index]) is { } scale)
            {
                homes.playerPins[index].Object.LocalScale = scale;
            }
        }
    }

    /// <summary>Drops a roll that no token of the colour can use.</summary>
    private void IsPlaceToMove(List<int> plout, LudoHomes? homes)
    {
        if (plout.Count == 0 || stepToMove == 0 || homes is null)
        {
            return;
        }

        Log.Info($"calling here!! {stepToMove}");
        for (var i = 0; i < 4 && i < homes.playerPins.Length; i++)
        {
            Log.Info($"count of i {i}");
            var token = homes.playerPins[i];
            if (!token.inHome && stepToMove == 6)
            {
                return;
            }

            if (token.atPosition + stepToMove > 56)
            {
                Log.Info($"{token.atPosition + stepToMove}");
            }
        }

        Log.Info($"getting called {stepToMove}");
        foreach (var token in homes.playerPins)
        {
            if (MatchPosition.MayMove(token.inHome ? token.atPosition : MatchPosition.InBase, stepToMove))
            {
                return;
            }
        }

        ReportDropIfPending();
        if (stepToMove == 6)
        {
            stepToMove = 0;
            isSix = false;
            diceManagerSupport();
        }

        stepToMove = 0;
        isSix = false;
    }

    /// <summary>The decision step: the same colour rolls again after a capture, an arrival or a six; otherwise the turn passes.</summary>
    private void diceManagerSupport()
    {
        Log.Info("calling here!!");
        canDiceRollAfterMove = true;

        // Whether the colour rolls again is the rules'; what earned it is used up here, a capture's
        // first, then a token's reaching home, then a six's. A colour that has just finished never
        // keeps the turn: play goes on with the others.
        var rolled = RolledColour >= 0 ? RolledColour : whichHomeAtNow;
        var finished = IsFinished(rolled);
        if (!MatchPosition.RollsAgain(isPLayerKilled, home, isSix && stepToMove == 0, finished))
        {
            if (finished)
            {
                home = false;
                isSix = false;
            }

            PassTurn();
            if (IsComputerMatch)
            {
                autoDiceRoller(whichHomeAtNow, numberOfComputer);
            }

            return;
        }

        if (isPLayerKilled)
        {
            Log.Info($"isPlayerGetKilled {isPLayerKilled} {stepToMove} {whichHomeAtNow} {isRedComputer} {isBlueComputer} {isGreenComputer}");
            if (whichHomeAtNow is >= 1 and <= 3 && ComputerFlag(whichHomeAtNow) && !HumanFlag(whichHomeAtNow))
            {
                AskComputerToRoll(whichHomeAtNow);
            }

            return;
        }

        if (home)
        {
            if (whichHomeAtNow is >= 1 and <= 3 && !HumanFlag(whichHomeAtNow))
            {
                AskComputerToRoll(whichHomeAtNow);
            }

            home = false;
            return;
        }

        // A six's: the colour rolls again.
        if (whichHomeAtNow is >= 1 and <= 3 && ComputerFlag(whichHomeAtNow) && !HumanFlag(whichHomeAtNow))
        {
            AskComputerToRoll(whichHomeAtNow);
        }

        if (!TurnFlowClearsSix)
        {
            isSix = false;
        }
    }

    /// <summary>Hides the rolled colour's turn object and shows the next colour's that is still playing.</summary>
    private void PassTurn()
    {
        var rolled = RolledColour;
        if (rolled < 0)
        {
            return;
        }

        if (rolled == Colours.Yellow)
        {
            Log.Info($"{HomeOf(Colours.Red)?.Object.ActiveSelf ?? false}");
        }

        TurnObjectOf(rolled)?.SetActive(false);
        if (NextColourInPlay(rolled) is int next)
        {
            TurnObjectOf(next)?.SetActive(true);
            whichHomeAtNow = next;
            TurnPassed?.Invoke(next);
        }

        RescaleThePlayer(OutOf(rolled)!, HomeOf(rolled));
    }

    /// <summary>The colour the rules pass the turn to after <paramref name="colour"/>: the next in play that has not finished; null when there is none.</summary>
    private int? NextColourInPlay(int colour)
    {
        var stillPlaying = 0;
        for (var c = 0; c < 4; c++)
        {
            if (InPlay(c) && !IsFinished(c))
            {
                stillPlaying |= 1 << c;
            }
        }

        return MatchPosition.NextInPlay(colour, stillPlaying) is var next and >= 0 ? next : null;
    }

    /// <summary>Re-lays out the squares the colour's tokens stand on.</summary>
    protected virtual void RescaleThePlayer(List<int> plout, LudoHomes? homes)
    {
        if (homes is null)
        {
            return;
        }

        foreach (var index in plout)
        {
            if (index >= 0 && index < homes.playerPins.Length)
            {
                homes.playerPins[index].currentPosition?.rescaleThePlayerAtStopes(true);
            }
        }
    }

    /// <summary>Asks a computer colour's die to roll; the second argument is not used.</summary>
    private void autoDiceRoller(int whichHomeAtNow, int numberOfComputer)
    {
        if (whichHomeAtNow is < 1 or > 3 || HumanFlag(whichHomeAtNow) || MayRoll?.Invoke() == false)
        {
            return;
        }

        SetComputerFlag(whichHomeAtNow, true);
        ComputerDieOf(whichHomeAtNow)?.autoMouseDown(whichHomeAtNow);
    }

    /// <summary>The decision step's requests for another computer roll: only the computer match has computer dice.</summary>
    private void AskComputerToRoll(int colour)
    {
        if (IsComputerMatch)
        {
            autoDiceRoller(colour, numberOfComputer);
        }
    }

    /// <summary>Does nothing.</summary>
    private void autoPlayerMover(bool wichoneComputer)
    {
    }

    /// <summary>Raised when the turn passes to a colour.</summary>
    public event Action<int>? TurnPassed;

    /// <summary>Raised when a roll is dropped because no token could use it (colour code, face).</summary>
    public event Action<int, int>? RollDropped;
}
