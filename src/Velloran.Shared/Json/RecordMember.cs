using System.Linq.Expressions;
using System.Reflection;

namespace Velloran;

/// <summary>One settable field or property of a record, with compiled accessors.</summary>
internal sealed class RecordMember
{
    public readonly string Name;
    public readonly Type MemberType;
    public readonly Action<object, object?> Set;
    public readonly Func<object, object?> Get;

    private RecordMember(string name, Type memberType, Action<object, object?> set, Func<object, object?> get)
    {
        Name = name;
        MemberType = memberType;
        Set = set;
        Get = get;
    }

    public static RecordMember ForField(Type owner, FieldInfo f)
    {
        if (owner.IsValueType)
            return new RecordMember(f.Name, f.FieldType, f.SetValue, f.GetValue);
        var target = Expression.Parameter(typeof(object), "target");
        var value = Expression.Parameter(typeof(object), "value");
        var field = Expression.Field(Expression.Convert(target, owner), f);
        var set = Expression.Lambda<Action<object, object?>>(
            Expression.Assign(field, Expression.Convert(value, f.FieldType)), target, value).Compile();
        var get = Expression.Lambda<Func<object, object?>>(
            Expression.Convert(field, typeof(object)), target).Compile();
        return new RecordMember(f.Name, f.FieldType, set, get);
    }

    public static RecordMember ForProperty(Type owner, PropertyInfo p)
    {
        if (owner.IsValueType || !p.CanRead)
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
