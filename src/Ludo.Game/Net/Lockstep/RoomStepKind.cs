namespace Ludo.Game.Net.Lockstep;

/// <summary>The kinds of room step.</summary>
public enum RoomStepKind : byte
{
    /// <summary>A new room whose code the device is given to pass on; its creator starts the match.</summary>
    Create = 1,

    /// <summary>The room of a code (also how a device comes back to its room).</summary>
    Join = 2,

    /// <summary>A room with whoever is waiting for a match of the same size; it starts when full.</summary>
    Quick = 3,
}
