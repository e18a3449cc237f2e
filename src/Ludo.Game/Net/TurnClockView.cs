using Ludo.Platform.Drawing;
using Ludo.Platform.Drawing.UI;

namespace Ludo.Game.Net;

/// <summary>
/// The turn clock of a match between devices, as every player sees it: the seconds left on the seat
/// the match waits for, beside that seat's name, turning to the warning colour in the last ten.
/// Things to know: nothing shows while no clock runs (scene 3 on its own, the lobby, a match that is over).
/// </summary>
public sealed class TurnClockView : Component
{
    /// <summary>From this many seconds left the count shows in <see cref="Warning"/>.</summary>
    public const double WarnBelow = 10;

    public static readonly Color Calm = Color.White;
    public static readonly Color Warning = Color.FromBytes(255, 150, 40);

    public NetworkMatch? match;

    /// <summary>One label a colour, by colour code (scene data).</summary>
    public TextLabel[] labels = [];

    protected override void OnUpdate()
    {
        var clock = match is { Started: true } m && this.MatchManager() is { MatchOver: false } ? m.Clock : null;
        for (var colour = 0; colour < labels.Length; colour++)
        {
            var label = labels[colour];
            var text = clock is { } c && c.Colour == colour ? $"{Math.Ceiling(c.SecondsLeft):0} s" : string.Empty;
            if (label.Text != text)
            {
                label.Text = text;
            }

            var tint = clock is { SecondsLeft: < WarnBelow } ? Warning : Calm;
            if (text.Length > 0 && label.Color != tint)
            {
                label.Color = tint;
            }
        }
    }
}
