using System.Globalization;
using System.IO;
using System.IO.Compression;
using Ludo.Platform.Logging;
using Ludo.Platform.Storage;

namespace Ludo.Game.History;

/// <summary>
/// The folder of kept matches in the user's state folder, beside the run logs: one file a match,
/// named by the time it began, the newest <see cref="Kept"/> of them left (a setting), older ones
/// removed when a new match begins. It also carries what the history asked the next match scene to
/// do (<see cref="Pending"/>): replay a match or take one up again.
/// Things to know: only files of this folder named as kept files are ever removed or rewritten here;
/// a name that comes from a file's content never chooses a path.
/// </summary>
public sealed class KeptMatchFolder(string path, string gameVersion, Log log)
{
    /// <summary>How many matches are kept unless the settings say otherwise.</summary>
    public const int DefaultKept = 200;

    /// <summary>The setting that holds how many matches are kept.</summary>
    public const string KeptSetting = "keptMatches";

    public string Path { get; } = path;

    /// <summary>The game's version as it reports itself, written into each kept file.</summary>
    public string GameVersion { get; } = gameVersion;

    /// <summary>The wall-clock time a match begins at (tests set it).</summary>
    public Func<DateTimeOffset> Now { get; init; } = TimeProvider.System.GetUtcNow;

    /// <summary>What the history asked the next match scene to do; the scene takes it (and clears it) as it starts.</summary>
    public KeptRequest? Pending { get; set; }

    /// <summary>How many matches the settings keep: <see cref="DefaultKept"/> unless set, at least 1.</summary>
    public static int Kept(SettingsStore settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        return Math.Clamp(settings.GetInt(KeptSetting, DefaultKept), 1, 100_000);
    }

    /// <summary>The kept files, newest first (a name holds its start time, so names sort by it).</summary>
    public IReadOnlyList<string> Files()
    {
        try
        {
            if (!Directory.Exists(Path))
            {
                return [];
            }

            return [.. Directory.EnumerateFiles(Path, KeptMatchFormat.Prefix + "*")
                .Where(IsKeptName)
                .OrderByDescending(f => System.IO.Path.GetFileName(f), StringComparer.Ordinal)];
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Error($"could not list the kept matches in {Path}: {ex.Message}");
            return [];
        }
    }

    /// <summary>Makes a new file for a match begun at <paramref name="now"/>, open for writing line by line; its path is the stream's name.</summary>
    public FileStream Create(DateTimeOffset now, Func<int, int> tag)
    {
        ArgumentNullException.ThrowIfNull(tag);
        Directory.CreateDirectory(Path);
        var stamp = now.UtcDateTime.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        for (var attempt = 0; ; attempt++)
        {
            var name = $"{KeptMatchFormat.Prefix}{stamp}-{tag(0x10000):x4}{KeptMatchFormat.OpenExtension}";
            try
            {
                // Unbuffered: each line reaches the file as it is written, so a killed game loses none.
                return new FileStream(System.IO.Path.Combine(Path, name), FileMode.CreateNew, FileAccess.Write, FileShare.Read | FileShare.Delete, bufferSize: 0);
            }
            catch (IOException) when (attempt < 8 && File.Exists(System.IO.Path.Combine(Path, name)))
            {
            }
        }
    }

    /// <summary>Removes the oldest files past the newest <paramref name="kept"/>; <paramref name="current"/> is never removed.</summary>
    public void Prune(int kept, string? current)
    {
        foreach (var file in Files().Skip(kept))
        {
            if (!string.Equals(file, current, StringComparison.Ordinal))
            {
                TryDelete(file);
            }
        }
    }

    /// <summary>
    /// Closes a match's file: its lines are compressed into the closed file beside it (written whole
    /// or not at all) and the open one goes. Answers the closed file's path, or the open one's when
    /// compressing failed (it is kept as it is, and read as it is).
    /// </summary>
    public string Close(string openFile)
    {
        ArgumentNullException.ThrowIfNull(openFile);
        if (!openFile.EndsWith(KeptMatchFormat.OpenExtension, StringComparison.Ordinal))
        {
            return openFile;
        }

        var closed = openFile[..^KeptMatchFormat.OpenExtension.Length] + KeptMatchFormat.ClosedExtension;
        try
        {
            SafeFile.Replace(closed, Compress(File.ReadAllBytes(openFile)));
            File.Delete(openFile);
            return closed;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Error($"could not close the kept match {openFile}: {ex.Message}; it stays as it is");
            return openFile;
        }
    }

    /// <summary>Replaces a kept file of this folder with <paramref name="lines"/> (a match continued later goes on from its last whole move); answers the open file to write on, or null when it cannot be written.</summary>
    public FileStream? Reopen(string keptFile, IEnumerable<string> lines)
    {
        ArgumentNullException.ThrowIfNull(lines);
        if (!IsOurs(keptFile))
        {
            return null;
        }

        var baseName = keptFile.EndsWith(KeptMatchFormat.ClosedExtension, StringComparison.Ordinal)
            ? keptFile[..^KeptMatchFormat.ClosedExtension.Length]
            : keptFile[..^KeptMatchFormat.OpenExtension.Length];
        var open = baseName + KeptMatchFormat.OpenExtension;
        var text = System.Text.Encoding.UTF8.GetBytes(string.Concat(lines.Select(l => l + "\n")));
        SafeFile.Replace(open, text);
        if (!string.Equals(open, keptFile, StringComparison.Ordinal))
        {
            File.Delete(keptFile);
        }

        return new FileStream(open, FileMode.Append, FileAccess.Write, FileShare.Read | FileShare.Delete, bufferSize: 0);
    }

    /// <summary>Removes a kept file of this folder; a path outside it, or not named as a kept file, is refused.</summary>
    public bool Delete(string keptFile)
    {
        if (!IsOurs(keptFile))
        {
            log.Error($"refused to remove {keptFile}: it is not a kept match of {Path}");
            return false;
        }

        var removed = TryDelete(keptFile);
        if (removed)
        {
            log.Info($"removed the kept match {keptFile}");
        }

        return removed;
    }

    /// <summary>
    /// Writes a kept match to a file the player chose, compressed as kept files are closed (a name
    /// ending ".jsonl" gets the plain lines); the file is replaced whole or not at all. Answers why
    /// it failed, or null.
    /// </summary>
    public string? Export(KeptMatch match, string destination)
    {
        ArgumentNullException.ThrowIfNull(match);
        try
        {
            var full = System.IO.Path.GetFullPath(destination);
            if (Directory.Exists(full))
            {
                return $"{full} is a folder";
            }

            var text = System.Text.Encoding.UTF8.GetBytes(string.Concat(match.Lines.Select(l => l + "\n")));
            SafeFile.Replace(full, full.EndsWith(KeptMatchFormat.OpenExtension, StringComparison.OrdinalIgnoreCase) ? text : Compress(text));
            log.Info($"exported the kept match {match.Source} to {full}");
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            log.Error($"could not export the kept match to {destination}: {ex.Message}");
            return ex.Message;
        }
    }

    /// <summary>Whether a path is a kept file directly in this folder.</summary>
    public bool IsOurs(string file)
    {
        try
        {
            var full = System.IO.Path.GetFullPath(file);
            return string.Equals(System.IO.Path.GetDirectoryName(full), System.IO.Path.GetFullPath(Path).TrimEnd(System.IO.Path.DirectorySeparatorChar), StringComparison.Ordinal)
                && IsKeptName(full);
        }
        catch (Exception ex) when (ex is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return false;
        }
    }

    private static bool IsKeptName(string file)
    {
        var name = System.IO.Path.GetFileName(file);
        return name.StartsWith(KeptMatchFormat.Prefix, StringComparison.Ordinal)
            && (name.EndsWith(KeptMatchFormat.OpenExtension, StringComparison.Ordinal) || name.EndsWith(KeptMatchFormat.ClosedExtension, StringComparison.Ordinal));
    }

    private static byte[] Compress(byte[] text)
    {
        using var packed = new MemoryStream();
        using (var gzip = new GZipStream(packed, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            gzip.Write(text);
        }

        return packed.ToArray();
    }

    private bool TryDelete(string file)
    {
        try
        {
            File.Delete(file);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Error($"could not remove the kept match {file}: {ex.Message}");
            return false;
        }
    }
}
