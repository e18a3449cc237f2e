/*
 * Checks the painted board against the game's geometry: colours are sampled where BoardGeometry
 * says a base, track square, home column or final triangle lies. Positions given as cells go
 * through Pixels.AtCell and world positions through Pixels.AtWorld, both with the resolution the
 * picture was painted at. The tests share one lazily painted board, except the last, which paints
 * a smaller one. A change to either the geometry or the painting alone shows up here as a wrong
 * colour.
 */
using Ludo.Game.Assets.Art;
using Ludo.Game.Board;
using Ludo.Game.Match;
using Ludo.Platform.Drawing;

namespace Ludo.Game.Tests.Assets.Art;

[Collection(NothingShared.Name)]
public class BoardPictureTests
{
    /// <summary>
    /// Fifteen cells of 40 pixels make the board 600 wide. Sampling must use the same number as
    /// painting, or the points land in the wrong cells.
    /// </summary>
    private const int PixelsPerCell = 40;

    // One painting serves every test of the class.
    private static readonly Lazy<PixelImage> Painted = new(() => SpriteArt.Board(PixelsPerCell));

    private static PixelImage Board => Painted.Value;

    private static readonly int[] Colours = [0, 1, 2, 3];

    [Fact]
    public void TheBoardIsFifteenCellsSquareWithRoundedTransparentCorners()
    {
        Assert.Equal(600, Board.Width);
        Assert.Equal(600, Board.Height);
        Assert.Equal(0, Board.AlphaAt(0, 0));
        Assert.Equal(0, Board.AlphaAt(599, 599));
        // Two pixels below the middle of the top edge the board is already solid, so the
        // transparency is confined to the rounded corners and is not a margin all round.
        Assert.Equal(255, Board.AlphaAt(300, 2));
        Assert.Equal(255, Board.AlphaAt(300, 300));
    }

    /// <summary>
    /// The last two numbers are the column and row of the seat's outermost cell, on a grid that
    /// runs from 0 to 14 both ways.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(1, 0, 14)]
    [InlineData(2, 14, 14)]
    [InlineData(3, 14, 0)]
    public void EachHomeQuadrantIsPaintedInItsSeatColourUpToItsCorner(int colour, int cornerCol, int cornerRow)
    {
        Pixels.AssertSeat(colour, Pixels.AtCell(Board, new BoardCell(cornerCol, cornerRow), PixelsPerCell), 60, "outer corner cell");
        // Adding 5 to the origin's column and row reaches the sixth cell along both axes, so the
        // seat colour is checked across the quadrant and not at one end only.
        var origin = BoardGeometry.BaseOrigin(colour);
        Pixels.AssertSeat(colour, Pixels.AtCell(Board, new BoardCell(origin.Col + 5, origin.Row + 5), PixelsPerCell), 60, "inner corner cell");

        // Inside the quadrant, a white panel that the token spots, pictures of their own, lie on;
        // a spot stands out from it, in the seat's colour, and is clear round its well.
        var panel = Pixels.AtWorld(Board, BoardGeometry.BaseCentre(colour), PixelsPerCell);
        Assert.True(Pixels.Brightness(panel) > 225, $"panel centre {panel}");
        Assert.True(Pixels.Brightness(Pixels.AtWorld(Board, BoardGeometry.BaseSpot(colour, 0), PixelsPerCell)) > 225, "the panel under a spot");
        var spotPicture = SpriteArt.TokenSpot(colour, PixelsPerCell);
        var middle = spotPicture.Width / 2;
        // The well, the middle of the spot, has to differ visibly from the panel, or an empty
        // place would vanish into it.
        var well = Pixels.At(spotPicture, middle, middle);
        Assert.True(Pixels.Distance(well, panel) > 25, $"the spot ({well}) does not stand out from the panel");
        // Sampled on the vertical middle line, a tenth of the way in from the top plus one pixel:
        // with a middle of 20 that is row 3.
        Pixels.AssertSeat(colour, Pixels.At(spotPicture, middle, (int)(middle * 0.1f) + 1), 90, "the spot's rim");
        Assert.Equal(0, spotPicture.AlphaAt(0, 0));
    }

    [Fact]
    public void PlainTrackSquaresAreLightAndSafeStarSquaresShowTheirStar()
    {
        // The shared track has 52 squares; those that are not safe should look alike, so the first
        // of them serves as the reference for the rest and for the stars below.
        var plain = Enumerable.Range(0, 52).Where(n => !BoardGeometry.IsSafeShared(n)).ToList();
        var reference = Pixels.AtCell(Board, BoardGeometry.SharedSquareCell(plain[0]), PixelsPerCell);
        foreach (var n in plain)
        {
            var centre = Pixels.AtCell(Board, BoardGeometry.SharedSquareCell(n), PixelsPerCell);
            Assert.True(Pixels.Brightness(centre) > 235, $"shared square {n} centre {centre}");
            Assert.True(Pixels.Distance(centre, reference) < 12, $"shared square {n} differs from the other plain squares");
        }

        foreach (var c in Colours)
        {
            // The star squares repeat every 13 squares, a quarter of the track: 8, 21, 34 and 47.
            // A star must differ from a plain square yet stay bright, hence a limit on both sides.
            var star = Pixels.AtCell(Board, BoardGeometry.SharedSquareCell((13 * c) + 8), PixelsPerCell);
            Assert.True(Pixels.Distance(star, reference) > 20, $"no star on shared square {(13 * c) + 8}: {star}");
            Assert.True(Pixels.Brightness(star) > 160, $"the star on {(13 * c) + 8} is not subtle: {star}");
        }
    }

    [Fact]
    public void HomeColumnsAndEntrySquaresCarryTheirColour()
    {
        foreach (var c in Colours)
        {
            Pixels.AssertSeat(c, Pixels.AtCell(Board, BoardGeometry.RouteCell(c, 0), PixelsPerCell), 60, $"entry of {c}");
            // Steps 51 to 55 of a seat's route are its five home column cells. Step 0 is its
            // coloured entry square, and step 50 the last one on the shared track.
            for (var k = 51; k <= 55; k++)
            {
                Pixels.AssertSeat(c, Pixels.AtCell(Board, BoardGeometry.HomeColumnCell(c, k), PixelsPerCell), 60, $"home column {c}/{k}");
            }

            // The square before the home column is plain track.
            Assert.True(Pixels.Brightness(Pixels.AtCell(Board, BoardGeometry.RouteCell(c, 50), PixelsPerCell)) > 235);
        }
    }

    [Fact]
    public void TheFinalTrianglesCarryTheFourColours()
    {
        foreach (var c in Colours)
        {
            Pixels.AssertSeat(c, Pixels.AtWorld(Board, BoardGeometry.FinalSquarePosition(c), PixelsPerCell), 60, $"final triangle of {c}");
        }
    }

    [Fact]
    public void TheBoardScalesWithItsResolution()
    {
        // 15 cells of 16 pixels make 240. The samples below pass 16 as well, since the class
        // constant would point at the wrong pixels of this smaller board.
        var small = SpriteArt.Board(16);
        Assert.Equal(240, small.Width);
        Pixels.AssertSeat(2, Pixels.AtWorld(small, BoardGeometry.FinalSquarePosition(2), 16), 60, "final triangle at 16 px");
        // Column 9, row 0 is the near end of blue's quadrant, whose outer corner is column 14, so
        // this also checks where the base begins.
        Pixels.AssertSeat(3, Pixels.AtCell(small, new BoardCell(9, 0), 16), 60, "blue base at 16 px");
    }
}
