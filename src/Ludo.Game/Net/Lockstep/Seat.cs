using Ludo.Platform.Networking;

namespace Ludo.Game.Net.Lockstep;

/// <summary>One seat on the server: the connection that holds it now (null while its player is away), its name and its colour.</summary>
public sealed class Seat(NetworkConnection? connection, string name, int colour)
{
    public NetworkConnection? Connection { get; set; } = connection;

    public string Name { get; } = name;

    public int Colour { get; } = colour;

    /// <summary>The player has left for good: the colour is out of the match.</summary>
    public bool Left { get; set; }

    /// <summary>When the player went away, in real seconds, while they may still come back.</summary>
    public double? AwaySince { get; set; }
}
