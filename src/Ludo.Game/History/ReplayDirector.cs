using Ludo.Game.Net;
using Ludo.Game.Rules;
using Ludo.Game.Setup;
using Ludo.Platform.Drawing.UI;
using Ludo.Platform.Input;

namespace Ludo.Game.History;

/// <summary>
/// Plays a kept match back on its own board, at the match's pace and with its looks and sounds: the
/// dice show the kept faces, the people's tokens are moved as they were, the computer plays itself
/// as it did. Space plays and pauses, Left and Right step one move, Home and End go to the start and
/// the end, Up and Down change the speed (1× to 8×), and a tap on the bar jumps to that move.
/// Things to know:
/// <list type="bullet">
/// <item>A step or a jump lays the board out from the rules' position at that move (one call, drawn
/// the next frame): nothing is played through to get there.</item>
/// <item>The board takes no tap and no key of a player's: the match on it is the kept one.</item>
/// <item>Before every roll the board is checked against the kept position; a board that went
/// another way is logged and laid out again where the file says.</item>
/// </list>
/// </summary>
public sealed class ReplayDirector : Component, IKeyHandler
{
    public static readonly int[] Speeds = [1, 2, 4, 8];

    public KeptMatch? match;
    public SceneObject? pause;
    public ReplayBar? bar;
    public TextLabel? moveLabel;
    public TextLabel? speedLabel;
    public TextLabel? playLabel;
    public TextLabel? titleLabel;

    private GameManager? gm;

    // The inputs of whole moves: a roll the match was left with, unplayed, is not shown.
    private int End => match?.Moves[^1].Inputs ?? 0;
    private int next;
    private int speed;
    private bool setUp;
    private bool resumeDue;
    private bool playing = true;

    /// <summary>Whether the replay is playing (not paused).</summary>
    public bool Playing => playing;

    /// <summary>The move the board stands at or is playing from: the last move whose inputs are all on the board.</summary>
    public int Move { get; private set; }

    /// <summary>The replay's speed: 1, 2, 4 or 8 times the match's pace.</summary>
    public int Speed => Speeds[speed];

    /// <summary>How many times the board went another way than the file (and was laid out again); 0 for every file the game wrote.</summary>
    public int Corrections { get; private set; }

    protected override void OnStart()
    {
        gm = this.MatchManager();
        if (gm is null || match is null)
        {
            return;
        }

        var setUp = match.SetUp;
        var panel = Scene.FindFirst<PannelController>();
        if (panel is null || Dice.DiceSetting.Parse(setUp.Dice) is not { } rules)
        {
            Log.Error($"the kept match {match.Source} cannot be shown on this board");
            return;
        }

        gm.Replaying = true;
        gm.DiceRules = rules;
        gm.ComputerKind = setUp.Computer;
        gm.ScriptedFace = NextFace;

        // The computer rolls only the kept rolls: where the file ends, its die waits.
        gm.MayRoll = () => next < End && match.Inputs[next].Kind == KeptInputKind.Roll;
        gm.Rolled += OnRolled;
        gm.TokenEntered += (_, _) => Took(KeptInputKind.Move);
        gm.TokenMoved += (_, _, _, _) => Took(KeptInputKind.Move);
        panel.numberOfPlayer = setUp.Players;
        panel.whichPlayes = [.. setUp.Picked];
        panel.numberOfComputer = setUp.Computers == 0 ? panel.numberOfComputer : setUp.Computers;
        panel.Next();
        for (var colour = 0; colour < 4 && colour < gm.playerName.Length; colour++)
        {
            if (match.Names[colour].Length > 0)
            {
                gm.playerName[colour].Text = match.Names[colour];
            }
        }

        this.setUp = true;
        Log.Info($"replaying the kept match {match.Source}: {match.Moves.Count - 1} moves");
        JumpTo(0);
    }

    /// <summary>The replay's speed goes with it.</summary>
    protected override void OnDestroy() => Time.Speed = 1;

    protected override void OnUpdate()
    {
        if (!setUp || gm is null || match is null)
        {
            return;
        }

        if (playing && resumeDue)
        {
            resumeDue = false;
            gm.ResumeTurn();
        }

        if (playing && next < End)
        {
            Feed(match.Inputs[next]);
        }

        if (playing && AtEnd())
        {
            // The end, or where a match cut short stopped: the replay waits there.
            SetPlaying(false);
        }

        Show();
    }

    public bool OnKey(KeyPress press)
    {
        if (!setUp || match is null)
        {
            return false;
        }

        switch (press.Key)
        {
            case Key.Space:
                TogglePlaying();
                return true;
            case Key.Enter:
                TogglePlaying();
                return true;
            case Key.Left:
                // Back to the start of the move under way, or to the move before when it has not begun.
                JumpTo(AtRestOnMove() ? Move - 1 : Move);
                return true;
            case Key.Right:
                JumpTo(Math.Min(match.Moves.Count - 1, Move + 1));
                return true;
            case Key.Home:
                JumpTo(0);
                return true;
            case Key.End:
                JumpTo(match.Moves.Count - 1);
                return true;
            case Key.Up:
                ChangeSpeed(1);
                return true;
            case Key.Down:
                ChangeSpeed(-1);
                return true;
            case Key.Escape:
                Back();
                return true;
            default:
                return false;
        }
    }

    /// <summary>Plays or pauses (the Play button, Space); played at the end, the replay starts again.</summary>
    public void TogglePlaying()
    {
        if (!playing && AtEnd())
        {
            JumpTo(0);
        }

        SetPlaying(!playing);
    }

    /// <summary>The next speed up, or back to 1× after 8× (the speed button).</summary>
    public void CycleSpeed()
    {
        speed = (speed + 1) % Speeds.Length;
        ApplySpeed();
    }

    /// <summary>Back to the menu.</summary>
    public void Back() => Engine.Scenes.LoadScene(LudoGame.MenuScene);

    /// <summary>
    /// Shows the board as it stood at <paramref name="move"/>, at once; a playing replay plays on
    /// from there, a paused one stays there.
    /// </summary>
    public void JumpTo(int move)
    {
        if (gm is null || match is null)
        {
            return;
        }

        move = Math.Clamp(move, 0, match.Moves.Count - 1);
        var at = match.Moves[move];
        gm.Statistics.Recount(StepsUpTo(at.Inputs));
        gm.LayOut(at.Position);
        Move = move;
        next = at.Inputs;
        resumeDue = true;
        if (move == match.Moves.Count - 1 && match.Finished)
        {
            // The end of a finished match shows its result; nothing is left to play.
            resumeDue = false;
        }

        Show();
    }

    /// <summary>The kept rolls and moves before input <paramref name="end"/>, with what each move did by the rules.</summary>
    private IEnumerable<(int Colour, int Face, MoveOutcome? Move)> StepsUpTo(int end)
    {
        var position = match!.Moves[0].Position;
        for (var i = 0; i < end; i++)
        {
            var input = match.Inputs[i];
            switch (input.Kind)
            {
                case KeptInputKind.Roll:
                    position.Roll(input.Value);
                    yield return (input.Colour, input.Value, null);
                    break;
                case KeptInputKind.Move:
                    yield return (input.Colour, 0, position.Move(input.Value));
                    break;
                case KeptInputKind.Leave:
                    position.Leave(input.Colour);
                    break;
                default:
                    position = match.Moves[input.Value].Position;
                    break;
            }
        }
    }

    /// <summary>Hands the next kept input to the board once the board can take it: a person's roll or choice, or a leave; the computer plays itself.</summary>
    private void Feed(KeptInput input)
    {
        switch (input.Kind)
        {
            case KeptInputKind.Roll when NetworkMatch.AwaitsRoll(gm!) && gm!.WhichHomeAtNow == input.Colour && gm.DieForPerson is { } die:
                die.Roll();
                break;
            case KeptInputKind.Move when NetworkMatch.AwaitsChoice(gm!) && gm!.RolledColour == input.Colour && gm.PlayedByPerson(input.Colour):
                gm.HomeOf(input.Colour)!.playerPins[input.Value].Choose();
                break;
            case KeptInputKind.Place when NetworkMatch.AwaitsRoll(gm!) || NetworkMatch.AwaitsChoice(gm!):
                // The device that kept the match took the host's board here: so does the replay.
                next++;
                Move = input.Value;
                gm!.LayOut(match!.Moves[Move].Position);
                break;
            case KeptInputKind.Leave when NetworkMatch.AwaitsRoll(gm!):
                next++;
                gm!.RemoveColour(input.Colour);
                Settled();
                break;
        }
    }

    /// <summary>The face of the kept roll the board is about to show.</summary>
    private int NextFace()
    {
        if (match is not null && next < End && match.Inputs[next] is { Kind: KeptInputKind.Roll } roll)
        {
            return roll.Value;
        }

        Log.Error("the replay's board rolled where the kept match has no roll");
        return 1;
    }

    private void OnRolled(int colour, int face, bool byComputer)
    {
        if (match is null || gm is null)
        {
            return;
        }

        // Every roll comes at rest: the board must stand where the file says it stood before this roll.
        var kept = match.Moves[Move].Position;
        var board = gm.Position();
        if (kept.Sixes == 2 && board.Sixes == 0)
        {
            // The die has counted its sixes afresh by the time it tells of the roll.
            board = PositionNotation.Parse(board.ToString().Replace(" sixes:0 ", " sixes:2 ", StringComparison.Ordinal));
        }

        if (board != kept)
        {
            Corrections++;
            Log.Error($"the replay's board went another way than the kept match before move {Move + 1}: {board}, kept {kept}");
        }

        Took(KeptInputKind.Roll);
    }

    private void Took(KeptInputKind kind)
    {
        if (match is not null && next < match.Inputs.Count && match.Inputs[next].Kind == kind)
        {
            next++;
            Settled();
        }
    }

    /// <summary>After an input: the moves whose inputs are now all on the board are behind.</summary>
    private void Settled()
    {
        while (match is not null && Move + 1 < match.Moves.Count && match.Moves[Move + 1].Inputs <= next)
        {
            Move++;
        }
    }

    /// <summary>Whether the board rests on <see cref="Move"/> with nothing of the next move begun.</summary>
    private bool AtRestOnMove() => AtRest() && match is not null && next == match.Moves[Move].Inputs;

    private bool AtRest() => gm is not null && (NetworkMatch.AwaitsRoll(gm) || gm.MatchOver);

    private bool AtEnd() => match is not null && next >= End && Move >= match.Moves.Count - 1 && AtRest();

    private void SetPlaying(bool value)
    {
        playing = value;
        pause?.SetActive(!value);
        Log.Info(value ? "the replay plays" : "the replay is paused");
        Show();
    }

    private void ChangeSpeed(int delta)
    {
        speed = Math.Clamp(speed + delta, 0, Speeds.Length - 1);
        ApplySpeed();
    }

    private void ApplySpeed()
    {
        Time.Speed = Speed;
        Show();
    }

    private void Show()
    {
        if (match is null)
        {
            return;
        }

        var last = match.Moves.Count - 1;
        if (moveLabel is not null)
        {
            moveLabel.Text = $"Move {Move} of {last}{(match.Finished ? string.Empty : " (unfinished)")}";
        }

        if (speedLabel is not null)
        {
            speedLabel.Text = $"{Speed}×";
        }

        if (playLabel is not null)
        {
            playLabel.Text = playing ? "Pause" : "Play";
        }

        bar?.Show(last == 0 ? 0 : Move / (float)last);
    }
}
