using Ludo.Game.Computer;
using Ludo.Game.Match;
using Ludo.Game.Rules;

namespace Ludo.Game.Board;

/// <summary>
/// The computer's choice of token for a computer colour (red, green, blue), in order of preference:
/// with no token out, bring one out on a six; capture; on a six with a token left at home, bring one
/// out; move a token from an ordinary square onto a safe square; the first token that can move;
/// otherwise pass. Within each rule the token that came out earliest wins. The token object these
/// run on only hosts the move routine; it need not be the token that moves.
/// </summary>
public partial class PlayerScript
{
    /// <summary>Decides what the computer does with the die value, and starts the computer move when a token is to walk.</summary>
    public void autoMovePlayerCorotineCaller(Path[] pathToMove, int pl)
    {
        Log.Info($"path length {pathToMove.Length}");
        var gm = Gm;
        if (gm is null || pl is < Colours.Red or > Colours.Blue)
        {
            return;
        }

        // The board is read once for the whole choice; each rule asks the rules of that position.
        choosingOn = gm.Position();
        try
        {
            Choose(gm, pathToMove, pl);
        }
        finally
        {
            choosingOn = null;
        }
    }

    /// <summary>The position the computer's choice is made on: the one read when the choice began, or the board as it stands.</summary>
    private MatchPosition? choosingOn;

    private MatchPosition ChoiceBoard(GameManager gm) => choosingOn ?? gm.Position();

    private void Choose(GameManager gm, Path[] pathToMove, int pl)
    {
        var plOut = gm.OutOf(pl)!;
        var playerPins = gm.HomeOf(pl)?.playerPins ?? [];
        if (playerPins.Length == 0 || pathToMove.Length == 0)
        {
            Log.Error($"{Colours.Names[pl]} has no home base or no route; the computer cannot move");
            return;
        }

        if (gm.ComputerKind == ComputerKind.Strong)
        {
            StrongChoice(gm, playerPins, plOut, pathToMove, pl);
            return;
        }

        if (plOut.Count == 0)
        {
            AutoMovePlayerFirstTime(playerPins, plOut, pathToMove);
            return;
        }

        var n = gm.stepToMove;
        if (plOut.Count > 4 || n == 0)
        {
            return;
        }

        if (!PlayerContainCheck(playerPins, plOut, pathToMove, pl))
        {
            if (n == 6 && plOut.Count < 4)
            {
                AutoMovePlayerSecondTime(playerPins, plOut, pathToMove);
                return;
            }

            if (!ReachSafety(playerPins, plOut, pathToMove, pl, n))
            {
                var m = chekcForPlaceToMove(playerPins, plOut);
                if (m == -1)
                {
                    return;
                }

                if (pl == Colours.Blue && n == 6)
                {
                    Log.Info("inside second loop");
                }

                gm.SetChosenToken(pl, m);
            }
        }

        gm.MoveUnderWay = true;
        autoMovePlayerCor = StartRoutine(autoMovePlayer(pathToMove, pl));
    }

    /// <summary>
    /// The strong computer's choice for the roll in hand: the token it thought best comes out of its
    /// base or walks, as the designed computer's choice would.
    /// </summary>
    private void StrongChoice(GameManager gm, PlayerScript[] playerPins, List<int> plOut, Path[] pathToMove, int pl)
    {
        if (gm.stepToMove == 0)
        {
            return;
        }

        var choice = gm.Thinking.Answer(gm.PositionWithRoll());
        if (choice.Token < 0 || Pin(playerPins, choice.Token) is not { } t)
        {
            Log.Error($"the strong computer found no move for {Colours.Names[pl]}'s {gm.stepToMove}; the roll is passed");
            gm.stepToMove = 0;
            return;
        }

        Log.Info($"the strong computer moves {Colours.Names[pl]} token {choice.Token} ({choice.Reason})");
        if (!t.inHome)
        {
            BringOut(t, plOut, pathToMove, gm);
            return;
        }

        gm.SetChosenToken(pl, choice.Token);
        gm.MoveUnderWay = true;
        autoMovePlayerCor = StartRoutine(autoMovePlayer(pathToMove, pl));
    }

    /// <summary>The capture search: the rules' first token out whose move lands on an opponent it would capture.</summary>
    public bool PlayerContainCheck(PlayerScript[] playerPins, List<int> plOut, Path[] pathToMove, int pl)
    {
        var gm = Gm;
        if (gm is null || pl is < Colours.Red or > Colours.Blue)
        {
            return false;
        }

        var n = gm.stepToMove;
        var m = ComputerPlayer.Capture(ChoiceBoard(gm), pl, n);
        if (m < 0 || Pin(playerPins, m) is not { } t || t.atPosition + n >= pathToMove.Length)
        {
            return false;
        }

        checkPathHavePlayer = pathToMove[t.atPosition + n];
        checkPathHavePlayer.playerContainInPlayerList(t);
        gm.SetChosenToken(pl, m);
        return true;
    }

    /// <summary>With no token out and a six, brings token 0 out onto the entry square and settles the roll.</summary>
    public void AutoMovePlayerFirstTime(PlayerScript[] playerPins, List<int> plOut, Path[] pathToMove)
    {
        var gm = Gm;
        if (gm is null || gm.stepToMove != 6 || Pin(playerPins, playerPins[0].indexOfPlayer) is not { inHome: false } t)
        {
            return;
        }

        BringOut(t, plOut, pathToMove, gm);
    }

    /// <summary>Brings the rules' choice of token still in the home base (the first by number) out onto the entry square and settles the roll.</summary>
    public void AutoMovePlayerSecondTime(PlayerScript[] playerPins, List<int> plOut, Path[] pathToMove)
    {
        if (Gm is { } gm && ColourCodeOf(playerPins) is var colour and >= 0 && Pin(playerPins, ComputerPlayer.BringOut(ChoiceBoard(gm), colour)) is { } t)
        {
            BringOut(t, plOut, pathToMove, gm);
        }
    }

    /// <summary>The fallback: the rules' first token out that can move by the die value, or -1 (and the roll settled) when none can.</summary>
    public int chekcForPlaceToMove(PlayerScript[] playerPins, List<int> plOut)
    {
        var gm = Gm;
        if (gm is null)
        {
            return -1;
        }

        var colour = ColourCodeOf(playerPins);
        var m = colour < 0 ? -1 : ComputerPlayer.FirstThatMoves(ChoiceBoard(gm), colour, gm.stepToMove);
        if (m >= 0)
        {
            Log.Info("Getting called");
            return m;
        }

        gm.stepToMove = 0;
        return -1;
    }

    /// <summary>The safety rule: the rules' first token out that can move from an ordinary square onto a safe one.</summary>
    private bool ReachSafety(PlayerScript[] playerPins, List<int> plOut, Path[] pathToMove, int pl, int n)
    {
        var chosen = ComputerPlayer.ReachSafety(ChoiceBoard(Gm!), pl, n);

        // The colours' own traces of the search, token by token up to the one chosen.
        foreach (var m in plOut)
        {
            if (Pin(playerPins, m) is not { } t)
            {
                continue;
            }

            var a = t.atPosition;
            if (pl == Colours.Blue)
            {
                Log.Info($"{a} {n} {pathToMove.Length}");
            }

            if (a + n >= pathToMove.Length)
            {
                continue;
            }

            Log.Info(pl == Colours.Blue ? (n != 6 ? "problem with 56" : "inside first loop") : "problem with stop");
            if (pl == Colours.Green && !pathToMove[a].IsStop)
            {
                Log.Info("problem with stop");
            }

            if (m == chosen)
            {
                Log.Info("problem with stop");
                Gm!.SetChosenToken(pl, chosen);
                return true;
            }
        }

        return false;
    }

    /// <summary>The colour of a home base's tokens, or -1.</summary>
    private static int ColourCodeOf(PlayerScript[] playerPins) => playerPins.Length > 0 ? playerPins[0].ColourCode : -1;

    private static void BringOut(PlayerScript t, List<int> plOut, Path[] pathToMove, GameManager gm)
    {
        gm.MoveUnderWay = true;
        t.Object.Position = pathToMove[0].Object.Position;
        Enter(t, pathToMove, null);
        plOut.Add(t.indexOfPlayer);
        gm.stepToMove = 0;
    }

    /// <summary>The token of a number, or null (with a log line) when the home base has no such token.</summary>
    private PlayerScript? Pin(PlayerScript[] playerPins, int m)
    {
        if (m >= 0 && m < playerPins.Length)
        {
            return playerPins[m];
        }

        Log.Error($"there is no token {m} in a home base of {playerPins.Length}");
        return null;
    }
}
