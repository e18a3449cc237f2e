using System.Numerics;
using Ludo.Game.Match;
using Ludo.Game.Rules;
using Ludo.Platform.Drawing;

namespace Ludo.Game.Board;

/// <summary>
/// One square of the board, keeping the tokens standing on it in order of arrival.
/// Things to know:
/// <list type="bullet">
/// <item>A square tagged "Stop" is safe: nothing is captured there and tokens of every colour share
/// it. Every other square is ordinary.</item>
/// <item>Tokens report every move: first <see cref="removeFromPlayerList"/> on the square they leave,
/// then <see cref="addToPLayerList"/> on the square they reach, after setting their own
/// <c>atPosition</c>.</item>
/// <item>The token listed first has stood here longest and is the one an arrival can capture. A
/// captured token stays listed here until its walk back home ends; while it walks back it counts
/// for the spacing of the others but is neither moved by the square nor captured a second time.</item>
/// </list>
/// </summary>
public class Path : Component
{
    /// <summary>The tag of a safe square.</summary>
    public const string StopTag = "Stop";

    public ParentPath? parentPath;

    /// <summary>The tokens standing on this square, in order of arrival.</summary>
    public List<PlayerScript> playerList = [];

    /// <summary>Whether this is a safe square.</summary>
    public bool IsStop => Tag == StopTag;

    private ParentPath? Board => parentPath ??= Object.GetComponentInParent<ParentPath>();

    private SpriteRenderer? tint;

    /// <summary>The picture a walking token tints: the renderer of the square's "pathSprite" child, built with the board and looked for once.</summary>
    internal SpriteRenderer? Tint => tint ??= Object.FindChild("pathSprite")?.GetComponent<SpriteRenderer>();

    /// <summary>Runs on the square's first frame: finds the board among the square's ancestors.</summary>
    protected override void OnStart() => parentPath = Object.GetComponentInParent<ParentPath>();

    /// <summary>A token has arrived here: the occupants are arranged, and the first-listed one may be captured.</summary>
    public void addToPLayerList(PlayerScript _player)
    {
        playerList.Add(_player);
        Log.Info($"{playerList[0].atPosition}");
        rescaleThePlayerAtStopes(true);

        if (IsStop)
        {
            // A token just put on its entry square makes no sound.
            if (_player.atPosition != 0)
            {
                this.SoundPlayer()?.stopPointPlay();
            }

            return;
        }

        if (playerList.Count < 2 || Captured(_player) is not { } victim)
        {
            return;
        }

        var route = Board?.RouteOf(Colours.OfTokenTag(victim.Tag)) ?? [];
        if (route.Length == 0)
        {
            return;
        }

        var victimColour = Colours.OfTokenTag(victim.Tag);
        this.MatchManager()?.ReportCapture(new TokenCapture(Colours.OfTokenTag(_player.Tag), _player.indexOfPlayer, victimColour, victim.indexOfPlayer, GameManager.BoardSquare(victimColour, victim.atPosition)));
        victim.killStepCorFunction(route, victim);
    }

    /// <summary>A token leaves this square; the ones left are arranged again. A token not listed changes nothing.</summary>
    public void removeFromPlayerList(PlayerScript _player)
    {
        var holds = playerList.Contains(_player);
        Log.Info($"{_player}  {holds}");
        if (holds)
        {
            playerList.Remove(_player);
            rescaleThePlayerAtStopes(true);
        }
    }

    /// <summary>Whether <paramref name="_player"/> arriving here would capture the first-listed token. Changes nothing.</summary>
    public bool playerContainInPlayerList(PlayerScript _player)
    {
        Log.Info($"{_player.Tag} call from path playerConatinInPAth {playerList.Contains(_player)} {playerList.Count}");
        return playerList.Count > 0 && Captured(_player) is not null;
    }

    /// <summary>
    /// The token the rules say an arrival of <paramref name="_player"/> here captures: on an ordinary
    /// square, the one standing here longest, when it is another colour's. Null when none is.
    /// </summary>
    private PlayerScript? Captured(PlayerScript _player)
    {
        var colour = Colours.OfTokenTag(_player.Tag);
        var step = RouteStep(colour);
        var first = LongestStanding(_player);
        return colour >= 0 && step >= 0 && first is not null && MatchPosition.Captures(colour, step, Colours.OfTokenTag(first.Tag)) ? first : null;
    }

    /// <summary>The token that has stood here longest, leaving out one on its way back home and <paramref name="arriving"/> itself; null when there is none.</summary>
    private PlayerScript? LongestStanding(PlayerScript arriving)
    {
        foreach (var token in playerList)
        {
            if (!token.IsWalkingBack && !ReferenceEquals(token, arriving))
            {
                return token;
            }
        }

        return null;
    }

    /// <summary>This square's step on a colour's route, or -1 when the route does not cross it.</summary>
    private int RouteStep(int colour) => colour >= 0 && Board is { } board ? Array.IndexOf(board.RouteOf(colour), this) : -1;

    /// <summary>
    /// Shrinks and spreads the occupants along x, the first-listed leftmost, and draws later arrivals
    /// above earlier ones. With <paramref name="here"/> false the last-listed token is left where it is.
    /// </summary>
    public void rescaleThePlayerAtStopes(bool here)
    {
        var n = here ? playerList.Count : playerList.Count - 1;
        var board = Board;
        if (n > 0 && board is not null)
        {
            var row = TableRow(board, n);
            if (row >= 0)
            {
                var s = board.xScale[row];
                var d = board.positionDiff[row];
                var at = Object.Position;
                for (var k = 0; k < n; k++)
                {
                    var token = playerList[k];
                    if (n % 2 == 0)
                    {
                        Log.Info($"call here!>> {board.xScale[Math.Min(k, board.xScale.Length - 1)]}");
                    }

                    // A token on its way elsewhere keeps its place in the count but is not pulled back.
                    if (token.IsWalking)
                    {
                        continue;
                    }

                    token.Object.LocalScale = new Vector3(s, s, 1);
                    token.Object.Position = new Vector3(at.X + (d * (k - (n / 2))), at.Y, 1);
                }
            }
        }

        for (var k = 0; k < playerList.Count; k++)
        {
            var token = playerList[k];
            if (!token.IsWalking && token.PinRenderer is { } pin)
            {
                pin.SortingOrder = BoardDrawOrder.Token + k + 1;
            }
        }
    }

    /// <summary>The table row for n tokens; beyond the tables' end the last row, with a log line.</summary>
    private int TableRow(ParentPath board, int n)
    {
        var rows = Math.Min(board.xScale.Length, board.positionDiff.Length);
        if (rows == 0)
        {
            Log.Error($"{Object.Name}: the board has no spacing tables; {n} tokens left where they stand");
            return -1;
        }

        if (n > rows)
        {
            Log.Error($"{Object.Name}: {n} tokens on one square, more than the spacing tables hold ({rows}); spacing them as {rows}");
            return rows - 1;
        }

        return n - 1;
    }
}
