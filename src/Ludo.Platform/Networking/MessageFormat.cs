namespace Ludo.Platform.Networking;

/// <summary>The limits of this layer's messages, the same at both ends (the bytes are <see cref="ByteWriter"/>'s and <see cref="ByteReader"/>'s).</summary>
internal static class MessageFormat
{
    /// <summary>The longest message either side accepts, in bytes.</summary>
    public const int MaxMessageBytes = 4096;

    /// <summary>The longest request or resource name, in UTF-8 bytes: a longer one is refused, never cut.</summary>
    public const int MaxNameBytes = 64;

    /// <summary>The most networked components one spawned object may carry.</summary>
    public const int MaxSpawnedComponents = 64;
}
