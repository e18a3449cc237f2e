namespace Ludo.Game.History;

/// <summary>
/// The shape of a kept match's file: JSON lines, the first a "kept" line of its own (the format,
/// the game's version, when the match began, its mode, the seats' names and colours, the dice
/// stream's seed), then the match record as the simulation writes it (a "match_start" line and one
/// line per event), with a "leave" line where a seat left a match between devices. A finished match
/// ends with "match_end"; one without it was cut short. docs/kept-match-file.md describes it.
/// </summary>
public static class KeptMatchFormat
{
    /// <summary>The one format this version reads and writes.</summary>
    public const int Version = 1;

    /// <summary>The "ev" of the first line.</summary>
    public const string HeaderEvent = "kept";

    /// <summary>A file being written: plain lines, each flushed as it is written, so a killed process leaves every line before it.</summary>
    public const string OpenExtension = ".jsonl";

    /// <summary>A file whose match has been closed: the same lines, compressed with gzip.</summary>
    public const string ClosedExtension = ".jsonl.gz";

    /// <summary>The name of every kept file starts so; the rest is the start time and a short tag, so names sort by time.</summary>
    public const string Prefix = "match-";

    /// <summary>A kept file read from anywhere is refused past this size, compressed or not (a match of a thousand rolls is about 200 KB of lines).</summary>
    public const long MaxFileBytes = 4_000_000;

    /// <summary>Lines past this are not read: no match comes near it.</summary>
    public const int MaxLines = 100_000;

    /// <summary>The modes a kept match names.</summary>
    public const string ComputerMode = "computer";

    public const string PassAndPlayMode = "passnplay";

    public const string NetworkMode = "network";
}
