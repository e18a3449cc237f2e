using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using Ludo.Game.Net.Lockstep;

namespace Ludo.ServerLoad;

/// <summary>What a run is asked to do.</summary>
internal sealed record LoadOptions(
    string NodeAssembly,
    string NodeLog,
    int Rooms = 1000,
    int Players = 4,
    int ThinkMilliseconds = 600,
    int WarmupSeconds = 30,
    int MeasureSeconds = 60,
    int Threads = 6,
    int TickMilliseconds = 10);

/// <summary>
/// One run of the load rig: a node of the game server as a program of its own, and rooms of players
/// with no window that speak the protocol to it over 127.0.0.1, each room's players from an address
/// of their own (127.1.x.y, so that the node's limits per address hold as they are), played by the
/// built-in policy at a person's pace. Once every room's match is under way and a warm-up has passed,
/// the node's own report lines give the relay times (from a request reaching the node to the input
/// it caused leaving it) and /proc its processor time and memory; then the players stop, the
/// rooms' players are compared, and the node is stopped as a service manager stops it.
/// Things to know: a room's players are driven by one thread, which makes them and forms the room
/// (the creator's code given to the others); the threads share nothing but counters and the
/// lists of answer times, each its own.
/// </summary>
internal sealed class LoadRun(LoadOptions options)
{
    private readonly List<Room> rooms = [];
    private volatile bool acting = true;

    public async Task<int> Run()
    {
        using var node = NodeProcess.Start(options.NodeAssembly, options.NodeLog,
            "--port", "0", "--bind", "127.0.0.1", "--silo-port", FreeTcpPort().ToString(CultureInfo.InvariantCulture),
            "--report-seconds", "5", "--max-rooms", (options.Rooms + 100).ToString(CultureInfo.InvariantCulture));
        var port = await node.Listening.WaitAsync(TimeSpan.FromSeconds(90)).ConfigureAwait(false);
        await Task.Delay(TimeSpan.FromSeconds(3)).ConfigureAwait(false);
        var idleBytes = node.ResidentBytes();
        Say($"node {node.Id} listens on 127.0.0.1:{port}; {idleBytes / 1e6:0} MB resident before any room");

        for (var r = 0; r < options.Rooms; r++)
        {
            rooms.Add(new Room(r, new IPAddress([127, 1, (byte)(r / 250), (byte)((r % 250) + 1)])));
        }

        var answers = new List<double>[options.Threads];
        using var stop = new CancellationTokenSource();
        var workers = Enumerable.Range(0, options.Threads).Select(t =>
        {
            answers[t] = [];
            var mine = rooms.Where(room => room.Number % options.Threads == t).ToList();
            var thread = new Thread(() => Drive(mine, port, answers[t], stop.Token)) { IsBackground = true, Name = $"players {t}" };
            thread.Start();
            return thread;
        }).ToList();

        var formed = Stopwatch.StartNew();
        while (rooms.Count(r => r.Started) < options.Rooms)
        {
            if (formed.Elapsed > TimeSpan.FromSeconds(180))
            {
                Say($"only {rooms.Count(r => r.Started)} of {options.Rooms} rooms began within 180 s: {string.Join("; ", rooms.Where(r => !r.Started).Take(3).Select(r => r.Describe()))}");
                break;
            }

            await Task.Delay(500).ConfigureAwait(false);
        }

        Say($"{rooms.Count(r => r.Started)} rooms of {options.Players} began in {formed.Elapsed.TotalSeconds:0} s; warming up for {options.WarmupSeconds} s");
        await Task.Delay(TimeSpan.FromSeconds(options.WarmupSeconds)).ConfigureAwait(false);

        var reportsBefore = node.ReportCount;
        lock (answers)
        {
            foreach (var list in answers)
            {
                lock (list)
                {
                    list.Clear();
                }
            }
        }

        var (cpu0, wall0) = (node.ProcessorSeconds(), Stopwatch.GetTimestamp());
        await Task.Delay(TimeSpan.FromSeconds(options.MeasureSeconds)).ConfigureAwait(false);
        var (cpu1, wall1) = (node.ProcessorSeconds(), Stopwatch.GetTimestamp());
        var busyBytes = node.ResidentBytes();
        var reports = node.ReportsSince(reportsBefore).Where(r => r.Count > 0).Skip(1).ToList();
        var seconds = Stopwatch.GetElapsedTime(wall0, wall1).TotalSeconds;
        var cores = (cpu1 - cpu0) / seconds;
        var answered = answers.SelectMany(list =>
        {
            lock (list)
            {
                return list.ToArray();
            }
        }).Order().ToArray();

        // The players stop; once every room's players have taken all their room issued, they are compared.
        acting = false;
        await Task.Delay(TimeSpan.FromSeconds(3)).ConfigureAwait(false);
        var settled = Stopwatch.StartNew();
        while (rooms.Any(r => !r.Settled) && settled.Elapsed < TimeSpan.FromSeconds(20))
        {
            await Task.Delay(200).ConfigureAwait(false);
        }

        var disagreeing = rooms.Where(r => r.Started && !r.Agree).ToList();
        var over = rooms.Count(r => r.Over);
        var inputs = rooms.Sum(r => (long)r.Inputs);

        Say("stopping the node (SIGTERM)");
        var exit = await node.Stop(TimeSpan.FromSeconds(60)).ConfigureAwait(false);
        await Task.Delay(1500).ConfigureAwait(false);
        var told = rooms.Sum(r => r.Told);
        await stop.CancelAsync().ConfigureAwait(false);
        foreach (var worker in workers)
        {
            worker.Join();
        }

        Console.WriteLine();
        Console.WriteLine($"rooms                    {rooms.Count(r => r.Started)} of {options.Players} players ({options.Rooms * options.Players} connections), {options.ThinkMilliseconds} ms to think");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"measured                 {seconds:0} s after a {options.WarmupSeconds} s warm-up; {reports.Count} report windows of the node"));
        if (reports.Count > 0)
        {
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"inputs a second          {reports.Average(r => r.InputsPerSecond):0} (node)"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"relay at the node        median {Median(reports.Select(r => r.Median)):0.00} ms; 99th percentile {Median(reports.Select(r => r.P99)):0.00} ms (the windows' median), {reports.Max(r => r.P99):0.00} ms (the worst window); longest {reports.Max(r => r.Max):0.0} ms; {reports.Sum(r => r.Count)} inputs"));
        }

        if (answered.Length > 0)
        {
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"answer at the players    median {At(answered, 0.5):0.0} ms, 99th percentile {At(answered, 0.99):0.0} ms ({answered.Length} requests; the rig's own {options.TickMilliseconds} ms turns included)"));
        }

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"node processor           {cores:0.00} cores busy: {rooms.Count(r => r.Started) / Math.Max(cores, 1e-6):0} rooms a core"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"node memory              {busyBytes / 1e6:0} MB resident, {idleBytes / 1e6:0} MB before the rooms: {(busyBytes - idleBytes) / 1024.0 / Math.Max(1, options.Rooms):0} KiB a room"));
        Console.WriteLine($"players agree            {rooms.Count(r => r.Started) - disagreeing.Count} rooms of {rooms.Count(r => r.Started)}; {disagreeing.Count} disagree; {over} matches ended; {inputs} inputs applied in all");
        foreach (var room in disagreeing.Take(5))
        {
            Console.WriteLine($"  disagree: {room.Describe()}");
        }

        Console.WriteLine($"stop                     the node exited with {exit}; {told} players were told the server is shutting down");
        return disagreeing.Count == 0 && rooms.All(r => r.Started) ? 0 : 1;
    }

    /// <summary>One thread's rooms: their players made in turn, a few rooms a turn, and every player run each turn.</summary>
    private void Drive(List<Room> mine, int port, List<double> answers, CancellationToken stop)
    {
        var seed = mine.Count == 0 ? 0 : mine[0].Number * 10;
        var clock = Stopwatch.StartNew();
        var last = clock.Elapsed;
        var next = 0;
        while (!stop.IsCancellationRequested)
        {
            // A few rooms a turn, so that the node is not asked for a thousand rooms in one breath.
            for (var i = 0; i < 2 && next < mine.Count; i++, next++)
            {
                var room = mine[next];
                var creator = new HeadlessPlayer($"R{room.Number}a", RoomStep.Create(), ++seed, room.Address)
                {
                    StartWhenSeated = options.Players,
                    ThinkMilliseconds = options.ThinkMilliseconds,
                    Answered = ms => Answer(answers, ms),
                };
                creator.Connect("127.0.0.1", port);
                room.Players.Add(creator);
            }

            var now = clock.Elapsed;
            var elapsed = (int)Math.Max(1, (now - last).TotalMilliseconds);
            last = now;
            foreach (var room in mine.Take(next))
            {
                if (room.Players.Count == 1 && room.Players[0].Code is { } code)
                {
                    for (var p = 1; p < options.Players; p++)
                    {
                        var joiner = new HeadlessPlayer($"R{room.Number}{(char)('a' + p)}", RoomStep.Join(code), ++seed, room.Address)
                        {
                            ThinkMilliseconds = options.ThinkMilliseconds,
                            Answered = ms => Answer(answers, ms),
                        };
                        joiner.Connect("127.0.0.1", port);
                        room.Players.Add(joiner);
                    }
                }

                foreach (var player in room.Players)
                {
                    player.Acting = acting;
                    player.Update(elapsed);
                }

                room.Observe();
            }

            Thread.Sleep(options.TickMilliseconds);
        }

        foreach (var player in mine.SelectMany(r => r.Players))
        {
            player.Dispose();
        }
    }

    private static void Answer(List<double> answers, double ms)
    {
        lock (answers)
        {
            answers.Add(ms);
        }
    }

    private static double At(double[] sorted, double q) => sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(q * sorted.Length) - 1)];

    private static double Median(IEnumerable<double> values) => values.Order().ToArray() is { Length: > 0 } sorted ? sorted[sorted.Length / 2] : double.NaN;

    private static void Say(string line) => Console.WriteLine($"[{DateTime.UtcNow:HH:mm:ss}] {line}");

    private static int FreeTcpPort()
    {
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }

    /// <summary>One room's players, and what its thread last saw of them (read by the run's own thread).</summary>
    private sealed class Room(int number, IPAddress address)
    {
        public int Number { get; } = number;

        public IPAddress Address { get; } = address;

        public List<HeadlessPlayer> Players { get; } = [];

        public volatile bool Started;
        public volatile bool Settled;
        public volatile bool Agree;
        public volatile bool Over;
        public volatile int Inputs;
        public volatile int Told;
        private string described = "not yet seen";
        private (uint Seq, long At) steady;

        /// <summary>Looks at the room's players after a turn (on its thread).</summary>
        public void Observe()
        {
            Started = Players.Count > 0 && Players.All(p => p.Started);
            Over = Players.Count > 0 && Players.All(p => p.Over);
            Inputs = Players.Count > 0 ? (int)Players[0].AppliedSeq : 0;
            Told = Players.Count(p => p.Notice is not null);
            var seq = Players.Count > 0 ? Players.Max(p => p.AppliedSeq) : 0;
            var same = Players.Count > 0 && Players.All(p => p.AppliedSeq == seq);
            var now = Stopwatch.GetTimestamp();
            if (!same || seq != steady.Seq)
            {
                steady = (seq, now);
            }

            Settled = same && Stopwatch.GetElapsedTime(steady.At, now) > TimeSpan.FromSeconds(1);
            Agree = same && !Players.Any(p => p.OutOfStep) && Players.All(p => p.Position == Players[0].Position);
            described = string.Join(", ", Players.Select(p => $"{p.Name} {(p.Connected ? "connected" : $"not connected ({p.LastDisconnect})")} at {p.AppliedSeq}{(p.OutOfStep ? " out of step" : string.Empty)}{(p.Refusal is { } r ? $" refused: {r}" : string.Empty)}"));
        }

        public string Describe() => $"room {Number}: {described}";
    }
}
