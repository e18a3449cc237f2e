
/*
 * Checks Synth.AddDampedSine, which adds a decaying sine to a buffer, for two things: wrapping
 * round a looped buffer, and starting and ending without a step. Both tests use a low rate of 8000
 * to keep the buffers small.
 */
using Ludo.Game.Assets.Sounds;

namespace Ludo.Game.Tests.Assets.Sounds;

[Collection(NothingShared.Name)]
public class SynthTests
{
    [Theory]
    [InlineData(0.9, 0.08)]  // starts near the end and rings on past it
    [InlineData(0.2, 0.05)]  // fits inside: nothing to carry over
    public void APartialThatRingsPastTheEndOfALoopedBufferCarriesOnAtItsStart(double start, double decay)
    {
        const int rate = 8000;
        var loop = new double[rate];
        var unrolled = new double[rate * 2];

        Synth.AddDampedSine(loop, rate, start, 440, 0.5, decay, 0.002, wrap: true);
        Synth.AddDampedSine(unrolled, rate, start, 440, 0.5, decay, 0.002);

        for (var i = 0; i < loop.Length; i++)
        {
            // The unrolled buffer is twice as long, so laying its second half over the first gives
            // what wrapping should produce: loop[100] must equal unrolled[100] + unrolled[8100].
            var folded = unrolled[i] + unrolled[i + rate];
            Assert.Equal(folded, loop[i], 9);
        }

        // Without this, two silent buffers would agree and the test would pass.
        Assert.True(loop.Max(Math.Abs) > 0.3, "the partial was not rendered");
    }

    [Fact]
    public void APartialStartsAndDiesAwayWithoutAStep()
    {
        const int rate = 8000;
        var buffer = new double[rate * 2];

        Synth.AddDampedSine(buffer, rate, 0.5, 1000, 0.8, 0.05, 0.003);

        var first = Array.FindIndex(buffer, value => value != 0);
        var last = Array.FindLastIndex(buffer, value => value != 0);
        Assert.InRange(Math.Abs(buffer[first]), 0, 0.01);
        Assert.InRange(Math.Abs(buffer[last]), 0, 1e-4);
        Assert.True(last < buffer.Length - 1, "a short partial should end long before the buffer does");
    }
}
