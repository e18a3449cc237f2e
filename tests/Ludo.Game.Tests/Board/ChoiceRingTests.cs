/*
 * Checks when the glow under choosable tokens appears and when it goes, through the ChoiceRing
 * that a token carries. Two tests set up a position in the computer match, hand it a roll by
 * writing stepToMove and rolledDice, and let the host's clock run. The third drives two devices in
 * lockstep and compares what their separate scenes show for the same colour.
 */
using Ludo.Game.Match;
using Ludo.Game.Net;
using Ludo.Game.Tests.Net;

namespace Ludo.Game.Tests.Board;

/// <summary>The glow under the tokens a person may choose, in the real computer match.</summary>
public class ChoiceRingTests
{
    private static IEnumerable<PlayerScript> Tokens(BoardMatch m) => m.Host.Scene.FindAll<PlayerScript>();

    /// <summary>
    /// The names come in scene order, and the first test compares them as an ordered list, so a
    /// change in the order FindAll returns tokens would show up there too.
    /// </summary>
    private static List<string> Glowing(BoardMatch m) =>
        [.. Tokens(m).Where(t => t.GetComponent<ChoiceRing>()!.Showing).Select(t => t.Object.Name)];

    /// <summary>
    /// Counts the rings that a rendered frame draws, so a ring marked as showing but missing from
    /// the picture is noticed.
    /// </summary>
    private static int RingsDrawn(BoardMatch m) => m.Host.Render().Commands.Count(c => c.Source == "choiceRing");

    [Theory]
    [InlineData(3, new[] { 0 })]             // only the token on the board whose move fits
    [InlineData(6, new[] { 0, 2, 3 })]       // and, on a six, the tokens in the base
    public void TheTokensTheRollCanMoveGlowOnceTheChoiceOpensUntilOneStartsToMove(int face, int[] movable)
    {
        var m = BoardMatch.Start(LudoGame.ComputerMatchScene);      // yellow, a person, against green
        m.Arrange("y:10,54,-,- rx:-,-,-,- g*:20,-,-,- bx:-,-,-,- turn:y sixes:0 need:1");   // 54 + 3 and 54 + 6 overshoot the final square
        var mover = m.Token(Colours.Yellow, 0);
        m.Gm.stepToMove = face;
        m.Gm.rolledDice = m.Die(Colours.Yellow);

        m.Host.RunFor(0.4);                                          // the dispatch has not looked at the roll yet
        Assert.False(m.Gm.TokenChoiceOpen);
        Assert.Empty(Glowing(m));
        Assert.Equal(0, RingsDrawn(m));

        // Brings the time since the roll to 0.81 s, so the choice must open between 0.4 s and
        // then.
        m.Host.RunFor(0.41);
        Assert.True(m.Gm.TokenChoiceOpen);
        Assert.Equal(movable.Select(t => m.Token(Colours.Yellow, t).Object.Name), Glowing(m));
        Assert.Equal(movable.Length, RingsDrawn(m));
        Assert.All(Tokens(m), t => Assert.Equal(Glowing(m).Contains(t.Object.Name), t.anim!.Lift > 0));   // the glowing ones stand raised

        m.Tap(mover);
        // No time has run since the tap, so the choice and its glow must end with the tap itself
        // and not with the end of the walk.
        Assert.False(m.Gm.TokenChoiceOpen);
        Assert.Empty(Glowing(m));
        Assert.Equal(0, RingsDrawn(m));
        m.RunUntilSettled();
        Assert.Equal(10 + face, mover.atPosition);
        Assert.Empty(Glowing(m));
    }

    [Fact]
    public void AComputerColoursTokensNeverGlowWhileItPlays()
    {
        var m = BoardMatch.Start(LudoGame.ComputerMatchScene);
        m.Arrange("y:-,-,-,- rx:-,-,-,- g*:20,30,-,- bx:-,-,-,- turn:y sixes:0 need:1");
        var greenMoves = 0;
        // Entries and moves feed one counter, because either shows that green has used a roll.
        m.Gm.TokenMoved += (colour, _, _, _) => greenMoves += colour == Colours.Green ? 1 : 0;
        m.Gm.TokenEntered += (colour, _) => greenMoves += colour == Colours.Green ? 1 : 0;
        m.Gm.stepToMove = 3;                                         // yellow has no token out: the turn passes to green
        m.Gm.rolledDice = m.Die(Colours.Yellow);

        var glowed = false;
        Assert.True(m.Host.RunUntil(
            () =>
            {
                // The flag only ever turns on, so a glow seen at one check is remembered even if
                // it has gone by the next.
                glowed |= Glowing(m).Count > 0;
                return greenMoves > 0 && m.Gm.stepToMove == 0;
            },
            10),
            "the computer never moved green");
        Assert.False(glowed);
    }

    [Fact]
    public void BetweenDevicesOnlyTheDeviceThatPlaysTheRolledColourShowsItsGlow()
    {
        using var rig = new LockstepDevices(RigNetwork.Memory);
        rig.StartMatch(clients: 1);
        var (host, guest) = (rig.Host, rig.Devices[1]);
        var guestColour = guest.Match.MyColour;
        static int GlowsUnder(LockstepDevices.Device device, int colour) =>
            device.Gm.HomeOf(colour)!.playerPins.Count(t => t.GetComponent<ChoiceRing>()!.Showing);

        // Each device rolls its own die; the host plays its own choices, the guest leaves its choice open.
        var hostGlowedForGuest = false;
        // The guest always falls to the rolling branch, so a choice of its own stays open. The
        // host takes its first movable token when the roll is its own, and otherwise rolls if a
        // die is there for it.
        void Play()
        {
            hostGlowedForGuest |= GlowsUnder(host, guestColour) > 0;
            foreach (var device in rig.Devices)
            {
                if (device == host && NetworkMatch.AwaitsChoice(device.Gm) && device.Gm.RolledColour == device.Match.MyColour)
                {
                    device.Gm.TokensToChoose()[0].Choose();
                }
                else
                {
                    device.Gm.DieForPerson?.Roll();
                }
            }
        }

        Assert.True(
            rig.RunUntil(() => GlowsUnder(guest, guestColour) > 0 && NetworkMatch.AwaitsChoice(host.Gm) && host.Gm.RolledColour == guestColour, eachRound: Play),
            "the guest's choice never opened on both devices");
        // One more step on the host, so that the checks below look past the moment at which the
        // wait ended.
        host.Engine.Step();

        Assert.True(host.Gm.TokenChoiceOpen);
        Assert.Equal(0, GlowsUnder(host, guestColour));
        Assert.False(hostGlowedForGuest);
        Assert.True(GlowsUnder(guest, guestColour) > 0);
    }
}
