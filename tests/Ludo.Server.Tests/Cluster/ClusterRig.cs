using System.Diagnostics;
using Ludo.Game.Net;
using Ludo.Game.Net.Lockstep;
using Ludo.Game.Rules;
using Ludo.Server.Rooms;
using Ludo.ServerLoad;

namespace Ludo.Server.Tests.Cluster;

/// <summary>
/// A cluster on this machine: a real <c>redis-server</c>, real node processes, and headless players
/// speaking the protocol over 127.0.0.1, each given every node's address and dialling the next
/// when the one it plays through is gone.
/// </summary>
public sealed class ClusterRig : IAsyncDisposable
{
    private readonly List<NodeProcess> nodes = [];
    private readonly List<Room> rooms = [];
    private readonly Stopwatch clock = Stopwatch.StartNew();
    private int nextSeed = 1;

    private ClusterRig(RedisServer redis) => Redis = redis;

    public RedisServer Redis { get; }

    public IReadOnlyList<NodeProcess> Nodes => nodes;

    public IReadOnlyList<Room> Rooms => rooms;

    /// <summary>Seconds since the rig started.</summary>
    public double Now => clock.Elapsed.TotalSeconds;

    public static async Task<ClusterRig> Start(int nodes)
    {
        var rig = new ClusterRig(await RedisServer.Start());
        for (var i = 0; i < nodes; i++)
        {
            rig.Add();
        }

        foreach (var node in rig.nodes)
        {
            await node.Started();
        }

        return rig;
    }

    /// <summary>Starts one more node of the cluster.</summary>
    public NodeProcess Add()
    {
        var node = NodeProcess.Start($"node {nodes.Count + 1}", "--redis", Redis.Configuration, "--report-seconds", "5");
        nodes.Add(node);
        return node;
    }

    /// <summary>
    /// Opens a room with a code through <paramref name="creator"/> for as many players as there are
    /// nodes in <paramref name="through"/> after it, each joining through its own; the creator starts
    /// once all are in.
    /// </summary>
    public Room Open(NodeProcess creator, params NodeProcess[] through)
    {
        var room = new Room(this);
        var first = Player(room, "Ann", RoomStep.Create(), creator);
        first.StartWhenSeated = through.Length + 1;
        room.Joiners.AddRange(through);
        rooms.Add(room);
        return room;
    }

    /// <summary>Drives every player until <paramref name="done"/> holds (the joiners dial once their room has its code); fails after a time only a hang would need.</summary>
    public async Task Until(Func<bool> done, string what, int seconds = 180)
    {
        var limit = TimeSpan.FromSeconds(seconds);
        var started = clock.Elapsed;
        var last = clock.Elapsed;
        while (!done())
        {
            if (clock.Elapsed - started > limit)
            {
                Assert.Fail($"{what} did not get there in {seconds} s:\n" + string.Join('\n', rooms.Select(r => r.Describe()))
                    + "\n" + string.Join('\n', nodes.Select(n => n.Log(15))));
            }

            var elapsed = (int)Math.Max(1, (clock.Elapsed - last).TotalMilliseconds);
            last = clock.Elapsed;
            foreach (var room in rooms)
            {
                room.Update(elapsed);
            }

            await Task.Delay(5);
        }
    }

    /// <summary>The node a room was opened on, by its log (a room's name is a fingerprint of its code, as every log line gives it).</summary>
    public NodeProcess HolderOf(Room room) => nodes.Single(n => n.Said($"{room.LogName} opened as"));

    /// <summary>
    /// Checks that every device of the room ended with the same match as the room's own record: every
    /// input it applied is the record's, every position it was laid out from (coming back) is where
    /// the record stood, a device that never needed one holds the very record, and the record is the
    /// one the room logged, as kept, when its match ended.
    /// </summary>
    public void SameRecords(Room room)
    {
        var whole = room.Players.Where(p => p.Layouts.Count == 0).OrderByDescending(p => p.Applied.Count).FirstOrDefault();
        Assert.True(whole is not null, $"every device of {room.LogName} was laid out from a position: {room.Describe()}");
        var record = whole.Applied;
        var referee = new MatchReferee();
        var positions = new List<MatchPosition> { referee.Position };
        for (var i = 0; i < record.Count; i++)
        {
            Assert.Equal((uint)(i + 1), record[i].Seq);
            Assert.True(referee.Apply(record[i]), $"{room.LogName}: input {record[i]} does not follow");
            positions.Add(referee.Position);
        }

        Assert.True(referee.Position.IsOver, $"{room.LogName} did not end: {room.Describe()}");
        foreach (var player in room.Players)
        {
            Assert.False(player.OutOfStep, $"{player.Name} of {room.LogName} went out of step");
            Assert.Equal(referee.Position, player.Position);
            Assert.All(player.Applied, input => Assert.Equal(record[(int)input.Seq - 1], input));
            Assert.All(player.Layouts, laid => Assert.Equal(positions[(int)laid.Next - 1], laid.Position));
            if (player.Layouts.Count == 0)
            {
                Assert.Equal(record, player.Applied);
            }
        }

        var told = $"{room.LogName} match over after input {record.Count}: record {RoomState.Fingerprint(record.Select(RoomState.Pack))}, {PositionNotation.Print(referee.Position)}";
        Assert.True(nodes.Any(n => n.Lines.Any(l => l.Contains(told, StringComparison.Ordinal))), $"no node logged \"{told}\"");
    }

    public async ValueTask DisposeAsync()
    {
        foreach (var player in rooms.SelectMany(r => r.Players))
        {
            player.Dispose();
        }

        foreach (var node in nodes.Where(n => !n.HasExited))
        {
            node.Terminate();
        }

        // LUDO_CLUSTER_LOGS=FOLDER keeps every node's log there, to read after a run.
        if (Environment.GetEnvironmentVariable("LUDO_CLUSTER_LOGS") is { Length: > 0 } folder)
        {
            Directory.CreateDirectory(folder);
            foreach (var node in nodes)
            {
                await File.WriteAllLinesAsync(Path.Combine(folder, $"{DateTime.UtcNow:HHmmss}-{node.Name.Replace(' ', '-')}.log"), node.Lines);
            }
        }

        foreach (var node in nodes)
        {
            try
            {
                await node.Exited(30);
            }
            catch (Xunit.Sdk.XunitException)
            {
                // It did not stop when asked: it is killed below.
            }

            node.Dispose();
        }

        Redis.Dispose();
    }

    /// <summary>The servers' list as a player is given it: every node, the one it plays through first.</summary>
    private ServerList ListFrom(NodeProcess first)
    {
        var order = nodes.SkipWhile(n => n != first).Concat(nodes.TakeWhile(n => n != first)).Where(n => n.Port > 0);
        Assert.True(ServerList.TryParse(string.Join(", ", order.Select(n => $"127.0.0.1:{n.Port}")), 7700, out var list));
        return list;
    }

    private HeadlessPlayer Player(Room room, string name, RoomStep step, NodeProcess through)
    {
        var player = new HeadlessPlayer(name, step, nextSeed++) { RedialMilliseconds = 2000 };
        player.Connect(ListFrom(through));
        room.Players.Add(player);
        room.Through.Add(through);
        return player;
    }

    /// <summary>One room's players, each with the node it first played through.</summary>
    public sealed class Room(ClusterRig rig)
    {
        private static readonly string[] Names = ["Bob", "Cy", "Di"];

        public List<HeadlessPlayer> Players { get; } = [];

        public List<NodeProcess> Through { get; } = [];

        public List<NodeProcess> Joiners { get; } = [];

        public string? Code => Players[0].Code;

        public string LogName => RoomCodes.LogName(RoomCodes.Key(Code ?? throw new InvalidOperationException("the room has no code yet")));

        public bool Started => Joiners.Count == 0 && Players.All(p => p.Started);

        public bool Over => Players.All(p => p.Over) && Players.All(p => p.AppliedSeq == Players[0].AppliedSeq);

        /// <summary>The furthest any of its devices has got.</summary>
        public uint Seq => Players.Max(p => p.AppliedSeq);

        public void Update(int elapsed)
        {
            if (Joiners.Count > 0 && Code is { } code)
            {
                foreach (var node in Joiners)
                {
                    rig.Player(this, Names[Players.Count - 1], RoomStep.Join(code), node);
                }

                Joiners.Clear();
            }

            foreach (var player in Players)
            {
                player.Update(elapsed);
            }
        }

        public string Describe() => $"{(Code is null ? "a room with no code" : LogName)}: " + string.Join("; ", Players.Select((p, i) =>
            $"{p.Name} through {Through[i].Name} ({p.Dialled}) {(p.Connected ? "connected" : "not connected")} as {p.MyColour}, {(p.Started ? "started" : "waiting")} at {p.AppliedSeq}{(p.Over ? ", over" : string.Empty)}{(p.Refusal is { } r ? ", refused: " + r : string.Empty)}{(p.Notice is { } n ? ", told: " + n : string.Empty)}"));
    }
}
