using System.Globalization;
using Ludo.Game.Preferences;
using Ludo.Platform.Drawing;
using Ludo.Platform.Drawing.UI;

namespace Ludo.Game.Statistics;

/// <summary>
/// The winner panel's summary: when the match ends, one line for each base in play (place, name,
/// rolls, sixes, captures made and suffered, tokens home) in the order of the result, and the dice
/// chart of the match. Finished colours come first by their place; the others follow by tokens home
/// and have no place.
/// </summary>
public sealed class MatchSummary : Component
{
    public Row[] rows = [];

    public DiceChart? chart;

    /// <summary>The colour each look (colour code) is drawn in.</summary>
    public Color[] lookColours = [];

    /// <summary>The match it sums up.</summary>
    public GameManager? gm;

    /// <summary>The pieces of one line, made by the scene builder.</summary>
    public sealed record Row(SceneObject Root, Panel Dot, Panel Shape, TextLabel Place, TextLabel Name, TextLabel[] Numbers);

    /// <summary>The colour-blind shapes by colour code, shown on the dots when the marks are on.</summary>
    public Sprite[] shapes = [];

    /// <summary>Runs when the panel is created (it starts hidden, so no later hook would come in time): follows the match to its end.</summary>
    protected override void OnCreate()
    {
        if (gm is not null)
        {
            gm.MatchEnded += Fill;
        }
    }

    /// <summary>The bases in the order of the result: finishers by place, then the rest by tokens home, then by colour code.</summary>
    public static IReadOnlyList<int> Order(GameManager gm) =>
    [
        .. gm.Winners,
        .. Enumerable.Range(0, 4).Where(b => gm.InPlay(b) && !gm.Winners.Contains(b)).OrderByDescending(b => gm.Statistics.Of(b).TokensHome),
    ];

    private static Color LookColour(GameManager gm, int b, Color[] lookColours)
    {
        var look = gm.LookOf(b);
        return look < lookColours.Length ? lookColours[look] : Color.White;
    }

    private void Fill(IReadOnlyList<int> winners)
    {
        if (gm is null)
        {
            return;
        }

        var order = Order(gm);
        var c = CultureInfo.InvariantCulture;
        for (var i = 0; i < rows.Length; i++)
        {
            var row = rows[i];
            row.Root.SetActive(i < order.Count);
            if (i >= order.Count)
            {
                continue;
            }

            var b = order[i];
            var tally = gm.Statistics.Of(b);
            var place = winners.ToList().IndexOf(b);
            row.Place.Text = place >= 0 ? Ordinal(place + 1) : "–";
            row.Name.Text = gm.NameOfSeat(b);
            row.Dot.Color = LookColour(gm, b, lookColours);
            var look = gm.LookOf(b);
            row.Shape.Object.SetActive(PlayerPreferences.For(Engine).ColourMarks && look < shapes.Length);
            if (look < shapes.Length)
            {
                row.Shape.Sprite = shapes[look];
            }
            int[] numbers = [tally.Rolls, tally.Sixes, tally.CapturesMade, tally.CapturesSuffered, tally.TokensHome];
            for (var n = 0; n < row.Numbers.Length && n < numbers.Length; n++)
            {
                row.Numbers[n].Text = numbers[n].ToString(c);
            }
        }

        chart?.ShowMatch(gm, order);
    }

    private static string Ordinal(int place) => place switch
    {
        1 => "1st",
        2 => "2nd",
        3 => "3rd",
        _ => $"{place}th",
    };
}
