using Ludo.Game.Match;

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

        var plOut = gm.OutOf(pl)!;
        var playerPins = gm.HomeOf(pl)?.playerPins ?? [];
        if (playerPins.Length == 0 || pathToMove.Length == 0)
        {
            Log.Error($"{Colours.Names[pl]} has no home base or no route; the computer cannot move");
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

    /// <summary>The capture search: the first token out whose move lands on an opponent it would capture.</summary>
    public bool PlayerContainCheck(PlayerScript[] playerPins, List<int> plOut, Path[] pathToMove, int pl)
    {
        var gm = Gm;
        if (gm is null || pl is < Colours.Red or > Colours.Blue)
        {
            return false;
        }

        var n = gm.stepToMove;
        foreach (var m in plOut)
        {
            if (Pin(playerPins, m) is not { } t || t.atPosition + n >= pathToMove.Length)
            {
                continue;
            }

            checkPathHavePlayer = pathToMove[t.atPosition + n];
            if (checkPathHavePlayer.playerContainInPlayerList(t))
            {
                gm.SetChosenToken(pl, m);
                return true;
            }
        }

        return false;
    }

    /// <summary>With no token out and a six, brings token 0 out onto the entry square and settles the roll.</summary>
    public void AutoMovePlayerFirstTime(PlayerScript[] playerPins, List<int> plOut, Path[] pathToMove)
    {
        var gm = Gm;
        if (gm is null || Pin(playerPins, playerPins[0].indexOfPlayer) is not { } t || t.inHome || gm.stepToMove != 6)
        {
            return;
        }

        BringOut(t, plOut, pathToMove, gm);
    }

    /// <summary>Brings the first token still in the home base out onto the entry square and settles the roll.</summary>
    public void AutoMovePlayerSecondTime(PlayerScript[] playerPins, List<int> plOut, Path[] pathToMove)
    {
        var gm = Gm;
        if (gm is null)
        {
            return;
        }

        foreach (var candidate in playerPins)
        {
            if (!candidate.inHome)
            {
                if (Pin(playerPins, candidate.indexOfPlayer) is { } t)
                {
                    BringOut(t, plOut, pathToMove, gm);
                }

                return;
            }
        }
    }

    /// <summary>The fallback: the first token out that can move by the die value, or -1 (and the roll settled) when none can.</summary>
    public int chekcForPlaceToMove(PlayerScript[] playerPins, List<int> plOut)
    {
        var gm = Gm;
        if (gm is null)
        {
            return -1;
        }

        foreach (var m in plOut)
        {
            if (Pin(playerPins, m) is { } t && t.atPosition + gm.stepToMove <= BoardGeometry.FinalIndex)
            {
                Log.Info("Getting called");
                return m;
            }
        }

        gm.stepToMove = 0;
        return -1;
    }

    /// <summary>The safety rule: the first token out that can move from an ordinary square onto a safe one.</summary>
    private bool ReachSafety(PlayerScript[] playerPins, List<int> plOut, Path[] pathToMove, int pl, int n)
    {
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
            if (pathToMove[a].IsStop)
            {
                continue;
            }

            if (pl == Colours.Green)
            {
                Log.Info("problem with stop");
            }

            if (pathToMove[a + n].IsStop)
            {
                Log.Info("problem with stop");
                Gm!.SetChosenToken(pl, t.indexOfPlayer);
                return true;
            }
        }

        return false;
    }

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
