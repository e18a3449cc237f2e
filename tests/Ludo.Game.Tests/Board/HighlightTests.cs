/*
 * Checks the tint a square gets while a token walks over it. Two tests set ChoosenPlayer and call
 * changePathColor directly, then hand the renderer it returns to changeColorToTransparent; the
 * last one taps a token and reads the tint in mid-walk. Tints is indexed by the colour shown,
 * which is not the seat's own number once another colour is chosen.
 */
using Ludo.Game.Match;
using Ludo.Platform.Drawing;

namespace Ludo.Game.Tests.Board;

public class HighlightTests
{
    private static readonly Color[] Tints =
    [
        Color.FromBytes(254, 254, 90, 230),
        Color.FromBytes(250, 40, 32, 230),
        Color.FromBytes(105, 254, 70, 230),
        Color.FromBytes(54, 131, 254, 230),
    ];

    public static TheoryData<int, int, int> Seats()
    {
        // chosen colour, seat, the colour that seat shows
        var data = new TheoryData<int, int, int>();
        // Each entry equals (chosen + seat) % 4: chosen 3 with seat 2 shows 1.
        int[,] shows = { { 0, 1, 2, 3 }, { 1, 2, 3, 0 }, { 2, 3, 0, 1 }, { 3, 0, 1, 2 } };
        for (var chosen = 0; chosen < 4; chosen++)
        {
            for (var seat = 0; seat < 4; seat++)
            {
                data.Add(chosen, seat, shows[chosen, seat]);
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Seats))]
    public void ASquareIsTintedInTheColourShownForTheWalkersSeatAndClearedToTransparent(int chosen, int seat, int shows)
    {
        var m = BoardMatch.Load();
        m.Gm.ChoosenPlayer = chosen;
        var token = m.Token(seat, 0);
        var square = m.Board.commonPathPoints[20];

        var sr = token.changePathColor(square, seat);

        Assert.Same(square.Object.FindChild("pathSprite")!.GetComponent<SpriteRenderer>(), sr);
        Assert.Equal(Tints[shows], sr!.Color);
        token.changeColorToTransparent(seat, sr);
        Assert.Equal(new Color(0, 0, 0, 0), sr.Color);
    }

    [Theory]
    [InlineData(0, 4)]
    [InlineData(4, 1)]
    [InlineData(-1, 0)]
    public void AColourCodeOutsideTheFourTintsAndClearsNothing(int chosen, int seat)
    {
        var m = BoardMatch.Load();
        m.Gm.ChoosenPlayer = chosen;
        var token = m.Token(0, 0);
        var square = m.Board.commonPathPoints[20];
        var sr = token.changePathColor(square, seat)!;
        Assert.Equal(Color.Clear, sr.Color);

        // Painted by hand so that clearing can be told from doing nothing: seats 1 and 0 go back
        // to clear, while seat 4 keeps this colour.
        sr.Color = Tints[2];
        token.changeColorToTransparent(seat, sr);
        Assert.Equal(seat is >= 0 and <= 3 ? Color.Clear : Tints[2], sr.Color);
    }

    [Fact]
    public void AWalkInAChosenGreenMatchTintsTheYellowSeatsSquaresGreen()
    {
        var m = BoardMatch.Load();
        m.Gm.ChoosenPlayer = 2;
        var token = m.Place(Colours.Yellow, 0, 20);
        m.Roll(Colours.Yellow, 1);
        m.Tap(token);
        // The walk tints its starting square first, and after 0.6 seconds the token still stands
        // there, on 20.
        m.Host.RunFor(0.6);
        Assert.Equal([m.Route(0)[20]], m.Tinted());
        Assert.Equal(Tints[Colours.Green], m.Route(0)[20].Object.FindChild("pathSprite")!.GetComponent<SpriteRenderer>()!.Color);
        m.RunUntilSettled();
        Assert.Empty(m.Tinted());
    }
}
