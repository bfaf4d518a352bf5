using System.Collections;
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Velloran;

/// <summary>
/// Converts JSON values to CLR values by the natural reading of each: a mismatch leaves the
/// target at its default and is remembered (only the first one, with its path), never thrown.
/// </summary>
internal sealed class RecordReader
{
    private readonly List<string> m_Path = new();
    public string? FirstError { get; private set; }

    public void Push(string segment) => m_Path.Add(segment);
    public void Pop() => m_Path.RemoveAt(m_Path.Count - 1);

    public void Fail(string why)
    {
        if (FirstError != null)
            return;
        FirstError = m_Path.Count == 0 ? why : string.Concat(string.Join("", m_Path), ": ", why);
    }

    /// <summary>Fills a fresh or existing record from an object; keys without a member are ignored.</summary>
    public void Populate(object target, RecordShape shape, JsonElement obj)
    {
        var members = shape.MembersByName!;
        foreach (var prop in obj.EnumerateObject())
        {
            if (!members.TryGetValue(prop.Name, out var member))
                continue;
            if (prop.Value.ValueKind == JsonValueKind.Null && member.MemberType.IsValueType
                && Nullable.GetUnderlyingType(member.MemberType) == null)
                continue;
            Push("." + prop.Name);
            if (TryRead(prop.Value, RecordShape.Of(member.MemberType), out var value))
                member.Set(target, value);
            Pop();
        }
    }

    public bool TryRead(JsonElement e, RecordShape shape, out object? value)
    {
        value = null;
        switch (shape.Kind)
        {
            case RecordShape.kKIND.Bool:
                return ReadBool(e, out value);
            case RecordShape.kKIND.Int8:
            case RecordShape.kKIND.UInt8:
            case RecordShape.kKIND.Int16:
            case RecordShape.kKIND.UInt16:
            case RecordShape.kKIND.Int32:
            case RecordShape.kKIND.UInt32:
            case RecordShape.kKIND.Int64:
            case RecordShape.kKIND.UInt64:
                return ReadInteger(e, shape.Type, out value);
            case RecordShape.kKIND.Single:
            case RecordShape.kKIND.Double:
            case RecordShape.kKIND.Decimal:
                return ReadReal(e, shape.Kind, out value);
            case RecordShape.kKIND.String:
                return ReadString(e, out value);
            case RecordShape.kKIND.Enum:
                return ReadEnum(e, shape, out value);
            case RecordShape.kKIND.Nullable:
                if (e.ValueKind == JsonValueKind.Null)
                    return true;
                return TryRead(e, RecordShape.Of(shape.Inner!), out value);
            case RecordShape.kKIND.List:
            case RecordShape.kKIND.Array:
                return ReadSequence(e, shape, out value);
            case RecordShape.kKIND.Dictionary:
                return ReadDictionary(e, shape, out value);
            case RecordShape.kKIND.Element:
                value = e.Clone();
                return true;
            case RecordShape.kKIND.Node:
                value = JsonNode.Parse(e.GetRawText());
                return true;
            case RecordShape.kKIND.Record:
                if (e.ValueKind == JsonValueKind.Null)
                    return true;
                if (e.ValueKind == JsonValueKind.Array)
                {
                    // A list where one record is expected: read its first element.
                    using var it = e.EnumerateArray().GetEnumerator();
                    if (!it.MoveNext())
                        return false;
                    return TryRead(it.Current, shape, out value);
                }
                if (e.ValueKind != JsonValueKind.Object)
                {
                    Fail($"expected an object, found {Describe(e)}");
                    return false;
                }
                var record = shape.Create!();
                Populate(record, shape, e);
                value = record;
                return true;
            default:
                Fail($"type {shape.Type.Name} cannot be read from JSON");
                return false;
        }
    }

    private bool ReadBool(JsonElement e, out object? value)
    {
        value = null;
        switch (e.ValueKind)
        {
            case JsonValueKind.True: value = true; return true;
            case JsonValueKind.False: value = false; return true;
            case JsonValueKind.Number:
                value = e.TryGetInt64(out var l) ? l != 0 : e.GetDouble() != 0;
                return true;
            case JsonValueKind.String:
                var s = e.GetString()!.Trim();
                if (bool.TryParse(s, out var b)) { value = b; return true; }
                if (long.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n)) { value = n != 0; return true; }
                break;
        }
        Fail($"expected a boolean, found {Describe(e)}");
        return false;
    }

    private bool ReadInteger(JsonElement e, Type target, out object? value)
    {
        value = null;
        decimal d;
        if (e.ValueKind == JsonValueKind.Number)
        {
            if (e.TryGetInt64(out var l))
                d = l;
            else if (e.TryGetDecimal(out var dec))
                d = decimal.Truncate(dec);
            else
            {
                Fail($"number {e.GetRawText()} is out of range for {target.Name}");
                return false;
            }
        }
        else if (e.ValueKind == JsonValueKind.String)
        {
            var s = e.GetString()!.Trim();
            if (!decimal.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out d))
            {
                Fail($"expected a number, found {Describe(e)}");
                return false;
            }
            d = decimal.Truncate(d);
        }
        else if (e.ValueKind == JsonValueKind.True || e.ValueKind == JsonValueKind.False)
        {
            d = e.ValueKind == JsonValueKind.True ? 1 : 0;
        }
        else
        {
            Fail($"expected a number, found {Describe(e)}");
            return false;
        }
        try
        {
            value = Convert.ChangeType(d, target, CultureInfo.InvariantCulture);
            return true;
        }
        catch (OverflowException)
        {
            Fail($"number {d.ToString(CultureInfo.InvariantCulture)} is out of range for {target.Name}");
            return false;
        }
    }

    private bool ReadReal(JsonElement e, RecordShape.kKIND kind, out object? value)
    {
        value = null;
        double d;
        if (e.ValueKind == JsonValueKind.Number)
            d = e.GetDouble();
        else if (e.ValueKind == JsonValueKind.String
                 && double.TryParse(e.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out var parsed))
            d = parsed;
        else if (e.ValueKind == JsonValueKind.True || e.ValueKind == JsonValueKind.False)
            d = e.ValueKind == JsonValueKind.True ? 1 : 0;
        else
        {
            Fail($"expected a number, found {Describe(e)}");
            return false;
        }
        if (kind == RecordShape.kKIND.Single)
            value = (float)d;
        else if (kind == RecordShape.kKIND.Double)
            value = d;
        else
        {
            try { value = e.ValueKind == JsonValueKind.Number && e.TryGetDecimal(out var m) ? m : (decimal)d; }
            catch (OverflowException)
            {
                Fail($"number is out of range for Decimal");
                return false;
            }
        }
        return true;
    }

    private bool ReadString(JsonElement e, out object? value)
    {
        value = null;
        switch (e.ValueKind)
        {
            case JsonValueKind.String: value = e.GetString(); return true;
            case JsonValueKind.Number: value = e.GetRawText(); return true;
            case JsonValueKind.True: value = "true"; return true;
            case JsonValueKind.False: value = "false"; return true;
            case JsonValueKind.Null: return true;
        }
        Fail($"expected a string, found {Describe(e)}");
        return false;
    }

    private bool ReadEnum(JsonElement e, RecordShape shape, out object? value)
    {
        value = null;
        if (e.ValueKind == JsonValueKind.String)
        {
            var s = e.GetString()!.Trim();
            if (shape.EnumByName!.TryGetValue(s, out var named))
            {
                value = named;
                return true;
            }
            if (Enum.TryParse(shape.Type, s, true, out var parsed) && parsed != null)
            {
                value = parsed;
                return true;
            }
            Fail($"\"{Clip(s)}\" is not a name of {shape.Type.Name}");
            return false;
        }
        if (!ReadInteger(e, shape.Inner!, out var raw))
            return false;
        value = Enum.ToObject(shape.Type, raw!);
        return true;
    }

    private bool ReadSequence(JsonElement e, RecordShape shape, out object? value)
    {
        value = null;
        if (e.ValueKind == JsonValueKind.Null)
            return true;
        var inner = RecordShape.Of(shape.Inner!);
        var items = new List<object?>();
        if (e.ValueKind == JsonValueKind.Array)
        {
            var i = 0;
            foreach (var item in e.EnumerateArray())
            {
                Push($"[{i}]");
                if (TryRead(item, inner, out var v) && (v != null || !shape.Inner!.IsValueType))
                    items.Add(v);
                Pop();
                i++;
            }
        }
        else if (e.ValueKind == JsonValueKind.String && e.GetString()!.Length == 0)
        {
            // An empty string stands for "no entries" in a few requests.
        }
        else
        {
            // One value where a list is expected: a list of that one value.
            if (TryRead(e, inner, out var v) && (v != null || !shape.Inner!.IsValueType))
                items.Add(v);
        }
        if (shape.Kind == RecordShape.kKIND.Array)
        {
            var array = Array.CreateInstance(shape.Inner!, items.Count);
            for (var i = 0; i < items.Count; i++)
                array.SetValue(items[i], i);
            value = array;
        }
        else
        {
            var list = (IList)shape.Create!();
            foreach (var item in items)
                list.Add(item);
            value = list;
        }
        return true;
    }

    private bool ReadDictionary(JsonElement e, RecordShape shape, out object? value)
    {
        value = null;
        if (e.ValueKind == JsonValueKind.Null)
            return true;
        if (e.ValueKind != JsonValueKind.Object)
        {
            Fail($"expected an object, found {Describe(e)}");
            return false;
        }
        var inner = RecordShape.Of(shape.Inner!);
        var dict = (IDictionary)shape.Create!();
        foreach (var prop in e.EnumerateObject())
        {
            Push("." + prop.Name);
            if (TryRead(prop.Value, inner, out var v))
                dict[prop.Name] = v;
            Pop();
        }
        value = dict;
        return true;
    }

    internal static string Describe(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.String => $"the string \"{Clip(e.GetString()!)}\"",
        JsonValueKind.Number => $"the number {Clip(e.GetRawText())}",
        JsonValueKind.True or JsonValueKind.False => $"the boolean {e.GetRawText()}",
        JsonValueKind.Null => "null",
        JsonValueKind.Array => "an array",
        JsonValueKind.Object => "an object",
        _ => e.ValueKind.ToString(),
    };

    private static string Clip(string s) => s.Length <= 40 ? s : s[..40] + "...";
}
