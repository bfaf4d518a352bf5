using System.Linq.Expressions;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Velloran;

/// <summary>One settable field or property of a record, with compiled accessors.</summary>
internal sealed class RecordMember
{
    public readonly string Name;
    public readonly Type MemberType;
    public readonly Action<object, object?> Set;
    public readonly Func<object, object?> Get;
    /// <summary>The name as UTF-8, to match a key without making a string of it.</summary>
    public readonly byte[] Utf8Name;
    /// <summary>A JSON null leaves the member as it is: it is a value type that cannot hold null.</summary>
    public readonly bool KeepsOnNull;
    /// <summary>The name as the writer puts it, escaped once.</summary>
    public readonly JsonEncodedText EncodedName;
    /// <summary>
    /// Writes the member's value straight from the record, for fields of the plain types: no box,
    /// no shape lookup. Null where the value's own type decides how it is written.
    /// </summary>
    public Action<Utf8JsonWriter, object>? WriteValue { get; private init; }
    /// <summary>
    /// Copies the field from one record to another of the same type, for fields whose value is
    /// immutable (whole numbers, booleans, strings, enums): no box. Null for other fields.
    /// </summary>
    public Action<object, object>? CopyValue { get; private init; }
    private RecordShape? m_Shape;

    private RecordMember(string name, Type memberType, Action<object, object?> set, Func<object, object?> get)
    {
        EncodedName = JsonEncodedText.Encode(name, JavaScriptEncoder.UnsafeRelaxedJsonEscaping);
        Name = name;
        MemberType = memberType;
        Set = set;
        Get = get;
        Utf8Name = Encoding.UTF8.GetBytes(name);
        KeepsOnNull = memberType.IsValueType && Nullable.GetUnderlyingType(memberType) == null;
    }

    /// <summary>The member type's shape, looked up on first use (records may refer to themselves).</summary>
    public RecordShape Shape => m_Shape ??= RecordShape.Of(MemberType);

    public static RecordMember ForField(Type owner, FieldInfo f)
    {
        // Natively compiled there is no code generator: a compiled expression would only be
        // interpreted, slower than the runtime's own reflection.
        if (owner.IsValueType || !RuntimeFeature.IsDynamicCodeCompiled)
            return new RecordMember(f.Name, f.FieldType, f.SetValue, f.GetValue);
        var target = Expression.Parameter(typeof(object), "target");
        var value = Expression.Parameter(typeof(object), "value");
        var field = Expression.Field(Expression.Convert(target, owner), f);
        var set = Expression.Lambda<Action<object, object?>>(
            Expression.Assign(field, Expression.Convert(value, f.FieldType)), target, value).Compile();
        var get = Expression.Lambda<Func<object, object?>>(
            Expression.Convert(field, typeof(object)), target).Compile();
        return new RecordMember(f.Name, f.FieldType, set, get) { WriteValue = TypedWriter(owner, f), CopyValue = PlainCopier(owner, f) };
    }

    private static Func<object, T> Getter<T>(Type owner, FieldInfo f)
    {
        var target = Expression.Parameter(typeof(object), "target");
        Expression field = Expression.Field(Expression.Convert(target, owner), f);
        if (field.Type != typeof(T))
            field = Expression.Convert(field, typeof(T));
        return Expression.Lambda<Func<object, T>>(field, target).Compile();
    }

    private static Action<object, object>? PlainCopier(Type owner, FieldInfo f)
    {
        var t = f.FieldType;
        var plain = t == typeof(int) || t == typeof(long) || t == typeof(bool) || t == typeof(string) || t == typeof(short) || t == typeof(uint)
                    || (t.IsEnum && Enum.GetUnderlyingType(t) != typeof(ulong));
        if (!plain)
            return null;
        var from = Expression.Parameter(typeof(object), "from");
        var to = Expression.Parameter(typeof(object), "to");
        var copy = Expression.Assign(Expression.Field(Expression.Convert(to, owner), f), Expression.Field(Expression.Convert(from, owner), f));
        return Expression.Lambda<Action<object, object>>(copy, from, to).Compile();
    }

    /// <summary>The same JSON the general writer makes for the field's type, for the types records mostly hold.</summary>
    private static Action<Utf8JsonWriter, object>? TypedWriter(Type owner, FieldInfo f)
    {
        var t = f.FieldType;
        if (t == typeof(int))
        {
            var get = Getter<int>(owner, f);
            return (w, o) => w.WriteNumberValue(get(o));
        }
        if (t == typeof(long))
        {
            var get = Getter<long>(owner, f);
            return (w, o) => w.WriteNumberValue(get(o));
        }
        if (t == typeof(bool))
        {
            var get = Getter<bool>(owner, f);
            return (w, o) => w.WriteBooleanValue(get(o));
        }
        if (t == typeof(string))
        {
            var get = Getter<string?>(owner, f);
            return (w, o) =>
            {
                var s = get(o);
                if (s == null)
                    w.WriteNullValue();
                else
                    w.WriteStringValue(s);
            };
        }
        if (t.IsEnum && Enum.GetUnderlyingType(t) == typeof(int))
        {
            var get = Getter<int>(owner, f);
            return (w, o) => w.WriteNumberValue((long)get(o));
        }
        return null;
    }

    public static RecordMember ForProperty(Type owner, PropertyInfo p)
    {
        if (owner.IsValueType || !p.CanRead || !RuntimeFeature.IsDynamicCodeCompiled)
            return new RecordMember(p.Name, p.PropertyType, p.SetValue, o => p.CanRead ? p.GetValue(o) : null);
        var target = Expression.Parameter(typeof(object), "target");
        var value = Expression.Parameter(typeof(object), "value");
        var prop = Expression.Property(Expression.Convert(target, owner), p);
        var set = Expression.Lambda<Action<object, object?>>(
            Expression.Assign(prop, Expression.Convert(value, p.PropertyType)), target, value).Compile();
        var get = Expression.Lambda<Func<object, object?>>(
            Expression.Convert(prop, typeof(object)), target).Compile();
        return new RecordMember(p.Name, p.PropertyType, set, get);
    }
}
