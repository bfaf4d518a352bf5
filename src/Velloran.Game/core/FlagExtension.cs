/*
 * Combines and tests enum flags by widening both operands to ulong, so a negative enum value
 * throws OverflowException; combined results are returned, leaving the caller's variable
 * unchanged.
 */
namespace Velloran;

/// <summary>Bit-flag operations on enumerated values.</summary>
public static class FlagExtension
{
    public static T Add<T>(this T value, T flags) where T : struct, Enum
        => (T)Enum.ToObject(typeof(T), Convert.ToUInt64(value) | Convert.ToUInt64(flags));

    public static T Remove<T>(this T value, T flags) where T : struct, Enum
        => (T)Enum.ToObject(typeof(T), Convert.ToUInt64(value) & ~Convert.ToUInt64(flags));

    /// <summary>
    /// Toggles by XOR: 6 with flags 3 gives 5.
    /// </summary>
    public static T Inversion<T>(this T value, T flags) where T : struct, Enum
        => (T)Enum.ToObject(typeof(T), Convert.ToUInt64(value) ^ Convert.ToUInt64(flags));

    /// <summary>Whether every bit of <paramref name="flags"/> is set.</summary>
    public static bool Has<T>(this T value, T flags) where T : struct, Enum
    {
        var f = Convert.ToUInt64(flags);
        // Zero flags always pass, since 0 == 0.
        return (Convert.ToUInt64(value) & f) == f;
    }

    /// <summary>
    /// True when even one flag bit is absent: value 1, flags 3.
    /// </summary>
    public static bool Missing<T>(this T value, T flags) where T : struct, Enum => !Has(value, flags);
}
