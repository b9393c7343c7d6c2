using System.Buffers;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Unicode;
using Nightlens.Engine.Platform;
using static System.FormattableString;

namespace Nightlens.Engine.Prefs;

/// <summary>How preference files look on disk: a JSON object, readable and editable by hand.</summary>
internal static class PreferenceJson
{
    // Players edit these files by hand; a trailing comma or a comment should not cost them their settings.
    private static readonly JsonDocumentOptions ReadOptions = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
    };

    // Relaxed escaping keeps accented chapter names legible. Compact, so that a store the reader takes is never
    // rewritten larger than the reader's limit (indenting alone adds a tenth to a store of many short keys).
    private static readonly JsonWriterOptions WriteOptions = new()
    {
        Indented = false,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    /// <summary>The bytes of an empty store as written: "{}" and the closing line feed.</summary>
    public const int EmptyBytes = 3;

    [ThreadStatic]
    private static ArrayBufferWriter<byte>? measureBuffer;

    [ThreadStatic]
    private static Utf8JsonWriter? measureWriter;

    /// <summary>
    /// The bytes one entry takes in <see cref="Render"/>'s output, <c>"key":value</c>, without the comma between
    /// entries; exactly what the writer will write, so a store can refuse a change before its file grows too large.
    /// </summary>
    public static int EntryBytes(string key, PreferenceValue value, Action<Utf8JsonWriter, string, PreferenceValue> writeValue)
    {
        var buffer = measureBuffer ??= new ArrayBufferWriter<byte>(256);
        buffer.ResetWrittenCount();
        var writer = measureWriter ??= new Utf8JsonWriter(buffer, WriteOptions);
        writer.Reset(buffer);
        writer.WriteStartObject();
        WriteEntry(writer, key, value, writeValue);
        writer.WriteEndObject();
        writer.Flush();
        return buffer.WrittenCount - 2;
    }

    /// <summary>Parses the whole file; returns what is wrong with it, or null and the top-level object.</summary>
    public static string? Parse(byte[] bytes, out JsonDocument? document)
    {
        document = null;
        ReadOnlyMemory<byte> text = bytes;
        if (text.Span.StartsWith(Encoding.UTF8.Preamble))
        {
            text = text[Encoding.UTF8.Preamble.Length..];
        }

        if (text.Span.Trim(" \t\r\n"u8).IsEmpty)
        {
            return "the file is empty";
        }

        if (!Utf8.IsValid(text.Span))
        {
            return Invariant($"line {Utf8Text.LineOf(text.Span, Utf8Text.FirstInvalid(text.Span))}: not valid UTF-8 text");
        }

        try
        {
            document = JsonDocument.Parse(text, ReadOptions);
        }
        catch (JsonException e)
        {
            return Invariant($"line {(e.LineNumber ?? 0) + 1}: {Reason(e.Message)}");
        }

        JsonValueKind kind = document.RootElement.ValueKind;
        if (kind == JsonValueKind.Object)
        {
            return null;
        }

        document.Dispose();
        document = null;
        return $"the top level is {Describe(kind)}, not an object";
    }

    public static byte[] Render(IEnumerable<KeyValuePair<string, PreferenceValue>> entries, Action<Utf8JsonWriter, string, PreferenceValue> writeValue)
    {
        var buffer = new ArrayBufferWriter<byte>();
        using (var writer = new Utf8JsonWriter(buffer, WriteOptions))
        {
            writer.WriteStartObject();
            foreach (var (key, value) in entries)
            {
                WriteEntry(writer, key, value, writeValue);
            }

            writer.WriteEndObject();
        }

        buffer.Write("\n"u8);
        return buffer.WrittenSpan.ToArray();
    }

    private static void WriteEntry(Utf8JsonWriter writer, string key, PreferenceValue value, Action<Utf8JsonWriter, string, PreferenceValue> writeValue)
    {
        writer.WritePropertyName(key);
        if (value.Kind == PreferenceKind.Kept)
        {
            // Taken from a document we parsed, so it is JSON already (comments at most, which we read back fine).
            writer.WriteRawValue(value.RawJson, skipInputValidation: true);
        }
        else
        {
            writeValue(writer, key, value);
        }
    }

    /// <summary>Only a plain integer literal in int range counts; 2.0, 1e3 and 3000000000 do not.</summary>
    public static bool TryGetWholeInt(JsonElement element, out int value)
    {
        value = 0;
        return element.ValueKind == JsonValueKind.Number
            && element.GetRawText().AsSpan().IndexOfAny('.', 'e', 'E') < 0
            && element.TryGetInt32(out value);
    }

    public static bool TryGetText(JsonElement element, out string text)
    {
        text = "";
        if (element.ValueKind != JsonValueKind.String)
        {
            return false;
        }

        try
        {
            text = element.GetString()!;
            return true;
        }
        catch (InvalidOperationException)
        {
            return false; // an escaped lone surrogate: not text we can hand to the game
        }
    }

    public static string Describe(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.String => "a text",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "a true/false value",
        JsonValueKind.Null => "null",
        _ => "nothing",
    };

    private static string Reason(string message)
    {
        int cut = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        string reason = cut >= 0 ? message[..cut] : message;
        return reason.TrimEnd('.', ' ');
    }
}
