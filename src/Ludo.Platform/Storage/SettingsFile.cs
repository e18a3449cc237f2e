using System.Diagnostics;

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

    /// <summary>Replaces the file with <paramref name="content"/>: a temporary beside it is written, flushed to disk and renamed over it.</summary>
    public static void WriteAtomically(string path, byte[] content)
    {
        var temp = TemporaryOf(path, Environment.ProcessId);
        try
        {
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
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
            var suffix = Path.GetFileName(candidate)[prefix.Length..];
            if (int.TryParse(suffix, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var pid)
                && !IsRunning(pid) && TryDelete(candidate))
            {
                removed.Add(candidate);
            }
        }

        return removed;
    }

    public static string TemporaryOf(string path, int processId) => $"{path}.tmp-{processId}";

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
