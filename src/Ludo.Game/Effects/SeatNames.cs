using Ludo.Game.Match;
using Ludo.Platform.Drawing.UI;

namespace Ludo.Game.Effects;

/// <summary>Shows a seat's name only while its home base takes part in the match.</summary>
public sealed class SeatNames : Component
{
    public TextLabel[] labels = [];

    protected override void OnUpdate()
    {
        if (this.MatchManager() is not { } gm)
        {
            return;
        }

        for (var colour = 0; colour < labels.Length; colour++)
        {
            var inPlay = gm.InPlay(colour);
            if (labels[colour].Object.ActiveSelf != inPlay)
            {
                labels[colour].Object.SetActive(inPlay);
            }
        }
    }
}
