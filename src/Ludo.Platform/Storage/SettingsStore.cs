using System.Text.Json;
using System.Text.Json.Nodes;
using Ludo.Platform.Logging;

namespace Ludo.Platform.Storage;

/// <summary>
/// A small persistent store of integers and strings in one JSON file.
/// Things to know:
/// <list type="bullet">
/// <item>Every change is written at once and replaces the file atomically (a temporary file beside
/// it is written, flushed to disk and renamed over it), so a crash never leaves half a file.</item>
/// <item>A file that cannot be read is logged as an error and kept aside under another name
/// ("settings.json.corrupt-…"); the store then starts empty. It never throws at the game.</item>
/// <item>A write that fails is logged and the value stays in memory for this run.</item>
/// <item>An integer and a string may not share a key: setting one kind replaces the other.</item>
/// </list>
/// The file holds <c>{"ints": {"coin": 500}, "strings": {"name": "Zoë"}}</c>.
/// </summary>
public sealed class SettingsStore
{
    private readonly Dictionary<string, int> ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> strings = new(StringComparer.Ordinal);
    private readonly Log log;
    private readonly Func<DateTimeOffset> now;

    /// <summary>Opens (or starts) the store at <paramref name="path"/>; null keeps it in memory only.</summary>
    public SettingsStore(string? path, Log log, Func<DateTimeOffset>? now = null)
    {
        Path = path;
        this.log = log;
        this.now = now ?? (() => DateTimeOffset.UtcNow);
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

    public bool HasKey(string key) => ints.ContainsKey(key) || strings.ContainsKey(key);

    /// <summary>The integer under <paramref name="key"/>, or <paramref name="fallback"/> when there is none.</summary>
    public int GetInt(string key, int fallback = 0) => ints.TryGetValue(key, out var v) ? v : fallback;

    /// <summary>The string under <paramref name="key"/>, or <paramref name="fallback"/> when there is none.</summary>
    public string GetString(string key, string fallback = "") => strings.TryGetValue(key, out var v) ? v : fallback;

    public void SetInt(string key, int value)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        strings.Remove(key);
        ints[key] = value;
        Save();
    }

    public void SetString(string key, string value)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        ArgumentNullException.ThrowIfNull(value);
        ints.Remove(key);
        strings[key] = value;
        Save();
    }

    public void DeleteKey(string key)
    {
        if (ints.Remove(key) | strings.Remove(key))
        {
            Save();
        }
    }

    private void Load(string path)
    {
        if (!File.Exists(path))
        {
            return;
        }

        try
        {
            var root = JsonNode.Parse(File.ReadAllText(path)) as JsonObject ?? throw new JsonException("the file does not hold a JSON object");
            var loadedInts = new Dictionary<string, int>(StringComparer.Ordinal);
            var loadedStrings = new Dictionary<string, string>(StringComparer.Ordinal);
            if (root["ints"] is JsonObject i)
            {
                foreach (var (k, v) in i)
                {
                    loadedInts[k] = v?.GetValue<int>() ?? throw new JsonException($"integer '{k}' is null");
                }
            }

            if (root["strings"] is JsonObject s)
            {
                foreach (var (k, v) in s)
                {
                    loadedStrings[k] = v?.GetValue<string>() ?? throw new JsonException($"string '{k}' is null");
                }
            }

            foreach (var (k, v) in loadedInts)
            {
                ints[k] = v;
            }

            foreach (var (k, v) in loadedStrings)
            {
                strings[k] = v;
            }
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException or FormatException or IOException or UnauthorizedAccessException or ArgumentException)
        {
            var aside = $"{path}.corrupt-{now():yyyyMMdd-HHmmss}";
            try
            {
                var target = aside;
                for (var n = 1; File.Exists(target); n++)
                {
                    target = $"{aside}-{n}";
                }

                File.Move(path, target);
                log.Error($"settings file {path} could not be read ({ex.Message}); kept it as {target} and started with empty settings");
            }
            catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException)
            {
                log.Error($"settings file {path} could not be read ({ex.Message}) nor moved aside ({moveError.Message}); using empty settings for this run without overwriting it");
                readOnly = true;
            }
        }
    }

    private bool readOnly;

    private void Save()
    {
        if (Path is null || readOnly)
        {
            return;
        }

        var root = new JsonObject
        {
            ["ints"] = new JsonObject(ints.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => KeyValuePair.Create(p.Key, (JsonNode?)p.Value))),
            ["strings"] = new JsonObject(strings.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => KeyValuePair.Create(p.Key, (JsonNode?)p.Value))),
        };
        var temp = $"{Path}.tmp-{Environment.ProcessId}";
        try
        {
            var folder = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(Path));
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }

            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                // The node writes itself: no reflection, so the trimmed build saves the same file.
                using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
                {
                    root.WriteTo(writer);
                }

                stream.Flush(flushToDisk: true);
            }

            File.Move(temp, Path, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Error($"could not save settings to {Path}: {ex.Message}");
            try
            {
                File.Delete(temp);
            }
            catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException)
            {
                log.Error($"could not remove the temporary settings file {temp}: {cleanup.Message}");
            }
        }
    }
}
