using System.Buffers;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Ludo.Platform.Storage;

/// <summary>
/// The settings file's content: <c>{"ints": {"coin": 500}, "strings": {"name": "Zoë"}}</c>.
/// A value of the wrong kind (a string among the integers, a number too large for an int, a
/// null) is dropped on its own and named in <see cref="Dropped"/>; the rest of the file still reads.
/// </summary>
internal sealed class SettingsDocument
{
    public Dictionary<string, int> Ints { get; } = new(StringComparer.Ordinal);

    public Dictionary<string, string> Strings { get; } = new(StringComparer.Ordinal);

    /// <summary>The values (or sections) that were not of their kind and were left out.</summary>
    public List<string> Dropped { get; } = [];

    /// <summary>Reads a whole file's bytes; null (with the reason) when they are not settings at all.</summary>
    public static SettingsDocument? Parse(ReadOnlySpan<byte> content, out string? problem)
    {
        JsonNode? root;
        try
        {
            root = JsonNode.Parse(content, documentOptions: new JsonDocumentOptions { MaxDepth = 16 });
        }
        catch (Exception ex) when (ex is JsonException or ArgumentException or InvalidOperationException)
        {
            problem = ex.Message;
            return null;
        }

        if (root is not JsonObject top)
        {
            problem = "the file does not hold a JSON object";
            return null;
        }

        var document = new SettingsDocument();
        document.ReadSection(top, "ints", document.Ints);
        document.ReadSection(top, "strings", document.Strings);
        problem = null;
        return document;
    }

    public byte[] ToUtf8()
    {
        var root = new JsonObject
        {
            ["ints"] = new JsonObject(Ints.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => KeyValuePair.Create(p.Key, (JsonNode?)p.Value))),
            ["strings"] = new JsonObject(Strings.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => KeyValuePair.Create(p.Key, (JsonNode?)p.Value))),
        };
        // The node writes itself: no reflection, so the trimmed build saves the same file.
        var buffer = new ArrayBufferWriter<byte>();
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            root.WriteTo(writer);
        }

        return buffer.WrittenSpan.ToArray();
    }

    private void ReadSection<T>(JsonObject top, string name, Dictionary<string, T> into)
    {
        var section = top[name];
        if (section is null)
        {
            return;
        }

        if (section is not JsonObject values)
        {
            Dropped.Add(name);
            return;
        }

        foreach (var (key, value) in values)
        {
            if (value is JsonValue v && v.GetValueKind() == Kind<T>() && v.TryGetValue<T>(out var read) && read is not null)
            {
                into[key] = read;
            }
            else
            {
                Dropped.Add($"{name}.{key}");
            }
        }
    }

    private static JsonValueKind Kind<T>() => typeof(T) == typeof(int) ? JsonValueKind.Number : JsonValueKind.String;
}
