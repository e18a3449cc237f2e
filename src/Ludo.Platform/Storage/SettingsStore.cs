using System.Runtime.InteropServices;
using Ludo.Platform.Logging;

namespace Ludo.Platform.Storage;

/// <summary>
/// A small persistent store of integers and strings in one JSON file.
/// Things to know:
/// <list type="bullet">
/// <item>Every change is saved at once, but for <see cref="SetIntLater"/>, <see cref="CountLater"/> and <see cref="DeleteKeyLater"/>:
/// those are kept in memory until <see cref="Flush"/> or the next change saves them with the rest. A save writes only the keys this store changed (removals
/// included) over what the file holds now, under a lock beside the file, so two running copies of
/// the game keep each other's values; a counter is saved as what this copy added to it, so their
/// counts add up. The file is replaced atomically (a temporary beside it, readable by its owner
/// only, is written, flushed to disk and renamed over it), so a crash never leaves half a file.</item>
/// <item>A settings path that is a link is followed: the file it leads to is the one read, locked
/// and replaced, and the link stays. A link that leads to no file (a loop) is logged and left alone.</item>
/// <item>A file whose content is not settings is logged and kept aside under another name
/// ("settings.json.corrupt-…"); the store then starts empty. A value of the wrong kind is dropped
/// on its own: the others are kept and the original file is kept aside as well.</item>
/// <item>A file that cannot be read (a permission or I/O error, a pipe or a device in its place) or
/// that is read-only is left as it is: the store logs it once and never writes it in this run.</item>
/// <item>A write that fails is logged; the value stays in memory and goes with the next save.</item>
/// <item>An integer and a string may not share a key: setting one kind replaces the other.</item>
/// <item>While saves are held (<see cref="HoldSaves"/>, for a window's start), every change waits in
/// memory as a change for later does; <see cref="ReleaseSaves"/> saves them together.</item>
/// <item>It never throws at the game.</item>
/// <item><see cref="Changed"/> names each key whose value changed in memory: set, removed, or
/// brought in from the file by a save (another copy of the game saved it since).</item>
/// </list>
/// The file holds <c>{"ints": {"coin": 500}, "strings": {"name": "Zoë"}}</c>.
/// </summary>
public sealed class SettingsStore
{
    /// <summary>How long a save waits for another copy of the game to finish its own.</summary>
    private static readonly TimeSpan LockPatience = TimeSpan.FromSeconds(5);

    /// <summary>How many dropped values one log line names.</summary>
    private const int NamedInOneLine = 10;

    private Dictionary<string, int> ints = new(StringComparer.Ordinal);
    private Dictionary<string, string> strings = new(StringComparer.Ordinal);

    /// <summary>This store's changes not yet on disk: a value, or null for a removal.</summary>
    private readonly Dictionary<string, Change> pending = new(StringComparer.Ordinal);
    private readonly Log log;
    private readonly Func<DateTimeOffset> now;

    /// <summary>False once the file turned out unreadable or read-only: it is then left alone for the run.</summary>
    private bool writable = true;

    /// <summary>True between <see cref="HoldSaves"/> and <see cref="ReleaseSaves"/>: changes wait in memory.</summary>
    private bool held;

    /// <summary>Opens (or starts) the store at <paramref name="path"/>; null keeps it in memory only.</summary>
    public SettingsStore(string? path, Log log, Func<DateTimeOffset>? now = null)
    {
        Path = path;
        this.log = log;
        this.now = now ?? TimeProvider.System.GetUtcNow;
        if (path is not null)
        {
            Load(path);
        }
    }

    public string? Path { get; }

    /// <summary>The standard place for this game's settings: the user's configuration folder (XDG rules on Linux).</summary>
    public static string DefaultPath(string appFolder = "ludo")
    {
        string root;
        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
        {
            var xdg = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
            root = !string.IsNullOrEmpty(xdg) && System.IO.Path.IsPathRooted(xdg)
                ? xdg
                : System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".config");
        }
        else
        {
            root = Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData);
        }

        return System.IO.Path.Combine(root, appFolder, "settings.json");
    }

    /// <summary>
    /// Raised with the key, inside the call that changed it, whenever a key's value (or kind) changes
    /// or the key goes: what follows a setting listens here instead of reading it every frame.
    /// </summary>
    public event Action<string>? Changed;

    public bool HasKey(string key) => ints.ContainsKey(key) || strings.ContainsKey(key);

    /// <summary>The integer under <paramref name="key"/>, or <paramref name="fallback"/> when there is none.</summary>
    public int GetInt(string key, int fallback = 0) => ints.TryGetValue(key, out var v) ? v : fallback;

    /// <summary>The string under <paramref name="key"/>, or <paramref name="fallback"/> when there is none.</summary>
    public string GetString(string key, string fallback = "") => strings.TryGetValue(key, out var v) ? v : fallback;

    public void SetInt(string key, int value)
    {
        SetIntLater(key, value);
        Save();
    }

    /// <summary>
    /// Sets an integer that changes often (a counter bumped in the middle of play) without saving
    /// now: it goes to the file at the next <see cref="Flush"/> or with the next change that saves.
    /// Reads see it at once.
    /// </summary>
    public void SetIntLater(string key, int value)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        var same = ints.TryGetValue(key, out var was) && was == value;
        strings.Remove(key);
        ints[key] = value;
        pending[key] = new Change(ChangeKind.Number, value);
        if (!same)
        {
            Changed?.Invoke(key);
        }
    }

    /// <summary>
    /// Adds one to an integer counter, for later as <see cref="SetIntLater"/> is (a missing key or a
    /// string counts as 0); a counter at <see cref="int.MaxValue"/> stays there, unchanged. Answers
    /// the count now. The save adds what this copy counted to the count in the file, so the counts
    /// of two copies of the game running at once add up. A counter bumped at every roll finds its
    /// entry once instead of three times.
    /// </summary>
    public int CountLater(string key)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        ref var count = ref CollectionsMarshal.GetValueRefOrAddDefault(ints, key, out var had);
        if (!had)
        {
            // An integer and a string never share a key: a string there gives way to the new count.
            strings.Remove(key);
        }

        if (count == int.MaxValue)
        {
            return count;
        }

        var now = ++count;

        // Counted on top of whatever the file holds when it is saved, so that two running copies'
        // counts add up; after a value or a removal waiting to be saved, the count is that value's.
        ref var waiting = ref CollectionsMarshal.GetValueRefOrAddDefault(pending, key, out var waits);
        waiting = !waits ? new Change(ChangeKind.Count, 1)
            : waiting.Kind == ChangeKind.Count ? waiting with { Number = waiting.Number + 1 }
            : new Change(ChangeKind.Number, now);
        Changed?.Invoke(key);
        return now;
    }

    /// <summary>Saves what <see cref="SetIntLater"/> left in memory; does nothing when everything is on disk.</summary>
    public void Flush()
    {
        if (pending.Count > 0)
        {
            Save();
        }
    }

    /// <summary>
    /// Keeps every change in memory, as <see cref="SetIntLater"/> does, until <see cref="ReleaseSaves"/>:
    /// a save locks, merges and flushes the file to disk, which the window's start cannot wait for.
    /// Reads see the changes at once.
    /// </summary>
    public void HoldSaves() => held = true;

    /// <summary>Ends <see cref="HoldSaves"/> and saves what waited, in one save (the same lock, merge and atomic replacement as ever).</summary>
    public void ReleaseSaves()
    {
        held = false;
        Flush();
    }

    public void SetString(string key, string value)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        ArgumentNullException.ThrowIfNull(value);
        var same = strings.TryGetValue(key, out var was) && was == value;
        ints.Remove(key);
        strings[key] = value;
        pending[key] = new Change(ChangeKind.Text, 0, value);
        if (!same)
        {
            Changed?.Invoke(key);
        }

        Save();
    }

    public void DeleteKey(string key)
    {
        if (DeleteKeyLater(key))
        {
            Save();
        }
    }

    /// <summary>Removes a key without saving now, like <see cref="SetIntLater"/>; answers whether there was one.</summary>
    public bool DeleteKeyLater(string key)
    {
        if (ints.Remove(key) | strings.Remove(key))
        {
            pending[key] = new Change(ChangeKind.Removal);
            Changed?.Invoke(key);
            return true;
        }

        return false;
    }

    private enum ChangeKind
    {
        Removal,
        Number,
        Text,

        /// <summary>A count to add to the integer the file holds by then.</summary>
        Count,
    }

    /// <summary>A change that waits to be saved: <see cref="Number"/> is the value set, or how many were counted.</summary>
    private readonly record struct Change(ChangeKind Kind, int Number = 0, string? Text = null);

    /// <summary>
    /// The file that <paramref name="path"/> stands for (the end of its links); null, said once, when
    /// it is a link that leads to no file, which then is left as it is for the run.
    /// </summary>
    private string? FileOf(string path)
    {
        try
        {
            return SettingsFile.Target(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Error($"settings file {path} is a link that leads to no file ({ex.Message}); changes are kept for this run only");
            writable = false;
            return null;
        }
    }

    private void Load(string given)
    {
        if (FileOf(given) is not { } path)
        {
            return;
        }

        if (!string.Equals(path, given, StringComparison.Ordinal))
        {
            log.Info($"settings file {given} is a link to {path}: that file is the one read and saved");
        }

        // A file that cannot be read is left wholly alone: not even a lock beside it (think of a device).
        if (SettingsFile.Read(path) is { Outcome: SettingsFile.Outcome.Unreadable } unreadable)
        {
            log.Error($"settings file {path} could not be read ({unreadable.Problem}); using empty settings for this run without writing over it");
            writable = false;
            return;
        }

        FileStream? gate = null;
        try
        {
            gate = SettingsFile.Lock(path, LockPatience);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            // Reading goes on without the lock; the first save will say what is wrong with the folder.
        }

        using (gate)
        {
            var read = SettingsFile.Read(path);
            var rewrite = false;
            switch (read.Outcome)
            {
                case SettingsFile.Outcome.Unreadable:
                    // It became unreadable between the two reads; the next save will say so.
                    return;
                case SettingsFile.Outcome.TooLarge or SettingsFile.Outcome.Read:
                    rewrite = Take(path, read);
                    break;
            }

            if (gate is null || !writable)
            {
                return;
            }

            foreach (var stale in SettingsFile.RemoveStaleTemporaries(path))
            {
                log.Info($"removed {stale}, left by a save that did not finish");
            }

            if (rewrite)
            {
                Write(path, Snapshot());
            }
        }
    }

    /// <summary>Takes the values of a file that was read (or found too large to be settings); true when it held values of the wrong kind and should be rewritten without them.</summary>
    private bool Take(string path, SettingsFile.ReadResult read)
    {
        var problem = read.Problem;
        var document = read.Outcome == SettingsFile.Outcome.Read ? SettingsDocument.Parse(read.Content, out problem) : null;
        if (read.ReadOnly)
        {
            // The player's way of saying "do not touch": nothing is moved, dropped or rewritten.
            writable = false;
            log.Error(document is null
                ? $"settings file {path} could not be read ({problem}); it is read-only, so it stays as it is and this run uses empty settings"
                : $"settings file {path} is read-only; changes are kept for this run only");
        }

        if (document is null)
        {
            if (writable)
            {
                KeepAside(path, problem!, move: true);
            }

            return false;
        }

        ints = document.Ints;
        strings = document.Strings;
        if (!writable)
        {
            return false;
        }

        if (document.Dropped.Count == 0)
        {
            return false;
        }

        var names = string.Join(", ", document.Dropped.Take(NamedInOneLine)) + (document.Dropped.Count > NamedInOneLine ? ", …" : "");
        var target = KeepAside(path, $"{document.Dropped.Count} values of the wrong kind: {names}", move: false);
        return target is not null;
    }

    /// <summary>
    /// Keeps a file that is not settings under another name, logged, so nothing the player had is
    /// lost. A moved file leaves the store empty; a copied one (a few bad values among good ones)
    /// stays in place to be rewritten clean. Where it cannot be kept, the store stops writing.
    /// </summary>
    private string? KeepAside(string path, string problem, bool move)
    {
        var aside = $"{path}.corrupt-{now():yyyyMMdd-HHmmss}";
        try
        {
            var target = aside;
            for (var n = 1; File.Exists(target); n++)
            {
                target = $"{aside}-{n}";
            }

            if (move)
            {
                File.Move(path, target);
                log.Error($"settings file {path} could not be read ({problem}); kept it as {target} and started with empty settings");
            }
            else
            {
                File.Copy(path, target);
                log.Error($"settings file {path}: left out {problem}; kept the original as {target}");
            }

            return target;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Error($"settings file {path} could not be read ({problem}) nor kept aside ({ex.Message}); using {(move ? "empty settings" : "what did read")} for this run without writing over it");
            writable = false;
            return null;
        }
    }

    private void Save()
    {
        if (Path is null || !writable || held || FileOf(Path) is not { } path)
        {
            return;
        }

        FileStream? gate;
        try
        {
            gate = SettingsFile.Lock(path, LockPatience);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            log.Error($"could not save settings to {path}: {ex.Message}");
            return;
        }

        if (gate is null)
        {
            log.Error($"could not save settings to {path}: another copy of the game keeps it locked; the change goes with the next save");
            return;
        }

        using (gate)
        {
            if (BaseOnDisk(path) is not { } onDisk)
            {
                return;
            }

            // What this store holds is already the file plus its changes when the file had to be kept aside.
            var merged = onDisk.Document;
            if (onDisk.FromDisk)
            {
                foreach (var (key, change) in pending)
                {
                    Apply(merged, key, change);
                }
            }

            if (Write(path, merged))
            {
                pending.Clear();
                var (oldInts, oldStrings) = (ints, strings);
                ints = merged.Ints;
                strings = merged.Strings;
                TellChangedFromFile(oldInts, oldStrings);
            }
        }
    }

    /// <summary>Puts one of this store's changes into what the file holds.</summary>
    private static void Apply(SettingsDocument file, string key, Change change)
    {
        var counted = file.Ints.TryGetValue(key, out var before) ? before : 0;
        file.Ints.Remove(key);
        file.Strings.Remove(key);
        switch (change.Kind)
        {
            case ChangeKind.Number:
                file.Ints[key] = change.Number;
                break;
            case ChangeKind.Text:
                file.Strings[key] = change.Text!;
                break;
            case ChangeKind.Count:
                file.Ints[key] = (int)Math.Min((long)counted + change.Number, int.MaxValue);
                break;
        }
    }

    /// <summary>Names the keys a save brought in from the file (saved by another copy since) or dropped, against what this store held before.</summary>
    private void TellChangedFromFile(Dictionary<string, int> oldInts, Dictionary<string, string> oldStrings)
    {
        if (Changed is null)
        {
            return;
        }

        List<string>? changed = null;
        foreach (var (key, value) in ints)
        {
            if (!oldInts.TryGetValue(key, out var was) || was != value)
            {
                (changed ??= []).Add(key);
            }
        }

        foreach (var (key, value) in strings)
        {
            if (!oldStrings.TryGetValue(key, out var was) || was != value)
            {
                (changed ??= []).Add(key);
            }
        }

        foreach (var key in oldInts.Keys)
        {
            if (!ints.ContainsKey(key) && !strings.ContainsKey(key))
            {
                (changed ??= []).Add(key);
            }
        }

        foreach (var key in oldStrings.Keys)
        {
            if (!ints.ContainsKey(key) && !strings.ContainsKey(key))
            {
                (changed ??= []).Add(key);
            }
        }

        foreach (var key in changed ?? [])
        {
            Changed?.Invoke(key);
        }
    }

    /// <summary>
    /// What a save writes its changes over: what is on disk now, as another copy of the game may
    /// have saved since this one read it; or, when the file turned out not to be settings and was
    /// kept aside, what this store holds (<c>FromDisk</c> false). Null (logged) when the save cannot go ahead.
    /// </summary>
    private (SettingsDocument Document, bool FromDisk)? BaseOnDisk(string path)
    {
        var disk = SettingsFile.Read(path);
        switch (disk.Outcome)
        {
            case SettingsFile.Outcome.Missing:
                return (new SettingsDocument(), true);
            case SettingsFile.Outcome.Unreadable:
                log.Error($"could not save settings to {path}: it could not be read ({disk.Problem}); the change goes with the next save");
                return null;
            case SettingsFile.Outcome.Read when disk.ReadOnly:
                writable = false;
                log.Error($"settings file {path} is read-only; changes are kept for this run only");
                return null;
        }

        if (disk.Outcome == SettingsFile.Outcome.Read && SettingsDocument.Parse(disk.Content, out _) is { } document)
        {
            return (document, true);
        }

        // Replaced by something that is not settings since it was read: keep that aside, save what this copy knows.
        return KeepAside(path, disk.Problem ?? "its content is not settings", move: true) is null ? null : (Snapshot(), false);
    }

    private SettingsDocument Snapshot()
    {
        var document = new SettingsDocument();
        foreach (var (k, v) in ints)
        {
            document.Ints[k] = v;
        }

        foreach (var (k, v) in strings)
        {
            document.Strings[k] = v;
        }

        return document;
    }

    private bool Write(string path, SettingsDocument document)
    {
        try
        {
            SettingsFile.WriteAtomically(path, document.ToUtf8());
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Error($"could not save settings to {path}: {ex.Message}");
            return false;
        }
    }
}
