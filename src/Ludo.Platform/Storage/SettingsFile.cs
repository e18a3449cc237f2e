using System.Diagnostics;
using System.Security.Cryptography;

namespace Ludo.Platform.Storage;

/// <summary>
/// The file operations under the settings store: a bounded read of a regular file, a lock shared
/// by every running copy of the game, the atomic replace and the clean-up of temporaries that a
/// killed save left behind.
/// </summary>
internal static class SettingsFile
{
    /// <summary>Settings are a few hundred bytes; anything past this is not a settings file.</summary>
    public const int MaxBytes = 1 << 20;

    /// <summary>How many names a save tries for its temporary before it gives up.</summary>
    private const int NamesTried = 5;

    public enum Outcome
    {
        /// <summary>No file there yet.</summary>
        Missing,

        /// <summary>Read whole: <see cref="ReadResult.Content"/> holds its bytes.</summary>
        Read,

        /// <summary>Larger than <see cref="MaxBytes"/>: whatever it is, it is not settings.</summary>
        TooLarge,

        /// <summary>There but not to be read: a pipe, a device, a folder, or an open that failed.</summary>
        Unreadable,
    }

    public readonly record struct ReadResult(Outcome Outcome, byte[] Content, bool ReadOnly, string? Problem);

    public static ReadResult Read(string path)
    {
        switch (FileKind.Of(path))
        {
            case FileKind.Kind.Missing:
                return new(Outcome.Missing, [], false, null);
            case FileKind.Kind.Other:
                return new(Outcome.Unreadable, [], false, "it is not a regular file");
        }

        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, 1, FileOptions.SequentialScan);
            var readOnly = File.GetAttributes(path).HasFlag(FileAttributes.ReadOnly);
            var buffer = new byte[Math.Min(MaxBytes + 1, stream.Length + 1)];
            var filled = 0;
            while (true)
            {
                if (filled == buffer.Length)
                {
                    if (filled > MaxBytes)
                    {
                        return new(Outcome.TooLarge, [], readOnly, $"it is larger than {MaxBytes / (1 << 20)} MB");
                    }

                    Array.Resize(ref buffer, Math.Min(MaxBytes + 1, buffer.Length * 2));
                }

                var count = stream.Read(buffer, filled, buffer.Length - filled);
                if (count == 0)
                {
                    break;
                }

                filled += count;
            }

            return new(Outcome.Read, buffer[..filled], readOnly, null);
        }
        catch (FileNotFoundException)
        {
            return new(Outcome.Missing, [], false, null);
        }
        catch (DirectoryNotFoundException)
        {
            return new(Outcome.Missing, [], false, null);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            return new(Outcome.Unreadable, [], false, ex.Message);
        }
    }

    /// <summary>
    /// Takes the lock beside the file that every running copy of the game takes before it reads
    /// and rewrites the file. Null when another copy holds it past <paramref name="patience"/>
    /// (a hung copy must not freeze this one); the exception when the lock cannot be made at all.
    /// </summary>
    public static FileStream? Lock(string path, TimeSpan patience)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }

        var started = TimeProvider.System.GetTimestamp();
        while (true)
        {
            try
            {
                return new FileStream(path + ".lock", FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            }
            catch (IOException) when (TimeProvider.System.GetElapsedTime(started) < patience && File.Exists(path + ".lock"))
            {
                Thread.Sleep(10);
            }
            catch (IOException) when (File.Exists(path + ".lock"))
            {
                return null;
            }
        }
    }

    /// <summary>
    /// Replaces the file with <paramref name="content"/>: a temporary beside it is written, flushed
    /// to disk and renamed over it. The temporary is readable by its owner only (the file holds the
    /// player's profile and rejoin secrets) and is made new under a name no one can guess; a name
    /// that is already there, a link included, is never opened, so a planted link cannot steer the
    /// write to a file of its choosing.
    /// </summary>
    public static void WriteAtomically(string path, byte[] content) => WriteAtomically(path, content, () => TemporaryOf(path, Environment.ProcessId));

    /// <summary>As <see cref="WriteAtomically(string, byte[])"/>, with the temporary named by <paramref name="nameTemporary"/>; asked again while a name is taken.</summary>
    internal static void WriteAtomically(string path, byte[] content, Func<string> nameTemporary)
    {
        var (temp, stream) = CreateTemporary(nameTemporary);
        try
        {
            using (stream)
            {
                stream.Write(content);
                stream.Flush(flushToDisk: true);
            }

            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    /// <summary>Makes a new file under a name of <paramref name="nameTemporary"/>'s, never one that is there already.</summary>
    private static (string Path, FileStream Stream) CreateTemporary(Func<string> nameTemporary)
    {
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None };
        if (!OperatingSystem.IsWindows())
        {
            options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        }

        for (var attempt = 1; ; attempt++)
        {
            var temp = nameTemporary();
            try
            {
                return (temp, new FileStream(temp, options));
            }
            catch (IOException) when (attempt < NamesTried && Taken(temp))
            {
                // Someone is there (a link, a file): not ours to open, and not ours to remove.
            }
        }
    }

    /// <summary>Whether anything is at <paramref name="path"/>, a link that leads nowhere included.</summary>
    private static bool Taken(string path)
    {
        var info = new FileInfo(path);
        return info.Exists || info.LinkTarget is not null || Directory.Exists(path);
    }

    /// <summary>
    /// The file that <paramref name="path"/> names: the file at the end of its links when it is a
    /// link (a player may keep the settings elsewhere and link them in), else the path itself. Saves
    /// replace that file, so a link is never replaced by a plain file. Throws an
    /// <see cref="IOException"/> when the links go round in a loop.
    /// </summary>
    public static string Target(string path)
    {
        try
        {
            return File.ResolveLinkTarget(path, returnFinalTarget: true)?.FullName ?? path;
        }
        catch (FileNotFoundException)
        {
            return path;
        }
        catch (DirectoryNotFoundException)
        {
            return path;
        }
    }

    /// <summary>Removes the temporaries of saves whose process is gone; returns the ones it removed.</summary>
    public static List<string> RemoveStaleTemporaries(string path)
    {
        var removed = new List<string>();
        var folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
        var prefix = Path.GetFileName(path) + ".tmp-";
        IEnumerable<string> candidates;
        try
        {
            candidates = Directory.EnumerateFiles(folder, prefix + "*").ToList();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return removed;
        }

        foreach (var candidate in candidates)
        {
            // "PID-RANDOM", or "PID" alone from an older version.
            var suffix = Path.GetFileName(candidate)[prefix.Length..];
            var dash = suffix.IndexOf('-', StringComparison.Ordinal);
            if (int.TryParse(dash < 0 ? suffix : suffix[..dash], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var pid)
                && !IsRunning(pid) && TryDelete(candidate))
            {
                removed.Add(candidate);
            }
        }

        return removed;
    }

    /// <summary>A new name for a temporary of <paramref name="path"/>: the process that writes it (so a dead one's can be cleaned up), and 64 random bits.</summary>
    public static string TemporaryOf(string path, int processId) =>
        $"{path}.tmp-{processId}-{Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(8))}";

    private static bool IsRunning(int processId)
    {
        try
        {
            using var process = Process.GetProcessById(processId);
            return !process.HasExited;
        }
        catch (Exception ex) when (ex is ArgumentException or InvalidOperationException)
        {
            return false;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return true; // someone else's process that we may not look at: leave its file alone
        }
    }

    private static bool TryDelete(string file)
    {
        try
        {
            File.Delete(file);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}
