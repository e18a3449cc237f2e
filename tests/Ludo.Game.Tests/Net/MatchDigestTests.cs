using Ludo.Game.Net.Lockstep;
using Ludo.Game.Rules;

namespace Ludo.Game.Tests.Net;

/// <summary>
/// The digests devices compare are pinned: a device of another version computes them too, so a
/// change to the value a position gives would put every match between the two out of step.
/// </summary>
public sealed class MatchDigestTests
{
    [Theory]
    [InlineData("y:-,-,-,- r:-,-,-,- g:-,-,-,- b:-,-,-,- turn:y sixes:0 need:3", 0x39C7_6640_361F_47AFUL)]
    [InlineData("y:-,-,0,- rx:-,-,-,- g:-,-,-,- bx:-,-,-,- turn:y sixes:1 need:1 roll:3", 0x6A26_E578_F3EF_4588UL)]
    [InlineData("y*:14,14,16,16/3210 r*:14,14,16,16/3210 g*:14,14,16,16/3210 b*:14,14,16,16/3210 turn:y sixes:2 need:3 roll:6"
        + " stack:y1,y0 stack:y3,y2 stack:r1,r0 stack:r3,r2 stack:g1,g0 stack:g3,g2 stack:b1,b0 stack:b3,b2", 0x3817_D86F_1238_4C32UL)]
    public void AKnownPositionGivesItsKnownDigest(string notation, ulong digest)
    {
        Assert.Equal(digest, MatchDigest.Of(PositionNotation.Parse(notation)));
    }

    [Fact]
    public void TheRelaysReferenceForAFreshMatchIsThePinnedStart()
    {
        Assert.Equal(0x39C7_6640_361F_47AFUL, MatchDigest.Of(MatchReferee.StartPosition(4)));
    }
}
