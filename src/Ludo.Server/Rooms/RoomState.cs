using Ludo.Game.Net.Lockstep;

namespace Ludo.Server.Rooms;

/// <summary>
/// What is kept of a room, so that any node can bring it back: its kind, its seats (with the hashes
/// of their secrets, never the secrets), the seed and the draw count of its dice, its inputs in
/// order, which replayed through the rules give the match where it stood, and which connection on
/// which node holds each seat, so that the players whose node lives on go on without a pause.
/// </summary>
[GenerateSerializer]
public sealed class RoomState
{
    [Id(0)]
    public bool Open { get; set; }

    [Id(1)]
    public RoomStepKind Kind { get; set; }

    /// <summary>The size of a quick match; 0 for a room with a code.</summary>
    [Id(2)]
    public int Size { get; set; }

    [Id(3)]
    public int Seed { get; set; }

    [Id(4)]
    public long Draws { get; set; }

    [Id(5)]
    public List<KeptSeat> Seats { get; set; } = [];

    /// <summary>The inputs issued, in order, each packed as its kind and the three bytes it carries, a byte each (see <see cref="Pack"/>); the first is number 1.</summary>
    [Id(6)]
    public List<uint> Inputs { get; set; } = [];

    /// <summary>The connections that hold seats, each on its node.</summary>
    [Id(7)]
    public List<KeptMember> Members { get; set; } = [];

    /// <summary>A short fingerprint of a match's inputs (packed as kept), for the log line that ends a match: two records with the same fingerprint are the same match.</summary>
    public static string Fingerprint(IEnumerable<uint> packed)
    {
        var bytes = packed.SelectMany(BitConverter.GetBytes).ToArray();
        return Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(bytes).AsSpan(0, 8));
    }

    public static uint Pack(MatchInput input)
    {
        var (first, second, third) = input.Carried;
        return ((uint)input.Kind << 24) | ((uint)first << 16) | ((uint)second << 8) | third;
    }

    /// <summary>The input a packed value keeps; one that does not read as an input comes back unnumbered, which a restore refuses.</summary>
    public static MatchInput Unpack(uint packed, uint seq) =>
        MatchInput.TryRead(seq, (byte)(packed >> 24), (byte)(packed >> 16), (byte)(packed >> 8), (byte)packed, out var input) ? input : default;
}

/// <summary>A seat as kept: its name, colour, the hash of its secret, and whether the computer plays it or its player has left.</summary>
[GenerateSerializer]
public sealed class KeptSeat
{
    [Id(0)]
    public string Name { get; set; } = string.Empty;

    [Id(1)]
    public int Colour { get; set; }

    [Id(2)]
    public byte[] SecretHash { get; set; } = [];

    [Id(3)]
    public bool Computer { get; set; }

    [Id(4)]
    public bool Left { get; set; }
}

/// <summary>A seat's player as kept: the link to their connection and the colour it holds.</summary>
[GenerateSerializer]
public sealed class KeptMember
{
    [Id(0)]
    public required PlayerLink Link { get; set; }

    [Id(1)]
    public int Colour { get; set; }
}
