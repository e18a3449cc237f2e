/*
 * Starts matches by pressing the mode panel's buttons and reads back what set-up did to the
 * GameManager, the labels and the sprites. A seat and its look are separate things: the first
 * player stays in the yellow seat whatever colour is picked, while the board is turned and the
 * pieces are repainted. The last two tests use a HeadlessHost directly, because they need time to
 * pass or random numbers to be drawn before the match starts. They cover the opening advertisement
 * and its independence from the dice.
 */
using System.Numerics;
using Ludo.Game.Assets.Art;
using Ludo.Game.Match;
using Ludo.Game.Tests.Board;
using Ludo.Platform.Drawing;

namespace Ludo.Game.Tests.Match;

/// <summary>Board set-up by mode: which bases play, who plays them, how many must finish, the labels and the board's look.</summary>
public class SetUpTests
{
    /// <summary>The nine matches the panel can set up, by the buttons a player presses.</summary>
    public static TheoryData<int, string[], int[], int[], int, string[]> Modes => new()
    {
        // scene, buttons, bases in play, people, playerNumber, labels of yellow, red, green, blue (a
        // seat out of play keeps the scene's text; pass-and-play numbers the people in turn order)
        { LudoGame.ComputerMatchScene, [], [0, 2], [0], 1, ["You", "", "Computer 1", ""] },
        { LudoGame.ComputerMatchScene, ["computer1"], [0, 1, 2, 3], [0], 1, ["You", "Computer 1", "Computer 2", "Computer 3"] },
        { LudoGame.ComputerMatchScene, ["playerPick1"], [0, 1, 2, 3], [0, 2], 2, ["You", "Computer 1", "Player 2", "Computer 2"] },
        { LudoGame.ComputerMatchScene, ["playerPick2", "set1"], [0, 1, 2, 3], [0, 1, 2], 3, ["You", "Player 2", "Player 3", "Computer 1"] },
        { LudoGame.ComputerMatchScene, ["playerPick2"], [0, 1, 2, 3], [0, 1, 3], 3, ["You", "Player 2", "Computer 1", "Player 3"] },
        { LudoGame.PassAndPlayScene, [], [0, 2], [0, 2], 1, ["Player 1", "Player 2", "Player 2", "Player 4"] },
        { LudoGame.PassAndPlayScene, ["playerPick1", "set1"], [0, 1, 2], [0, 1, 2], 2, ["Player 1", "Player 2", "Player 3", "Player 4"] },
        { LudoGame.PassAndPlayScene, ["playerPick1"], [0, 1, 3], [0, 1, 3], 2, ["Player 1", "Player 2", "Player 3", "Player 3"] },
        { LudoGame.PassAndPlayScene, ["playerPick2"], [0, 1, 2, 3], [0, 1, 2, 3], 3, ["Player 1", "Player 2", "Player 3", "Player 4"] },
    };

    [Theory]
    [MemberData(nameof(Modes))]
    public void EachModeSetsUpItsBasesPeopleFinishersAndLabels(int scene, string[] buttons, int[] bases, int[] people, int finishers, string[] labels)
    {
        var m = BoardMatch.Start(scene, buttons);
        // Seats are tested in the order 0 to 3, so the expected arrays must be ascending.
        Assert.Equal(bases, Enumerable.Range(0, 4).Where(m.Gm.InPlay));
        Assert.Equal(people, bases.Where(m.Gm.PlayedByPerson));
        Assert.Equal(finishers, m.Gm.playerNumber);
        Assert.Equal(labels, m.Gm.playerName.Select(l => l.Text));
        Assert.True(AudioManager.AM!.backgroundMusic!.IsPlaying);
    }

    [Fact]
    public void OnePersonPickingBlueTurnsTheBoardAndPaintsTheYellowBaseBlue()
    {
        // Only the colour is picked, so this stays the default match of yellow's seat against
        // green's.
        var m = BoardMatch.Start(LudoGame.ComputerMatchScene, "colour3");
        Assert.Equal(-90, m.Gm.ludoBoard!.LocalRotation);
        Assert.Equal(3, m.Gm.ChoosenPlayer);
        Assert.False(m.Gm.InPlay(Colours.Red));
        Assert.False(m.Gm.InPlay(Colours.Blue));
        Assert.Equal("Computer 1", m.Gm.playerName[Colours.Green].Text);
        // Looks move round by the picked colour: with blue, 3, seat 0 shows colour 3 and seat 1
        // shows (1 + 3) % 4 = 0, yellow. That is why red's pins are checked for yellow below,
        // although red is not in play.
        Assert.Equal(ArtCatalog.TokenName(Colours.Blue, marked: true), Pin(m, Colours.Yellow, 0).Sprite!.Name);
        Assert.Same(m.Gm.blueMat, Pin(m, Colours.Yellow, 0).Material);
        Assert.Equal(ArtCatalog.TokenName(Colours.Yellow, marked: true), Pin(m, Colours.Red, 0).Sprite!.Name);
        Assert.Equal(ArtCatalog.ArrowName(Colours.Blue), Picture(m.Gm.yellowArrow!).Sprite!.Name);
        Assert.Equal(ArtCatalog.TokenName(Colours.Blue, marked: true), Picture(m.Gm.yellowShowPos!).Sprite!.Name);

        // The yellow base's tokens 0 and 2 sit 0.4 further along x.
        var fresh = BoardMatch.Start(LudoGame.ComputerMatchScene);
        Assert.Equal(fresh.Token(Colours.Yellow, 0).Object.LocalPosition.X + 0.4f, m.Token(Colours.Yellow, 0).Object.LocalPosition.X, 4);
        Assert.Equal(fresh.Token(Colours.Yellow, 1).Object.LocalPosition.X, m.Token(Colours.Yellow, 1).Object.LocalPosition.X, 4);
    }

    /// <summary>
    /// Whatever colour the first player picks, every waiting token stands in its spot, painted in
    /// the token's colour: where set-up puts it (shifted, for red and blue) and where a captured
    /// token walks back to. Standing in it means the token's foot, its shadow, lies inside the well.
    /// </summary>
    [Theory]
    [InlineData("colour0")]
    [InlineData("colour1")]
    [InlineData("colour2")]
    [InlineData("colour3")]
    public void EveryWaitingTokenStandsInItsSpotWhereSetUpPutsItAndWhereAWalkBackLeavesIt(string colour)
    {
        // The button computer1 brings all four bases into play, so every seat is covered for each
        // colour.
        var m = BoardMatch.Start(LudoGame.ComputerMatchScene, "computer1", colour);
        for (var seat = 0; seat < 4; seat++)
        {
            var home = m.HomeBase(seat);
            for (var n = 0; n < 4; n++)
            {
                var token = home.playerPins[n];
                var spot = home.tokenSpots[n];
                // Finds the colour a token is painted in from its sprite's name, as it can differ
                // from the seat. Single fails if no colour matches.
                var look = Enumerable.Range(0, 4).Single(c => ArtCatalog.TokenName(c, marked: true) == token.PinRenderer!.Sprite!.Name);
                Assert.Equal(ArtCatalog.TokenSpotName(look), spot.GetComponent<SpriteRenderer>()!.Sprite!.Name);
                // The spot's radius is in its own units, so it is scaled to the world, where the
                // positions below are measured.
                var well = BoardGeometry.BaseSpotRadius * spot.LossyScale.X;
                var shadow = token.Object.FindChild("shadow")!;
                // Half the shadow's width in world units, taken as the radius of the token's foot.
                var foot = shadow.GetComponent<SpriteRenderer>()!.Sprite!.Size.X * shadow.LossyScale.X / 2;
                // The first place is where set-up left the token, the second the point a captured
                // token walks back to. Both need the same shift, or a token would come home beside
                // its spot.
                foreach (var place in new[] { token.Object.Position, token.originalCordinate })
                {
                    var off = Vector2.Distance(new Vector2(place.X, place.Y), new Vector2(spot.Position.X, spot.Position.Y));
                    // A circle lies inside another when the distance of the centres plus the inner
                    // radius does not exceed the outer one: a foot of 0.20 standing 0.05 off needs
                    // a well of at least 0.25.
                    Assert.True(off + foot <= well, $"{colour}: token {n} of seat {seat} at {place} stands {off:0.00} from its spot's centre, its foot {foot:0.00} beyond a well of {well:0.00}");
                }
            }
        }
    }

    [Fact]
    public void OnePersonPickingGreenTurnsTheBoardHalfWayWithNoTokenOffsets()
    {
        var m = BoardMatch.Start(LudoGame.ComputerMatchScene, "computer1", "colour2");
        var fresh = BoardMatch.Start(LudoGame.ComputerMatchScene);
        Assert.Equal(-180, m.Gm.ludoBoard!.LocalRotation);
        Assert.Equal(ArtCatalog.TokenName(Colours.Green, marked: true), Pin(m, Colours.Yellow, 0).Sprite!.Name);
        // Compared with a match where no colour was picked: a half turn needs no shift, unlike the
        // quarter turn for blue.
        Assert.Equal(fresh.Token(Colours.Yellow, 0).Object.LocalPosition, m.Token(Colours.Yellow, 0).Object.LocalPosition);
        Assert.Equal("Computer 1", m.Gm.playerName[Colours.Red].Text);   // three computers: labels untouched
    }

    [Fact]
    public void TwoPeopleInPassAndPlayPickingRedAndBlueTurnTheBoardButNotTheLabels()
    {
        // The pair is red and blue, but the seats in play remain yellow and green. Only the looks
        // move round by one: seat 0 shows red and seat 2 shows blue.
        var m = BoardMatch.Start(LudoGame.PassAndPlayScene, "pair1");
        Assert.Equal([1, 3], m.Host.Scene.FindFirst<PannelController>()!.whichPlayes);
        Assert.Equal(90, m.Gm.ludoBoard!.LocalRotation);
        Assert.False(m.Gm.InPlay(Colours.Red));
        Assert.False(m.Gm.InPlay(Colours.Blue));
        Assert.Equal(ArtCatalog.TokenName(Colours.Red, marked: true), Pin(m, Colours.Yellow, 1).Sprite!.Name);
        Assert.Equal(ArtCatalog.TokenName(Colours.Blue, marked: true), Pin(m, Colours.Green, 1).Sprite!.Name);
        Assert.Equal(["Player 1", "Player 2"], new[] { Colours.Yellow, Colours.Green }.Select(c => m.Gm.playerName[c].Text));
        Assert.True(m.Gm.greenSet);
    }

    [Fact]
    public void AboutHalfOfAllMatchesOpenWithAnInterstitial()
    {
        var shown = 0;
        // Fixed seeds make the count the same on each run. The accepted range of 10 to 30 is wide
        // around the expected 20, so it catches a choice that leans heavily to one side.
        for (var seed = 1; seed <= 40; seed++)
        {
            var host = new Ludo.Platform.Hosting.HeadlessHost(seed);
            LudoGame.Register(host.Engine);
            host.Load(LudoGame.ComputerMatchScene);
            host.RunFor(2);                                       // the interstitial has loaded
            host.Click(host.Scene.FindObject("next")!.GetComponent<Ludo.Platform.Drawing.UI.Button>()!);
            // Read right after the Start press, the moment at which set-up decides whether to show
            // the interstitial.
            shown += host.Engine.Overlays.OfType<Ludo.Platform.Services.Ads.HouseAdsClient>().Single().Showing is null ? 0 : 1;
        }

        Assert.InRange(shown, 10, 30);
    }

    [Fact]
    public void ASeededMatchRollsTheSameDiceWhetherOrNotItOpensWithAnInterstitial()
    {
        // Drawing from the cosmetic stream before the match changes the set-up's advertisement
        // choice; the dice of the same seed must not notice.
        var runs = Enumerable.Range(0, 8).Select(extra => PlayRolls(seed: 5, cosmeticDrawsFirst: extra, rolls: 40)).ToList();
        // Both kinds of opening must occur among the eight runs, or equal dice would prove nothing
        // about the advertisement.
        Assert.Contains(runs, r => r.Interstitial);
        Assert.Contains(runs, r => !r.Interstitial);
        Assert.All(runs, r => Assert.Equal(runs[0].Faces, r.Faces));
    }

    /// <summary>
    /// Plays a match from its panel until enough dice have fallen, and returns those rolls in order
    /// together with whether an interstitial was up before the first of them. Start is not clicked
    /// here, so the policy's taps have to get through the panel and any advertisement too.
    /// </summary>
    private static (bool Interstitial, List<(int Colour, int Face)> Faces) PlayRolls(int seed, int cosmeticDrawsFirst, int rolls)
    {
        var host = new Ludo.Platform.Hosting.HeadlessHost(seed, captureLog: false);
        LudoGame.Register(host.Engine);
        host.Load(LudoGame.ComputerMatchScene);
        host.RunFor(2);                                           // the interstitial has loaded
        for (var i = 0; i < cosmeticDrawsFirst; i++)
        {
            // The number is thrown away; drawing it only moves the cosmetic stream on, so that
            // set-up's later choice can come out differently.
            host.Engine.CosmeticRandom.Range(0, 2);
        }

        var ads = host.Engine.Overlays.OfType<Ludo.Platform.Services.Ads.HouseAdsClient>().Single();
        var faces = new List<(int, int)>();
        var interstitial = false;
        // Subscribed before the match starts, so that the first roll is not missed.
        GameManager.gm!.Rolled += (colour, face, _) => faces.Add((colour, face));
        // The person has a random source of its own with a fixed seed, so the same choices are
        // made in every run and none of the host's numbers are used up.
        var person = new Ludo.Game.Simulation.PersonPolicy(new Ludo.Platform.Randomness.SeededRandom(3));
        // Ends the loop after 600 seconds of host time if the match gets stuck; the count check
        // after the loop then fails.
        var limit = host.Time + 600;
        while (faces.Count < rolls && host.Time < limit)
        {
            // Remembers an interstitial seen at any pass before the first roll, since it may be
            // closed by the next tap. Advertisements shown later do not count.
            interstitial |= faces.Count == 0 && ads.Showing is not null;
            if (person.NextTap(host.Engine) is { } point)
            {
                host.TapAt(point);
            }
            else
            {
                // With nothing to tap, time jumps to the next due event, but by no more than what
                // is left of the limit.
                host.StepToNextDue(limit - host.Time);
            }
        }

        Assert.Equal(rolls, faces.Count);
        return (interstitial, faces);
    }

    /// <summary>
    /// Inactive objects are included because tokens of seats that are out of play are looked at
    /// too.
    /// </summary>
    private static SpriteRenderer Pin(BoardMatch m, int colour, int token) =>
        m.Token(colour, token).Object.GetComponentInChildren<SpriteRenderer>(includeInactive: true)!;

    /// <summary>
    /// The same search for objects other than tokens, such as a seat's arrow, which may be hidden
    /// when it is read.
    /// </summary>
    private static SpriteRenderer Picture(SceneObject o) => o.GetComponentInChildren<SpriteRenderer>(includeInactive: true)!;
}
