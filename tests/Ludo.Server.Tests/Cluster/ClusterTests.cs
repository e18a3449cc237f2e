/*
 * Runs real server nodes as separate processes and checks that matches survive what happens to
 * those nodes and to Redis. Three tests share a pattern: a rig starts the nodes, rooms are opened
 * through chosen ones, the test waits for play to be under way, notes how far each room has got,
 * and then kills, stops or cuts something off. Progress is judged by a room's input number passing
 * the noted one, and recovery by lines in the surviving nodes' logs. Rooms are then played to
 * their end and their records compared. The last test needs no rig: it starts one node with an
 * unreachable Redis and reads its exit code and log.
 */
using System.Globalization;
using Ludo.Server.Players;
using Xunit.Abstractions;

namespace Ludo.Server.Tests.Cluster;

/// <summary>
/// A cluster of real nodes on this machine, through a real Redis, with rooms played by headless
/// players over 127.0.0.1: nodes killed, stopped and added mid-match, Redis lost and back. The
/// times the tests print are the figures of docs/server.md; they assert only what a hang would break.
/// </summary>
[Collection(nameof(ClusterTests))]
public class ClusterTests(ITestOutputHelper output)
{
    [RedisFact]
    public async Task FiftyRoomsPlayOnWhenTheNodeHoldingOneIsKilledMidMatch()
    {
        await using var rig = await ClusterRig.Start(nodes: 3);
        var nodes = rig.Nodes;
        for (var i = 0; i < 50; i++)
        {
            // Two to four players, each room opened on one node and joined through the others.
            var creator = nodes[i % 3];
            // The count of joiners and their nodes both follow from i. Room 0 opens on node 0 with
            // one joiner through node 1; room 5 opens on node 2 with three joiners through nodes
            // 0, 1 and 2, so the last one shares the creator's node.
            var others = Enumerable.Range(1, 1 + (i % 3)).Select(k => nodes[(i + k) % 3]).ToArray();
            rig.Open(creator, others);
        }

        await rig.Until(() => rig.Rooms.All(r => r.Started), "50 rooms to start");
        var watched = rig.Rooms[0];
        await rig.Until(() => watched.Seq >= 30, "the watched room to be well into its match");
        var holder = rig.HolderOf(watched);
        // Taken as a list before the kill, because the holder has to be looked up while it still
        // holds these rooms. The watched room is among them as long as it is not over, which the
        // next assertion checks.
        var alsoThere = rig.Rooms.Where(r => !r.Over && rig.HolderOf(r) == holder).ToList();
        Assert.False(watched.Over);

        var before = alsoThere.ToDictionary(r => r, r => r.Seq);
        var killedAt = rig.Now;
        holder.Kill();
        var next = new Dictionary<ClusterRig.Room, double>();
        await rig.Until(() =>
        {
            // The condition also does the measuring: a room's time is stored the first time its
            // input number is seen past the noted one, and the key check keeps later polls from
            // overwriting it.
            foreach (var room in alsoThere.Where(r => !next.ContainsKey(r) && r.Seq > before[r]))
            {
                next[room] = rig.Now - killedAt;
            }

            // A room that ended has no further input to wait for, so it counts as done even
            // without a time.
            return alsoThere.All(r => next.ContainsKey(r) || r.Over);
        }, "the next input of every room the killed node held");

        await rig.Until(() => rig.Rooms.All(r => r.Over), "every room to end", seconds: 600);
        foreach (var room in rig.Rooms)
        {
            rig.SameRecords(room);
        }

        var times = next.Values.Order().ToArray();
        // Also guards the report below: with the watched room present, its lookup cannot fail and
        // the sorted times are not empty. The median is the element at half the length, so of 4
        // times it is the third smallest.
        Assert.Contains(watched, next.Keys);
        Assert.All(alsoThere, room => Assert.True(rig.Nodes.Any(n => n != holder && n.Said($"{room.LogName} brought back at input")), $"{room.LogName} was not brought back"));
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"killed {holder.Name} holding {alsoThere.Count} rooms under way; the watched room's next input came {next[watched]:0.0} s after the kill; "
            + $"the {times.Length} rooms': median {times[times.Length / 2]:0.0} s, longest {times[^1]:0.0} s"));
    }

    [RedisFact]
    public async Task ANodeAddedTakesNewRoomsAndANodeStoppedHandsItsRoomsToTheOthers()
    {
        await using var rig = await ClusterRig.Start(nodes: 3);
        var added = rig.Add();
        await added.Started();
        var (a, b) = (rig.Nodes[0], rig.Nodes[1]);

        // Rooms opened through the new node live on it, and are played through the others too.
        var rooms = new[] { rig.Open(added, a), rig.Open(added, b, a), rig.Open(added, added, b), rig.Open(a, added) };
        await rig.Until(() => rooms.All(r => r.Started && r.Seq >= 20), "the rooms to be under way");
        // Relies on the order of the array: the first three rooms were opened through the added
        // node, the fourth through another.
        Assert.All(rooms.Take(3), room => Assert.Same(added, rig.HolderOf(room)));

        var before = rooms.ToDictionary(r => r, r => r.Seq);
        var stoppedAt = rig.Now;
        added.Terminate();
        // Players and Through run in parallel, so a player's index gives the node it came in
        // through. The split is by connection, not by room: a room held elsewhere can still have a
        // player who must move.
        var leaving = rooms.SelectMany(r => r.Players.Where((_, i) => r.Through[i] == added)).ToList();
        var staying = rooms.SelectMany(r => r.Players.Where((_, i) => r.Through[i] != added)).ToList();
        var next = new Dictionary<ClusterRig.Room, double>();
        var back = new Dictionary<Ludo.ServerLoad.HeadlessPlayer, double>();
        await rig.Until(() =>
        {
            foreach (var room in rooms.Where(r => !next.ContainsKey(r) && r.Seq > before[r]))
            {
                next[room] = rig.Now - stoppedAt;
            }

            // Back in the seat: connected through another node, and given the room's inputs (or its position) from there.
            foreach (var player in leaving.Where(p => !back.ContainsKey(p) && p.Connected && p.Disconnects > 0 && p.AppliedSeq > before[rooms.Single(r => r.Players.Contains(p))]))
            {
                back[player] = rig.Now - stoppedAt;
            }

            return next.Count == rooms.Length && back.Count == leaving.Count;
        }, "the rooms to go on and the stopped node's players to be back");

        // The exit code can only be read once the process has ended.
        await added.Exited();
        Assert.Equal(0, added.ExitCode);
        // The first notice is the one checked because a player may be given more than one; the
        // report below counts those who were.
        Assert.All(leaving, p => Assert.Equal(PlayerGateway.ShuttingDown, p.Notices[0]));
        Assert.All(leaving, p => Assert.NotEqual($"127.0.0.1:{added.Port}", p.Dialled));
        Assert.All(staying, p => Assert.True(p.Disconnects == 0 && p.Notice is null, $"{p.Name} through {p.Dialled} lost its connection"));
        await rig.Until(() => rooms.All(r => r.Over), "every room to end", seconds: 600);
        foreach (var room in rooms)
        {
            rig.SameRecords(room);
        }

        Assert.All(rooms.Take(3), room => Assert.True(rig.Nodes.Any(n => n != added && n.Said($"{room.LogName} brought back at input")), $"{room.LogName} was not brought back"));

        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"stopped the added node holding 3 rooms: each room's next input {string.Join(", ", next.Values.Order().Select(t => $"{t:0.0}"))} s after the SIGTERM; "
            + $"its {leaving.Count} players back in their seats through another node {string.Join(", ", back.Values.Order().Select(t => $"{t:0.0}"))} s after it, "
            + $"{leaving.Count(p => p.Notices.Count > 1)} of them told a second time to come in again"));
    }

    [RedisFact]
    public async Task RoomsGoOnWhileRedisIsLostAndAreKeptAgainWhenItReturns()
    {
        await using var rig = await ClusterRig.Start(nodes: 2);
        var (a, b) = (rig.Nodes[0], rig.Nodes[1]);
        var rooms = new[] { rig.Open(a, b), rig.Open(b, a), rig.Open(a, a, b) };
        await rig.Until(() => rooms.All(r => r.Started && r.Seq >= 10), "the rooms to be under way");

        rig.Redis.Stop();
        // Read after Stop has waited for the Redis process to end, so the 20 further inputs are
        // played without it: a room noted at 14 must reach 34, unless its match ends first.
        var lostAt = rooms.ToDictionary(r => r, r => r.Seq);
        await rig.Until(() => rooms.All(r => r.Over || r.Seq >= lostAt[r] + 20), "the rooms to play on without Redis");
        await NodeProcess.Until(() => rooms.All(r => rig.Nodes.Any(n => n.Said($"{r.LogName} could not be kept"))), "every node to say its rooms are not kept");

        // Redis comes back on the same port and folder with its append-only file, so the nodes'
        // configured address still holds; the call returns once it answers a ping.
        await rig.Redis.Resume();
        var underWay = rooms.Where(r => !r.Over).ToList();
        await rig.Until(() => underWay.All(r => rig.Nodes.Any(n => n.Said($"{r.LogName} is kept again"))), "the rooms to be kept again");

        // What was kept once Redis returned is what a room is brought back from: the node holding the most rooms is lost.
        var holder = rig.Nodes.OrderByDescending(n => underWay.Count(r => rig.HolderOf(r) == n)).First();
        // Filtered again for rooms still being played, since a match may have ended during the
        // waits above, and listed before the kill while the holder can still be looked up.
        var moved = underWay.Where(r => rig.HolderOf(r) == holder && !r.Over).ToList();
        holder.Kill();
        await rig.Until(() => rooms.All(r => r.Over), "every room to end", seconds: 600);
        foreach (var room in rooms)
        {
            rig.SameRecords(room);
        }

        Assert.All(moved, room => Assert.True(rig.Nodes.Any(n => n != holder && n.Said($"{room.LogName} brought back at input")), $"{room.LogName} was not brought back"));
        // One of the two nodes was killed on purpose; this checks that the other is still running.
        Assert.False(a.HasExited && b.HasExited);
    }

    [Fact]
    public async Task ANodeThatCannotReachItsRedisEndsWithAClearErrorAndExitCode()
    {
        // A port found free has no Redis listening on it, so this test is a plain fact that also
        // runs where redis-server is not installed.
        var nowhere = TestNode.FreeTcpPort();
        using var node = NodeProcess.Start("a node with no Redis", "--redis", $"127.0.0.1:{nowhere}");
        await node.Exited();
        Assert.Equal(Program.RedisUnreachable, node.ExitCode);
        // Log lines are matched one at a time, so the anchor requires the error to open its line;
        // the node's last lines become the failure message.
        Assert.True(node.Said($"^ludo-server: cannot reach the Redis server at 127.0.0.1:{nowhere} "), node.Log());
    }
}
