using System.Text.Json;
using Ludo.Game.Match;

namespace Ludo.Game.Simulation;

/// <summary>
/// Writes what happens in a match as JSON lines: one event per line, each with "t" (game seconds
/// since the match's scene was loaded), "match" (0-based) and "ev". Attach it to a game manager
/// once the match is set up; it writes until detached.
/// An output that fails (a full disk) never stops the match from the middle of the game's events:
/// the recorder keeps the first failure, writes nothing more and hands it back through
/// <see cref="ThrowIfFailed"/>.
/// </summary>
public sealed class MatchRecorder : IDisposable
{
    private readonly Utf8JsonWriter writer;
    private readonly System.IO.Stream output;
    private GameManager? gm;
    private Scene? scene;
    private int match;
    private System.IO.IOException? failure;

    public MatchRecorder(System.IO.Stream output)
    {
        this.output = output;
        writer = new Utf8JsonWriter(output, new JsonWriterOptions { SkipValidation = true });
    }

    /// <summary>Starts recording a match: writes its "match_start" line and follows the game manager.</summary>
    public void Attach(GameManager manager, int matchIndex, MatchMode mode, PannelController panel)
    {
        ArgumentNullException.ThrowIfNull(mode);
        ArgumentNullException.ThrowIfNull(panel);
        Attach(manager, matchIndex, mode.IsComputerMatch ? "computer" : "passnplay", panel.numberOfPlayer, panel.whichPlayes,
            mode.IsComputerMatch && panel.numberOfPlayer == 1 ? panel.numberOfComputer : 0);
    }

    /// <summary>
    /// Starts recording a match of the mode named <paramref name="modeName"/>, set up for
    /// <paramref name="players"/> people who picked <paramref name="picked"/> and
    /// <paramref name="computers"/> computers asked for: writes its "match_start" line and follows
    /// the game manager.
    /// </summary>
    public void Attach(GameManager manager, int matchIndex, string modeName, int players, IEnumerable<int> picked, int computers)
    {
        ArgumentNullException.ThrowIfNull(manager);
        Detach();
        gm = manager;
        scene = manager.Scene;
        match = matchIndex;
        var bases = Enumerable.Range(0, 4).Where(manager.InPlay).ToArray();
        var people = bases.Where(manager.PlayedByPerson).ToArray();
        Line("match_start", w =>
        {
            w.WriteString("mode", modeName);
            w.WriteNumber("players", players);
            Array(w, "picked", picked);
            w.WriteNumber("computers", computers);
            Array(w, "bases", bases);
            Array(w, "people", people);
            Array(w, "cpu", bases.Except(people));
            w.WriteNumber("playerNumber", manager.playerNumber);
            w.WriteNumber("chosen", manager.ChoosenPlayer);
            w.WriteString("dice", DiceSetting.Name(manager.DiceRules));

            // A record without the field was played by the designed computer, as every record
            // was before there was another.
            if (manager.ComputerKind != Computer.ComputerKind.Designed)
            {
                w.WriteString("computer", Computer.ComputerSetting.Name(manager.ComputerKind));
            }
        });

        Subscribe(manager);
    }

    /// <summary>Follows a match whose earlier lines, "match_start" among them, are already in the output (a match continued later).</summary>
    public void Follow(GameManager manager, int matchIndex)
    {
        ArgumentNullException.ThrowIfNull(manager);
        Detach();
        gm = manager;
        scene = manager.Scene;
        match = matchIndex;
        Subscribe(manager);
    }

    private void Subscribe(GameManager manager)
    {
        manager.Rolled += OnRolled;
        manager.RollDropped += OnDropped;
        manager.TurnPassed += OnTurn;
        manager.ColourFinished += OnFinished;
        manager.MatchEnded += OnEnded;
        manager.TokenEntered += OnEntered;
        manager.TokenMoved += OnMoved;
        manager.TokenCaptured += OnCaptured;
        manager.TokenBack += OnBack;
        manager.TokenArrived += OnArrived;
        manager.ColourLeft += OnLeft;
    }

    public void Detach()
    {
        if (gm is not { } manager)
        {
            return;
        }

        manager.Rolled -= OnRolled;
        manager.RollDropped -= OnDropped;
        manager.TurnPassed -= OnTurn;
        manager.ColourFinished -= OnFinished;
        manager.MatchEnded -= OnEnded;
        manager.TokenEntered -= OnEntered;
        manager.TokenMoved -= OnMoved;
        manager.TokenCaptured -= OnCaptured;
        manager.TokenBack -= OnBack;
        manager.TokenArrived -= OnArrived;
        manager.ColourLeft -= OnLeft;
        gm = null;
        Guarded(writer.Flush);
    }

    /// <summary>Writes out what is still buffered; a failure shows in <see cref="ThrowIfFailed"/>.</summary>
    public void Finish()
    {
        Detach();
        Guarded(output.Flush);
    }

    /// <summary>Game seconds added to every line's "t" (a match continued later goes on from the time it was left at).</summary>
    public double TimeOffset { get; set; }

    /// <summary>The first write failure, or null while every line was written.</summary>
    public System.IO.IOException? Failure => failure;

    /// <summary>
    /// Writes a "position" line: the board was laid out from this position (a device that came back
    /// to a match between devices took the host's board as it stood, without the moves in between).
    /// </summary>
    public void Position(in Rules.MatchPosition position)
    {
        var notation = Rules.PositionNotation.Print(position);
        Line("position", w => w.WriteString("position", notation));
    }

    /// <summary>Throws the first write failure, if there was one.</summary>
    public void ThrowIfFailed()
    {
        if (failure is not null)
        {
            throw new System.IO.IOException(failure.Message, failure);
        }
    }

    public void Dispose()
    {
        Detach();
        Guarded(writer.Dispose);
        Guarded(output.Flush);
    }

    private void Guarded(Action write)
    {
        if (failure is not null)
        {
            return;
        }

        try
        {
            write();
        }
        catch (System.IO.IOException ex)
        {
            failure = ex;
        }
    }

    private void OnRolled(int colour, int face, bool byComputer) => Line("roll", w =>
    {
        w.WriteNumber("colour", colour);
        w.WriteNumber("face", face);
        w.WriteString("by", byComputer ? "computer" : "person");
    });

    private void OnDropped(int colour, int face) => Line("drop", w =>
    {
        w.WriteNumber("colour", colour);
        w.WriteNumber("face", face);
    });

    private void OnTurn(int colour) => Line("turn", w => w.WriteNumber("colour", colour));

    private void OnFinished(int colour, int rank) => Line("finish", w =>
    {
        w.WriteNumber("colour", colour);
        w.WriteNumber("rank", rank);
    });

    private void OnEnded(IReadOnlyList<int> winners) => Line("match_end", w => Array(w, "winners", winners));

    private void OnEntered(int colour, int token) => Token("enter", colour, token);

    private void OnBack(int colour, int token) => Token("back", colour, token);

    private void OnLeft(int colour) => Line("leave", w => w.WriteNumber("colour", colour));

    private void OnArrived(int colour, int token) => Token("arrive", colour, token);

    private void OnMoved(int colour, int token, int from, int to) => Line("move", w =>
    {
        w.WriteNumber("colour", colour);
        w.WriteNumber("token", token);
        w.WriteNumber("from", from);
        w.WriteNumber("to", to);
    });

    private void OnCaptured(TokenCapture capture) => Line("capture", w =>
    {
        w.WriteNumber("colour", capture.Colour);
        w.WriteNumber("token", capture.Token);
        w.WriteNumber("victim", capture.VictimColour);
        w.WriteNumber("victim_token", capture.VictimToken);
        w.WriteNumber("square", capture.Square);
    });

    private void Token(string ev, int colour, int token) => Line(ev, w =>
    {
        w.WriteNumber("colour", colour);
        w.WriteNumber("token", token);
    });

    private void Line(string ev, Action<Utf8JsonWriter> fields) => Guarded(() =>
    {
        writer.WriteStartObject();
        writer.WriteNumber("t", Math.Round(TimeOffset + (scene?.TimeSinceLoad ?? 0), 6));
        writer.WriteNumber("match", match);
        writer.WriteString("ev", ev);
        fields(writer);
        writer.WriteEndObject();
        writer.Flush();

        // Each line is a document of its own: no separator may join it to the one before.
        writer.Reset(output);
        output.WriteByte((byte)'\n');
    });

    private static void Array(Utf8JsonWriter w, string name, IEnumerable<int> values)
    {
        w.WriteStartArray(name);
        foreach (var v in values)
        {
            w.WriteNumberValue(v);
        }

        w.WriteEndArray();
    }
}
