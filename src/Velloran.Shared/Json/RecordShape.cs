using System.Collections;
using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Linq.Expressions;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Velloran;

/// <summary>How a CLR type is read from and written to JSON; built once per type and cached.</summary>
/// <remarks>
/// Records are reached through their members' types, which no annotation can follow, so a
/// trimmed build keeps the assemblies that declare them whole (the app roots them).
/// </remarks>
[UnconditionalSuppressMessage("Trimming", "IL2067", Justification = kKEPT_WHOLE)]
[UnconditionalSuppressMessage("Trimming", "IL2070", Justification = kKEPT_WHOLE)]
[UnconditionalSuppressMessage("Trimming", "IL2075", Justification = kKEPT_WHOLE)]
[UnconditionalSuppressMessage("Trimming", "IL2077", Justification = kKEPT_WHOLE)]
internal sealed class RecordShape
{
    private const string kKEPT_WHOLE = "Record types live in assemblies the trimmed build keeps whole.";

    internal enum kKIND
    {
        Unsupported,
        Bool,
        Int8, UInt8, Int16, UInt16, Int32, UInt32, Int64, UInt64,
        Single, Double, Decimal,
        String,
        Enum,
        Nullable,
        List,
        Array,
        Dictionary,
        Element,
        Node,
        Record,
    }

    private static readonly ConcurrentDictionary<Type, RecordShape> s_Cache = new();

    public readonly Type Type;
    public readonly kKIND Kind;
    /// <summary>Element type of lists and arrays, value type of dictionaries, underlying type of nullables and enums.</summary>
    public readonly Type? Inner;
    public readonly Func<object>? Create;
    public readonly Dictionary<string, RecordMember>? MembersByName;
    /// <summary>Public instance fields, base class first, each class in declaration order.</summary>
    public readonly RecordMember[]? WrittenFields;
    public readonly Dictionary<string, object>? EnumByName;
    /// <summary>
    /// The written fields in order, each where a key of its name reads into it (null where a
    /// member of the same name takes the key instead): text written from a record has its keys in
    /// this order, so a reader tries the next one first.
    /// </summary>
    public readonly RecordMember?[]? KeyOrder;
    private RecordShape? m_InnerShape;

    private RecordShape(Type type)
    {
        Type = type;
        Kind = Classify(type, out Inner);
        if (Kind == kKIND.Enum)
        {
            EnumByName = new Dictionary<string, object>(StringComparer.Ordinal);
            foreach (var name in Enum.GetNames(type))
                EnumByName[name] = Enum.Parse(type, name);
        }
        else if (Kind == kKIND.Record)
        {
            Create = BuildCreate(type);
            (MembersByName, WrittenFields) = BuildMembers(type);
            KeyOrder = new RecordMember?[WrittenFields.Length];
            for (var i = 0; i < WrittenFields.Length; i++)
                KeyOrder[i] = ReferenceEquals(MembersByName[WrittenFields[i].Name], WrittenFields[i]) ? WrittenFields[i] : null;
        }
        else if (Kind == kKIND.List || Kind == kKIND.Dictionary)
        {
            Create = BuildCreate(type);
        }
    }

    private static readonly object s_Building = new();

    public static RecordShape Of(Type type)
    {
        if (s_Cache.TryGetValue(type, out var shape))
            return shape;
        // Built once: a shape compiles accessors for every field, and the first burst of requests
        // after a start had each of its threads compile the same ones. Nothing a shape builds
        // looks up another shape, so the lock is never taken twice by one thread.
        lock (s_Building)
            return s_Cache.GetOrAdd(type, static t => new RecordShape(t));
    }

    /// <summary>The shape of <see cref="Inner"/>, looked up on first use.</summary>
    public RecordShape InnerShape => m_InnerShape ??= Of(Inner!);

    private static kKIND Classify(Type t, out Type? inner)
    {
        inner = null;
        if (t == typeof(bool)) return kKIND.Bool;
        if (t == typeof(sbyte)) return kKIND.Int8;
        if (t == typeof(byte)) return kKIND.UInt8;
        if (t == typeof(short)) return kKIND.Int16;
        if (t == typeof(ushort)) return kKIND.UInt16;
        if (t == typeof(int)) return kKIND.Int32;
        if (t == typeof(uint)) return kKIND.UInt32;
        if (t == typeof(long)) return kKIND.Int64;
        if (t == typeof(ulong)) return kKIND.UInt64;
        if (t == typeof(float)) return kKIND.Single;
        if (t == typeof(double)) return kKIND.Double;
        if (t == typeof(decimal)) return kKIND.Decimal;
        if (t == typeof(string)) return kKIND.String;
        if (t == typeof(System.Text.Json.JsonElement)) return kKIND.Element;
        if (typeof(System.Text.Json.Nodes.JsonNode).IsAssignableFrom(t)) return kKIND.Node;
        if (t.IsEnum)
        {
            inner = Enum.GetUnderlyingType(t);
            return kKIND.Enum;
        }
        var nullable = Nullable.GetUnderlyingType(t);
        if (nullable != null)
        {
            inner = nullable;
            return kKIND.Nullable;
        }
        if (t.IsArray && t.GetArrayRank() == 1)
        {
            inner = t.GetElementType();
            return kKIND.Array;
        }
        if (t.IsGenericType)
        {
            var def = t.GetGenericTypeDefinition();
            var args = t.GetGenericArguments();
            if (def == typeof(List<>))
            {
                inner = args[0];
                return kKIND.List;
            }
            if (def == typeof(Dictionary<,>) && args[0] == typeof(string))
            {
                inner = args[1];
                return kKIND.Dictionary;
            }
        }
        if (t.IsPrimitive || t.IsPointer || t.IsAbstract || t.IsInterface || typeof(Delegate).IsAssignableFrom(t))
            return kKIND.Unsupported;
        if (t.IsValueType || t.GetConstructor(Type.EmptyTypes) != null)
            return kKIND.Record;
        return kKIND.Unsupported;
    }

    private static Func<object> BuildCreate(Type t)
    {
        if (t.IsValueType)
            return () => Activator.CreateInstance(t)!;
        // Without a code generator a compiled expression would only be interpreted, slower than
        // the runtime's own constructor call.
        if (!RuntimeFeature.IsDynamicCodeCompiled)
            return () => Activator.CreateInstance(t)!;
        var ctor = t.GetConstructor(Type.EmptyTypes)!;
        return Expression.Lambda<Func<object>>(Expression.New(ctor)).Compile();
    }

    private static (Dictionary<string, RecordMember>, RecordMember[]) BuildMembers(Type t)
    {
        var byName = new Dictionary<string, RecordMember>(StringComparer.Ordinal);
        var written = new List<RecordMember>();
        var chain = new List<Type>();
        for (var c = t; c != null && c != typeof(object) && c != typeof(ValueType); c = c.BaseType)
            chain.Add(c);
        chain.Reverse();
        foreach (var declaring in chain)
        {
            var fields = declaring.GetFields(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly)
                .Where(f => !f.IsInitOnly && !f.IsLiteral)
                .OrderBy(DeclarationOrder);
            foreach (var f in fields)
            {
                var m = RecordMember.ForField(t, f);
                byName[f.Name] = m;
                written.Add(m);
            }
            var props = declaring.GetProperties(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly)
                .Where(p => p.CanWrite && p.SetMethod!.IsPublic && p.GetIndexParameters().Length == 0)
                .OrderBy(DeclarationOrder);
            foreach (var p in props)
            {
                if (!byName.ContainsKey(p.Name))
                    byName[p.Name] = RecordMember.ForProperty(t, p);
            }
        }
        return (byName, written.ToArray());
    }

    // Reflection promises no order; metadata tokens follow the source. A natively compiled
    // program has no tokens, and lists a type's members in the order they were declared.
    private static int DeclarationOrder(MemberInfo m) => m.HasMetadataToken() ? m.MetadataToken : 0;

    public IList NewList(int capacity) => Kind == kKIND.List
        ? (IList)Activator.CreateInstance(Type, capacity)!
        : throw new InvalidOperationException();
}
