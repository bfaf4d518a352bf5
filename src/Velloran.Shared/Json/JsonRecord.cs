using System.Buffers;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Velloran;

/// <summary>
/// Maps JSON text onto plain records key by key: a key fills the public field (or settable
/// property) of the same name, unknown keys are ignored, absent keys keep the record's defaults.
/// Nothing here throws on bad input; the first problem is reported as text instead.
/// </summary>
public static class JsonRecord
{
    private static readonly JsonDocumentOptions s_DocumentOptions = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
        MaxDepth = 64,
    };

    private static readonly JsonWriterOptions s_WriterOptions = new()
    {
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        Indented = false,
        SkipValidation = true,
    };

    public static List<T> ParseList<T>(string? json) => ParseList<T>(json, out _);

    /// <summary>Reads a JSON array of records; a single object reads as a list of one.</summary>
    public static List<T> ParseList<T>(string? json, out string? error)
    {
        error = null;
        if (string.IsNullOrWhiteSpace(json))
            return new List<T>();
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json.AsMemory(), s_DocumentOptions);
        }
        catch (JsonException ex)
        {
            error = "not JSON: " + ex.Message;
            return new List<T>();
        }
        using (doc)
            return ParseList<T>(doc.RootElement, out error);
    }

    public static List<T> ParseList<T>(JsonElement root, out string? error)
    {
        error = null;
        var result = new List<T>();
        var shape = RecordShape.Of(typeof(T));
        var reader = new RecordReader();
        if (root.ValueKind == JsonValueKind.Array)
        {
            result.Capacity = root.GetArrayLength();
            var i = 0;
            foreach (var element in root.EnumerateArray())
            {
                reader.Push($"element {i}");
                if (shape.Kind == RecordShape.kKIND.Record && element.ValueKind != JsonValueKind.Object)
                    reader.Fail($"expected an object, found {RecordReader.Describe(element)}");
                else if (reader.TryRead(element, shape, out var value) && value is T t)
                    result.Add(t);
                reader.Pop();
                i++;
            }
            error = reader.FirstError;
            return result;
        }
        if (root.ValueKind == JsonValueKind.Object && shape.Kind == RecordShape.kKIND.Record)
        {
            if (reader.TryRead(root, shape, out var value) && value is T t)
                result.Add(t);
            error = reader.FirstError;
            return result;
        }
        error = $"expected an array, found {RecordReader.Describe(root)}";
        return result;
    }

    public static List<T> ParseList<T>(JsonNode? node, out string? error)
    {
        error = null;
        if (node == null)
            return new List<T>();
        using var doc = JsonDocument.Parse(node.ToJsonString());
        return ParseList<T>(doc.RootElement, out error);
    }

    /// <summary>Reads one record; empty or invalid text gives a record with its defaults.</summary>
    public static T ParseObject<T>(string? json) where T : new() => ParseObject<T>(json, out _);

    public static T ParseObject<T>(string? json, out string? error) where T : new()
    {
        var target = new T();
        object boxed = target;
        error = Populate(boxed, json);
        return (T)boxed;
    }

    public static T ParseObject<T>(JsonElement element) where T : new()
    {
        object boxed = new T();
        PopulateElement(boxed, element);
        return (T)boxed;
    }

    public static T ParseObject<T>(JsonNode? node) where T : new()
    {
        if (node == null)
            return new T();
        return ParseObject<T>(node.ToJsonString());
    }

    /// <summary>
    /// Overwrites the fields named by the keys of a JSON object onto an existing record; fields
    /// without a key keep their values. Returns the first problem, or null.
    /// </summary>
    public static string? Populate(object target, string? json)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (string.IsNullOrWhiteSpace(json))
            return null;
        try
        {
            using var doc = JsonDocument.Parse(json.AsMemory(), s_DocumentOptions);
            return PopulateElement(target, doc.RootElement);
        }
        catch (JsonException ex)
        {
            return "not JSON: " + ex.Message;
        }
    }

    public static string? Populate(object target, JsonNode? node)
    {
        ArgumentNullException.ThrowIfNull(target);
        return node == null ? null : Populate(target, node.ToJsonString());
    }

    public static string? PopulateElement(object target, JsonElement element)
    {
        var shape = RecordShape.Of(target.GetType());
        if (shape.Kind != RecordShape.kKIND.Record)
            return $"type {target.GetType().Name} is not a record";
        var reader = new RecordReader();
        if (element.ValueKind == JsonValueKind.Array)
        {
            using var it = element.EnumerateArray().GetEnumerator();
            if (!it.MoveNext())
                return null;
            element = it.Current;
        }
        if (element.ValueKind != JsonValueKind.Object)
            return $"expected an object, found {RecordReader.Describe(element)}";
        reader.Populate(target, shape, element);
        return reader.FirstError;
    }

    /// <summary>Converts a single JSON value to a CLR type by the same rules (default on mismatch).</summary>
    public static T? ConvertValue<T>(JsonElement element)
    {
        var reader = new RecordReader();
        return reader.TryRead(element, RecordShape.Of(typeof(T)), out var v) && v is T t ? t : default;
    }

    // One buffer and writer per thread: the backend writes several records per request, and a
    // fresh buffer grown for each was the larger part of what a request allocated. A second pair
    // lets two records be held as bytes at once, for comparing them.
    [ThreadStatic] private static ArrayBufferWriter<byte>? t_Buffer;
    [ThreadStatic] private static Utf8JsonWriter? t_Writer;
    [ThreadStatic] private static ArrayBufferWriter<byte>? t_OtherBuffer;
    [ThreadStatic] private static Utf8JsonWriter? t_OtherWriter;

    /// <summary>Compact JSON of a record (or list, or value): public fields in declaration order.</summary>
    public static string ToJson(object? record)
    {
        var buffer = WriteToBuffer(record, ref t_Buffer, ref t_Writer);
        try
        {
            return Encoding.UTF8.GetString(buffer.WrittenSpan);
        }
        finally
        {
            Release(buffer, ref t_Buffer, ref t_Writer);
        }
    }

    /// <summary>
    /// Whether two values write as the same JSON, compared as bytes: the answer of comparing their
    /// <see cref="ToJson"/> texts, without making either text.
    /// </summary>
    public static bool SameJson(object? a, object? b)
    {
        var first = WriteToBuffer(a, ref t_Buffer, ref t_Writer);
        try
        {
            var second = WriteToBuffer(b, ref t_OtherBuffer, ref t_OtherWriter);
            try
            {
                return first.WrittenSpan.SequenceEqual(second.WrittenSpan);
            }
            finally
            {
                Release(second, ref t_OtherBuffer, ref t_OtherWriter);
            }
        }
        finally
        {
            Release(first, ref t_Buffer, ref t_Writer);
        }
    }

    private static ArrayBufferWriter<byte> WriteToBuffer(object? record, ref ArrayBufferWriter<byte>? slot, ref Utf8JsonWriter? writerSlot)
    {
        var buffer = slot ??= new ArrayBufferWriter<byte>(4096);
        var w = writerSlot;
        if (w == null)
            writerSlot = w = new Utf8JsonWriter(buffer, s_WriterOptions);
        else
            w.Reset(buffer);
        try
        {
            RecordWriter.Write(w, record);
            w.Flush();
        }
        catch
        {
            Release(buffer, ref slot, ref writerSlot);
            throw;
        }
        return buffer;
    }

    private static void Release(ArrayBufferWriter<byte> buffer, ref ArrayBufferWriter<byte>? slot, ref Utf8JsonWriter? writerSlot)
    {
        buffer.ResetWrittenCount();
        if (buffer.Capacity > 1 << 20)
        {
            slot = null;
            writerSlot = null;
        }
    }

    /// <summary>
    /// A deep copy of a record: what <c>ParseObject(ToJson(record))</c> gives, made member by
    /// member where the record holds only values that come back from their text unchanged, else
    /// through the text.
    /// </summary>
    public static T Copy<T>(T record) where T : class, new()
    {
        ArgumentNullException.ThrowIfNull(record);
        return RecordCopy.TryCopy(record, RecordShape.Of(typeof(T)), 0, out var copy) && copy is T t
            ? t
            : ParseObject<T>(ToJson(record));
    }

    /// <summary>The record as a mutable JSON tree, for callers that add or remove sections.</summary>
    public static JsonNode? ToNode(object? record)
    {
        // Parsed from the written bytes: the text in between would only be transcoded back.
        var buffer = WriteToBuffer(record, ref t_Buffer, ref t_Writer);
        try
        {
            return JsonNode.Parse(buffer.WrittenSpan);
        }
        finally
        {
            Release(buffer, ref t_Buffer, ref t_Writer);
        }
    }
}
