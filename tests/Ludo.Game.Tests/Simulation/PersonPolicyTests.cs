using Ludo.Game.Simulation;
using Ludo.Game.Tests.Controls;
using Ludo.Platform.Randomness;

namespace Ludo.Game.Tests.Simulation;

public class PersonPolicyTests
{
    [Fact]
    public void ThePolicyChoosesOnceForARollHoweverOftenItIsAsked()
    {
        var m = KeyboardMatch.Start(LudoGame.PassAndPlayScene, seed: 11);
        var policy = new PersonPolicy(new SeededRandom(1));
        var choices = 0;
        Assert.True(m.PlayUntil(() =>
        {
            if (m.Gm.TokensToChoose().Count < 2)
            {
                return false;
            }

            // Asked every frame while the choice is open, as the window's autopilot asks: one answer.
            var first = policy.NextTap(m.Host.Engine);
            Assert.All(Enumerable.Range(0, 20), _ => Assert.Equal(first, policy.NextTap(m.Host.Engine)));
            m.Host.TapAt(first!.Value);
            Assert.True(m.Gm.MoveUnderWay);
            return ++choices == 3;
        }));
    }
}
