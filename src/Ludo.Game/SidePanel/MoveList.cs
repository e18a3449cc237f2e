using Ludo.Platform.Drawing;
using Ludo.Platform.Drawing.UI;

namespace Ludo.Game.SidePanel;

/// <summary>
/// The last moves of the match in words, newest first, one line each: "Red 5: token 2 to the safe
/// square", "Blue took Yellow's token", "Green 3: no move". Colours are named as the board shows
/// them (after set-up has turned the seats' looks) and tokens by the numbers their badges carry.
/// Things to know: it only listens to the match's events and writes its labels, and changes nothing
/// in the match. A move's line is written out only once the list is shown: in a portrait window the
/// panel is hidden for the whole match, and the moves are only noted (what the line will say), so that
/// a view turned wide mid-match lists the last moves as they were made. It runs every frame only once
/// after the list was shown with moves it had not written yet, and sleeps otherwise.
/// </summary>
public sealed class MoveList : Component
{
    /// <summary>The lines, top first; the newest move takes the first.</summary>
    public TextLabel[] lines = [];

    /// <summary>The colour each look (colour code) is drawn in; a line takes its mover's.</summary>
    public Color[] lookColours = [];

    /// <summary>The grey the older lines fade towards; like the mover's colours, it reads on the panel at the least contrast every text keeps.</summary>
    public Color faded = Color.White;

    private static readonly string[] CapitalisedNames = [.. Colours.Names.Select(n => char.ToUpperInvariant(n[0]) + n[1..])];

    // The newest first, at most one for each line.
    private readonly List<Move> moves = [];
    private readonly int[] lastFace = new int[4];
    private GameManager? watched;

    protected override void OnStart()
    {
        if (this.MatchManager() is not { } gm)
        {
            return;
        }

        watched = gm;
        moves.Capacity = lines.Length + 1;
        gm.Rolled += OnRolled;
        gm.RollDropped += OnDropped;
        gm.TokenEntered += OnEntered;
        gm.TokenMoved += OnMoved;
        gm.TokenCaptured += OnCaptured;
    }

    /// <summary>Runs when the list is shown with moves not written yet (at its start, and after moves made while it was hidden).</summary>
    protected override void OnUpdate()
    {
        Show();
        RunsEveryFrame = false;
    }

    protected override void OnDestroy()
    {
        if (watched is { } gm)
        {
            gm.Rolled -= OnRolled;
            gm.RollDropped -= OnDropped;
            gm.TokenEntered -= OnEntered;
            gm.TokenMoved -= OnMoved;
            gm.TokenCaptured -= OnCaptured;
            watched = null;
        }
    }

    /// <summary>The colour's name as the board shows it, capitalised ("Red").</summary>
    public static string ColourName(int look) => look is >= 0 and < 4 ? CapitalisedNames[look] : "?";

    /// <summary>The line of a walk that came to rest at route index <paramref name="to"/> of base <paramref name="colour"/> after a roll of <paramref name="face"/>.</summary>
    public static string MoveText(string colourName, int face, int colour, int token, int to)
    {
        var where = to switch
        {
            BoardGeometry.FinalIndex => " home",
            >= BoardGeometry.FirstHomeColumnIndex => " into the home column",
            _ when BoardGeometry.IsSafeShared(GameManager.BoardSquare(colour, to)) => " to the safe square",
            _ => $", {BoardGeometry.FinalIndex - to} to go",
        };
        return $"{colourName} {face}: token {token + 1}{where}";
    }

    private void OnRolled(int colour, int face, bool byComputer)
    {
        if (colour is >= 0 and < 4)
        {
            lastFace[colour] = face;
        }
    }

    private void OnDropped(int colour, int face) => Add(new(MoveKind.Dropped, colour, Look(colour), face, 0, 0, -1));

    private void OnEntered(int colour, int token) => Add(new(MoveKind.Entered, colour, Look(colour), Face(colour), token, 0, -1));

    private void OnMoved(int colour, int token, int from, int to) => Add(new(MoveKind.Moved, colour, Look(colour), Face(colour), token, to, -1));

    private void OnCaptured(TokenCapture capture) => Add(new(MoveKind.Captured, capture.Colour, Look(capture.Colour), 0, 0, 0, Look(capture.VictimColour)));

    private int Face(int colour) => colour is >= 0 and < 4 ? lastFace[colour] : 0;

    private int Look(int colour) => watched?.LookOf(colour) ?? colour;

    private void Add(Move move)
    {
        moves.Insert(0, move);
        if (moves.Count > lines.Length)
        {
            moves.RemoveAt(moves.Count - 1);
        }

        if (Object.ActiveInHierarchy)
        {
            Show();
        }
        else
        {
            // Written out when the list is next shown, in the frame that shows it.
            RunsEveryFrame = true;
        }
    }

    private void Show()
    {
        for (var i = 0; i < lines.Length; i++)
        {
            var (text, look) = (string.Empty, -1);
            if (i < moves.Count)
            {
                var move = moves[i];
                move.Text ??= move.Words();
                moves[i] = move;
                (text, look) = (move.Text, move.Look);
            }

            lines[i].Text = text;
            if (look >= 0 && look < lookColours.Length)
            {
                // The newest line in the mover's colour, the older ones fading towards the panel's
                // grey: by colour, not by transparency, so that the oldest still reads as well.
                lines[i].Color = lookColours[look].Lerp(Color.White, 0.35f).Lerp(faded, MathF.Min(1f, 0.12f * i));
            }
        }
    }

    private enum MoveKind
    {
        Dropped,
        Entered,
        Moved,
        Captured,
    }

    /// <summary>A move as the line will say it: the names and the face as they were when it was made.</summary>
    private record struct Move(MoveKind Kind, int Colour, int Look, int Face, int Token, int To, int VictimLook)
    {
        /// <summary>The line, once written out.</summary>
        public string? Text { get; set; }

        public readonly string Words() => Kind switch
        {
            MoveKind.Dropped => $"{ColourName(Look)} {Face}: no move",
            MoveKind.Entered => $"{ColourName(Look)} {Face}: token {Token + 1} out of its base",
            MoveKind.Moved => MoveText(ColourName(Look), Face, Colour, Token, To),
            _ => $"{ColourName(Look)} took {ColourName(VictimLook)}'s token",
        };
    }
}
