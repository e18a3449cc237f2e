using Ludo.Platform.Networking;

namespace Ludo.Game.Net.Lockstep;

/// <summary>What the host's relay does with each message a client sends, once <see cref="ClientMessages"/> has read it whole and found it in range.</summary>
public interface IClientMessages
{
    /// <summary>A client says who it is. One of another protocol version is told so: its name, input count and secret are not read (empty, 0, null).</summary>
    void Hello(NetworkConnection sender, ushort version, string name, uint applied, byte[]? secret);

    /// <summary>A hello of this protocol version that does not read; <paramref name="fault"/> says what broke, when more than a message cut short.</summary>
    void Unreadable(NetworkConnection sender, string? fault);

    void RollRequest(NetworkConnection sender, int colour, uint seen);

    void TapRequest(NetworkConnection sender, int colour, int token, uint seen);

    void Digest(NetworkConnection sender, uint seq, ulong digest);
}
