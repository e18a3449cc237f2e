using Ludo.Game.Effects;
using Ludo.Platform.Drawing;
using Ludo.Platform.Drawing.UI;

namespace Ludo.Game.SidePanel;

/// <summary>
/// This match's rolls as a small table: one row for each seat in play, in turn order, with its
/// colour and how often its die showed each face, and its number of rolls.
/// Things to know: it sleeps until a roll is counted or a base is shown or hidden (set-up decides
/// the seats in play that way), and only writes its labels.
/// </summary>
public sealed class RunningDice : Component
{
    /// <summary>The table's rows, top first: the colour dot, then the counts of faces 1 to 6, then the rolls.</summary>
    public Row[] rows = [];

    /// <summary>The colour each look (colour code) is drawn in.</summary>
    public Color[] lookColours = [];

    private HomeBaseWatch? bases;
    private GameManager? watched;

    /// <summary>The pieces of one row, made by the scene builder.</summary>
    public sealed record Row(SceneObject Root, Panel Dot, TextLabel[] Counts);

    protected override void OnUpdate()
    {
        if (this.MatchManager() is not { } gm)
        {
            return;
        }

        if (watched is null)
        {
            watched = gm;
            gm.Rolled += Woken;
        }

        var allFound = (bases ??= new(WakeUp)).Watch(gm, 4);
        var row = 0;
        for (var colour = 0; colour < 4 && row < rows.Length; colour++)
        {
            if (!gm.InPlay(colour))
            {
                continue;
            }

            var shown = rows[row++];
            shown.Root.SetActive(true);
            var look = gm.LookOf(colour);
            shown.Dot.Color = look < lookColours.Length ? lookColours[look] : Color.White;
            var tally = gm.Statistics.Of(colour);
            for (var face = 0; face < 6 && face < shown.Counts.Length; face++)
            {
                shown.Counts[face].Text = Number(tally.Faces[face]);
            }

            if (shown.Counts.Length > 6)
            {
                shown.Counts[6].Text = Number(tally.Rolls);
            }
        }

        for (; row < rows.Length; row++)
        {
            rows[row].Root.SetActive(false);
        }

        RunsEveryFrame = !allFound;
    }

    protected override void OnDestroy()
    {
        if (watched is not null)
        {
            watched.Rolled -= Woken;
            watched = null;
        }

        bases?.Stop();
    }

    private void Woken(int colour, int face, bool byComputer) => WakeUp();

    private static string Number(int n) => n.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
