namespace Velloran;

/// <summary>Conversion of enumerated values by member name or number.</summary>
public static class EnumExtension
{
    /// <summary>
    /// The member of <typeparamref name="T"/> with the same name as <paramref name="enumValue"/>.
    /// This is how a layer reads a message sent as another enumeration's value; a name the
    /// receiver lacks is a programming error and throws <see cref="ArgumentException"/>.
    /// </summary>
    public static T Parse<T>(Enum enumValue) where T : struct, Enum
    {
        ArgumentNullException.ThrowIfNull(enumValue);
        if (enumValue is T same) return same;
        var name = Enum.GetName(enumValue.GetType(), enumValue)
            ?? throw new ArgumentException($"{enumValue.GetType().Name} value {enumValue} has no member name", nameof(enumValue));
        if (Enum.TryParse<T>(name, ignoreCase: false, out var result) && Enum.IsDefined(result)) return result;
        throw new ArgumentException($"{typeof(T).FullName} has no member named {name}", nameof(enumValue));
    }

    /// <summary>Like <see cref="Parse{T}(Enum)"/>, answering false instead of throwing.</summary>
    public static bool TryParse<T>(Enum? enumValue, out T result) where T : struct, Enum
    {
        result = default;
        if (enumValue is null) return false;
        if (enumValue is T same) { result = same; return true; }
        var name = Enum.GetName(enumValue.GetType(), enumValue);
        return name is not null && Enum.TryParse(name, false, out result) && Enum.IsDefined(result);
    }

    /// <summary>The member with that number; an undefined number still yields that number as a <typeparamref name="T"/>.</summary>
    public static T Parse<T>(int value) where T : struct, Enum => (T)Enum.ToObject(typeof(T), value);

    /// <summary>Member by name, or by decimal number text.</summary>
    public static T Parse<T>(string text) where T : struct, Enum => Enum.Parse<T>(text);

    public static bool IsDefined<T>(int value) where T : struct, Enum => Enum.IsDefined(typeof(T), value);

    public static bool IsDefined<T>(Enum enumValue) where T : struct, Enum
    {
        if (enumValue is T same) return Enum.IsDefined(same);
        var name = Enum.GetName(enumValue.GetType(), enumValue);
        return name is not null && Enum.GetNames<T>().Contains(name);
    }
}
