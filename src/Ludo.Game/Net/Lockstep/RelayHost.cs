using Ludo.Platform.Networking;
using Ludo.Platform.Randomness;

namespace Ludo.Game.Net.Lockstep;

/// <summary>What the relay needs of the device that hosts: its board, its dice and draws, its clock, and its connections.</summary>
public sealed class RelayHost(NetworkMatch match) : INetworkMatchHost
{
    public GameManager? Manager => match.MatchManager() as MultiPlayerGameManager;

    public uint AppliedSeq => match.AppliedSeq;

    public DiceRules Dice => (match.MatchManager() as MultiPlayerGameManager)?.DiceRules ?? DiceSetting.Read(match.Engine.Settings, match.Log);

    public IRandomSource Random => match.Random;

    public double Now => match.Time.RealTime;

    public void Send(NetworkConnection connection, byte[] message) => match.manager?.SendDataToClient(connection, message);

    public void Disconnect(NetworkConnection connection) => match.manager?.Disconnect(connection);
}
