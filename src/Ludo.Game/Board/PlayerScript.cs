using System.Numerics;
using Ludo.Game.Match;
using Ludo.Game.Rules;
using Ludo.Platform.Drawing;
using Ludo.Platform.Input;

namespace Ludo.Game.Board;

/// <summary>
/// One playing piece. Its colour class decides when a tap may move it; this class holds the four
/// movements (the human move, the computer move, the walk back after a capture and the step out of
/// the home base), the highlighting of squares under a walking token, and the computer's choice of
/// token (in PlayerScript.AutoChoice.cs).
/// Things to know:
/// <list type="bullet">
/// <item><see cref="atPosition"/> is the index on the colour's route of 57 squares: 0 in the home base
/// and on the entry square, 56 on the final square. <see cref="inHome"/> is true while the token is
/// on the board.</item>
/// <item>Every movement ends by setting the game manager's <c>stepToMove</c> to 0 (a computer move
/// that captured leaves that to the captured token's walk back), which is how the match learns that
/// the roll is settled.</item>
/// <item>A walk takes the die value it was started with: whatever happens to <c>stepToMove</c> during
/// the walk, the token walks exactly that many squares.</item>
/// <item>The token's picture is the first sprite renderer among its children; its shadow comes after.
/// The token's own object carries no picture, so the hop of "isMoving" never moves its position.</item>
/// </list>
/// </summary>
public partial class PlayerScript : Component, ITapHandler
{
    public bool canMove;
    public bool moveNow;
    public int atPosition;
    public ParentPath? parentPath;
    public bool inHome;
    public int indexOfPlayer;
    public Routine? moveStepCor;
    public LudoHomes? ludoHomes;
    public RollingDice? rollingDice;
    public Routine? killStepCor;
    public Routine? changeTrans;
    public Routine? autoMovePlayerCor;
    public Path? currentPosition;
    public Path? previousPosition;
    public Path? checkPathHavePlayer;
    public Vector3 originalCordinate;
    public Vector3 originaScale;
    public Color yellow;
    public Color red;
    public Color green;
    public Color blue;
    public Color trans;
    public TokenAnimator? anim;

    private SpriteRenderer? pin;

    public PlayerScript()
    {
        yellow = Color.FromBytes(254, 254, 90, 230);
        red = Color.FromBytes(250, 40, 32, 230);
        green = Color.FromBytes(105, 254, 70, 230);
        blue = Color.FromBytes(54, 131, 254, 230);
        trans = Color.FromBytes(0, 0, 0, 0);
    }

    /// <summary>The colour code of the token's class (0 yellow, 1 red, 2 green, 3 blue); -1 for a token of no colour.</summary>
    public virtual int ColourCode => -1;

    /// <summary>The colour's die, as the colour class found it on its first frame.</summary>
    protected virtual RollingDice? ColourDie => null;

    /// <summary>The colour's route on the board.</summary>
    internal Path[] OwnRoute => parentPath?.RouteOf(ColourCode) ?? [];

    /// <summary>The token's picture: the first sprite renderer among its children.</summary>
    internal SpriteRenderer? PinRenderer => pin ??= Object.GetComponentInChildren<SpriteRenderer>(includeInactive: true);

    /// <summary>The token is walking forward, square by square.</summary>
    internal bool IsWalkingForward { get; private set; }

    /// <summary>The token has been captured and is walking back to its home base.</summary>
    internal bool IsWalkingBack { get; private set; }

    /// <summary>The token is on its way somewhere: squares leave it where it is.</summary>
    internal bool IsWalking => IsWalkingForward || IsWalkingBack;

    private GameManager? Gm => this.MatchManager();

    /// <summary>Runs when the token is created: finds the board, and remembers its spot and scale in the home base.</summary>
    protected override void OnCreate()
    {
        parentPath = Scene.FindFirst<ParentPath>();
        ludoHomes = Scene.FindFirst<LudoHomes>();
        rollingDice = Scene.FindFirst<RollingDice>();
        originalCordinate = Object.Position;
        originaScale = Object.LocalScale;
    }

    /// <summary>
    /// A tap on the token: the colour's tap rule. Where tokens crowd a square a tap lands on the top
    /// one under the pointer; when that one cannot take it, the tap goes to the topmost token under
    /// the pointer that can, so a token half hidden by another colour's is moved by a tap on it.
    /// </summary>
    public void OnTap(Vector2 worldPoint)
    {
        if (Gm?.Replaying == true)
        {
            // A replay's tokens move only as they were moved.
            return;
        }

        TapTrace();
        var target = this;

        // Tokens overlap on a crowded square and beside the next square: a tap that lands on a token
        // which cannot move goes to the token of the rolling colour under the pointer, the nearest first.
        if (!TakesTap() && Gm is { } gm && gm.HomeOf(gm.RolledColour) is { } rolling)
        {
            var best = float.MaxValue;
            foreach (var other in rolling.playerPins)
            {
                if (other != this && other.Covers(worldPoint) && other.TakesTap())
                {
                    var distance = Vector2.DistanceSquared(new Vector2(other.Object.Position.X, other.Object.Position.Y), worldPoint);
                    if (distance < best)
                    {
                        best = distance;
                        target = other;
                    }
                }
            }
        }

        target.TapRule();
    }

    /// <summary>Chooses the token as a tap on it would (the keyboard's way and the automatic move's): the colour's tap rule decides.</summary>
    internal void Choose()
    {
        TapTrace();
        TapRule();
    }

    /// <summary>
    /// Moves the token when the die of its colour was rolled last, the roll is open for a move and
    /// the move stays within the route.
    /// </summary>
    protected virtual void TapRule()
    {
        if (!TakesTap())
        {
            return;
        }

        canMove = true;
        startCouroiteneFunction(OwnRoute, ColourCode);
    }

    /// <summary>
    /// Whether a tap may move this token now: a person plays its colour, its colour's die was rolled
    /// last, the roll is open (its value is pending, no token has started to move for it, and it has
    /// been handed to the person), the token is not on its way somewhere, and the move stays within
    /// the route, or the token comes out of its base on a six, as the rules have it. The computer's
    /// own moves do not come through here.
    /// </summary>
    internal bool TakesTap()
    {
        var gm = Gm;
        if (gm?.rolledDice is null || !ReferenceEquals(gm.rolledDice, ColourDie) || !gm.PlayedByPerson(ColourCode))
        {
            return false;
        }

        if (gm.stepToMove == 0 || gm.MoveUnderWay || !gm.RollHandedToPerson || IsWalking)
        {
            return false;
        }

        return MatchPosition.MayMove(inHome ? atPosition : MatchPosition.InBase, gm.stepToMove);
    }

    /// <summary>
    /// Whether the token is shown as one the person may choose: the choice for the roll in hand is
    /// open and a tap would move this token (one on the board whose move stays within the route, or
    /// one in its base on a six). Asked every frame for every token; all but the rolling colour's
    /// stop at the first check, on the die.
    /// </summary>
    internal bool MayBeChosen => TakesTap() && Gm is { TokenChoiceOpen: true };

    /// <summary>A colour's own trace line when one of its tokens is tapped: red logs where the token stands.</summary>
    protected virtual void TapTrace()
    {
        if (ColourCode == Colours.Red)
        {
            Log.Info($"atPosition of red {atPosition}");
        }
    }

    /// <summary>
    /// Whether a tap that starts a walk first stops the token's running routines. The networked
    /// token's does not; its tint clearings go on beside the walk either way.
    /// </summary>
    protected virtual bool TapStopsRoutines => true;

    /// <summary>
    /// Tints the square a walking token stands on for one step, and answers the renderer the walk
    /// clears after the step's wait; null when something else clears the tint.
    /// </summary>
    protected virtual SpriteRenderer? TintForStep(Path square, int pl) => changePathColor(square, pl);

    /// <summary>The die of the home base of type <typeparamref name="THome"/> above the token, for the colour classes' first frame.</summary>
    protected TDie? DieOfHome<THome, TDie>()
        where THome : LudoHomes
        where TDie : RollingDice => Object.GetComponentInParent<THome>()?.rollingDice as TDie;

    // The computer's delayed move is started on every computer roll: its steps are kept and begun again.
    private DelayedActions? delayedChoice;

    /// <summary>
    /// The computer's delayed move: waits 0.3 seconds, then makes the computer's choice once. The
    /// strong computer's choice is thought out beside the frames from the moment the move starts; a
    /// thought not finished by then is waited for a frame at a time.
    /// </summary>
    protected IEnumerator<Wait?> DelayedComputerChoice() => Gm?.ComputerThought is { } thought
        ? ChoiceOnceThoughtOut(thought)
        : (delayedChoice ??= new(ComputerChoice)).Begin(MatchTimings.ChoiceDelaySeconds);

    private IEnumerator<Wait?> ChoiceOnceThoughtOut(Task thought)
    {
        yield return Wait.Seconds(MatchTimings.ChoiceDelaySeconds);
        if (!thought.IsCompleted)
        {
            yield return Wait.ForTask(thought);
        }

        ComputerChoice();
    }

    /// <summary>
    /// Makes the computer's choice when this colour's die is still the one rolled last and no token
    /// has moved for the roll yet; otherwise the delayed move is dropped. Green logs first.
    /// </summary>
    protected void ComputerChoice()
    {
        if (ColourCode == Colours.Green)
        {
            Log.Info("calling here!!");
        }

        var gm = Gm;
        if (gm?.rolledDice is not null && ReferenceEquals(gm.rolledDice, ColourDie) && !gm.MoveUnderWay)
        {
            autoMovePlayerCorotineCaller(OwnRoute, ColourCode);
        }
    }

    /// <summary>Whether a world point lies in the token's tap area.</summary>
    private bool Covers(Vector2 worldPoint) => Object.BoxContains(worldPoint, GetComponent<TapArea>()?.Size ?? Vector2.Zero);

    /// <summary>
    /// After an allowed tap: a token on the board starts its walk; a token in its home base comes out
    /// onto its entry square on a six; any other token does nothing.
    /// </summary>
    public void startCouroiteneFunction(Path[] pathToMove, int pl)
    {
        var gm = Gm;
        if (gm is null)
        {
            return;
        }

        if (inHome)
        {
            Object.LocalScale = originaScale;
            if (TapStopsRoutines)
            {
                StopAllRoutines();
            }

            gm.MoveUnderWay = true;
            moveStepCor = StartRoutine(playerStepMove(pathToMove, pl));
        }
        else if (gm.stepToMove == 6)
        {
            if (pathToMove.Length == 0)
            {
                Log.Error($"{Object.Name} has no route to enter");
                return;
            }

            gm.MoveUnderWay = true;
            var here = Object.Position;
            Object.Position = Vector3.Lerp(here, pathToMove[0].Object.Position, (float)(Time.DeltaTime * 0.1));
            Enter(this, pathToMove, gm.OutOf(pl));
            gm.stepToMove = 0;
        }
    }

    /// <summary>Puts a token from its home base onto its entry square, where the square arranges it.</summary>
    private static void Enter(PlayerScript token, Path[] route, List<int>? plOut)
    {
        var entry = route[0];
        token.previousPosition = entry;
        token.currentPosition = entry;
        entry.removeFromPlayerList(token);
        entry.addToPLayerList(token);
        token.Gm?.addToPathList(entry);
        token.inHome = true;
        plOut?.Add(token.indexOfPlayer);
        token.Gm?.ReportEnter(Colours.OfTokenTag(token.Tag), token.indexOfPlayer);
    }

    /// <summary>The human move: walks this token by the die value, 0.4 seconds a square, then settles the roll.</summary>
    public IEnumerator<Wait?> playerStepMove(Path[] pathToMove, int pl)
    {
        var steps = Gm?.stepToMove ?? 0;
        yield return Wait.Seconds(MatchTimings.StepSeconds);
        if (!canMove)
        {
            StopRoutine(moveStepCor);
            yield break;
        }

        yield return Wait.ForRoutine(Walk(this, pathToMove, pl, steps));

        // After a capture the roll is settled by the end of the captured token's walk back, as after
        // the computer's: settling it here too would let the next roll start while a token still walks.
        if (!Gm!.isPLayerKilled)
        {
            Gm.stepToMove = 0;
        }

        StopRoutine(moveStepCor);
    }

    /// <summary>
    /// The computer move, started on the colour's designated token: walks the token the computer
    /// chose by the die value. After a capture the roll is settled by the captured token's walk back.
    /// </summary>
    public IEnumerator<Wait?> autoMovePlayer(Path[] pathToMove, int pl)
    {
        var gm = Gm;
        var steps = gm?.stepToMove ?? 0;
        yield return Wait.Seconds(MatchTimings.StepSeconds);
        if (gm is null || pl is < Colours.Red or > Colours.Blue)
        {
            StopRoutine(autoMovePlayerCor);
            yield break;
        }

        var pins = gm.HomeOf(pl)?.playerPins ?? [];
        var chosen = gm.ChosenTokenOf(pl);
        if (chosen < 0 || chosen >= pins.Length)
        {
            Log.Error($"the computer chose token {chosen} of {Colours.Names[pl]}, which has no such token; the roll is passed");
            gm.stepToMove = 0;
            StopRoutine(autoMovePlayerCor);
            yield break;
        }

        var c = pins[chosen];
        c.Object.LocalScale = originaScale;
        yield return Wait.ForRoutine(Walk(c, pathToMove, pl, steps));

        if (!gm.isPLayerKilled)
        {
            gm.stepToMove = 0;
        }

        StopRoutine(autoMovePlayerCor);
    }

    /// <summary>
    /// Walks <paramref name="token"/> <paramref name="steps"/> squares along its route: it stands on
    /// its start square and then on each square of the move for 0.4 seconds, the square tinted, the
    /// step sound on each new square, hopping all along. Then it arrives (possibly capturing) and,
    /// on the final square, comes home. A walk that would leave the route moves nothing.
    /// </summary>
    private IEnumerator<Wait?> Walk(PlayerScript token, Path[] route, int pl, int steps)
    {
        var gm = Gm!;
        var from = token.atPosition;
        var to = MatchPosition.LandsOn(from, steps);
        if (steps < 0 || to > RouteSquares.Final || to >= route.Length || token.previousPosition is null)
        {
            Log.Error($"{token.Object.Name} cannot walk {steps} from {from}");
            yield break;
        }

        SpriteRenderer? sr = null;
        token.IsWalkingForward = true;
        if (token.PinRenderer is { } walkingPin)
        {
            walkingPin.SortingOrder = BoardDrawOrder.WalkingToken;
        }

        try
        {
            for (var i = from; i <= to; i++)
            {
                token.Object.Position = route[i].Object.Position;
                if (i > from)
                {
                    this.SoundPlayer()?.pieceMovePlay();
                }

                sr = token.TintForStep(route[i], pl);
                token.anim?.SetBool(TokenAnimator.IsMoving, true);
                yield return Wait.Seconds(MatchTimings.StepSeconds);
                changeColorToTransparent(pl, sr);
                sr = null;
            }
        }
        finally
        {
            // Also when the walk is stopped half-way: no square stays tinted, the token stops hopping.
            if (sr is not null)
            {
                changeColorToTransparent(pl, sr);
            }

            token.anim?.SetBool(TokenAnimator.IsMoving, false);
            token.IsWalkingForward = false;
        }

        token.atPosition = to;
        gm.ReportMove(pl, token.indexOfPlayer, from, to);
        if (MatchPosition.IsHome(token.atPosition))
        {
            this.SoundPlayer()?.PlayerHomeMusicPlay();
            gm.home = true;
            if (gm.HomeListOf(pl) is { } homeList)
            {
                homeList.Add(homeList.Count + 1);
            }

            gm.ReportArrive(pl, token.indexOfPlayer);
        }

        var left = token.previousPosition;
        gm.removeFromPathList(left);
        left.removeFromPlayerList(token);
        token.currentPosition = route[token.atPosition];
        token.currentPosition.addToPLayerList(token);
        gm.addToPathList(token.currentPosition);
        token.previousPosition = token.currentPosition;
    }

    /// <summary>Called by a square on the token it captures: marks the capture and sends the token home.</summary>
    public void killStepCorFunction(Path[] pathToMove, PlayerScript _player)
    {
        if (Gm is { } gm)
        {
            gm.isPLayerKilled = true;
        }

        _player.IsWalkingBack = true;
        killStepCor = StartRoutine(playerMoveTOOriginalPosition(pathToMove, _player));
    }

    /// <summary>
    /// The walk back of a captured token along its own route, 0.1 seconds a square down to its entry
    /// square, and then to its spot in the home base. A walk back from index a takes 0.1 × (a + 2) seconds.
    /// </summary>
    public IEnumerator<Wait?> playerMoveTOOriginalPosition(Path[] pathToMove, PlayerScript _player)
    {
        try
        {
            yield return Wait.Seconds(MatchTimings.WalkBackStepSeconds);
            _player.Object.LocalScale = originaScale;
            this.SoundPlayer()?.KillPlayerMusicPlay();
            if (_player.PinRenderer is { } walkingPin)
            {
                walkingPin.SortingOrder = BoardDrawOrder.WalkingToken;
            }

            for (var i = Math.Min(_player.atPosition, pathToMove.Length - 1); i >= 0; i--)
            {
                _player.Object.Position = pathToMove[i].Object.Position;
                yield return Wait.Seconds(MatchTimings.WalkBackStepSeconds);
            }
        }
        finally
        {
            _player.IsWalkingBack = false;
        }

        _player.previousPosition?.removeFromPlayerList(_player);
        _player.previousPosition = null;
        _player.currentPosition = null;
        _player.atPosition = 0;
        _player.inHome = false;
        _player.Object.Position = originalCordinate;
        if (_player.PinRenderer is { } restingPin)
        {
            restingPin.SortingOrder = BoardDrawOrder.Token + 1;
        }

        var gm = Gm;
        var colour = Colours.OfTokenTag(_player.Tag);
        if (gm?.OutOf(colour) is { } plOut)
        {
            plOut.Remove(_player.indexOfPlayer);
        }

        gm?.ReportBack(colour, _player.indexOfPlayer);

        StopRoutine(killStepCor);
        if (gm is not null)
        {
            gm.stepToMove = 0;
        }
    }

    /// <summary>
    /// Tints the square's "pathSprite" in the colour shown for seat <paramref name="pl"/> (the seat's
    /// colour turned by the colour the first player chose) and returns its renderer, to be cleared later.
    /// </summary>
    public SpriteRenderer? changePathColor(Path pathToMove, int pl)
    {
        var sr = pathToMove.Tint;
        var chosen = Gm?.ChoosenPlayer ?? 0;
        if (sr is not null && chosen is >= 0 and <= 3 && pl is >= 0 and <= 3)
        {
            sr.Color = ((pl + chosen) % 4) switch
            {
                0 => yellow,
                1 => red,
                2 => green,
                _ => blue,
            };
        }

        return sr;
    }

    /// <summary>Clears a tint made by <see cref="changePathColor"/> to fully transparent.</summary>
    public void changeColorToTransparent(int pl, SpriteRenderer? sr)
    {
        if (sr is not null && pl is >= 0 and <= 3)
        {
            sr.Color = trans;
        }
    }
}
