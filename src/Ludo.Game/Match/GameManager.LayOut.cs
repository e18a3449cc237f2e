using Ludo.Game.Rules;

namespace Ludo.Game.Match;

/// <summary>A match laid out again from a position of the rules, at once and in silence (a replay's jump, a match continued later).</summary>
public partial class GameManager
{
    /// <summary>Raised when the board has been laid out from a position: what shows the turn looks again.</summary>
    public event Action? LaidOut;

    /// <summary>
    /// Puts every token where <paramref name="position"/> says, in the order the tokens came out and
    /// arrived on their squares; gives the turn, the count of sixes and the finishers to it; and takes
    /// out the colours no longer in play. What is under way (a walk, a walk back, a rolling die, a
    /// dispatch) stops where it is, no token walks, nothing sounds and no event of the match is
    /// raised: the match waits for the next roll (<see cref="ResumeTurn"/> asks a computer colour
    /// for it). A roll in hand in the position is not shown; the position is taken before it.
    /// </summary>
    public void LayOut(in MatchPosition position)
    {
        StopAllRoutines();
        for (var colour = 0; colour < 4; colour++)
        {
            if (HomeOf(colour) is not { } home)
            {
                continue;
            }

            StopDie(home.rollingDice);
            StopDie(ComputerDieOf(colour));
            foreach (var token in home.playerPins)
            {
                token.Lift();
                token.ClearTints();
            }
        }

        foreach (var square in pathList)
        {
            square.playerList.Clear();
        }

        pathList.Clear();
        winner.Clear();
        (isYellowHome, isRedHome, isGreenHome, isBlueHome) = (false, false, false, false);
        for (var colour = 0; colour < 4; colour++)
        {
            OutOf(colour)?.Clear();
            HomeListOf(colour)?.Clear();
            SetComputerFlag(colour, false);
            TurnObjectOf(colour)?.SetActive(false);
            if (!position.IsInPlay(colour) && InPlay(colour))
            {
                HomeOf(colour)?.Object.SetActive(false);
            }
        }

        SetTokensDown(position);
        for (var k = 0; k < position.FinisherCount; k++)
        {
            MarkFinished(position.Finisher(k));
        }

        playerNumber = position.FinishersNeeded;
        count = position.Sixes;
        whichHomeAtNow = position.Turn;
        TurnObjectOf(position.Turn)?.SetActive(true);
        rolledDice = null;
        _stepToMove = 0;
        isSix = false;
        isPLayerKilled = false;
        home = false;
        MoveUnderWay = false;
        canDiceRollAfterMove = true;
        if (MatchOver && !position.IsOver)
        {
            // Back from the end of a replay: the winner panel and its music go.
            MatchOver = false;
            winnerPanel?.SetActive(false);
            foreach (var burst in bursts.Where(b => !b.IsDestroyed))
            {
                Scene.Destroy(burst);
            }

            bursts.Clear();
            foreach (var layout in new[] { onePlayer1c, twoPlayer2c, threePlayer1c })
            {
                layout?.SetActive(false);
            }

            this.SoundPlayer()?.victoryMusic?.Stop();
            this.SoundPlayer()?.BackgroungPlay();
        }
        else if (position.IsOver && !MatchOver)
        {
            // Straight to the end of a replay: its result shows as the match's did.
            checkWinnerPlayer();
        }

        LaidOut?.Invoke();
    }

    /// <summary>After a lay-out, asks the computer for its roll when the turn is a computer colour's; a person's turn waits for the person.</summary>
    public void ResumeTurn()
    {
        if (!MatchOver && IsComputerMatch)
        {
            autoDiceRoller(whichHomeAtNow, numberOfComputer);
        }
    }

    private static void StopDie(Dice.DieBase? die)
    {
        if (die is null)
        {
            return;
        }

        die.StopAllRoutines();
        die.canDiceRoll = true;
        die.dice?.SetActive(false);
        die.diceSprite?.SetActive(true);
    }

    /// <summary>The tokens on the board, each colour's listed in the order they came out, each square's in the order they arrived.</summary>
    private void SetTokensDown(in MatchPosition position)
    {
        Span<int> byArrival = stackalloc int[16];
        var placed = 0;
        for (var colour = 0; colour < 4; colour++)
        {
            if (!position.IsInPlay(colour) || HomeOf(colour) is not { } home || OutOf(colour) is not { } plOut)
            {
                continue;
            }

            for (var rank = 0; rank < position.OutCount(colour); rank++)
            {
                var token = position.OutToken(colour, rank);
                if (token >= 0 && token < home.playerPins.Length)
                {
                    plOut.Add(token);
                    byArrival[placed++] = (colour * 4) + token;
                }
            }
        }

        // Lower arrival ranks first, so that each square lists its tokens in the order they came.
        var order = byArrival[..placed];
        for (var i = 1; i < order.Length; i++)
        {
            for (var j = i; j > 0 && Rank(position, order[j]) < Rank(position, order[j - 1]); j--)
            {
                (order[j], order[j - 1]) = (order[j - 1], order[j]);
            }
        }

        foreach (var i in order)
        {
            var (colour, token) = (i / 4, i % 4);
            var step = position.Step(colour, token);
            if (HomeOf(colour)!.playerPins[token].SetDown(step) is { } square)
            {
                addToPathList(square);
                if (step == RouteSquares.Final)
                {
                    HomeListOf(colour)!.Add(HomeListOf(colour)!.Count + 1);
                }
            }
        }

        foreach (var square in pathList.Distinct())
        {
            square.rescaleThePlayerAtStopes(true);
        }
    }

    private static int Rank(in MatchPosition position, int i) => position.ArrivalRank(i / 4, i % 4);

    private void MarkFinished(int colour)
    {
        switch (colour)
        {
            case 0:
                isYellowHome = true;
                break;
            case 1:
                isRedHome = true;
                break;
            case 2:
                isGreenHome = true;
                break;
            case 3:
                isBlueHome = true;
                break;
            default:
                return;
        }

        winner.Add(colour);
    }
}
