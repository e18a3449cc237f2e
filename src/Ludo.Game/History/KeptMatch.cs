using System.Globalization;
using System.IO;
using System.IO.Compression;
using System.Text;
using System.Text.Json;
using Ludo.Game.Rules;

namespace Ludo.Game.History;

/// <summary>
/// A kept match read back: what the history lists (when, which mode, the seats, the winner, how
/// long), and the match itself as the rules replay it, a position at every move.
/// Things to know:
/// <list type="bullet">
/// <item>A file is outside input: it is read bounded in size and in lines, every line is checked
/// against the rules as it is replayed, and one that disagrees (or another format's) is refused with
/// a line that says why. Reading never writes or opens anything but the file itself.</item>
/// <item>A "move" here is what a player sees as one: a roll and the token it moved, or a roll no
/// token could use. <see cref="Moves"/>[0] is the start; a match cut short ends where its last
/// whole move ended.</item>
/// </list>
/// </summary>
public sealed class KeptMatch
{
    private readonly List<string> lines = [];
    private readonly List<KeptInput> inputs = [];
    private readonly List<KeptMove> moves = [];

    private KeptMatch(string source) => Source = source;

    /// <summary>Where the match was read from (for the history's own files, the file's path).</summary>
    public string Source { get; }

    /// <summary>The format of the file (<see cref="KeptMatchFormat.Version"/> for every file this version reads).</summary>
    public int Format { get; private set; }

    /// <summary>The version of the game that kept it, as it reports itself.</summary>
    public string GameVersion { get; private set; } = string.Empty;

    /// <summary>When the match began.</summary>
    public DateTimeOffset Started { get; private set; }

    /// <summary><see cref="KeptMatchFormat.ComputerMode"/>, <see cref="KeptMatchFormat.PassAndPlayMode"/> or <see cref="KeptMatchFormat.NetworkMode"/>.</summary>
    public string Mode { get; private set; } = string.Empty;

    /// <summary>The seat's name of each base colour (empty for a base out of play).</summary>
    public IReadOnlyList<string> Names { get; private set; } = ["", "", "", ""];

    /// <summary>The colour each base was shown in (the first player's pick turns the colours).</summary>
    public IReadOnlyList<int> Looks { get; private set; } = [0, 1, 2, 3];

    /// <summary>The seed of the match's dice stream; 0 for a match whose dice were another device's.</summary>
    public int Seed { get; private set; }

    /// <summary>The mode panel's choices the match was set up with.</summary>
    public KeptSetUp SetUp { get; private set; } = KeptSetUp.None;

    /// <summary>Whether the file ends with the end of the match.</summary>
    public bool Finished { get; private set; }

    /// <summary>The finished colours, in order.</summary>
    public IReadOnlyList<int> Winners => [.. Enumerable.Range(0, Final.FinisherCount).Select(Final.Finisher)];

    /// <summary>The record's lines, the kept line first.</summary>
    public IReadOnlyList<string> Lines => lines;

    /// <summary>The rolls, moves and leaves of the match in order: what a replay plays and a continued match takes up.</summary>
    public IReadOnlyList<KeptInput> Inputs => inputs;

    /// <summary>The match at rest after every move; [0] is the start.</summary>
    public IReadOnlyList<KeptMove> Moves => moves;

    /// <summary>The position the match was left in (or ended with).</summary>
    public MatchPosition Final => moves[^1].Position;

    /// <summary>The game seconds the match lasted up to its last whole move.</summary>
    public double Seconds => moves[^1].Time;

    /// <summary>Whether the match can be taken up again on this computer: a single-device match, cut short.</summary>
    public bool CanContinue => !Finished && Mode != KeptMatchFormat.NetworkMode && Seed != 0 && !Final.IsOver;

    /// <summary>Reads a kept file; null, with why, when it is not one this version can show.</summary>
    public static KeptMatch? Read(string path, out string error)
    {
        try
        {
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            if (file.Length > KeptMatchFormat.MaxFileBytes)
            {
                error = $"{path} is not a kept match: it is {file.Length} bytes, more than any match";
                return null;
            }

            return Read(file, path, out error);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = $"could not read {path}: {ex.Message}";
            return null;
        }
    }

    /// <summary>Reads a kept match from a stream, plain or compressed; <paramref name="source"/> names it in the messages.</summary>
    public static KeptMatch? Read(Stream stream, string source, out string error)
    {
        ArgumentNullException.ThrowIfNull(stream);
        var match = new KeptMatch(source);
        try
        {
            var text = ReadBounded(stream);
            if (text is null)
            {
                error = $"{source} is not a kept match: it unpacks to more than any match";
                return null;
            }

            error = match.Parse(text) ?? string.Empty;
            return error.Length == 0 ? match : null;
        }
        catch (Exception ex) when (ex is IOException or InvalidDataException)
        {
            error = $"{source} is damaged: {ex.Message}";
            return null;
        }
    }

    /// <summary>The lines up to the end of the last whole move, for a continued match to write on from.</summary>
    public IEnumerable<string> LinesUpTo(KeptMove move) => lines.Take(move.LineEnd);

    /// <summary>The whole text, with at most <see cref="KeptMatchFormat.MaxFileBytes"/> × 4 characters read; null past that.</summary>
    private static string? ReadBounded(Stream stream)
    {
        var head = new byte[2];
        var read = stream.Read(head, 0, 2);
        Stream body = new ConcatenatedStream(head.AsMemory(0, read), stream);
        if (read == 2 && head[0] == 0x1f && head[1] == 0x8b)
        {
            body = new GZipStream(body, CompressionMode.Decompress);
        }

        using var reader = new StreamReader(body, Encoding.UTF8);
        var limit = KeptMatchFormat.MaxFileBytes * 4;
        var text = new StringBuilder();
        var buffer = new char[16384];
        int n;
        while ((n = reader.Read(buffer, 0, buffer.Length)) > 0)
        {
            text.Append(buffer, 0, n);
            if (text.Length > limit)
            {
                return null;
            }
        }

        return text.ToString();
    }

    private string? Parse(string text)
    {
        var raw = text.Split('\n');
        var endsCut = raw.Length > 0 && raw[^1].Length > 0;
        var count = 0;
        foreach (var line in raw)
        {
            if (line.Length == 0)
            {
                continue;
            }

            if (++count > KeptMatchFormat.MaxLines)
            {
                return $"{Source} is not a kept match: it has more than {KeptMatchFormat.MaxLines} lines";
            }

            lines.Add(line.TrimEnd('\r'));
        }

        if (endsCut && lines.Count > 2 && !IsJson(lines[^1]))
        {
            // The process was stopped while it wrote the last line: the lines before it stand.
            lines.RemoveAt(lines.Count - 1);
        }

        if (lines.Count == 0)
        {
            return $"{Source} is not a kept match: it is empty";
        }

        var replay = new Replayer(this);
        for (var i = 0; i < lines.Count; i++)
        {
            if (replay.Line(i) is { } fault)
            {
                return i == 0 && Format == 0 ? $"{Source} is not a kept match: {fault}" : Format > 0 && Format != KeptMatchFormat.Version
                    ? fault
                    : $"{Source} is damaged at line {i + 1}: {fault}";
            }
        }

        if (SetUp == KeptSetUp.None)
        {
            return $"{Source} is damaged: it has no match_start line";
        }

        return null;
    }

    private static bool IsJson(string line)
    {
        try
        {
            using var _ = JsonDocument.Parse(line);
            return true;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    /// <summary>Plays the record's lines through the rules, checking each against what the rules say happens.</summary>
    private sealed class Replayer(KeptMatch match)
    {
        private MatchPosition position;
        private MoveOutcome last;
        private RollOutcome lastRoll;

        // What the input under way still has to report, in any order: the lines of its consequences.
        private readonly List<string> owed = [];
        private bool owesRest;
        private double time;

        public string? Line(int index)
        {
            JsonDocument document;
            try
            {
                document = JsonDocument.Parse(match.lines[index]);
            }
            catch (JsonException ex)
            {
                return $"the line is not JSON ({ex.Message})";
            }

            using (document)
            {
                var e = document.RootElement;
                if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty("ev", out var evElement) || evElement.ValueKind != JsonValueKind.String)
                {
                    return "the line has no \"ev\"";
                }

                var ev = evElement.GetString()!;
                if (e.TryGetProperty("t", out var t) && t.ValueKind == JsonValueKind.Number)
                {
                    time = t.GetDouble();
                }

                if (index == 0)
                {
                    return ev == KeptMatchFormat.HeaderEvent ? Header(e) : "its first line is not a kept line";
                }

                if (index == 1)
                {
                    return ev == "match_start" ? Start(e) : "its second line is not match_start";
                }

                try
                {
                    return Event(ev, e, index);
                }
                catch (Exception ex) when (ex is InvalidOperationException or ArgumentException or FormatException or KeyNotFoundException)
                {
                    return $"\"{ev}\" does not follow from the match before it ({ex.Message})";
                }
            }
        }

        private string? Header(JsonElement e)
        {
            match.Format = Int(e, "format");
            if (match.Format != KeptMatchFormat.Version)
            {
                var version = e.TryGetProperty("version", out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : "unknown";
                return $"{match.Source} was kept by another version of the game ({version}, file format {match.Format}); this version reads format {KeptMatchFormat.Version}";
            }

            match.GameVersion = Str(e, "version");
            match.Started = DateTimeOffset.TryParse(Str(e, "started"), CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal, out var started) ? started : default;
            match.Mode = Str(e, "mode");
            if (match.Mode is not (KeptMatchFormat.ComputerMode or KeptMatchFormat.PassAndPlayMode or KeptMatchFormat.NetworkMode))
            {
                return $"unknown mode \"{match.Mode}\"";
            }

            match.Names = Strings(e, "names", 4);
            match.Looks = Ints(e, "looks", 4, 0, 3) ?? throw new FormatException("looks");
            match.Seed = Int(e, "seed");
            return null;
        }

        private string? Start(JsonElement e)
        {
            var bases = Ints(e, "bases", -1, 0, 3) ?? [];
            var cpu = Ints(e, "cpu", -1, 0, 3) ?? [];
            var need = Int(e, "playerNumber");
            if (bases.Length < 2 || need is < 1 or > 3 || need >= bases.Length + (match.Mode == KeptMatchFormat.NetworkMode ? 1 : 0))
            {
                return "match_start names no match the game plays";
            }

            var computer = e.TryGetProperty("computer", out _) ? Computer.ComputerSetting.Parse(Str(e, "computer")) : Computer.ComputerKind.Designed;
            if (computer is null)
            {
                return $"match_start names a computer the game does not have (\"{Str(e, "computer")}\")";
            }

            match.SetUp = new KeptSetUp(Int(e, "players"), Ints(e, "picked", -1, 0, 3) ?? [], Int(e, "computers"), bases, cpu, need, Int(e, "chosen"), Str(e, "dice"), computer.Value);
            position = MatchPosition.Start(Mask(bases), Mask(cpu), need);
            match.moves.Add(new KeptMove(position, 0, 2, time));
            return null;
        }

        private string? Event(string ev, JsonElement e, int index)
        {
            switch (ev)
            {
                case "roll":
                case "enter":
                case "move":
                case "leave":
                    if (owed.Count > 0)
                    {
                        return $"\"{ev}\" came before \"{owed[0]}\" of the move before it";
                    }

                    return Input(ev, e, index);
                case "capture":
                    Expect(Int(e, "victim") == last.CapturedColour && Int(e, "victim_token") == last.CapturedToken, "a capture the rules did not make");
                    break;
                case "back":
                    Expect(Int(e, "colour") == last.CapturedColour && Int(e, "token") == last.CapturedToken, "a token back that was not captured");
                    break;
                case "arrive":
                    Expect(last.Arrived && Int(e, "token") == last.Token, "an arrival the rules did not make");
                    break;
                case "finish":
                    Expect(last.Finished && Int(e, "colour") == last.Colour && Int(e, "rank") == last.Rank, "a finish the rules did not make");
                    break;
                case "position":
                    return Place(e, index);
                case "match_end":
                    Expect(position.IsOver, "the end of a match the rules had not ended");
                    match.Finished = true;
                    break;
                case "turn":
                    Expect(Int(e, "colour") == position.Turn, $"the turn went to {Int(e, "colour")}, the rules gave it to {position.Turn}");
                    break;
                case "drop":
                    Expect(lastRoll.Dropped && Int(e, "face") == lastRoll.Face, "a dropped roll the rules would play");
                    break;
                default:
                    // A line of a kind this version does not know tells nothing the rules need.
                    return null;
            }

            if (!owed.Remove(ev))
            {
                return $"\"{ev}\" where the rules expected none";
            }

            Settle(index);
            return null;
        }

        private string? Input(string ev, JsonElement e, int index)
        {
            var colour = Int(e, "colour");
            if (ev == "leave")
            {
                position.Leave(colour);
                match.inputs.Add(new KeptInput(KeptInputKind.Leave, colour, 0));
                Settle(index);
                return null;
            }

            Expect(colour == position.Turn, $"colour {colour} played in {position.Turn}'s turn");
            if (ev == "roll")
            {
                var face = Int(e, "face");
                lastRoll = position.Roll(face);
                match.inputs.Add(new KeptInput(KeptInputKind.Roll, colour, face));
                if (lastRoll.Dropped)
                {
                    owed.Add("drop");
                    if (lastRoll.TurnPassed)
                    {
                        owed.Add("turn");
                    }

                    owesRest = true;
                }

                return null;
            }

            var token = Int(e, "token");
            last = position.Move(token);
            Expect(ev == (last.Entered ? "enter" : "move"), $"\"{ev}\" where the rules {(last.Entered ? "bring the token out" : "walk it")}");
            if (ev == "move")
            {
                Expect(Int(e, "from") == last.From && Int(e, "to") == last.To, $"a walk from {Int(e, "from")} to {Int(e, "to")}, the rules say {last.From} to {last.To}");
            }

            match.inputs.Add(new KeptInput(KeptInputKind.Move, colour, token));
            if (last.Captured)
            {
                owed.Add("capture");
                owed.Add("back");
            }

            if (last.Arrived)
            {
                owed.Add("arrive");
            }

            if (last.Finished)
            {
                owed.Add("finish");
            }

            if (last.MatchOver)
            {
                owed.Add("match_end");
            }

            if (last.TurnPassed)
            {
                owed.Add("turn");
            }

            owesRest = true;
            Settle(index);
            return null;
        }

        /// <summary>The board laid out anew from a position: what was owed of the moves before it was never seen here.</summary>
        private string? Place(JsonElement e, int index)
        {
            if (!PositionNotation.TryParse(Str(e, "position"), out var placed, out var fault) || placed.Face != 0)
            {
                return $"a position that does not read ({(fault.Length > 0 ? fault : "a roll in hand")})";
            }

            owed.Clear();
            owesRest = false;
            position = placed;
            match.inputs.Add(new KeptInput(KeptInputKind.Place, -1, match.moves.Count));
            match.moves.Add(new KeptMove(position, match.inputs.Count, index + 1, time));
            return null;
        }

        /// <summary>A move whose every consequence is in: the match is at rest again.</summary>
        private void Settle(int index)
        {
            if (owed.Count == 0 && (owesRest || position.Face == 0) && position.Face == 0)
            {
                owesRest = false;
                match.moves.Add(new KeptMove(position, match.inputs.Count, index + 1, time));
            }
        }

        private static void Expect(bool holds, string what)
        {
            if (!holds)
            {
                throw new InvalidOperationException(what);
            }
        }

        private static int Mask(int[] colours) => colours.Aggregate(0, (m, c) => m | (1 << c));

        private static int Int(JsonElement e, string name) =>
            e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i) ? i : throw new FormatException($"no whole number \"{name}\"");

        private static string Str(JsonElement e, string name) =>
            e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString()! : string.Empty;

        private static int[]? Ints(JsonElement e, string name, int length, int min, int max)
        {
            if (!e.TryGetProperty(name, out var v) || v.ValueKind != JsonValueKind.Array || v.GetArrayLength() > 4 || (length >= 0 && v.GetArrayLength() != length))
            {
                return null;
            }

            var values = new int[v.GetArrayLength()];
            var i = 0;
            foreach (var item in v.EnumerateArray())
            {
                if (item.ValueKind != JsonValueKind.Number || !item.TryGetInt32(out var n) || n < min || n > max)
                {
                    return null;
                }

                values[i++] = n;
            }

            return values;
        }

        private static string[] Strings(JsonElement e, string name, int length)
        {
            var values = new string[length];
            Array.Fill(values, string.Empty);
            if (e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Array)
            {
                var i = 0;
                foreach (var item in v.EnumerateArray())
                {
                    if (i < length && item.ValueKind == JsonValueKind.String)
                    {
                        values[i] = Net.Lockstep.SeatTable.Clean(item.GetString(), string.Empty);
                    }

                    i++;
                }
            }

            return values;
        }
    }

    /// <summary>The two bytes read to tell gzip from plain text, then the rest of the stream.</summary>
    private sealed class ConcatenatedStream(ReadOnlyMemory<byte> head, Stream rest) : Stream
    {
        private ReadOnlyMemory<byte> head = head;

        public override bool CanRead => true;

        public override bool CanSeek => false;

        public override bool CanWrite => false;

        public override long Length => throw new NotSupportedException();

        public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }

        public override int Read(byte[] buffer, int offset, int count)
        {
            if (head.Length > 0)
            {
                var n = Math.Min(count, head.Length);
                head.Span[..n].CopyTo(buffer.AsSpan(offset, n));
                head = head[n..];
                return n;
            }

            return rest.Read(buffer, offset, count);
        }

        public override void Flush()
        {
        }

        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

        public override void SetLength(long value) => throw new NotSupportedException();

        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }
}
