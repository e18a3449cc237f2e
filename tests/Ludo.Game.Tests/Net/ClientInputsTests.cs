/*
 * Checks ClientInputs, the queue that puts numbered match inputs in order before a board takes
 * them. Offer returns null for an input it accepts without complaint, or the reason for refusing
 * it. Advance then applies the inputs that are next in number for as long as the board can take
 * them, and reports digests and dropped positions through the callbacks it is given. RulesBoard
 * stands at the other end: it plays by MatchReferee alone, and its Walking flag lets a test hold
 * inputs back. Each test takes a new queue, board and list from Fixture.
 */
using Ludo.Game.Net.Lockstep;
using Ludo.Game.Rules;

namespace Ludo.Game.Tests.Net;

/// <summary>A device's queue of numbered inputs, driving a board played by the rules alone.</summary>
public sealed class ClientInputsTests
{
    private static readonly MatchInput Start = MatchInput.Start(2, default, 0, seq: 1);

    [Fact]
    public void InputsThatArriveOutOfOrderAreAppliedInTheirOrderEachOnce()
    {
        var (queue, board, dropped) = Fixture();
        MatchInput[] match = [Start, MatchInput.Roll(Colours.Yellow, 6, seq: 2), MatchInput.Tap(Colours.Yellow, 1, seq: 3), MatchInput.Roll(Colours.Yellow, 2, seq: 4)];
        // Inputs 3, 4 and 1 arrive, in that order. Being early is no reason to refuse, so each
        // Offer returns null.
        foreach (var input in new[] { match[2], match[3], match[0] })
        {
            Assert.Null(queue.Offer(input, board.Started));
        }

        queue.Advance(board, board.Digested, dropped.Add);
        Assert.Equal([1u], queue.Applied.Select(i => i.Seq));    // the roll that numbers 2 has not come

        Assert.Null(queue.Offer(match[1], board.Started));
        queue.Advance(board, board.Digested, dropped.Add);
        // Once 2 fills the gap, a single Advance applies 2, 3 and 4.
        Assert.Equal(match, queue.Applied);
        Assert.Equal(4u, queue.AppliedSeq);
        Assert.Empty(dropped);
    }

    [Theory]
    [InlineData(1u, "out of sequence")]                               // applied already
    [InlineData(3u, "out of sequence")]                               // waiting already
    [InlineData(2u + ClientInputs.MaxAhead + 1, "out of sequence")]   // too far ahead
    [InlineData(2u + ClientInputs.MaxAhead, null)]                    // the furthest it keeps
    public void AnInputAppliedWaitingOrTooFarAheadIsDropped(uint seq, string? why)
    {
        var (queue, board, dropped) = Fixture();
        queue.Offer(Start, board.Started);
        queue.Advance(board, board.Digested, dropped.Add);
        // Now 1 is applied, 3 is waiting and 2 is the next one due. The limit counts from the one
        // due: 2 + MaxAhead is kept and one more is refused.
        queue.Offer(MatchInput.Roll(Colours.Yellow, 3, seq: 3), board.Started);

        Assert.Equal(why, queue.Offer(MatchInput.Roll(Colours.Yellow, 5, seq: seq), board.Started));
        // An accepted input joins 3 in the queue; a refused one leaves 3 there alone.
        Assert.Equal(why is null ? 2 : 1, queue.Waiting);
    }

    [Fact]
    public void TheStartSentAgainToABoardThatHasBegunPassesUnremarked()
    {
        var (queue, board, dropped) = Fixture();
        queue.Offer(Start, board.Started);
        queue.Advance(board, board.Digested, dropped.Add);

        // Another input numbered 1 would be refused as out of sequence at this point. The start
        // itself gets null, yet it is neither queued nor applied again.
        Assert.Null(queue.Offer(Start, board.Started));
        Assert.Equal(0, queue.Waiting);
        queue.Advance(board, board.Digested, dropped.Add);
        Assert.Single(queue.Applied);
    }

    [Fact]
    public void AnInputTheBoardCannotTakeYetWaitsAndTheOnesBehindItWaitToo()
    {
        var (queue, board, dropped) = Fixture();
        queue.Offer(Start, board.Started);
        queue.Advance(board, board.Digested, dropped.Add);

        // While Walking is set the board takes no input of any kind, so the roll stays at the head
        // of the queue and the tap cannot pass it.
        board.Walking = true;
        queue.Offer(MatchInput.Roll(Colours.Yellow, 6, seq: 2), board.Started);
        queue.Offer(MatchInput.Tap(Colours.Yellow, 0, seq: 3), board.Started);
        queue.Advance(board, board.Digested, dropped.Add);
        Assert.Equal(1u, queue.AppliedSeq);
        Assert.Equal(2, queue.Waiting);

        board.Walking = false;
        queue.Advance(board, board.Digested, dropped.Add);
        Assert.Equal(3u, queue.AppliedSeq);
        Assert.Equal(0, queue.Waiting);
    }

    [Fact]
    public void ADigestIsReportedOnceForEachInputAfterWhichTheBoardIsAtRest()
    {
        var (queue, board, dropped) = Fixture();
        MatchInput[] match = [Start, MatchInput.Roll(Colours.Yellow, 3, seq: 2), MatchInput.Roll(Colours.Green, 6, seq: 3), MatchInput.Tap(Colours.Green, 2, seq: 4)];
        var expected = new List<(uint, ulong)>();
        // A second referee plays the same inputs outside the queue and supplies the digests to
        // expect.
        var rules = new MatchReferee();
        foreach (var input in match)
        {
            rules.Apply(input);
            if (rules.AwaitsRoll)
            {
                expected.Add((input.Seq, MatchDigest.Of(rules.Position)));
            }

            queue.Offer(input, board.Started);
            queue.Advance(board, board.Digested, dropped.Add);
            // The second Advance finds nothing new to apply; it is there to show that the same
            // digest is not reported twice.
            queue.Advance(board, board.Digested, dropped.Add);
        }

        // The start, the yellow 3 that moves nothing and the green move leave the board waiting for a roll; the green 6 does not.
        Assert.Equal([1u, 2u, 4u], expected.Select(e => e.Item1));
        Assert.Equal(expected, board.Digests);
    }

    [Fact]
    public void TheHostsPositionIsLaidOutOnceBegunAndOvertakesTheInputsBeforeIt()
    {
        var (queue, board, dropped) = Fixture();
        var host = new MatchReferee();
        host.Apply(Start);
        host.Apply(MatchInput.Roll(Colours.Yellow, 6, seq: 2));
        host.Apply(MatchInput.Tap(Colours.Yellow, 1, seq: 3));

        // A device that came back from a fresh start: the start and a stale input wait, the position comes.
        queue.Offer(Start, board.Started);
        queue.Offer(MatchInput.Roll(Colours.Yellow, 6, seq: 2), board.Started);
        // The number passed is that of the next input, so the position covers everything up to 3
        // and AppliedSeq becomes 3 once it is laid out.
        queue.HostPosition(4, host.Position);
        board.Walking = true;
        queue.Advance(board, board.Digested, dropped.Add);
        Assert.Equal(0, queue.LaidOut);    // not before the board has begun

        board.Walking = false;
        queue.Advance(board, board.Digested, dropped.Add);
        Assert.Equal((1, 4u, 3u), (queue.LaidOut, queue.LaidOutBefore, queue.AppliedSeq));
        Assert.Equal(host.Position, board.Rules.Position);
        // The roll numbered 2 was still waiting; the position already contains it, so it is
        // discarded and not applied on top.
        Assert.Equal(0, queue.Waiting);
        Assert.Empty(board.Digests);    // none for the start the position overtook, nor for the position itself

        // An older position than the board is dropped, and the match goes on from the one laid out.
        queue.HostPosition(3, host.Position);
        Assert.Null(queue.Offer(MatchInput.Roll(Colours.Yellow, 4, seq: 4), board.Started));
        queue.Advance(board, board.Digested, dropped.Add);
        // The old position is judged before input 4 is applied in the same Advance, which is why
        // the message still puts the board at input 3.
        Assert.Equal(["dropped the host's position for input 3: this board is at input 3"], dropped);
        Assert.Equal(4u, queue.AppliedSeq);
    }

    [Fact]
    public void ADeviceAsksOncePerPointOfTheMatchAndAgainAfterASecondUnanswered()
    {
        var (queue, board, dropped) = Fixture();
        // A request refused because the connection is lost does not use up the turn to ask: the
        // next call, at the same time 0, is allowed.
        Assert.False(queue.MayAsk(0, connectionLost: true));
        Assert.True(queue.MayAsk(0, connectionLost: false));
        Assert.False(queue.MayAsk(0.5, connectionLost: false));
        Assert.True(queue.MayAsk(1.5, connectionLost: false));

        queue.Offer(Start, board.Started);
        Assert.False(queue.MayAsk(5, connectionLost: false));    // behind the host: an input waits
        queue.Advance(board, board.Digested, dropped.Add);
        // The time is still 5. What allows the request is that the start has been applied and
        // nothing waits any more.
        Assert.True(queue.MayAsk(5, connectionLost: false));      // a new point of the match
    }

    private static (ClientInputs Queue, RulesBoard Board, List<string> Dropped) Fixture() => (new ClientInputs(), new RulesBoard(), []);

    /// <summary>A board played by the rules alone, which a walk under way keeps from taking anything.</summary>
    private sealed class RulesBoard : ILockstepBoard
    {
        public MatchReferee Rules { get; } = new();

        public bool Walking { get; set; }

        public List<(uint, ulong)> Digests { get; } = [];

        public bool Started => Rules.Started;

        /// <summary>
        /// A finished match counts as rest too, even if no roll is awaited.
        /// </summary>
        public bool AtRest => !Walking && (Rules.AwaitsRoll || Rules.Position.IsOver);

        public ulong Digest => MatchDigest.Of(Rules.Position);

        /// <summary>
        /// The switch binds tighter than &amp;&amp;, so Walking rules out every kind before the
        /// rules are asked. A null reason from the referee means that the roll or move is allowed.
        /// </summary>
        public bool CanTake(MatchInput input) => !Walking && input.Kind switch
        {
            InputKind.Start => !Started,
            InputKind.Roll => Rules.WhyNotRoll(input.Colour) is null,
            InputKind.Tap => Rules.WhyNotMove(input.Colour, input.Token) is null,
            _ => AtRest,
        };

        /// <summary>
        /// A refusal fails the test at once, so an input applied when the rules do not allow it
        /// cannot go unnoticed.
        /// </summary>
        public void Apply(MatchInput input) => Assert.True(Rules.Apply(input), $"the rules refused {input}");

        public void LayOut(uint nextSeq, uint appliedSeq, MatchPosition position) => Rules.LayOut(position);

        public void Digested(uint seq, ulong digest) => Digests.Add((seq, digest));
    }
}
