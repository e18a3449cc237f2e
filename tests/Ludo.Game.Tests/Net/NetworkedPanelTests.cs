/*
 * Builds the computer match with PannelControllerMul in place of the usual panel and checks that
 * clicking next with the default choices sets up the board.
 */
using Ludo.Game.Net.Twins;
using Ludo.Game.SceneBuilders;
using Ludo.Platform.Drawing.UI;
using Ludo.Platform.Hosting;

namespace Ludo.Game.Tests.Net;

public sealed class NetworkedPanelTests
{
    [Fact]
    public void InTheComputerMatchTheNetworkedPanelSetsUpTheBoardAsTheSingleDeviceOneDoes()
    {
        var host = new HeadlessHost();
        var assets = LudoGame.Register(host.Engine);
        host.Engine.Scenes.Register(LudoGame.ComputerMatchScene, "computer match", s =>
            MatchScene.Build(s, assets, MatchParts.SingleDevice with { Panel = o => o.AddComponent<PannelControllerMul>() }));
        host.Load(LudoGame.ComputerMatchScene);
        // The lookup goes by the base type, so this also shows that code asking for
        // PannelController gets the networked one.
        var panel = Assert.IsType<PannelControllerMul>(host.Scene.FindFirst<PannelController>());
        Assert.Equal(PannelController.Picked, panel.playerPick[0].NormalColor);
        Assert.False(panel.AreYouSure!.ActiveSelf);

        host.Click(host.Scene.FindObject("next")!.GetComponent<Button>()!);

        Assert.Equal((1, 1), (panel.numberOfPlayer, panel.numberOfComputer));
        Assert.Equal([0], panel.whichPlayes);
        Assert.False(panel.optionPicker!.ActiveSelf);
        var gm = host.Scene.MatchManager()!;
        // Label 0 is skipped. The computer's name stands at index 2, and indexes 1 and 3 stay
        // blank.
        Assert.Equal(["", "Computer 1", ""], gm.playerName.Skip(1).Select(l => l.Text));
        Assert.False(gm.InPlay(Ludo.Game.Match.Colours.Red));
    }
}
