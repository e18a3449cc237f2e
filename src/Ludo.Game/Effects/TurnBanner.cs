using Ludo.Platform.Drawing;
using Ludo.Platform.Drawing.UI;

namespace Ludo.Game.Effects;

/// <summary>
/// Says whose turn it is in words: "Your turn" for a person against the computer, the player's
/// name in pass-and-play ("Player 2's turn"), the computer's name on its turns; the line and the
/// seat's own name label take the colour the seat plays in on the board (its base's look, which
/// set-up turns with the first player's colour), the other names are dimmed. Nothing shows before
/// the match starts or after it ends. When a roll cannot be used, the line says why for a moment
/// ("No move: you need a six", "No token can move 4"), for every seat, before the next turn's line.
/// Things to know: the line changes only when the turn passes, the match starts (the mode panel
/// goes) or ends, a base is shown or hidden, or a seat's name changes; it sleeps between those and
/// each of them wakes it.
/// </summary>
public sealed class TurnBanner : Component
{
    public static readonly Color Unlit = Color.White.WithAlpha(0.6f);

    /// <summary>Seconds of the player's own time the line says why a roll could not be used: the same at every game speed.</summary>
    public const double NoMoveSeconds = 1.8;

    public TextLabel? banner;
    public TextLabel[] names = [];

    /// <summary>The colours as painted, by colour code: a seat shows in the one its base looks like.</summary>
    public Color[] lookColours = [];
    public bool computerMatch;

    /// <summary>The mode panel: the match has started once it is gone.</summary>
    public SceneObject? modePanel;

    /// <summary>Whether the line says why a roll could not be used, rather than whose turn it is.</summary>
    public bool ShowsWhyNoMove => noMove.Length > 0;

    private int shownTurn = -2;
    private string shownText = string.Empty;

    // What the line was made from: it is made again only when one of them changes, not every frame,
    // and each seat's line is kept while its name stays the same.
    private string? shownName;
    private bool shownForPerson;
    private readonly Dictionary<string, string> turnLines = new(StringComparer.Ordinal);

    // The reasons for a pass made so far, by the seat's name, the face and the reason: a match drops
    // a roll every few turns, nearly always for a reason it gave before.
    private readonly Dictionary<(string Name, int Face, bool NeedsSix, bool You), string> noMoveLines = [];

    private GameManager? watched;
    private HomeBaseWatch? bases;
    private Action<int>? turnPassed;
    private Action<IReadOnlyList<int>>? matchEnded;
    private Action<int, int>? rollDropped;

    // The line for a roll that could not be used, its seat, and until when (real seconds) it shows.
    private string noMove = string.Empty;
    private int noMoveSeat = -1;
    private double noMoveUntil = double.NegativeInfinity;
    private float? turnFontSize;

    /// <summary>The reason's size against the turn line's.</summary>
    private const float NoMoveFontScale = 0.78f;

    protected override void OnUpdate()
    {
        if (banner is null || this.MatchManager() is not { } gm)
        {
            return;
        }

        // Asleep only once everything that can change the line is watched, and no reason for a pass is on show.
        var showingNoMove = Engine.Clock.RealTime < noMoveUntil && !gm.MatchOver;
        RunsEveryFrame = !Watch(gm) || showingNoMove || noMove.Length > 0;
        if (showingNoMove)
        {
            ShowNoMove(gm);
            return;
        }

        if (noMove.Length > 0)
        {
            // The moment is over: the turn's own line comes back, at its own size.
            noMove = string.Empty;
            shownTurn = -2;
            if (turnFontSize is { } size)
            {
                banner.FontSize = size;
            }
        }

        var started = modePanel?.ActiveSelf != true && gm.InPlay(gm.WhichHomeAtNow) && !gm.MatchOver;
        var turn = started ? gm.WhichHomeAtNow : -1;
        var name = turn >= 0 && turn < names.Length ? names[turn].Text : string.Empty;
        var forPerson = turn >= 0 && computerMatch && gm.PlayedByPerson(turn);
        if (turn == shownTurn && ReferenceEquals(name, shownName) && forPerson == shownForPerson)
        {
            return;
        }

        shownName = name;
        shownForPerson = forPerson;
        var text = turn < 0 ? string.Empty : TextFor(name, forPerson);
        if (turn == shownTurn && text == shownText)
        {
            return;
        }

        shownTurn = turn;
        shownText = text;
        banner.Text = text;
        var lit = turn >= 0 ? LitColour(gm.LookOf(turn)) : Color.White;
        if (turn >= 0)
        {
            banner.Color = lit;
        }

        for (var colour = 0; colour < names.Length; colour++)
        {
            names[colour].Color = turn < 0 ? Color.White : colour == turn ? lit : Unlit;
        }
    }

    private void ShowNoMove(GameManager gm)
    {
        if (banner is null || banner.Text == noMove)
        {
            return;
        }

        // A reason is longer than a turn's line: a smaller size keeps it on one line.
        turnFontSize ??= banner.FontSize;
        banner.FontSize = turnFontSize.Value * NoMoveFontScale;
        banner.Text = noMove;
        banner.Color = LitColour(gm.LookOf(noMoveSeat));
        shownText = noMove;
    }

    /// <summary>A roll no token could use: the line says why, in the words of the seat that rolled.</summary>
    private void RollDropped(int colour, int face)
    {
        if (watched is not { } gm || colour < 0 || colour >= names.Length)
        {
            return;
        }

        var you = computerMatch && gm.PlayedByPerson(colour);
        var name = names[colour].Text;
        var needsSix = face != 6 && gm.OutOf(colour) is not { Count: > 0 };
        noMove = NoMoveLine(name, face, needsSix, you);
        noMoveSeat = colour;
        noMoveUntil = Engine.Clock.RealTime + NoMoveSeconds;
        WakeUp();
    }

    /// <summary>The reason for a pass, in the words of the seat that rolled; each is made once.</summary>
    private string NoMoveLine(string name, int face, bool needsSix, bool you)
    {
        var key = (name, needsSix ? 0 : face, needsSix, you);
        if (!noMoveLines.TryGetValue(key, out var line))
        {
            line = (needsSix, you) switch
            {
                (true, true) => "No move: you need a six",
                (true, false) => $"No move: {name} needs a six",
                (false, true) => $"No token can move {face}",
                (false, false) => $"{name}: no token can move {face}",
            };
            noMoveLines[key] = line;
        }

        return line;
    }

    /// <summary>A painted colour lightened a quarter of the way to white, so it reads on the dark table as on the board.</summary>
    private Color LitColour(int look) => look >= 0 && look < lookColours.Length ? lookColours[look].Lerp(Color.White, 0.25f) : Color.White;

    /// <summary>Hangs the wake-up on everything the line is made from; answers whether all of it was found.</summary>
    private bool Watch(GameManager gm)
    {
        if (watched is null)
        {
            watched = gm;
            turnPassed = _ => WakeUp();
            matchEnded = _ => WakeUp();
            rollDropped = RollDropped;
            gm.TurnPassed += turnPassed;
            gm.MatchEnded += matchEnded;
            gm.LaidOut += WakeUp;
            gm.RollDropped += rollDropped;
            if (modePanel is not null)
            {
                modePanel.ActiveSelfChanged += WakeUp;
            }

            foreach (var name in names)
            {
                name.TextChanged += WakeUp;
            }
        }

        var allFound = (bases ??= new(WakeUp)).Watch(gm, 4);
        return ReferenceEquals(watched, gm) && allFound;
    }

    protected override void OnDestroy()
    {
        if (watched is not null)
        {
            watched.TurnPassed -= turnPassed;
            watched.MatchEnded -= matchEnded;
            watched.LaidOut -= WakeUp;
            watched.RollDropped -= rollDropped;
            watched = null;
        }

        if (modePanel is not null)
        {
            modePanel.ActiveSelfChanged -= WakeUp;
        }

        foreach (var name in names)
        {
            name.TextChanged -= WakeUp;
        }

        bases?.Stop();
    }

    private string TextFor(string name, bool forPerson)
    {
        if (forPerson)
        {
            return "Your turn";
        }

        if (name.Length == 0)
        {
            return string.Empty;
        }

        if (!turnLines.TryGetValue(name, out var line))
        {
            line = $"{name}'s turn";
            turnLines[name] = line;
        }

        return line;
    }
}
