/*
 * Drives the set-up panel in a headless host by pressing buttons by their object names, then reads
 * back the choices the panel holds and the markers and rows it shows. Open starts a scene and
 * finds its controller, Press clicks a button, and Shown turns a row of markers into flags that
 * can be compared. Colours are numbered 0 yellow, 1 red, 2 green, 3 blue. The tests of starting a
 * match press "next" before they read the static GameManager.gm, because they check the match that
 * the choices lead to.
 */
using Ludo.Game.Match;
using Ludo.Game.SceneBuilders;
using Ludo.Platform.Drawing.UI;
using Ludo.Platform.Hosting;

namespace Ludo.Game.Tests.Setup;

public class PannelControllerTests
{
    /// <summary>
    /// The scene number selects the mode, so the same panel class is tested with and without
    /// computer opponents. The host is returned as well because presses and scene changes go
    /// through it.
    /// </summary>
    private static (HeadlessHost Host, PannelController Panel) Open(int scene)
    {
        var host = GameHost.Start(scene);
        return (host, host.Scene.FindFirst<PannelController>()!);
    }

    /// <summary>
    /// Looks the button up by object name at each press, so a renamed scene object breaks these
    /// tests even when the panel's logic is unchanged.
    /// </summary>
    private static void Press(HeadlessHost host, string button) =>
        host.Click(host.Scene.FindObject(button)!.GetComponent<Button>()!);

    /// <summary>
    /// Reads each marker's own flag in array order, whatever the state of its parents, so position
    /// i of the result belongs to choice i.
    /// </summary>
    private static bool[] Shown(SceneObject[] markers) => [.. markers.Select(m => m.ActiveSelf)];

    [Fact]
    public void AgainstTheComputerStartingAtOnceSetsUpOnePersonAsYellowAgainstOneComputer()
    {
        var (host, panel) = Open(LudoGame.ComputerMatchScene);
        Assert.Equal(PannelController.Picked, panel.playerPick[0].NormalColor);
        Assert.Equal(PannelController.Picked, panel.computerSelected[0].NormalColor);
        Press(host, "next");
        Assert.Equal((1, 1), (panel.numberOfPlayer, panel.numberOfComputer));
        Assert.Equal([0], panel.whichPlayes);
        Assert.False(panel.optionPicker!.ActiveSelf);
        // Skip(1) leaves seats 1 to 3: of these just seat 2, opposite the person on seat 0, has a
        // name.
        Assert.Equal(["", "Computer 1", ""], GameManager.gm!.playerName.Skip(1).Select(l => l.Text));
    }

    [Fact]
    public void InPassAndPlayStartingAtOnceSetsUpYellowAndGreen()
    {
        var (host, panel) = Open(LudoGame.PassAndPlayScene);
        Press(host, "next");
        Assert.Equal(2, panel.numberOfPlayer);
        Assert.Equal([0, 2], panel.whichPlayes);
        // With two people the match is over once one colour has finished, hence 1 and not 2.
        Assert.Equal(1, GameManager.gm!.playerNumber);
        Assert.True(GameManager.gm.greenSet);
    }

    [Fact]
    public void OnePersonPickingBlueShowsOnlyBluesChosenMarker()
    {
        var (host, panel) = Open(LudoGame.ComputerMatchScene);
        Press(host, "colour3");
        Assert.Equal([3], panel.whichPlayes);
        // The two marker rows are complements: choice 3 has its select marker on and its circle
        // off, and the other three the reverse.
        Assert.Equal([false, false, false, true], Shown(panel.select));
        Assert.Equal([true, true, true, false], Shown(panel.circle));
    }

    [Fact]
    public void TwoPeopleAgainstTheComputerSwitchToThePairTappedAndKeepTheTickedOne()
    {
        var (host, panel) = Open(LudoGame.ComputerMatchScene);
        Press(host, "playerPick1");
        Assert.Equal([1, 3], panel.whichPlayes);
        Assert.Equal([false, true], Shown(panel.select2));
        Assert.False(panel.computerSelected[0].Object.ActiveSelf);
        // Pressing the pair that is already ticked must leave it ticked and not toggle it off.
        Press(host, "pair1");
        Assert.Equal([1, 3], panel.whichPlayes);
        Press(host, "pair0");
        Assert.Equal([0, 2], panel.whichPlayes);
        Assert.Equal([true, false], Shown(panel.select2));
        Assert.Equal([false, true], Shown(panel.circle2));
        Press(host, "pair1");
        Assert.Equal([1, 3], panel.whichPlayes);
        Assert.Equal([false, true], Shown(panel.select2));
    }

    [Fact]
    public void ThreePeopleStartWithYellowRedAndBlueTickedAndTheOtherSetBringsGreenIn()
    {
        var (host, panel) = Open(LudoGame.ComputerMatchScene);
        Press(host, "playerPick2");
        Assert.Equal([0, 1, 3], panel.whichPlayes);
        Assert.Equal([true, false], Shown(panel.select3));
        Press(host, "set1");
        Assert.Equal([0, 1, 2], panel.whichPlayes);
        Assert.Equal([false, true], Shown(panel.select3));
        Assert.Equal([true, false], Shown(panel.circle3));
        Press(host, "set0");
        Assert.Equal([0, 1, 3], panel.whichPlayes);
    }

    [Fact]
    public void PressingTheCountAlreadyChosenChangesNothing()
    {
        var (host, panel) = Open(LudoGame.ComputerMatchScene);
        Press(host, "colour2");
        // Taken after the colour press, so the two checks below show that a repeated count neither
        // puts the pick back to yellow nor moves the start button.
        var next = panel.next!.LocalPosition;
        Press(host, "playerPick0");
        Assert.Equal([2], panel.whichPlayes);
        Assert.Equal(next, panel.next.LocalPosition);
    }

    [Fact]
    public void TheComputerButtonsSwapTheirHighlight()
    {
        var (host, panel) = Open(LudoGame.ComputerMatchScene);
        Press(host, "computer1");
        Assert.Equal(3, panel.numberOfComputer);
        Assert.Equal((PannelController.NotPicked, PannelController.Picked), (panel.computerSelected[0].NormalColor, panel.computerSelected[1].NormalColor));
        Press(host, "computer0");
        Assert.Equal(1, panel.numberOfComputer);
        Assert.Equal((PannelController.Picked, PannelController.NotPicked), (panel.computerSelected[0].NormalColor, panel.computerSelected[1].NormalColor));
    }

    [Fact]
    public void TheStartButtonKeepsTwoPlacesAndTheComputerRowGoesWithItsHeading()
    {
        var (host, panel) = Open(LudoGame.ComputerMatchScene);
        var start = panel.next!.LocalPosition;
        Press(host, "playerPick1");
        var raised = panel.next.LocalPosition;
        Assert.True(raised.Y > start.Y);                           // into the room the hidden row leaves
        Assert.False(panel.computersHeading!.ActiveSelf);
        // Goes back to one person between the larger counts. The positions are compared with the
        // two recorded ones, so an offset that added up from press to press would fail here.
        foreach (var count in new[] { "playerPick0", "playerPick1", "playerPick0", "playerPick2", "playerPick0" })
        {
            Press(host, count);
            var computersShown = count == "playerPick0";
            Assert.Equal(computersShown ? start : raised, panel.next.LocalPosition);
            Assert.Equal(computersShown, panel.computersHeading.ActiveSelf);
            Assert.All(panel.computerSelected, b => Assert.Equal(computersShown, b.Object.ActiveSelf));
        }
    }

    [Fact]
    public void LeavingAsksFirstAndNoStaysYesGoesToTheMenu()
    {
        var (host, panel) = Open(LudoGame.ComputerMatchScene);
        Press(host, "BackToMainMenu");
        // Checked through the hierarchy, since the question is visible only if its parents are
        // active too.
        Assert.True(panel.AreYouSure!.ActiveInHierarchy);
        Press(host, "no");
        Assert.False(panel.AreYouSure.ActiveSelf);
        Assert.Equal(LudoGame.ComputerMatchScene, host.Scene.BuildIndex);
        Press(host, "BackToMainMenu");
        Press(host, "yes");
        // The scene is read from the host again, because answering yes replaces it.
        Assert.Equal(LudoGame.MenuScene, host.Scene.BuildIndex);
    }
}
