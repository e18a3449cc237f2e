using System.Buffers;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Ludo.Platform.Storage;

/// <summary>
/// The settings file's content: <c>{"ints": {"coin": 500}, "strings": {"name": "Zoë"}}</c>.
/// A value of the wrong kind (a string among the integers, a number too large for an int, a
/// null) is dropped on its own and named in <see cref="Dropped"/>; the rest of the file still reads.
/// Other names at the top are passed over.
/// </summary>
internal sealed class SettingsDocument
{
    public Dictionary<string, int> Ints { get; } = new(StringComparer.Ordinal);

    public Dictionary<string, string> Strings { get; } = new(StringComparer.Ordinal);

    /// <summary>The values (or sections) that were not of their kind and were left out.</summary>
    public List<string> Dropped { get; } = [];

    /// <summary>
    /// Reads a whole file's bytes; null (with the reason) when they are not settings at all: not
    /// JSON, not an object, deeper than 16 levels, or a name given twice at the top or within a
    /// section (which of the two would be meant cannot be told). Read token by token, so a start
    /// does not pay for setting up a document model it would throw away.
    /// </summary>
    public static SettingsDocument? Parse(ReadOnlySpan<byte> content, out string? problem)
    {
        var document = new SettingsDocument();
        var options = new JsonReaderOptions { MaxDepth = 16 };
        try
        {
            // The whole text first, so that any fault in it is what is reported.
            var whole = new Utf8JsonReader(content, options);
            whole.Read();
            whole.Skip();

            // Past the top value only white space may follow: the reader throws at anything else.
            whole.Read();
            var reader = new Utf8JsonReader(content, options);
            problem = document.ReadTop(ref reader);
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException)
        {
            // Broken JSON, or text that is not UTF-8.
            problem = ex.Message;
        }

        return problem is null ? document : null;
    }

    /// <summary>Reads the whole document; answers what makes it not settings, or null.</summary>
    private string? ReadTop(ref Utf8JsonReader reader)
    {
        reader.Read();
        if (reader.TokenType != JsonTokenType.StartObject)
        {
            return "the file does not hold a JSON object";
        }

        var names = new HashSet<string>(StringComparer.Ordinal);
        List<string> droppedInts = [];
        List<string> droppedStrings = [];
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            var name = reader.GetString()!;
            if (!names.Add(name))
            {
                return $"it names \"{name}\" twice";
            }

            reader.Read();
            var twice = name switch
            {
                "ints" => ReadSection(ref reader, name, Ints, droppedInts),
                "strings" => ReadSection(ref reader, name, Strings, droppedStrings),
                _ => Skipped(ref reader),
            };
            if (twice is not null)
            {
                return $"it names \"{twice}\" twice in \"{name}\"";
            }
        }

        Dropped.AddRange(droppedInts);
        Dropped.AddRange(droppedStrings);
        return null;
    }

    /// <summary>
    /// Reads a section whose value the reader is on: its values of the section's kind go into
    /// <paramref name="into"/>, the others (and a section that is not an object) are named in
    /// <paramref name="dropped"/>; null is no section at all. Answers a key given twice, or null.
    /// </summary>
    private static string? ReadSection<T>(ref Utf8JsonReader reader, string name, Dictionary<string, T> into, List<string> dropped)
    {
        switch (reader.TokenType)
        {
            case JsonTokenType.Null:
                return null;
            case not JsonTokenType.StartObject:
                dropped.Add(name);
                reader.Skip();
                return null;
        }

        var keys = new HashSet<string>(StringComparer.Ordinal);
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            var key = reader.GetString()!;
            if (!keys.Add(key))
            {
                return key;
            }

            reader.Read();
            if (TryValue(ref reader, out T value))
            {
                into[key] = value;
            }
            else
            {
                dropped.Add($"{name}.{key}");
                reader.Skip();
            }
        }

        return null;
    }

    /// <summary>Takes the value the reader is on when it is of the kind <typeparamref name="T"/> names: an int, or a string.</summary>
    private static bool TryValue<T>(ref Utf8JsonReader reader, out T value)
    {
        object? read = null;
        if (typeof(T) == typeof(int))
        {
            if (reader.TokenType == JsonTokenType.Number && reader.TryGetInt32(out var number))
            {
                read = number;
            }
        }
        else if (reader.TokenType == JsonTokenType.String)
        {
            read = reader.GetString();
        }

        value = read is T typed ? typed : default!;
        return read is T;
    }

    private static string? Skipped(ref Utf8JsonReader reader)
    {
        reader.Skip();
        return null;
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
}
