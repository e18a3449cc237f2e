using Ludo.Platform.Networking;

namespace Ludo.Game.Net.Twins;

/// <summary>
/// The networked scene's connection manager: the engine's network manager with log lines, and a
/// green home base for the first connection's player request.
/// Things to know: the count of connections with a player object is read after the default
/// handling has given this connection its player object, so it is at least 1; the green home base
/// is then made on the server only, as the connection already has a player object and keeps it.
/// </summary>
public sealed class MyNetworkManager : NetworkManager
{
    /// <summary>The name of the green networked home base's template among the resources.</summary>
    public const string GreenHomeResource = "greenHome";

    public SceneObject? yellowPlayerTrans;
    public SceneObject? redPlayerTrans;
    public SceneObject? greenPlayerTrans;
    public SceneObject? bluePlayerTrans;

    /// <summary>The match between seated devices that this manager carries (scene data).</summary>
    public NetworkMatch? match;

    /// <summary>What a device looking for hosts sees of this one: the host's name, how many have joined, and whether the match has begun.</summary>
    public override string DiscoveryInfo() => match?.Relay is not { } relay ? string.Empty
        : $"{(relay.Seats.Seats.Count > 0 ? relay.Seats.Seats[0].Name : "A host")}  ·  {relay.Seats.Seats.Count}/{Lockstep.SeatTable.SeatOrder.Length}{(relay.Started ? "  ·  playing" : string.Empty)}";

    public override void OnStartServer()
    {
        base.OnStartServer();
        Log.Info("onstartserver called");
        match?.ServerStarted();
    }

    public override void OnServerDisconnect(NetworkConnection connection)
    {
        base.OnServerDisconnect(connection);
        match?.ServerLost(connection);
    }

    protected override void OnServerData(NetworkConnection sender, ReadOnlySpan<byte> body) => match?.FromClient(sender, body);

    protected override void OnClientData(ReadOnlySpan<byte> body) => match?.FromServer(body);

    public override void OnServerConnect(NetworkConnection connection)
    {
        base.OnServerConnect(connection);
        match?.ServerConnected(connection);
    }

    public override void OnServerAddPlayer(NetworkConnection connection)
    {
        base.OnServerAddPlayer(connection);
        var numPlayer = NumPlayers;
        Log.Info($"Calling the OnserverAddPlayer ping pong {numPlayer}");
        Log.Info($"numPlayer {numPlayer}");
        if (numPlayer == 0 && PlayerTemplate is not null)
        {
            var player = Scene.Instantiate(PlayerTemplate, yellowPlayerTrans?.Position ?? default, 0);
            AddPlayerForConnection(connection, player);
        }

        if (numPlayer == 1 && Scene.Instantiate(GreenHomeResource) is { } greenHome)
        {
            greenHome.Position = greenPlayerTrans?.Position ?? greenHome.Position;
            greenHome.LocalRotation = 0;
            AddPlayerForConnection(connection, greenHome, GreenHomeResource);
        }
    }

    public override void OnClientDisconnect(NetworkConnection connection) => match?.ClientLost();

    public override void OnClientConnectFailed() => match?.ClientLost();

    protected override NetworkConnection? ConnectionToMakeRoomFor() => match?.Relay?.Unseated();

    public override void OnClientConnect(NetworkConnection connection)
    {
        Log.Info("client connected");
        base.OnClientConnect(connection);
        match?.ClientConnected();
    }
}
