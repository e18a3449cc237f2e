/*
 * Sets up networked boards through BoardMatch, either token by token or from a position line, then
 * rolls a chosen face, taps a token and follows the walk. The checks cover the token the manager
 * remembers, the squares tinted on the way and the step where each token ends. Tints last a single
 * step, so the tests about them stop the clock at chosen moments inside a walk.
 */
using Ludo.Game.Match;
using Ludo.Game.Net.Twins;
using Ludo.Game.Tests.Board;

namespace Ludo.Game.Tests.Net;

/// <summary>The networked tokens and squares: the single-device moves, with the tap and the tint as they differ.</summary>
public sealed class NetworkedTokenTests
{
    [Fact]
    public void TappingAYellowTokenRecordsItInTheManagerAlsoWhenTheTapIsRefused()
    {
        var m = BoardMatch.LoadNetworked();
        m.Arrange("y:54,20,-,- r:-,-,-,- g:-,-,-,- b:-,-,-,- turn:y sixes:0 need:3");
        var (token, second) = (m.Token(Colours.Yellow, 0), m.Token(Colours.Yellow, 1));

        // The die is red's, so the tap on a yellow token is refused, yet the manager must still
        // remember the token.
        m.Roll(Colours.Red, 1);
        m.Tap(token);
        Assert.Same(token, m.Gm.playerScript);

        m.Roll(Colours.Yellow, 5);
        m.Tap(second);
        Assert.Same(second, m.Gm.playerScript);
        // Cleared so that the next check can only pass through the tap that follows. That tap
        // moves nothing, as the token is still at 54.
        m.Gm.playerScript = null;
        m.Tap(token);
        Assert.Same(token, m.Gm.playerScript);
        Assert.Equal(54, token.atPosition);
        Assert.IsType<YellowPlayerSCriptMul>(token);
    }

    [Fact]
    public void EachSquareOfAWalkIsTintedForOneStepAndClearedByARoutineOfItsOwn()
    {
        var m = BoardMatch.LoadNetworked();
        var token = m.Place(Colours.Yellow, 0, 10);
        var route = m.Route(Colours.Yellow);
        m.Roll(Colours.Yellow, 3);
        m.Tap(token);
        var start = m.Host.Time;

        // The walk waits a step, then stands 0.4 s on each of 10, 11, 12 and 13.
        for (var k = 0; k <= 3; k++)
        {
            // Lands in the middle of each square's time: with steps of 0.4 s, k = 0 looks at 0.6
            // s, between 0.4 and 0.8. Measuring from the start keeps small overruns from adding
            // up.
            m.Host.RunFor(start + (MatchTimings.StepSeconds * (k + 1.5)) - m.Host.Time);
            Assert.Equal([route[10 + k]], m.Tinted());
            Assert.NotNull(token.changeTrans);
        }

        // The clearing runs beside the walk: it ends the last tint even when the walk has already been stopped.
        token.moveStepCor!.Stop();
        // One frame after the walk was stopped the tint on 13 is still there; it goes only once
        // its own step has run out.
        m.Host.Step();
        Assert.Equal([route[13]], m.Tinted());
        m.Host.RunFor(MatchTimings.StepSeconds);
        Assert.Empty(m.Tinted());
    }

    [Fact]
    public void AWalkTintsNothingForAChosenColourOutsideTheFour()
    {
        var m = BoardMatch.LoadNetworked();
        var token = m.Place(Colours.Yellow, 0, 10);
        m.Gm.ChoosenPlayer = 7;
        m.Roll(Colours.Yellow, 3);
        m.Tap(token);
        for (var i = 0; i < 8; i++)
        {
            // Looks twice per step, so a tint lasting a whole step could not slip between two
            // looks.
            m.Host.RunFor(MatchTimings.StepSeconds / 2);
            Assert.Empty(m.Tinted());
        }

        m.RunUntilSettled();
        Assert.Equal(13, token.atPosition);
    }

    /// <summary>
    /// Token 0 is the one already walking, token 1 another of the same colour at rest.
    /// </summary>
    public static TheoryData<int> SecondTaps => new() { 0, 1 };

    /// <summary>The networked tap does not stop the token's routines first; a tap during a walk must still start nothing.</summary>
    [Theory]
    [MemberData(nameof(SecondTaps))]
    public void ATapDuringAWalkStartsNoSecondWalk(int secondTapped)
    {
        var m = BoardMatch.LoadNetworked();
        m.Arrange("y:10,30,-,- r:-,-,-,- g:-,-,-,- b:-,-,-,- turn:y sixes:0 need:3");
        var (token, other) = (m.Token(Colours.Yellow, 0), m.Token(Colours.Yellow, 1));
        m.Roll(Colours.Yellow, 3);
        m.Tap(token);
        m.Host.RunFor(MatchTimings.StepSeconds * 1.5);
        m.Tap(m.Token(Colours.Yellow, secondTapped));
        m.RunUntilSettled();
        // Four more steps give a wrongly started second walk time to show itself.
        m.Host.RunFor(MatchTimings.StepSeconds * 4);

        // One walk takes 10 to 13. A second with the same face would leave this token at 16 or the
        // other at 33.
        Assert.Equal(13, token.atPosition);
        Assert.Equal(30, other.atPosition);
        Assert.Single(m.Assignments, a => a.Value == 0);
        Assert.Empty(m.Tinted());
    }

    [Fact]
    public void ACaptureOnANetworkedSquareMarksItAndWalksTheCapturedTokenHome()
    {
        var m = BoardMatch.LoadNetworked();
        m.Arrange("y:15,-,-,- r:-,-,5,- g:-,-,-,- b:-,-,-,- turn:y sixes:0 need:3");   // red's 5 is yellow's 18
        var (yellow, red) = (m.Token(Colours.Yellow, 0), m.Token(Colours.Red, 2));
        var target = m.Route(Colours.Yellow)[18];
        m.Roll(Colours.Yellow, 3);
        m.Tap(yellow);

        // The capture is flagged before the captured token has finished its way back, so its place
        // is checked only after everything has settled.
        Assert.True(m.Host.RunUntil(() => m.Gm.isPLayerKilled, 10));
        Assert.IsType<PathMul>(target);
        m.RunUntilSettled();
        // A captured token does not count as inHome: it is back at step 0, at its original
        // coordinates, and no longer among red's tokens that are out.
        Assert.False(red.inHome);
        Assert.Equal(0, red.atPosition);
        Assert.Empty(m.Out(Colours.Red));
        BoardMatch.Near(new(red.originalCordinate.X, red.originalCordinate.Y), BoardMatch.At(red));
        Assert.Equal(1, m.Starts("playerKill"));
    }
}
