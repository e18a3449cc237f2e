namespace Ludo.Game.Net.Lockstep;

/// <summary>
/// A fingerprint of what a match is at one moment: every token's square, whose turn it is, the six
/// count and the finished colours. Two devices that applied the same inputs answer the same value.
/// </summary>
public static class MatchDigest
{
    public static ulong Of(GameManager gm)
    {
        var hash = new HashCode64();
        for (var colour = 0; colour < 4; colour++)
        {
            hash.Add(gm.InPlay(colour) ? 1 : 0);
            foreach (var token in gm.HomeOf(colour)?.playerPins ?? [])
            {
                hash.Add(token.inHome ? token.atPosition + 1 : 0);
            }
        }

        hash.Add(gm.WhichHomeAtNow);
        hash.Add(gm.count);
        foreach (var colour in gm.Winners)
        {
            hash.Add(10 + colour);
        }

        return hash.Value;
    }

    /// <summary>The same fingerprint of a match as the rules have it: a device with no board (a game server, a test's player) answers what a board at rest in that position answers.</summary>
    public static ulong Of(in Rules.MatchPosition position)
    {
        var hash = new HashCode64();
        for (var colour = 0; colour < 4; colour++)
        {
            hash.Add(position.IsInPlay(colour) ? 1 : 0);
            for (var token = 0; token < 4; token++)
            {
                hash.Add(position.Step(colour, token) + 1);
            }
        }

        hash.Add(position.Turn);
        hash.Add(position.Sixes);
        for (var i = 0; i < position.FinisherCount; i++)
        {
            hash.Add(10 + position.Finisher(i));
        }

        return hash.Value;
    }

    /// <summary>FNV-1a over 32-bit values: the same on every machine and every run, unlike <see cref="HashCode"/>.</summary>
    private struct HashCode64()
    {
        public ulong Value { get; private set; } = 14695981039346656037UL;

        public void Add(int value)
        {
            for (var i = 0; i < 4; i++)
            {
                Value = (Value ^ (byte)(value >> (8 * i))) * 1099511628211UL;
            }
        }
    }
}
