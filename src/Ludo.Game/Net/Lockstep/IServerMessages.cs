using Ludo.Game.Rules;

namespace Ludo.Game.Net.Lockstep;

/// <summary>What a device does with each message its host or game server sends, once <see cref="ServerMessages"/> has read it whole and found it in range.</summary>
public interface IServerMessages
{
    /// <summary>The seats as the server announces them, and the colour this device holds (-1 for none).</summary>
    void Seats(int mine, IReadOnlyList<SeatInfo> seats);

    /// <summary>A numbered input, every byte of it in range.</summary>
    void Input(MatchInput input);

    /// <summary>An input whose bytes break the range of its kind (or whose kind is not known): dropped.</summary>
    void InputOutOfRange(uint seq);

    /// <summary>This device's board disagreed with the host's after that input; the host's position follows.</summary>
    void OutOfStep(uint seq);

    void Refused(string reason, bool seatGone);

    /// <summary>The secret that takes this device's seat back.</summary>
    void Welcome(byte[] secret);

    void RoomEntered(string code, RoomStepKind kind, int size, int startAfter);

    /// <summary>A game server's word before it closes the connection.</summary>
    void ServerNotice(string text);

    /// <summary>The host's position, and the number of the input that follows it.</summary>
    void Position(uint nextSeq, MatchPosition position);

    void SeatNews(SeatNewsKind kind, int colour, int seconds);
}
