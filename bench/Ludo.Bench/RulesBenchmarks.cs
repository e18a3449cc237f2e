using BenchmarkDotNet.Attributes;
using Ludo.Game.Dice;
using Ludo.Game.Rules;
using Ludo.Game.Simulation;
using Ludo.Platform.Randomness;

namespace Ludo.Bench;

/// <summary>
/// A whole match of one person against three computers played by the rules alone: the dice drawn,
/// the computer's choices and the person's made, every move applied, no scene. The same seeded
/// match every time; the streams are reset rather than made anew, so nothing is allocated.
/// </summary>
[MemoryDiagnoser]
public class RulesBenchmarks
{
    private readonly ResettableRandom dice = new();
    private readonly ResettableRandom person = new();
    private readonly MatchPosition start = MatchMode.Find("c1-3")!.StartPosition();

    [Params(DiceRules.Designed, DiceRules.Fair)]
    public DiceRules Dice { get; set; }

    [Benchmark]
    public int PlayWholeMatch()
    {
        dice.Reset(1729);
        person.Reset(4104);
        var position = start;
        var nobody = default(SelfPlay.Unobserved);
        return SelfPlay.Play(ref position, Dice, dice, person, ref nobody);
    }
}

/// <summary>A small uniform source (xorshift*) whose seed can be set again without allocating.</summary>
internal sealed class ResettableRandom : IRandomSource
{
    private ulong state = 1;

    public void Reset(int seed) => state = ((ulong)(uint)seed << 1) | 1;

    public int Range(int minInclusive, int maxExclusive)
    {
        if (maxExclusive <= minInclusive)
        {
            return minInclusive;
        }

        state ^= state >> 12;
        state ^= state << 25;
        state ^= state >> 27;
        var x = state * 2685821657736338717UL;
        return minInclusive + (int)((x >> 33) % (ulong)(maxExclusive - minInclusive));
    }

    public float Range(float min, float max) => min + ((max - min) * (Range(0, 1 << 24) / (float)(1 << 24)));
}
