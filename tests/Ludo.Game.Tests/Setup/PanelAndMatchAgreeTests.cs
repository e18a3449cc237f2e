using System.Numerics;
using Ludo.Game.Assets.Art;
using Ludo.Game.SceneBuilders;
using Ludo.Game.Tests.Board;
using Ludo.Platform.Drawing;

namespace Ludo.Game.Tests.Setup;

/// <summary>
/// What the mode panel shows ticked is what is played: for every way through the panel, the ticked
/// colours, the colours the people and the computer play on the board, the names on the seats, the
/// glow behind each die and the winner panel all tell the same story.
/// </summary>
public class PanelAndMatchAgreeTests
{
    private const int Computer = LudoGame.ComputerMatchScene;
    private const int PassAndPlay = LudoGame.PassAndPlayScene;

    /// <summary>Buttons pressed before Start, the colours that must show ticked, and the colours the computer must play.</summary>
    public static TheoryData<int, string[], int[], int[]> Ways => new()
    {
        { Computer, [], [0], [2] },
        { Computer, ["colour1"], [1], [3] },
        { Computer, ["colour2"], [2], [0] },
        { Computer, ["colour3"], [3], [1] },
        { Computer, ["computer1"], [0], [1, 2, 3] },
        { Computer, ["computer1", "colour1"], [1], [0, 2, 3] },
        { Computer, ["computer1", "colour2"], [2], [0, 1, 3] },
        { Computer, ["computer1", "colour3"], [3], [0, 1, 2] },
        { Computer, ["playerPick1"], [1, 3], [0, 2] },
        { Computer, ["playerPick1", "pair0"], [0, 2], [1, 3] },
        { Computer, ["playerPick2"], [0, 1, 3], [2] },
        { Computer, ["playerPick2", "set1"], [0, 1, 2], [3] },

        // Changing the count back and forth leaves the ticks and the list agreeing.
        { Computer, ["playerPick1", "playerPick0"], [0], [2] },
        { Computer, ["colour3", "playerPick2", "playerPick0"], [3], [1] },
        { Computer, ["playerPick2", "set1", "playerPick1", "playerPick2"], [0, 1, 3], [2] },
        { PassAndPlay, [], [0, 2], [] },
        { PassAndPlay, ["pair1"], [1, 3], [] },
        { PassAndPlay, ["playerPick1"], [0, 1, 3], [] },
        { PassAndPlay, ["playerPick1", "set1"], [0, 1, 2], [] },
        { PassAndPlay, ["playerPick2"], [0, 1, 2, 3], [] },
        { PassAndPlay, ["pair1", "playerPick1", "playerPick0"], [0, 2], [] },
    };

    [Theory]
    [MemberData(nameof(Ways))]
    public void WhatThePanelTicksIsWhatThePeopleAndTheComputerPlay(int scene, string[] buttons, int[] ticked, int[] computer)
    {
        var m = BoardMatch.Start(scene, buttons);
        m.Host.Step();
        var seats = Enumerable.Range(0, 4).Where(m.Gm.InPlay).ToArray();
        Assert.Equal(ticked, TickedColours(m));
        Assert.Equal(ticked, Looks(m, seats.Where(m.Gm.PlayedByPerson)));
        Assert.Equal(computer, Looks(m, seats.Where(s => !m.Gm.PlayedByPerson(s))));

        // Every seat in play is named, people as people and the computer as the computer, beside its
        // die and on screen whatever the board's turn; the glow behind its die has its colour.
        var names = seats.Select(s => m.Gm.playerName[s].Text).ToArray();
        Assert.Equal(names.Length, names.Distinct().Count());
        var shown = m.Host.Render().Texts;
        foreach (var seat in seats)
        {
            var label = m.Gm.playerName[seat];
            Assert.Equal(!m.Gm.PlayedByPerson(seat), label.Text.StartsWith("Computer", StringComparison.Ordinal));
            Assert.Contains(label.Text, shown);
            var die = m.Gm.TurnObjectOf(seat)!.Position;
            Assert.InRange(Vector2.Distance(new Vector2(die.X, die.Y), new Vector2(label.Object.Position.X, label.Object.Position.Y)), 0, 2.5f);
            var glow = m.Gm.turnGlows[seat].Color;
            Assert.Equal(MatchLayout.SeatColours[Look(m, seat)], glow.WithAlpha(1));
        }
    }

    [Theory]
    [MemberData(nameof(Ways))]
    public void TheWinnerPanelNamesTheWinnerAsTheirSeatDoes(int scene, string[] buttons, int[] ticked, int[] computer)
    {
        _ = (ticked, computer);
        var m = BoardMatch.Start(scene, buttons);
        var seats = Enumerable.Range(0, 4).Where(m.Gm.InPlay).ToArray();

        // The last person in turn order wins; the others in play finish after them until the match ends.
        var first = seats.Last(m.Gm.PlayedByPerson);
        foreach (var seat in seats.Where(s => s != first).Prepend(first))
        {
            if (m.Gm.MatchOver)
            {
                break;
            }

            m.Gm.HomeListOf(seat)!.AddRange([1, 2, 3, 4]);
            m.Gm.stepToMove = 0;
        }

        Assert.True(m.Gm.MatchOver);
        var result = new[] { m.Gm.onePlayerWinner!, m.Gm.twoPlayerWinner[^1], m.Gm.threePlayerWinner[^1] }.Single(l => l.Object.ActiveInHierarchy);
        Assert.StartsWith(m.Gm.playerName[first].Text + " ", result.Text);
        Assert.Contains(result.Text, m.Host.Render().Texts);
    }

    /// <summary>
    /// The colours of the tokens on the buttons whose tick showed on the panel (now put away), or of
    /// the four-player group, which has no choice to tick; in colour order.
    /// </summary>
    private static int[] TickedColours(BoardMatch m) =>
        [.. m.Host.Scene.FindAll<Ludo.Platform.Drawing.UI.Panel>(includeInactive: true)
            .Where(p => p.Object.Name == "select" && ShownOnPanel(p.Object)).Select(p => p.Object.Parent!)
            .Concat(m.Host.Scene.FindObject("FourPlayerOBJ") is { } four && ShownOnPanel(four) ? [four] : [])
            .SelectMany(o => o.Children.Select(c => c.Name))
            .Where(n => n.StartsWith("token", StringComparison.Ordinal))
            .Select(n => n["token".Length] - '0')
            .Order()];

    private static bool ShownOnPanel(SceneObject o)
    {
        for (var at = o; at.Name != "optionPicker"; at = at.Parent!)
        {
            if (!at.ActiveSelf)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>The colour a seat's tokens wear.</summary>
    private static int Look(BoardMatch m, int seat)
    {
        var sprite = m.Token(seat, 0).PinRenderer!.Sprite!.Name;
        return Enumerable.Range(0, 4).Single(c => sprite == ArtCatalog.TokenName(c) || sprite == ArtCatalog.MarkedTokenName(c));
    }

    private static int[] Looks(BoardMatch m, IEnumerable<int> seats) => [.. seats.Select(s => Look(m, s)).Order()];
}
