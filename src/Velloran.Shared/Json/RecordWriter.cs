/*
 * Writes an object graph to a Utf8JsonWriter by recursion. Write looks up the RecordShape of a
 * value's runtime type and branches on its kind; lists, dictionaries and records go one level
 * deeper for what they hold. Records give out their WrittenFields only, so properties that
 * RecordReader would fill are not written. Each branch must put out exactly one JSON value, null
 * if need be, because a property name may already have been written before it.
 */
using System.Collections;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Velloran;

/// <summary>Writes CLR values as JSON: public fields in declaration order, enums as numbers.</summary>
internal static class RecordWriter
{
    /// <summary>
    /// Depths 0 to 64 are written and anything deeper becomes null, which also ends the recursion
    /// when an object refers back to itself.
    /// </summary>
    private const int kMAX_DEPTH = 64;

    public static void Write(Utf8JsonWriter w, object? value, int depth = 0)
    {
        if (value == null || depth > kMAX_DEPTH)
        {
            w.WriteNullValue();
            return;
        }
        // A boxed nullable is either null or its plain value, so the Nullable kind does not arrive
        // here. An object in a list of its base class is written with its derived fields too.
        var shape = RecordShape.Of(value.GetType());
        switch (shape.Kind)
        {
            case RecordShape.kKIND.Bool: w.WriteBooleanValue((bool)value); break;
            case RecordShape.kKIND.Int8: w.WriteNumberValue((sbyte)value); break;
            case RecordShape.kKIND.UInt8: w.WriteNumberValue((byte)value); break;
            case RecordShape.kKIND.Int16: w.WriteNumberValue((short)value); break;
            case RecordShape.kKIND.UInt16: w.WriteNumberValue((ushort)value); break;
            case RecordShape.kKIND.Int32: w.WriteNumberValue((int)value); break;
            case RecordShape.kKIND.UInt32: w.WriteNumberValue((uint)value); break;
            case RecordShape.kKIND.Int64: w.WriteNumberValue((long)value); break;
            case RecordShape.kKIND.UInt64: w.WriteNumberValue((ulong)value); break;
            case RecordShape.kKIND.Single:
                var f = (float)value;
                // JSON has no NaN or infinity and the writer throws on them, so 0 goes out
                // instead.
                if (float.IsFinite(f)) w.WriteNumberValue(f); else w.WriteNumberValue(0);
                break;
            case RecordShape.kKIND.Double:
                var d = (double)value;
                if (double.IsFinite(d)) w.WriteNumberValue(d); else w.WriteNumberValue(0);
                break;
            case RecordShape.kKIND.Decimal: w.WriteNumberValue((decimal)value); break;
            case RecordShape.kKIND.String: w.WriteStringValue((string)value); break;
            case RecordShape.kKIND.Enum:
                w.WriteNumberValue(Convert.ToInt64(value, System.Globalization.CultureInfo.InvariantCulture));
                break;
            case RecordShape.kKIND.Element: ((JsonElement)value).WriteTo(w); break;
            case RecordShape.kKIND.Node: ((JsonNode)value).WriteTo(w); break;
            case RecordShape.kKIND.List:
            case RecordShape.kKIND.Array:
                w.WriteStartArray();
                foreach (var item in (IEnumerable)value)
                    Write(w, item, depth + 1);
                w.WriteEndArray();
                break;
            case RecordShape.kKIND.Dictionary:
                w.WriteStartObject();
                foreach (DictionaryEntry entry in (IDictionary)value)
                {
                    // The cast holds because RecordShape gives this kind only to dictionaries with
                    // string keys.
                    w.WritePropertyName((string)entry.Key);
                    Write(w, entry.Value, depth + 1);
                }
                w.WriteEndObject();
                break;
            case RecordShape.kKIND.Record:
                w.WriteStartObject();
                foreach (var field in shape.WrittenFields!)
                {
                    w.WritePropertyName(field.EncodedName);
                    // WriteValue takes no depth, so the limit is tested before it: the fields of a
                    // record at depth 64 would be at 65, and Write turns them into null.
                    if (field.WriteValue != null && depth + 1 <= kMAX_DEPTH)
                        field.WriteValue(w, value);
                    else
                        Write(w, field.Get(value), depth + 1);
                }
                w.WriteEndObject();
                break;
            default:
                // Reached by sequences without a kind of their own, such as a two-dimensional
                // array: 2 by 3 numbers come out as one flat list of six.
                if (value is IEnumerable seq)
                {
                    w.WriteStartArray();
                    foreach (var item in seq)
                        Write(w, item, depth + 1);
                    w.WriteEndArray();
                }
                else
                {
                    w.WriteNullValue();
                }
                break;
        }
    }
}
