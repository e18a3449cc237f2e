using Ludo.Platform.Drawing;
using Ludo.Platform.Drawing.UI;

namespace Ludo.Game.SidePanel;

/// <summary>
/// The last moves of the match in words, newest first, one line each: "Red 5: token 2 to the safe
/// square", "Blue took Yellow's token", "Green 3: no move". Colours are named as the board shows
/// them (after set-up has turned the seats' looks) and tokens by the numbers their badges carry.
/// Things to know: it only listens to the match's events and writes its labels; it never runs every
/// frame and changes nothing in the match.
/// </summary>
public sealed class MoveList : Component
{
    /// <summary>The lines, top first; the newest move takes the first.</summary>
    public TextLabel[] lines = [];

    /// <summary>The colour each look (colour code) is drawn in; a line takes its mover's.</summary>
    public Color[] lookColours = [];

    /// <summary>The grey the older lines fade towards; like the mover's colours, it reads on the panel at the least contrast every text keeps.</summary>
    public Color faded = Color.White;

    private readonly List<(string Text, int Look)> moves = [];
    private readonly int[] lastFace = new int[4];
    private GameManager? watched;

    protected override void OnStart()
    {
        if (this.MatchManager() is not { } gm)
        {
            return;
        }

        watched = gm;
        gm.Rolled += OnRolled;
        gm.RollDropped += OnDropped;
        gm.TokenEntered += OnEntered;
        gm.TokenMoved += OnMoved;
        gm.TokenCaptured += OnCaptured;
        Show();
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
    public static string ColourName(int look) => look is >= 0 and < 4 ? char.ToUpperInvariant(Colours.Names[look][0]) + Colours.Names[look][1..] : "?";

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

    private void OnDropped(int colour, int face) => Add($"{Name(colour)} {face}: no move", colour);

    private void OnEntered(int colour, int token) => Add($"{Name(colour)} {Face(colour)}: token {token + 1} out of its base", colour);

    private void OnMoved(int colour, int token, int from, int to) => Add(MoveText(Name(colour), Face(colour), colour, token, to), colour);

    private void OnCaptured(TokenCapture capture) => Add($"{Name(capture.Colour)} took {Name(capture.VictimColour)}'s token", capture.Colour);

    private int Face(int colour) => colour is >= 0 and < 4 ? lastFace[colour] : 0;

    private string Name(int colour) => ColourName(watched?.LookOf(colour) ?? colour);

    private void Add(string text, int colour)
    {
        moves.Insert(0, (text, watched?.LookOf(colour) ?? colour));
        if (moves.Count > lines.Length)
        {
            moves.RemoveAt(moves.Count - 1);
        }

        Show();
    }

    private void Show()
    {
        for (var i = 0; i < lines.Length; i++)
        {
            var (text, look) = i < moves.Count ? moves[i] : (string.Empty, -1);
            lines[i].Text = text;
            if (look >= 0 && look < lookColours.Length)
            {
                // The newest line in the mover's colour, the older ones fading towards the panel's
                // grey: by colour, not by transparency, so that the oldest still reads as well.
                lines[i].Color = lookColours[look].Lerp(Color.White, 0.35f).Lerp(faded, MathF.Min(1f, 0.12f * i));
            }
        }
    }
}
