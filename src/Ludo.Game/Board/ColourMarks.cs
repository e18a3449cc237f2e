using Ludo.Game.Preferences;
using Ludo.Platform.Drawing;

namespace Ludo.Game.Board;

/// <summary>
/// The shapes that tell the colours apart for colour-blind players: on the head of every token (and
/// of the seat's pin beside its die) and in the middle of every home base, each the shape of the
/// colour its base is painted in: yellow a circle, red a triangle, green a square, blue a diamond.
/// Things to know: the pins' pictures carry the shape painted in, so it draws exactly with its pin;
/// the marks follow the setting when the scene is built, whenever the player's settings change, and
/// after set-up repaints the bases (<see cref="Refresh"/>).
/// </summary>
public sealed class ColourMarks : Component
{
    /// <summary>The token pictures by colour code, without and with the shape.</summary>
    public Sprite[] plainPins = [];

    public Sprite[] markedPins = [];

    /// <summary>The shapes laid in the home bases, by colour code.</summary>
    public Sprite[] shapes = [];

    /// <summary>Each base's pins (its tokens' and its seat's), by the base's colour code.</summary>
    public SpriteRenderer[][] pins = [[], [], [], []];

    /// <summary>The shape in each home base, by the base's colour code.</summary>
    public SpriteRenderer[] baseMarks = [];

    public GameManager? gm;

    /// <summary>Whether the marks are shown.</summary>
    public bool Shown { get; private set; }

    private PlayerPreferences? preferences;

    /// <summary>Runs when the scene is built: the marks follow the setting from now on, also when it changes during the match.</summary>
    protected override void OnCreate()
    {
        preferences = PlayerPreferences.For(Engine);
        preferences.Changed += Refresh;
        Refresh();
    }

    /// <summary>Runs when the scene goes: the settings outlive it, so the marks stop following them.</summary>
    protected override void OnDestroy()
    {
        if (preferences is not null)
        {
            preferences.Changed -= Refresh;
        }
    }

    /// <summary>Shows or hides every mark by the setting, each in the shape of the colour its base now plays in.</summary>
    public void Refresh()
    {
        Shown = PlayerPreferences.For(Engine).ColourMarks;
        var looks = Shown ? markedPins : plainPins;
        for (var b = 0; b < 4; b++)
        {
            var look = gm?.LookOf(b) ?? b;
            if (b < pins.Length && look < looks.Length)
            {
                foreach (var pin in pins[b])
                {
                    pin.Sprite = looks[look];
                }
            }

            if (b < baseMarks.Length)
            {
                baseMarks[b].Object.SetActive(Shown);
                if (look < shapes.Length)
                {
                    baseMarks[b].Sprite = shapes[look];
                }
            }
        }
    }
}
