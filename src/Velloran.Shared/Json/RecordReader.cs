/*
 * Turns a parsed JsonElement into CLR objects, steered by the RecordShape of the wanted type.
 * TryRead picks a reader by the shape's kind; Populate, ReadSequence and ReadDictionary call
 * TryRead again for what they hold, so nesting is plain recursion. They add a step to m_Path for a
 * key or element before descending and remove it afterwards, and Fail turns that path into the
 * text of FirstError. FirstError belongs to the instance and is not cleared, so a reader used for
 * a second document still reports the first one's problem. Check it after reading, since a result
 * can come back with parts of it skipped.
 */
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
    /// <summary>
    /// One step of the path to the value being read, kept as its parts: the text is made only
    /// when a problem is reported, not for every key and element read.
    /// </summary>
    private readonly struct Segment(string? text, string? name, int index)
    {
        public override string ToString()
            => text ?? (name != null ? "." + name : "[" + index.ToString(CultureInfo.InvariantCulture) + "]");
    }

    private readonly List<Segment> m_Path = new();
    public string? FirstError { get; private set; }

    /// <summary>
    /// Adds a step whose text is used as it stands, whereas PushKey puts a dot before the name and
    /// PushIndex sets brackets round the number. Push("body"), then key items, then index 2, gives
    /// body.items[2]. Each push needs its own Pop, or later errors carry a wrong path.
    /// </summary>
    public void Push(string segment) => m_Path.Add(new Segment(segment, null, 0));
    private void PushKey(string name) => m_Path.Add(new Segment(null, name, 0));
    private void PushIndex(int index) => m_Path.Add(new Segment(null, null, index));
    public void Pop() => m_Path.RemoveAt(m_Path.Count - 1);

    /// <summary>
    /// Must be called while the path still points at the bad value, so before the matching Pop.
    /// </summary>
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
        var order = shape.KeyOrder;
        var next = 0;
        foreach (var prop in obj.EnumerateObject())
        {
            RecordMember? member;
            // NameEquals compares the UTF-8 bytes without making a string of the key, and keys in
            // field order skip the dictionary. A null entry in KeyOrder fails the pattern and goes
            // to the lookup below.
            if (order != null && next < order.Length && order[next] is { } expected && prop.NameEquals(expected.Utf8Name))
            {
                member = expected;
                next++;
            }
            else if (!members.TryGetValue(prop.Name, out member))
            {
                // An unknown key leaves next alone, so the field expected after it can still match
                // at the first try.
                continue;
            }
            else if (order != null)
            {
                // Keys out of field order: go on expecting the field after this one.
                var at = Array.IndexOf(order, member);
                // With fields a, b, c and a first key b, at is 1 and next becomes 2, so c is
                // matched directly. A property is not in KeyOrder: it gives -1 and next stays
                // where it was.
                if (at >= 0)
                    next = at + 1;
            }
            // Such a member keeps the value it already has; for the others a null goes on to
            // TryRead, which decides by kind.
            if (prop.Value.ValueKind == JsonValueKind.Null && member.KeepsOnNull)
                continue;
            PushKey(member.Name);
            // Set runs only on success, so a bad value leaves the member as it was, which in an
            // existing record need not be the type's default. A repeated key is read again, and
            // the last readable value stands.
            if (TryRead(prop.Value, member.Shape, out var value))
                member.Set(target, value);
            Pop();
        }
    }

    /// <summary>
    /// True with a null value means that JSON null was accepted; false means there is nothing to
    /// store. False comes without an error in one case, an empty array where a record is expected.
    /// </summary>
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
                return TryRead(e, shape.InnerShape, out value);
            case RecordShape.kKIND.List:
            case RecordShape.kKIND.Array:
                return ReadSequence(e, shape, out value);
            case RecordShape.kKIND.Dictionary:
                return ReadDictionary(e, shape, out value);
            case RecordShape.kKIND.Element:
                // Clone detaches the element from its JsonDocument, so it can outlive that
                // document's disposal.
                value = e.Clone();
                return true;
            case RecordShape.kKIND.Node:
                // A node is a tree of its own, so it is parsed afresh from the raw text; a JSON
                // null gives a null node.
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
                    // No index is pushed here, so an error names the list and not its first
                    // element. The same shape is asked for again, so a list within a list is
                    // unwrapped level by level.
                    return TryRead(it.Current, shape, out value);
                }
                if (e.ValueKind != JsonValueKind.Object)
                {
                    Fail($"expected an object, found {Describe(e)}");
                    return false;
                }
                var record = shape.Create!();
                // For a struct, record is a box, so it is passed on as an object and the same
                // instance is returned.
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
                // Any nonzero number is true. 0.5 cannot be read as a long and goes through
                // double, giving true; 0.0 takes the same way and gives false.
                value = e.TryGetInt64(out var l) ? l != 0 : e.GetDouble() != 0;
                return true;
            case JsonValueKind.String:
                var s = e.GetString()!.Trim();
                if (bool.TryParse(s, out var b)) { value = b; return true; }
                // Text counts as a number only when it is whole: "2" is true, while "0.5" ends in
                // the Fail below, unlike the bare number 0.5.
                if (long.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n)) { value = n != 0; return true; }
                break;
        }
        Fail($"expected a boolean, found {Describe(e)}");
        return false;
    }

    private bool ReadInteger(JsonElement e, Type target, out object? value)
    {
        value = null;
        // The common case, a whole number that fits in a long, without going through decimal.
        if (e.ValueKind == JsonValueKind.Number && e.TryGetInt64(out var whole))
        {
            // True and false finish here; null, for a type Narrow does not know, falls out of the
            // switch to the decimal route.
            switch (Narrow(whole, target, out value))
            {
                case true:
                    return true;
                case false:
                    Fail($"number {whole.ToString(CultureInfo.InvariantCulture)} is out of range for {target.Name}");
                    return false;
            }
        }
        // Decimal holds every long and ulong exactly, so 18446744073709551615, too big for the
        // fast path, still reaches a ulong intact. The number 3.9 becomes 3, and 1e40 is beyond
        // decimal and fails.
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
            // The Float style takes a sign, a decimal point and an exponent but no thousands
            // separators: "1e3" reads as 1000, "1,000" fails.
            if (!decimal.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out d))
            {
                Fail($"expected a number, found {Describe(e)}");
                return false;
            }
            // Convert.ChangeType rounds to the nearest whole number, so without this cut "2.9"
            // would become 3 instead of 2.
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
            // The conversion does the range check: "300" for a byte throws OverflowException,
            // which becomes a Fail.
            value = Convert.ChangeType(d, target, CultureInfo.InvariantCulture);
            return true;
        }
        catch (OverflowException)
        {
            Fail($"number {d.ToString(CultureInfo.InvariantCulture)} is out of range for {target.Name}");
            return false;
        }
    }

    /// <summary>The whole number as the integer type, false when out of its range, null for a type not handled here.</summary>
    private static bool? Narrow(long v, Type target, out object? value)
    {
        value = null;
        if (target == typeof(int))
        {
            if (v is < int.MinValue or > int.MaxValue) return false;
            value = (int)v;
        }
        else if (target == typeof(long))
        {
            value = v;
        }
        else if (target == typeof(uint))
        {
            // The limit is compared as a long, so 4294967295 passes and 4294967296 does not.
            if (v is < 0 or > uint.MaxValue) return false;
            value = (uint)v;
        }
        else if (target == typeof(ulong))
        {
            // No upper check is needed, as no long exceeds the top of ulong.
            if (v < 0) return false;
            value = (ulong)v;
        }
        else if (target == typeof(short))
        {
            if (v is < short.MinValue or > short.MaxValue) return false;
            value = (short)v;
        }
        else if (target == typeof(ushort))
        {
            if (v is < 0 or > ushort.MaxValue) return false;
            value = (ushort)v;
        }
        else if (target == typeof(sbyte))
        {
            if (v is < sbyte.MinValue or > sbyte.MaxValue) return false;
            value = (sbyte)v;
        }
        else if (target == typeof(byte))
        {
            if (v is < 0 or > byte.MaxValue) return false;
            value = (byte)v;
        }
        else
        {
            return null;
        }
        return true;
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
        // The cast to float does not throw: a double past its range, such as 1e300, becomes
        // infinity rather than a Fail.
        if (kind == RecordShape.kKIND.Single)
            value = (float)d;
        else if (kind == RecordShape.kKIND.Double)
            value = d;
        else
        {
            // A JSON number is taken as decimal directly, which keeps digits a double would lose;
            // text and booleans come from the double. Casting NaN, infinity or a value like 1e40
            // throws OverflowException, hence the catch.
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
            // The raw text keeps the number as it was written, so 1.50 becomes "1.50".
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
            // An exact name gets its ready value from the table. Enum.TryParse is the second try:
            // it ignores case and also takes numbers as text, such as "3", even when no name has
            // that number.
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
        // Read as the underlying type, so its range is the limit: 300 fails for an enum based on
        // byte. Enum.ToObject does not ask whether the number has a name.
        if (!ReadInteger(e, shape.Inner!, out var raw))
            return false;
        value = Enum.ToObject(shape.Type, raw!);
        return true;
    }

    /// <summary>
    /// Returns true for every input: null gives null, and elements that cannot be read are dropped,
    /// their error going to Fail.
    /// </summary>
    private bool ReadSequence(JsonElement e, RecordShape shape, out object? value)
    {
        value = null;
        if (e.ValueKind == JsonValueKind.Null)
            return true;
        var inner = shape.InnerShape;
        // A list is filled as it is read; an array needs its length first.
        var list = shape.Kind == RecordShape.kKIND.Array ? null : (IList)shape.Create!();
        var items = list ?? new List<object?>();
        if (e.ValueKind == JsonValueKind.Array)
        {
            var i = 0;
            foreach (var item in e.EnumerateArray())
            {
                PushIndex(i);
                // A null is kept only where the element type is a reference type, since a list of
                // structs cannot hold one; nullable elements are dropped by the same test. The
                // index still counts what was dropped: [1,"x",3] read as integers gives 1 and 3,
                // with the error at [1].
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
        if (list == null)
        {
            // Sized by what was kept, not by the length of the JSON list, so dropped elements
            // leave no gaps.
            var array = Array.CreateInstanceFromArrayType(shape.Type, items.Count);
            for (var i = 0; i < items.Count; i++)
                array.SetValue(items[i], i);
            value = array;
        }
        else
        {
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
        var inner = shape.InnerShape;
        var dict = (IDictionary)shape.Create!();
        foreach (var prop in e.EnumerateObject())
        {
            PushKey(prop.Name);
            // An entry that cannot be read is left out and the rest go on; of two equal keys the
            // later readable one wins.
            if (TryRead(prop.Value, inner, out var v))
                dict[prop.Name] = v;
            Pop();
        }
        value = dict;
        return true;
    }

    /// <summary>
    /// Text and numbers are clipped so that a huge value does not fill the error message; arrays
    /// and objects are named by kind alone.
    /// </summary>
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

    /// <summary>
    /// A string of 41 characters comes out as its first 40 and three dots.
    /// </summary>
    private static string Clip(string s) => s.Length <= 40 ? s : s[..40] + "...";
}
