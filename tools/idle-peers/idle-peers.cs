#:package LiteNetLib
// Connects N peers to a game host, each from a port of its own, with the game's connection key,
// and never says hello: what a crowd of idle key-holders does to a host. A peer that the host sends
// away connects again, up to --rounds connects in all; the tool ends after --seconds. For trials
// on this machine only (127.0.0.1).
//   dotnet run tools/idle-peers/idle-peers.cs -- PORT [--peers 4] [--seconds 60] [--rounds 40]
using System.Diagnostics;
using LiteNetLib;

var port = int.Parse(args[0]);
int Option(string name, int fallback) => Array.IndexOf(args, name) is var i and >= 0 && i + 1 < args.Length ? int.Parse(args[i + 1]) : fallback;
var peers = Option("--peers", 4);
var seconds = Option("--seconds", 60);
var rounds = Option("--rounds", 40);
var key = Environment.GetEnvironmentVariable("LUDO_NET_KEY") is { Length: > 0 } k ? k : "ludo-net-1";
var connects = 0;
var ended = 0;
var managers = new List<NetManager>();
for (var p = 0; p < peers; p++)
{
    var listener = new EventBasedNetListener();
    var manager = new NetManager(listener) { AutoRecycle = true };
    var number = p;
    listener.PeerConnectedEvent += _ => Console.WriteLine($"idle peer {number} connected");
    listener.PeerDisconnectedEvent += (_, info) =>
    {
        ended++;
        Console.WriteLine($"idle peer {number} ended: {info.Reason}");
        if (connects < rounds)
        {
            connects++;
            manager.Connect("127.0.0.1", port, key);
        }
    };
    manager.Start();
    manager.Connect("127.0.0.1", port, key);
    connects++;
    managers.Add(manager);
}

var watch = Stopwatch.StartNew();
while (watch.Elapsed.TotalSeconds < seconds)
{
    managers.ForEach(m => m.PollEvents());
    Thread.Sleep(15);
}

Console.WriteLine($"idle peers: {connects} connects, {ended} sent away or refused");
managers.ForEach(m => m.Stop());
