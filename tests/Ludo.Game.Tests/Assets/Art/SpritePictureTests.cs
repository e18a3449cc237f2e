
/*
 * Checks the sprites that SpriteArt paints by probing chosen pixels, not by comparing whole
 * reference pictures. Pixels supplies the measures: distance to a seat colour, brightness and hue.
 * The probe points are worked out for the picture size each test asks for, so changing a size or a
 * shape's proportions means working them out again. The thresholds leave room for shading and soft
 * edges.
 */
using Ludo.Game.Assets.Art;

namespace Ludo.Game.Tests.Assets.Art;

[Collection(NothingShared.Name)]
public class SpritePictureTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void TokensAndArrowsAreInTheirSeatColour(int colour)
    {
        var token = SpriteArt.Token(colour, 60);
        Assert.Equal(78, token.Height);
        Pixels.AssertSeat(colour, Pixels.At(token, 30, 52), 75, "token body");
        Pixels.AssertSeat(colour, Pixels.At(token, 30, 21), 90, "token head");
        // Left and right of the narrow neck the picture is clear.
        Assert.True(token.AlphaAt(4, 36) < 8 && token.AlphaAt(55, 36) < 8);

        var arrow = SpriteArt.Arrow(colour, 60);
        Pixels.AssertSeat(colour, Pixels.At(arrow, 30, 30), 60, "arrow");
        // It points right: the head (right of the middle) stands much taller than the shaft.
        int Solid(int x) => Enumerable.Range(0, 60).Count(y => arrow.AlphaAt(x, y) == 255);
        // Column 36 lies just right of the middle and column 15 lies in the left half. Solid
        // counts only fully opaque pixels, so soft edges do not help either side reach the margin
        // of 8.
        Assert.True(Solid(36) > Solid(15) + 8, $"head {Solid(36)} px tall, shaft {Solid(15)} px");
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    public void DieFaceShowsItsNumberOfPips(int pips)
    {
        const int size = 96;
        var face = SpriteArt.DieFace(pips, size);
        var places = DiePainter.PipPlaces(pips, size);
        var dark = 0;
        // The places include those this face leaves empty, so a pip too many fails as surely as a
        // missing one. A brightness from 90 to 200 fails in both branches.
        foreach (var (x, y, used) in places)
        {
            var brightness = Pixels.Brightness(Pixels.At(face, x, y));
            if (used)
            {
                Assert.True(brightness < 90, $"face {pips}: expected a pip at ({x},{y}), brightness {brightness}");
                dark++;
            }
            else
            {
                Assert.True(brightness > 200, $"face {pips}: unexpected pip at ({x},{y}), brightness {brightness}");
            }
        }

        // Guards the place list itself: the loop would pass if PipPlaces marked the wrong number
        // as used and the face were painted to match.
        Assert.Equal(pips, dark);
    }

    [Fact]
    public void RollingFramesAreDistinctTumblingDice()
    {
        var frames = Enumerable.Range(0, SpriteArt.DieRollFrameCount).Select(f => SpriteArt.DieRoll(f, 96)).ToList();
        Assert.InRange(frames.Count, 2, 4);
        for (var i = 0; i < frames.Count; i++)
        {
            Assert.True(Pixels.Brightness(Pixels.At(frames[i], 48, 48)) > 0);
            // Looks for at least one opaque dark pixel, as a pip would give. The index p runs row
            // by row: 100 is x 4, y 1.
            Assert.Contains(Enumerable.Range(0, 96 * 96), p => frames[i].Rgba[(p * 4) + 3] == 255 && Pixels.Brightness(Pixels.At(frames[i], p % 96, p / 96)) < 110);
            for (var j = i + 1; j < frames.Count; j++)
            {
                Assert.NotEqual(frames[i].Rgba, frames[j].Rgba);
            }
        }
    }

    [Fact]
    public void MarkersArePureWhiteSoTintingGivesExactlyTheTint()
    {
        foreach (var marker in new[] { SpriteArt.Highlight(40), SpriteArt.Spot(24), SpriteArt.Spinner(48) })
        {
            for (var i = 0; i < marker.Rgba.Length; i += 4)
            {
                // Fully clear pixels may hold any colour, since a tint on them cannot be seen.
                // Faint edge pixels must be white too, or they would darken the tint.
                if (marker.Rgba[i + 3] > 0)
                {
                    Assert.Equal((255, 255, 255), (marker.Rgba[i], marker.Rgba[i + 1], marker.Rgba[i + 2]));
                }
            }
        }

        var highlight = SpriteArt.Highlight(40);
        Assert.Equal(255, highlight.AlphaAt(4, 20));
        Assert.Equal(255, highlight.AlphaAt(20, 35));
    }

    [Fact]
    public void TheSpinnerIsSolidAtItsHeadAndFadesAlongItsTail()
    {
        const int size = 100;
        var spinner = SpriteArt.Spinner(size);
        // The arc runs clockwise on screen from 18 degrees (its clear end) round to the top (its head).
        byte AlphaAtDegrees(float degrees)
        {
            // Picture rows count downwards, so growing degrees turn clockwise and 270 is the top.
            // For 268 the probe lands on pixel (48, 14), near the top of a circle of radius 36.
            var radians = degrees * MathF.PI / 180f;
            return spinner.AlphaAt((int)(50 + (36 * MathF.Cos(radians))), (int)(50 + (36 * MathF.Sin(radians))));
        }

        Assert.Equal(255, AlphaAtDegrees(268));
        Assert.True(AlphaAtDegrees(25) < 60, "the tail end should be faint");
        // Halfway along, the arc must be neither solid nor clear, which shows a gradual fade and
        // not a sudden cut.
        Assert.InRange(AlphaAtDegrees(180), 60, 250);
        Assert.True(AlphaAtDegrees(300) < 60, "the gap after the head should be clear");
    }

    [Fact]
    public void FireworkVariantsAreDifferentColourfulBursts()
    {
        var a = SpriteArt.Firework(0, 128);
        var b = SpriteArt.Firework(1, 128);
        Assert.NotEqual(a.Rgba, b.Rgba);
        foreach (var burst in new[] { a, b })
        {
            // Sparks reach out in every direction, in more than one colour.
            var hues = new HashSet<int>();
            for (var step = 0; step < 32; step++)
            {
                // The 32 steps are 11.25 degrees apart. Radii run from 20 to 55, which keeps every
                // probe inside the 128 px picture, as 64 + 55 is 119.
                var angle = step * MathF.PI / 16;
                var found = Enumerable.Range(20, 36)
                    .Select(r => Pixels.At(burst, 64 + (r * MathF.Cos(angle)), 64 + (r * MathF.Sin(angle))))
                    .Where(p => p.A > 150)
                    .ToList();
                if (found.Count > 0)
                {
                    // The most opaque pixel on the ray stands for that direction. A direction with
                    // nothing above alpha 150 adds no hue.
                    var p = found.MaxBy(q => q.A);
                    hues.Add(Pixels.HueBucket(p));
                }
            }

            Assert.True(hues.Count >= 3, $"only {hues.Count} spark colours");
        }
    }
}
