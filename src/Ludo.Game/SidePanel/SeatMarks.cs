using Ludo.Game.Effects;
using Ludo.Game.Preferences;
using Ludo.Platform.Drawing;
using Ludo.Platform.Drawing.UI;

namespace Ludo.Game.SidePanel;

/// <summary>
/// The colour mark of each seat beside its name in the side panel: a dot in the colour the seat
/// plays in, with that colour's shape on it while the colour-blind marks are on. A seat not in play
/// shows none, as its name shows none.
/// Things to know: set-up changes a seat's colour and the bases in play by showing, hiding and
/// repainting them at the Start button, so the marks look again when a base is shown or hidden,
/// when the mode panel goes and when a setting changes, and sleep otherwise.
/// </summary>
public sealed class SeatMarks : Component
{
    /// <summary>Each seat's dot, by its base's colour code.</summary>
    public Panel[] dots = [];

    /// <summary>The shape on each dot, by its base's colour code.</summary>
    public Panel[] shapes = [];

    /// <summary>The colour-blind shapes by colour code.</summary>
    public Sprite[] shapeSprites = [];

    /// <summary>The colour each look (colour code) is drawn in.</summary>
    public Color[] lookColours = [];

    /// <summary>The mode panel: the seats' colours are settled once it is gone.</summary>
    public SceneObject? modePanel;

    private HomeBaseWatch? bases;
    private bool watchingPanel;
    private PlayerPreferences? preferences;

    protected override void OnUpdate()
    {
        if (this.MatchManager() is not { } gm)
        {
            return;
        }

        if (!watchingPanel && modePanel is not null)
        {
            watchingPanel = true;
            modePanel.ActiveSelfChanged += WakeUp;
        }

        if (preferences is null)
        {
            // The colour-blind marks can be turned on or off on the settings screen mid-match.
            preferences = PlayerPreferences.For(Engine);
            preferences.Changed += WakeUp;
        }

        var allFound = (bases ??= new(WakeUp)).Watch(gm, dots.Length);
        var marked = preferences.ColourMarks;
        for (var colour = 0; colour < dots.Length; colour++)
        {
            var inPlay = gm.HomeOf(colour)?.Object.ActiveSelf == true;
            dots[colour].Object.SetActive(inPlay);
            var look = gm.LookOf(colour);
            dots[colour].Color = look < lookColours.Length ? lookColours[look] : Color.White;
            if (colour < shapes.Length)
            {
                shapes[colour].Object.SetActive(marked && look < shapeSprites.Length);
                if (look < shapeSprites.Length)
                {
                    shapes[colour].Sprite = shapeSprites[look];
                }
            }
        }

        RunsEveryFrame = !allFound;
    }

    protected override void OnDestroy()
    {
        if (watchingPanel && modePanel is not null)
        {
            modePanel.ActiveSelfChanged -= WakeUp;
        }

        if (preferences is not null)
        {
            preferences.Changed -= WakeUp;
        }

        bases?.Stop();
    }
}
