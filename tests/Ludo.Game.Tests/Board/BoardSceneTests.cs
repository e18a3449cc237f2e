/*
 * Checks how the match scene is put together before anyone rolls: the squares of each route, the
 * safe squares, the tints, the tokens and dice in their bases, and the pictures the game manager
 * refers to. Each test loads its own BoardMatch and compares the scene's objects with
 * BoardGeometry, RouteSquares, ArtCatalog and Colours, so a change to either side alone shows up
 * here. Loops and arrays run by colour index, 0 yellow, 1 red, 2 green, 3 blue, and lists of
 * expected values must keep that order.
 */
using System.Numerics;
using Ludo.Game.Assets.Art;
using Ludo.Game.Match;
using Ludo.Platform.Drawing;

namespace Ludo.Game.Tests.Board;

public class BoardSceneTests
{
    [Fact]
    public void EveryRouteHasFiftySevenSquaresSharingTheTrackAndEndingInItsOwnColumnAndTriangle()
    {
        var m = BoardMatch.Load();
        var common = m.Board.commonPathPoints;
        Assert.Equal(52, common.Length);
        var own = new List<Path>();
        for (var c = 0; c < 4; c++)
        {
            var route = m.Route(c);
            Assert.Equal(57, route.Length);
            // A route uses 51 of the 52 shared squares and turns off before the one just behind
            // its entry. Red enters at 13, and its step 50 is (13 + 50) % 52 = 11, so it never
            // steps on 12.
            for (var k = 0; k <= 50; k++)
            {
                // It must be the same object, not merely one at the same place: each square keeps
                // its own playerList, and tokens of different colours meet only if they are added
                // to the same list.
                Assert.Same(common[((13 * c) + k) % 52], route[k]);
            }

            own.AddRange(route[51..]);
            for (var k = 0; k < 57; k++)
            {
                Assert.Equal(BoardGeometry.RoutePosition(c, k), BoardMatch.At(route[k]));
            }
        }

        // Four colours with six squares each, steps 51 to 56, make 24; a square shared by two
        // colours would lower the count.
        Assert.Equal(24, own.Distinct().Count());
        Assert.Empty(own.Intersect(common));

        // The home columns lead from the square before the colour's entry towards the centre.
        Assert.Equal(BoardGeometry.CellCentre(7, 1), BoardMatch.At(m.Route(0)[51]));
        // Step 55 is the last cell of the column and 51 the first, so yellow and green are checked
        // at the outer end, red and blue at the inner one. Step 56 is the triangle.
        Assert.Equal(BoardGeometry.CellCentre(5, 7), BoardMatch.At(m.Route(1)[55]));
        Assert.Equal(BoardGeometry.CellCentre(7, 13), BoardMatch.At(m.Route(2)[51]));
        Assert.Equal(BoardGeometry.CellCentre(9, 7), BoardMatch.At(m.Route(3)[55]));
        Assert.Equal([new Vector2(0, -1.2f), new Vector2(-1.2f, 0), new Vector2(0, 1.2f), new Vector2(1.2f, 0)],
            Enumerable.Range(0, 4).Select(c => BoardMatch.At(m.Route(c)[56])).Select(v => new Vector2(MathF.Round(v.X, 4), MathF.Round(v.Y, 4))));
    }

    [Fact]
    public void OnlyTheEntrySquaresAndTheSquaresEightFurtherOnAreSafe()
    {
        var m = BoardMatch.Load();
        var stops = m.Host.Scene.FindAll<Path>().Where(p => p.Tag == "Stop").ToList();
        // The entries are 0, 13, 26 and 39, and eight further on gives 8, 21, 34 and 47. A tagged
        // square off the shared track would show up as -1 and fail the comparison.
        Assert.Equal([0, 8, 13, 21, 26, 34, 39, 47], stops.Select(p => Array.IndexOf(m.Board.commonPathPoints, p)).Order());
        for (var c = 0; c < 4; c++)
        {
            Assert.Equal("Stop", m.Route(c)[0].Tag);

            // The squares the board marks safe are the ones the rules treat as safe, step by step.
            for (var step = 0; step < 57; step++)
            {
                Assert.Equal(Ludo.Game.Rules.RouteSquares.IsSafe(step), m.Route(c)[step].IsStop);
            }
        }
    }

    [Fact]
    public void EverySquareCarriesATransparentTintBetweenTheBoardAndTheTokens()
    {
        var m = BoardMatch.Load();
        var squares = m.Host.Scene.FindAll<Path>();
        // The shared squares count once although all four routes run over them, giving 76 in all.
        Assert.Equal(52 + 24, squares.Count);
        Assert.All(squares, p =>
        {
            Assert.Same(m.Board, p.parentPath);
            var tint = p.Object.FindChild("pathSprite")!.GetComponent<SpriteRenderer>()!;
            Assert.Equal("highlight", tint.Sprite!.Name);
            // The tint is present from the start but invisible; a square counts as highlighted
            // once its alpha is above 0, which is what BoardMatch.Tinted looks for.
            Assert.Equal(Color.Clear, tint.Color);
            Assert.Equal(1, tint.SortingOrder);
        });
        // Board 0, tint 1 and tokens from 10 up keep a highlight visible on the board without
        // covering a token.
        Assert.Equal(0, m.Gm.ludoBoard!.GetComponentInChildren<SpriteRenderer>()!.SortingOrder);
        Assert.All(m.Host.Scene.FindAll<PlayerScript>(), t => Assert.True(t.PinRenderer!.SortingOrder >= 10));
    }

    [Fact]
    public void EachBaseHoldsItsFourTokensOnItsSpotsWithItsOwnDie()
    {
        var m = BoardMatch.Load();
        // The order must follow the colour index, since classes[c] is matched with the base of
        // colour c.
        var classes = new[] { typeof(YellowPlayerSCript), typeof(RedPlayerScript), typeof(GreenPlayerScript), typeof(BluePlayerScript) };
        for (var c = 0; c < 4; c++)
        {
            var homes = m.HomeBase(c);
            // Inactive dice are searched too, so a hidden die is still found, and Single fails if
            // a tag is missing or used twice.
            Assert.Same(m.Host.Scene.FindAll<RollingDice>(includeInactive: true).Single(d => d.Tag == Colours.DieTags[c]), homes.rollingDice);
            Assert.Equal(4, homes.playerPins.Length);
            for (var n = 0; n < 4; n++)
            {
                var token = homes.playerPins[n];
                Assert.IsType(classes[c], token);
                Assert.Equal((n, Colours.TokenTags[c], c), (token.indexOfPlayer, token.Tag, token.ColourCode));
                Assert.Same(homes, token.Object.GetComponentInParent<LudoHomes>());
                // Compared with a small tolerance, because the token's world position is worked
                // out through its parents and may pick up rounding.
                BoardMatch.Near(BoardGeometry.BaseSpot(c, n), BoardMatch.At(token));
                // The remembered place and scale must be those the token has in its base, before
                // anything has moved or resized it.
                Assert.Equal(token.Object.Position, token.originalCordinate);
                Assert.Equal(Vector3.One, token.originaScale);
                Assert.False(token.inHome);
                Assert.Same(m.Board, token.parentPath);
                Assert.Same(m.Assets.Materials[c], token.PinRenderer!.Material);
                Assert.Equal(ArtCatalog.TokenName(c, marked: true), token.PinRenderer!.Sprite!.Name);
                Assert.Same(token.PinRenderer.Object, token.anim!.target);
            }
        }

        // Each colour class takes its die from the base above it on its first frame.
        Assert.Same(m.Die(0), ((YellowPlayerSCript)m.Token(0, 2)).yellowRollingDice);
        Assert.Same(m.Die(1), ((RedPlayerScript)m.Token(1, 2)).redRollingDice);
        Assert.Same(m.Die(2), ((GreenPlayerScript)m.Token(2, 2)).greenRollingDice);
        Assert.Same(m.Die(3), ((BluePlayerScript)m.Token(3, 2)).blueRollingDice);

        // The game manager's look-ups land on token 0 of each colour.
        Assert.Same(m.Token(0, 0), m.Gm.playerScript);
        Assert.Same(m.Token(1, 0), m.Gm.redPlayerScript);
        Assert.Same(m.Token(2, 0), m.Gm.greenPlayerScript);
        Assert.Same(m.Token(3, 0), m.Gm.bluePlayerScript);
    }

    [Fact]
    public void TheGameManagerGetsTheBoardPicturesAndOnlyThePictureTurns()
    {
        var m = BoardMatch.Load();
        var gm = m.Gm;
        SceneObject[] gotis = [gm.yellowGoti!, gm.redGoti!, gm.greenGoti!, gm.blueGoti!];
        SceneObject[] markers = [gm.yellowShowPos!, gm.redShowPos!, gm.greenShowPos!, gm.blueShowPos!];
        SceneObject[] arrows = [gm.yellowArrow!, gm.redArrow!, gm.greenArrow!, gm.blueArrow!];
        for (var c = 0; c < 4; c++)
        {
            var name = Colours.Names[c];
            Assert.Equal($"token.{name}", gotis[c].GetComponent<SpriteRenderer>()!.Sprite!.Name);
            // These token pictures are assigned but hidden when the scene has loaded.
            Assert.False(gotis[c].ActiveInHierarchy);
            Assert.Equal(ArtCatalog.TokenName(c, marked: true), markers[c].GetComponentInChildren<SpriteRenderer>()!.Sprite!.Name);
            Assert.Same(m.HomeBase(c).Object, markers[c].Parent);
            Assert.Equal($"arrow.{name}", arrows[c].GetComponentInChildren<SpriteRenderer>()!.Sprite!.Name);
            Assert.Equal(BoardMatch.At(m.Route(c)[0]), new Vector2(arrows[c].Position.X, arrows[c].Position.Y));
        }

        // Each arrow is turned 90 degrees less than the one before: 90, 0, -90, and then -180,
        // which the scene holds as 180. The numbers are compared as they stand, so an equivalent
        // angle written differently would fail.
        Assert.Equal([90f, 0f, -90f, 180f], arrows.Select(a => a.Rotation));

        // Both positions are read before the turn, so they can be compared with those after it.
        var square = m.Route(1)[7].Object.Position;
        var token = m.Token(2, 1).Object.Position;
        gm.ludoBoard!.LocalRotation = 90;
        // Squares and tokens keep their world positions while the picture reaches 90 degrees. If
        // either were placed under ludoBoard, turning it would carry them away from the positions
        // BoardGeometry gives.
        Assert.Equal(square, m.Route(1)[7].Object.Position);
        Assert.Equal(token, m.Token(2, 1).Object.Position);
        Assert.Equal(90, gm.ludoBoard.GetComponentInChildren<SpriteRenderer>()!.Object.Rotation);
    }
}
