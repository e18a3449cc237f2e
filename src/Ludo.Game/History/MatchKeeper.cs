using System.IO;
using System.Text.Json;
using Ludo.Game.Match;
using Ludo.Game.Rules;
using Ludo.Game.Setup;
using Ludo.Game.Simulation;
using Ludo.Platform.Randomness;

namespace Ludo.Game.History;

/// <summary>
/// Keeps the match of its scene: once the board is set up, a file in the kept matches' folder gets
/// the kept line and the match record, a line at a time as the match goes; the end of the match, or
/// the scene going (the player left, the window was closed), closes it. A match the history asked to
/// take up again is set up as it was, laid out where it was left, and written on in its own file.
/// Things to know:
/// <list type="bullet">
/// <item>Without a <see cref="KeptMatchFolder"/> among the engine's services (the simulation, most
/// tests) it does nothing.</item>
/// <item>A single-device match rolls from a dice stream of its own, whose seed is in the kept line:
/// continued later, the dice roll on as they would have.</item>
/// <item>A file that cannot be written is one log line; the match goes on.</item>
/// </list>
/// </summary>
public sealed class MatchKeeper : Component
{
    private GameManager? gm;
    private KeptMatchFolder? folder;
    private KeptRequest? request;
    private MatchRecorder? recorder;
    private FileStream? file;
    private string? path;
    private bool headerDue;
    private int seed;

    /// <summary>The file this match is kept in, while it is written.</summary>
    public string? KeptFile => path;

    /// <summary>Runs on the first frame: takes up what the history asked of this scene, or waits for the board to be set up.</summary>
    protected override void OnStart()
    {
        gm = this.MatchManager();
        folder = Engine.Services.Get<KeptMatchFolder>();
        if (gm is null || folder is null)
        {
            return;
        }

        if (folder.Pending is { } pending && pending.Scene == Scene.BuildIndex)
        {
            folder.Pending = null;
            request = pending;
        }

        gm.BoardSetUp += OnBoardSetUp;
        if (request is { Continue: true } continued)
        {
            TakeUp(continued.Match);
        }
    }

    /// <summary>
    /// Writes the kept line once a match between devices has named its seats; reports a file that
    /// could not be written, once. It looks every frame only while it has a line due or a file being
    /// written, and sleeps otherwise (before the board is set up, and for good where nothing is kept).
    /// </summary>
    protected override void OnUpdate()
    {
        if (headerDue && gm is not null)
        {
            headerDue = false;
            BeginWriting();
        }

        if (recorder?.Failure is { } failure)
        {
            Log.Error($"could not write the kept match {path}: {failure.Message}; the match goes on without it");
            Abandon();
        }

        RunsEveryFrame = headerDue || recorder is not null;
    }

    /// <summary>The scene goes (the player left, the window closed): the file keeps what was played, unfinished.</summary>
    protected override void OnDestroy() => Close();

    private void OnBoardSetUp()
    {
        if (request is not null || recorder is not null || gm is null || folder is null)
        {
            // A replay keeps nothing, and a match taken up again writes on in its own file.
            return;
        }

        if (gm is not MultiPlayerGameManager)
        {
            // Drawn from the engine's play stream, so that a run with a seed keeps the same matches.
            seed = Engine.Random.Range(1, int.MaxValue);
            gm.DiceRandom = new SeededRandom(seed);
            BeginWriting();
        }
        else
        {
            // The seats' names are put up just after the set-up: the kept line waits a frame for them.
            headerDue = true;
        }

        RunsEveryFrame = true;
    }

    private void BeginWriting()
    {
        try
        {
            file = folder!.Create(folder.Now(), n => Engine.CosmeticRandom.Range(0, n));
            path = file.Name;
            WriteLine(Header());
            recorder = new MatchRecorder(file);
            var panel = Scene.FindFirst<PannelController>();
            var (mode, players, picked, computers) = Described(panel);
            recorder.Attach(gm!, 0, mode, players, picked, computers);

            // After the recorder's own handler, so the file closes with the end of the match in it.
            gm!.MatchEnded += EndOfMatch;
            if (gm is MultiPlayerGameManager)
            {
                // A device that comes back takes the host's board as it stands: the file says so, for its replay.
                gm.LaidOut += WriteLaidOut;
            }
            Log.Info($"this match is kept in {path}");
            folder.Prune(KeptMatchFolder.Kept(Engine.Settings), path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            Log.Error($"could not keep this match in {folder!.Path}: {ex.Message}; the match goes on without it");
            Abandon();
        }
    }

    /// <summary>What the match_start line says of the set-up: the mode and the mode panel's choices.</summary>
    private (string Mode, int Players, IEnumerable<int> Picked, int Computers) Described(PannelController? panel)
    {
        if (gm is MultiPlayerGameManager)
        {
            var bases = Enumerable.Range(0, 4).Where(gm.InPlay).ToArray();
            return (KeptMatchFormat.NetworkMode, bases.Length, bases, 0);
        }

        var computer = gm!.IsComputerMatch;
        var players = panel?.numberOfPlayer ?? 0;
        return (computer ? KeptMatchFormat.ComputerMode : KeptMatchFormat.PassAndPlayMode, players, panel?.whichPlayes ?? [],
            computer && players == 1 ? panel!.numberOfComputer : 0);
    }

    private string Header()
    {
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("ev", KeptMatchFormat.HeaderEvent);
            w.WriteNumber("format", KeptMatchFormat.Version);
            w.WriteString("version", folder!.GameVersion);
            w.WriteString("started", folder.Now().UtcDateTime.ToString("yyyy-MM-ddTHH:mm:ssZ", System.Globalization.CultureInfo.InvariantCulture));
            w.WriteString("mode", Described(Scene.FindFirst<PannelController>()).Mode);
            w.WriteStartArray("names");
            for (var colour = 0; colour < 4; colour++)
            {
                w.WriteStringValue(gm!.InPlay(colour) ? gm.NameOfSeat(colour) : string.Empty);
            }

            w.WriteEndArray();
            w.WriteStartArray("looks");
            for (var colour = 0; colour < 4; colour++)
            {
                w.WriteNumberValue(gm!.LookOf(colour));
            }

            w.WriteEndArray();
            w.WriteNumber("seed", seed);
            w.WriteEndObject();
        }

        return System.Text.Encoding.UTF8.GetString(buffer.ToArray());
    }

    private void WriteLine(string line)
    {
        file!.Write(System.Text.Encoding.UTF8.GetBytes(line + "\n"));
    }

    /// <summary>
    /// Sets the board up as the kept match was, lays it out at its last whole move, rolls the dice
    /// stream on to where it stood, and writes on in the match's own file from there.
    /// </summary>
    private void TakeUp(KeptMatch match)
    {
        var setUp = match.SetUp;
        var panel = Scene.FindFirst<PannelController>();
        if (panel is null || !match.CanContinue || DiceSetting.Parse(setUp.Dice) is not { } rules)
        {
            Log.Error($"cannot take up the kept match {match.Source} here");
            return;
        }

        panel.numberOfPlayer = setUp.Players;
        panel.whichPlayes = [.. setUp.Picked];
        panel.numberOfComputer = setUp.Computers == 0 ? panel.numberOfComputer : setUp.Computers;
        gm!.DiceRules = rules;
        gm.ComputerKind = setUp.Computer;
        panel.Next();
        var start = gm.Position();
        var rest = match.Moves[^1];
        if (start.InPlayMask != match.Moves[0].Position.InPlayMask || start.ComputerMask != match.Moves[0].Position.ComputerMask)
        {
            Log.Error($"the kept match {match.Source} was set up otherwise than its mode panel choices set up; it is not taken up");
            return;
        }

        var dice = new SeededRandom(match.Seed);
        if (!RollOn(match, rest, rules, dice))
        {
            Log.Error($"the kept match {match.Source} does not agree with its dice; it is not taken up");
            return;
        }

        gm.DiceRandom = dice;
        seed = match.Seed;
        gm.LayOut(rest.Position);
        try
        {
            file = folder!.Reopen(match.Source, match.LinesUpTo(rest));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"could not write the kept match {match.Source}: {ex.Message}; the match goes on without it");
        }

        if (file is not null)
        {
            path = file.Name;
            recorder = new MatchRecorder(file) { TimeOffset = rest.Time - Scene.TimeSinceLoad };
            recorder.Follow(gm, 0);
            gm.MatchEnded += EndOfMatch;
        }

        Log.Info($"took up the kept match {match.Source} at move {match.Moves.Count - 1}");
        gm.ResumeTurn();
    }

    /// <summary>Draws the kept rolls again from a fresh stream of the match's seed, each from the position it was rolled in; answers whether every face came out as kept.</summary>
    internal static bool RollOn(KeptMatch match, KeptMove upTo, DiceRules rules, IRandomSource dice)
    {
        var position = match.Moves[0].Position;
        for (var i = 0; i < upTo.Inputs; i++)
        {
            var input = match.Inputs[i];
            switch (input.Kind)
            {
                case KeptInputKind.Roll:
                    if (MatchDice.Draw(position, rules, dice) != input.Value)
                    {
                        return false;
                    }

                    position.Roll(input.Value);
                    break;
                case KeptInputKind.Move:
                    position.Move(input.Value);
                    break;
                case KeptInputKind.Leave:
                    position.Leave(input.Colour);
                    break;
                case KeptInputKind.Place:
                    position = match.Moves[input.Value].Position;
                    break;
            }
        }

        return true;
    }

    private void EndOfMatch(IReadOnlyList<int> winners) => Close();

    private void WriteLaidOut() => recorder?.Position(gm!.Position());

    private void Close()
    {
        if (file is null)
        {
            return;
        }

        recorder?.Finish();
        recorder?.Dispose();
        recorder = null;
        file.Dispose();
        file = null;
        if (path is not null)
        {
            path = folder!.Close(path);
        }
    }

    private void Abandon()
    {
        recorder?.Detach();
        recorder = null;
        try
        {
            file?.Dispose();
        }
        catch (IOException)
        {
            // A file that could not be written may not close either; what it has stays.
        }

        file = null;
    }
}
