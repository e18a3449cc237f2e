using Ludo.Game.Match;
using Ludo.Platform.Drawing.UI;

namespace Ludo.Game.Effects;

/// <summary>
/// Shows a seat's name only while its home base takes part in the match.
/// Things to know: a base leaves or joins the match only by being hidden or shown, so once every
/// base is found the names sleep and each base's showing or hiding wakes them; until then they look
/// every frame.
/// </summary>
public sealed class SeatNames : Component
{
    public TextLabel[] labels = [];

    private readonly List<SceneObject> watched = [];

    protected override void OnUpdate()
    {
        if (this.MatchManager() is not { } gm)
        {
            return;
        }

        var allFound = true;
        for (var colour = 0; colour < labels.Length; colour++)
        {
            var home = gm.HomeOf(colour)?.Object;
            var inPlay = home?.ActiveSelf == true;
            if (labels[colour].Object.ActiveSelf != inPlay)
            {
                labels[colour].Object.SetActive(inPlay);
            }

            if (home is null)
            {
                allFound = false;
            }
            else if (!watched.Contains(home))
            {
                watched.Add(home);
                home.ActiveSelfChanged += WakeUp;
            }
        }

        // Woken by a base's showing or hiding: nothing else changes what shows.
        RunsEveryFrame = !allFound;
    }

    protected override void OnDestroy()
    {
        foreach (var home in watched)
        {
            home.ActiveSelfChanged -= WakeUp;
        }

        watched.Clear();
    }
}
