/*
 * Checks the shape marks in three ways: on a computer match started with each colour choice,
 * through a settings file that two hosts share, and on the raw pixels of the token art. The first
 * two step the match once, find the scene's ColourMarks component and compare sprite names with
 * those ArtCatalog gives. The third needs no host: WhiteMask turns each picture into a set of
 * pixel indexes, and the shapes are compared as sets.
 */
using Ludo.Desktop.Tests.Hosting;
using Ludo.Game.Assets.Art;
using Ludo.Game.Match;
using Ludo.Game.Preferences;
using Ludo.Platform.Drawing;
using Ludo.Platform.Hosting;

namespace Ludo.Game.Tests.Board;

/// <summary>The colour-blind marks: a shape for each colour on the tokens and in the home bases, following the colour each base is painted in.</summary>
public sealed class ColourMarksTests
{
    /// <summary>
    /// Each row gives the buttons passed to the match's start and how many places the look of every
    /// base moves on; without a colour button that is 0.
    /// </summary>
    public static TheoryData<string[], int> Picks => new()
    {
        { ["computer1"], 0 },
        { ["computer1", "colour1"], 1 },
        { ["computer1", "colour2"], 2 },
        { ["computer1", "colour3"], 3 },
    };

    [Theory]
    [MemberData(nameof(Picks))]
    public void EveryBaseAndItsTokensCarryTheShapeOfTheColourTheBasePlaysIn(string[] buttons, int picked)
    {
        var m = BoardMatch.Start(LudoGame.ComputerMatchScene, buttons);
        m.Host.Step();
        var marks = m.Host.Scene.FindFirst<ColourMarks>()!;

        Assert.True(marks.Shown);
        for (var b = 0; b < 4; b++)
        {
            // Looks run round a ring of four: with 2 picked, bases 0 to 3 show looks 2, 3, 0 and
            // 1.
            var look = (b + picked) % 4;
            Assert.Equal(look, m.Gm.LookOf(b));
            Assert.All(m.HomeBase(b).playerPins, t => Assert.Equal(ArtCatalog.MarkedTokenName(look), t.PinRenderer!.Sprite!.Name));
            Assert.Equal(ArtCatalog.MarkedTokenName(look), m.HomeBase(b).Object.FindChild($"{Colours.Names[b]}ShowPos")!.GetComponent<SpriteRenderer>()!.Sprite!.Name);
            var baseMark = marks.baseMarks[b];
            Assert.Equal(ArtCatalog.ColourMarkName(look), baseMark.Sprite!.Name);
            Assert.True(baseMark.Object.ActiveInHierarchy);
            Assert.Same(m.HomeBase(b).Object, baseMark.Object.Parent);
        }
    }

    [Fact]
    public void TheMarksSettingSurvivesARestartAndTurnsTheMarksOffAndOnAgain()
    {
        using var folder = new TempFolder();
        // Both hosts below use this path, which is how the value set on the first reaches the
        // second.
        var path = folder.File("settings.json");
        var first = new HeadlessHost(settingsPath: path);
        Assert.True(PlayerPreferences.For(first.Engine).ColourMarks);
        PlayerPreferences.For(first.Engine).ColourMarks = false;

        var host = GameHost.Start(LudoGame.ComputerMatchScene, settingsPath: path);
        host.Step();
        var marks = host.Scene.FindFirst<ColourMarks>()!;
        var yellow = host.Scene.FindAll<PlayerScript>().First();
        Assert.False(marks.Shown);
        Assert.All(marks.baseMarks, mark => Assert.False(mark.Object.ActiveSelf));
        Assert.Equal(ArtCatalog.TokenName(Colours.Yellow), yellow.PinRenderer!.Sprite!.Name);

        // Turned on during the match (as from the pause menu's settings), the marks show at once.
        PlayerPreferences.For(host.Engine).ColourMarks = true;
        // No step runs between setting the preference and these checks, so the marks and token
        // sprites must change within the assignment itself.
        Assert.All(marks.baseMarks, mark => Assert.True(mark.Object.ActiveSelf));
        Assert.Equal(ArtCatalog.MarkedTokenName(Colours.Yellow), yellow.PinRenderer.Sprite!.Name);
    }

    [Fact]
    public void TheFourShapesDifferInOutlineSoNoColourBlindnessMergesThem()
    {
        // The white of each shape on its token's head: where it lies does not depend on any colour.
        const int Width = 96;
        var masks = Enumerable.Range(0, 4).Select(c => WhiteMask(SpriteArt.MarkedToken(c, Width))).ToArray();
        var plain = Enumerable.Range(0, 4).Select(c => WhiteMask(SpriteArt.Token(c, Width))).ToArray();
        for (var a = 0; a < 4; a++)
        {
            // The plain token is the baseline: white it already has does not count as a shape, so
            // the mark must add more than 40 pixels.
            Assert.True(masks[a].Count > plain[a].Count + 40, $"{Colours.Names[a]}'s head shows no shape");
            for (var b = a + 1; b < 4; b++)
            {
                // Shared pixels are counted in both masks, so they come off twice. Masks of 100
                // and 80 pixels sharing 60 differ in 60 and cover 120 together, a ratio of 0.5
                // against the limit of 0.2.
                var differ = masks[a].Count + masks[b].Count - (2 * masks[a].Intersect(masks[b]).Count());
                var union = masks[a].Union(masks[b]).Count();
                Assert.True(differ > union * 0.2, $"{Colours.Names[a]}'s and {Colours.Names[b]}'s shapes share {union - differ} of {union} pixels");
            }
        }
    }

    /// <summary>
    /// Collects the indexes of nearly opaque, nearly white pixels. An index means the same spot in
    /// two pictures only when their widths agree.
    /// </summary>
    private static HashSet<int> WhiteMask(PixelImage image)
    {
        var white = new HashSet<int>();
        for (var i = 0; i < image.Width * image.Height; i++)
        {
            // Four bytes a pixel, with alpha last, so pixel 5 starts at byte 20.
            var p = i * 4;
            if (image.Rgba[p + 3] > 200 && image.Rgba[p] > 235 && image.Rgba[p + 1] > 235 && image.Rgba[p + 2] > 235)
            {
                white.Add(i);
            }
        }

        return white;
    }
}
