using Ludo.Platform.Drawing;
using Ludo.Platform.Drawing.UI;

namespace Ludo.Game.Effects;

/// <summary>
/// Says whose turn it is in words: "Your turn" for a person against the computer, the player's
/// name in pass-and-play ("Player 2's turn"), the computer's name on its turns; the line and the
/// seat's own name label take the colour the seat plays in on the board (its base's look, which
/// set-up turns with the first player's colour), the other names are dimmed. Nothing shows before
/// the match starts or after it ends.
/// Things to know: the line changes only when the turn passes, the match starts (the mode panel
/// goes) or ends, a base is shown or hidden, or a seat's name changes; it sleeps between those and
/// each of them wakes it.
/// </summary>
public sealed class TurnBanner : Component
{
    public static readonly Color Unlit = Color.White.WithAlpha(0.6f);

    public TextLabel? banner;
    public TextLabel[] names = [];

    /// <summary>The colours as painted, by colour code: a seat shows in the one its base looks like.</summary>
    public Color[] lookColours = [];
    public bool computerMatch;

    /// <summary>The mode panel: the match has started once it is gone.</summary>
    public SceneObject? modePanel;

    private int shownTurn = -2;
    private string shownText = string.Empty;

    // What the line was made from: it is made again only when one of them changes, not every frame,
    // and each seat's line is kept while its name stays the same.
    private string? shownName;
    private bool shownForPerson;
    private readonly Dictionary<string, string> turnLines = new(StringComparer.Ordinal);

    private GameManager? watched;
    private HomeBaseWatch? bases;
    private Action<int>? turnPassed;
    private Action<IReadOnlyList<int>>? matchEnded;

    protected override void OnUpdate()
    {
        if (banner is null || this.MatchManager() is not { } gm)
        {
            return;
        }

        // Asleep only once everything that can change the line is watched.
        RunsEveryFrame = !Watch(gm);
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
            gm.TurnPassed += turnPassed;
            gm.MatchEnded += matchEnded;
            gm.LaidOut += WakeUp;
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
