namespace Velloran;

/// <summary>
/// Copies a record member by member into what reading its own JSON text back would give, for the
/// kinds whose values come back from that text unchanged (whole numbers, booleans, strings, enums,
/// lists, dictionaries and records of them). Anything else is not copied here: the caller goes
/// through the text instead.
/// </summary>
internal static class RecordCopy
{
    // Written values past this depth become null, which a copy would not reproduce.
    private const int kMAX_DEPTH = 48;

    public static bool TryCopy(object? value, RecordShape declared, int depth, out object? copy)
    {
        copy = null;
        if (value == null)
            return true;
        if (depth > kMAX_DEPTH)
            return false;
        switch (declared.Kind)
        {
            case RecordShape.kKIND.Bool:
            case RecordShape.kKIND.Int8:
            case RecordShape.kKIND.UInt8:
            case RecordShape.kKIND.Int16:
            case RecordShape.kKIND.UInt16:
            case RecordShape.kKIND.Int32:
            case RecordShape.kKIND.UInt32:
            case RecordShape.kKIND.Int64:
            case RecordShape.kKIND.String:
                // Immutable: the boxed value or the string itself is what the text reads back as.
                copy = value;
                return true;
            case RecordShape.kKIND.Enum:
                if (declared.Inner == typeof(ulong))
                    return false;
                copy = value;
                return true;
            case RecordShape.kKIND.Nullable:
                return TryCopy(value, declared.InnerShape, depth, out copy);
            case RecordShape.kKIND.List:
            {
                if (value.GetType() != declared.Type)
                    return false;
                var source = (System.Collections.IList)value;
                var list = (System.Collections.IList)declared.Create!();
                var inner = declared.InnerShape;
                foreach (var item in source)
                {
                    if (!TryCopy(item, inner, depth + 1, out var c))
                        return false;
                    list.Add(c);
                }
                copy = list;
                return true;
            }
            case RecordShape.kKIND.Dictionary:
            {
                if (value.GetType() != declared.Type)
                    return false;
                var dict = (System.Collections.IDictionary)declared.Create!();
                var inner = declared.InnerShape;
                foreach (System.Collections.DictionaryEntry entry in (System.Collections.IDictionary)value)
                {
                    if (!TryCopy(entry.Value, inner, depth + 1, out var c))
                        return false;
                    dict[entry.Key] = c;
                }
                copy = dict;
                return true;
            }
            case RecordShape.kKIND.Record:
            {
                // Written from its own type and read into the declared one: the same only when they are one type.
                if (value.GetType() != declared.Type || declared.Type.IsValueType)
                    return false;
                var order = declared.KeyOrder!;
                var record = declared.Create!();
                for (var i = 0; i < order.Length; i++)
                {
                    // A field whose key another member of the same name takes: the text would not land in it.
                    if (order[i] is not { } field)
                        return false;
                    if (field.CopyValue != null)
                    {
                        field.CopyValue(value, record);
                        continue;
                    }
                    if (!TryCopy(field.Get(value), field.Shape, depth + 1, out var c))
                        return false;
                    field.Set(record, c);
                }
                copy = record;
                return true;
            }
            default:
                // Reals (the text writes non-finite ones as 0), JSON trees, arrays, unsupported types.
                return false;
        }
    }
}
