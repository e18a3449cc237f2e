using Ludo.Game.Rules;

namespace Ludo.Game.Net.Lockstep;

/// <summary>
/// A device's queue of the inputs its server numbered: each is applied once, in the order of its
/// number, when the board can take it; the board's digest is reported wherever it comes to rest.
/// Things to know:
/// <list type="bullet">
/// <item>An input that the board cannot take yet (a roll while a walk is under way) waits, and the
/// ones after it wait behind it; none is dropped or applied twice.</item>
/// <item>An input already applied, already waiting, or more than <see cref="MaxAhead"/> ahead of the
/// next one expected is dropped as out of sequence. The start sent again to a device that came back
/// and has begun already lets it pass unremarked.</item>
/// <item>The host's position is laid out only once the match has begun here (a device that came back
/// from a fresh start applies the start first); it drops the waiting inputs it overtakes, and one
/// older than this board is dropped.</item>
/// <item>A digest is reported once for each input after which the board is at rest.</item>
/// </list>
/// </summary>
public sealed class ClientInputs
{
    /// <summary>Inputs further ahead than this of the next one expected are dropped as out of sequence.</summary>
    public const uint MaxAhead = 4096;

    private readonly SortedDictionary<uint, MatchInput> waiting = [];
    private readonly List<MatchInput> applied = [];
    private (uint NextSeq, MatchPosition Position)? hostPosition;
    private uint digestedSeq;

    /// <summary>The input count when this device last asked for one: it asks once per point of the match, not once per tap.</summary>
    private uint? askedAt;
    private double askedTime;

    /// <summary>The inputs this device has applied, in order.</summary>
    public IReadOnlyList<MatchInput> Applied => applied;

    /// <summary>The number of the last input applied, or that the host's position came after; 0 before the first.</summary>
    public uint AppliedSeq { get; private set; }

    /// <summary>How many inputs wait for the board.</summary>
    public int Waiting => waiting.Count;

    /// <summary>True while an input is being applied, so the taps it makes act instead of being sent.</summary>
    public bool Applying { get; private set; }

    /// <summary>How many times the board was laid out from the host's position.</summary>
    public int LaidOut { get; private set; }

    /// <summary>The number of the input that came next after the host's position the board was last laid out from; 0 when never.</summary>
    public uint LaidOutBefore { get; private set; }

    /// <summary>Takes an input from the server to wait its turn; answers why it was dropped, or null.</summary>
    public string? Offer(MatchInput input, bool started)
    {
        if (input.Kind == InputKind.Start && started && input.Seq == 1)
        {
            return null;
        }

        var next = AppliedSeq + 1;
        if (input.Seq < next || input.Seq > next + MaxAhead || waiting.ContainsKey(input.Seq))
        {
            return "out of sequence";
        }

        waiting[input.Seq] = input;
        return null;
    }

    /// <summary>The host's position came, to be laid out at the next <see cref="Advance"/>.</summary>
    public void HostPosition(uint nextSeq, MatchPosition position) => hostPosition = (nextSeq, position);

    /// <summary>
    /// Lays out the host's position if one came, then applies every waiting input the board can
    /// take, in order, reporting the digest wherever the board comes to rest. <paramref name="dropped"/>
    /// hears of a host's position older than the board.
    /// </summary>
    public void Advance(ILockstepBoard board, Action<uint, ulong> reportDigest, Action<string> dropped)
    {
        ArgumentNullException.ThrowIfNull(board);
        while (true)
        {
            if (board.Started && hostPosition is { } sent)
            {
                hostPosition = null;
                LayOut(board, sent.NextSeq, sent.Position, dropped);
            }

            if (board.Started && AppliedSeq > digestedSeq && board.AtRest)
            {
                digestedSeq = AppliedSeq;
                reportDigest(digestedSeq, board.Digest);
            }

            var next = waiting.GetValueOrDefault(AppliedSeq + 1);
            if (next.Seq == 0 || !board.CanTake(next))
            {
                return;
            }

            waiting.Remove(next.Seq);
            Applying = true;
            try
            {
                board.Apply(next);
            }
            finally
            {
                Applying = false;
            }

            applied.Add(next);
            AppliedSeq = Math.Max(AppliedSeq, next.Seq);
        }
    }

    /// <summary>Whether to ask the server for an input now: once per point of the match, and again after a second with no answer, in case the request was lost to a throttled flood.</summary>
    public bool MayAsk(double now, bool connectionLost)
    {
        // A board with inputs still to apply is behind the host's: what it would ask is already out of
        // date; and while the connection is lost and dialled again there is nobody to ask.
        if (waiting.Count > 0 || connectionLost || (askedAt == AppliedSeq && now - askedTime < 1))
        {
            return false;
        }

        (askedAt, askedTime) = (AppliedSeq, now);
        return true;
    }

    private void LayOut(ILockstepBoard board, uint nextSeq, MatchPosition position, Action<string> dropped)
    {
        if (nextSeq <= AppliedSeq)
        {
            dropped($"dropped the host's position for input {nextSeq}: this board is at input {AppliedSeq}");
            return;
        }

        foreach (var seq in waiting.Keys.Where(k => k < nextSeq).ToArray())
        {
            waiting.Remove(seq);
        }

        board.LayOut(nextSeq, AppliedSeq, position);
        LaidOut++;
        LaidOutBefore = nextSeq;
        AppliedSeq = nextSeq - 1;
        digestedSeq = AppliedSeq;
        askedAt = null;
    }
}
