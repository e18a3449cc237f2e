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

    private HomeBaseWatch? bases;

    protected override void OnUpdate()
    {
        if (this.MatchManager() is not { } gm)
        {
            return;
        }

        for (var colour = 0; colour < labels.Length; colour++)
        {
            var inPlay = gm.HomeOf(colour)?.Object.ActiveSelf == true;
            if (labels[colour].Object.ActiveSelf != inPlay)
            {
                labels[colour].Object.SetActive(inPlay);
            }
        }

        // Woken by a base's showing or hiding: nothing else changes what shows.
        RunsEveryFrame = !(bases ??= new(WakeUp)).Watch(gm, labels.Length);
    }

    protected override void OnDestroy() => bases?.Stop();
}
