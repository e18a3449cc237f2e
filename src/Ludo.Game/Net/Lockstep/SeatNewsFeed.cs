namespace Ludo.Game.Net.Lockstep;

/// <summary>
/// What a device tells its player of the others' seats: joined, lost (with the seconds the seat is
/// still kept, counting down), back, given up. A piece of news stays in view for
/// <see cref="NewsSeconds"/>; a lost player's stays until they are back or their seat is given up.
/// </summary>
public sealed class SeatNewsFeed
{
    /// <summary>How long a piece of news about a seat stays in view, in real seconds.</summary>
    public const double NewsSeconds = 6;

    private readonly List<(SeatNewsKind Kind, int Colour, double Until)> news = [];

    /// <summary>
    /// Takes in a piece of news heard at <paramref name="now"/>, and answers its line for the log;
    /// null for news this device's player needs no telling of (their own joining).
    /// </summary>
    public string? Hear(SeatNewsKind kind, int colour, int seconds, double now, int myColour, IReadOnlyList<SeatInfo> seats)
    {
        if (kind == SeatNewsKind.Joined && colour == myColour)
        {
            return null;
        }

        if (kind is SeatNewsKind.Returned or SeatNewsKind.GivenUp)
        {
            news.RemoveAll(n => n.Colour == colour && n.Kind == SeatNewsKind.Dropped);
        }

        news.Add((kind, colour, now + (kind == SeatNewsKind.Dropped ? seconds : NewsSeconds)));
        return Line(kind, colour, seconds, myColour, seats);
    }

    /// <summary>The lines still in view at <paramref name="now"/>, newest last.</summary>
    public IReadOnlyList<string> Lines(double now, int myColour, IReadOnlyList<SeatInfo> seats)
    {
        news.RemoveAll(n => n.Kind != SeatNewsKind.Dropped && n.Until < now);
        return [.. news.Select(n => Line(n.Kind, n.Colour, n.Until - now, myColour, seats))];
    }

    private static string Line(SeatNewsKind kind, int colour, double secondsLeft, int myColour, IReadOnlyList<SeatInfo> seats)
    {
        var name = seats.FirstOrDefault(s => s.Colour == colour).Name ?? Colours.Names[colour];
        return kind switch
        {
            SeatNewsKind.Joined => $"{name} joined",
            SeatNewsKind.Dropped => $"{name} lost the connection: the seat waits {Math.Max(0, Math.Ceiling(secondsLeft)):0} s",
            SeatNewsKind.Returned => $"{name} is back",
            _ => colour == myColour ? "Your seat was given up" : $"{name}'s seat was given up",
        };
    }
}
