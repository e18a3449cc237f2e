using Ludo.Game.Rules;

namespace Ludo.Game.Net.Lockstep;

/// <summary>A device's match as its queue of numbered inputs (<see cref="ClientInputs"/>) drives it.</summary>
public interface ILockstepBoard
{
    /// <summary>The match has begun on this board.</summary>
    bool Started { get; }

    /// <summary>Whether the board is where a digest is reported: at rest waiting for a roll, or over.</summary>
    bool AtRest { get; }

    /// <summary>The fingerprint of the board as it stands (<see cref="MatchDigest"/>).</summary>
    ulong Digest { get; }

    /// <summary>Whether the board can take this input now; one it cannot take yet waits, and the ones after it behind it.</summary>
    bool CanTake(MatchInput input);

    /// <summary>Applies an input through the paths a local tap takes.</summary>
    void Apply(MatchInput input);

    /// <summary>Lays the board out from the host's position, which came before input <paramref name="nextSeq"/>; the board had applied the inputs up to <paramref name="appliedSeq"/>.</summary>
    void LayOut(uint nextSeq, uint appliedSeq, MatchPosition position);
}
