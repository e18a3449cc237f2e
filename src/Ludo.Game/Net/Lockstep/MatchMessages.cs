using Ludo.Game.Rules;

namespace Ludo.Game.Net.Lockstep;

/// <summary>
/// Hands each message a device's relay sends, once <see cref="ServerMessages"/> has read it, to the
/// part of the device it concerns: the seats to the match, an input or the host's position to the
/// queue, a refusal, a secret, a room or a server's notice to the link, news of a seat to the feed.
/// </summary>
public sealed class MatchMessages(NetworkMatch match, ClientInputs inputs, SeatNewsFeed news) : IServerMessages
{
    public void Seats(int mine, IReadOnlyList<SeatInfo> seats) => match.Seat(mine, seats);

    public void Input(MatchInput input)
    {
        if (inputs.Offer(input, match.Started) is { } why)
        {
            match.Dropped(NetworkMatch.ServerInLog, $"dropped input {input.Seq} from the server: {why}");
        }
    }

    public void InputOutOfRange(uint seq) => match.Dropped(NetworkMatch.ServerInLog, $"dropped input {seq} from the server: out of range");

    public void OutOfStep(uint seq) => match.Log.Error($"this board went out of step with the host's after input {seq}; the host's position follows");

    public void Refused(string reason, bool seatGone) => match.Link.Refused(reason, seatGone);

    public void Welcome(byte[] secret) => match.Link.KeepSecret(secret);

    public void RoomEntered(string code, RoomStepKind kind, int size, int startAfter) => match.Link.EnteredRoom(code, kind, size, startAfter);

    public void ServerNotice(string text) => match.Link.ServerClosing(text);

    public void Position(uint nextSeq, MatchPosition position) => inputs.HostPosition(nextSeq, position);

    public void SeatNews(SeatNewsKind kind, int colour, int seconds)
    {
        if (news.Hear(kind, colour, seconds, match.Time.RealTime, match.MyColour, match.Seats) is { } line)
        {
            match.Log.Info(line);
            match.RaiseChanged();
        }
    }
}
