/*
 * Wraps the JSON object of a request, or one nested in it, and turns its keys into checked values
 * for the rules. The Opt methods return null when a key is absent or JSON null, while Int, Text
 * and Flag refuse it. Refusals are RuleExceptions with separate codes for a missing key, a wrong
 * type and a value outside its limits. ParseKey and ParseLongKey check ids that arrive as property
 * names.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Velloran.Server.Rules;

/// <summary>Typed, bounded reads of request keys; every violation is a refusal with the key's name.</summary>
public sealed class RequestReader(JsonObject node)
{
    public JsonObject Node { get; } = node;

    public bool Has(string key) => Node.TryGetPropertyValue(key, out var v) && v != null;

    public int Int(string key, int min = 0, int max = int.MaxValue)
        => OptInt(key, min, max) ?? throw new RuleException(ErrorCode.kERROR_MISSING_KEY, $"missing key \"{key}\"");

    /// <summary>
    /// With the default min of 0 a negative number is refused; a caller that accepts one must lower
    /// min.
    /// </summary>
    public int? OptInt(string key, int min = 0, int max = int.MaxValue)
    {
        if (!Node.TryGetPropertyValue(key, out var v) || v == null)
            return null;
        if (v is not JsonValue jv || jv.GetValueKind() != JsonValueKind.Number || !jv.TryGetValue<int>(out var i))
        {
            // A number written as 5.0 or 1e3 may not read as an int, so whole doubles within the
            // int range are taken too. 5.5 and 3000000000 are refused as a wrong type, not as out
            // of range.
            if (v is JsonValue dv && dv.GetValueKind() == JsonValueKind.Number && dv.TryGetValue<double>(out var d) && d == Math.Floor(d) && d >= int.MinValue && d <= int.MaxValue)
                i = (int)d;
            else
                throw new RuleException(ErrorCode.kERROR_WRONG_TYPE, $"key \"{key}\" must be an integer number");
        }
        if (i < min || i > max)
            throw new RuleException(ErrorCode.kERROR_BAD_VALUE, $"key \"{key}\" out of range [{min}, {max}]");
        return i;
    }

    /// <summary>A 64-bit id or time sent as decimal text (a JSON number is accepted too).</summary>
    public long? OptLongText(string key, long min = 0, long max = long.MaxValue)
    {
        if (!Node.TryGetPropertyValue(key, out var v) || v == null)
            return null;
        long l;
        if (v is JsonValue jv && jv.GetValueKind() == JsonValueKind.String)
        {
            // NumberStyles.None admits digits only, so "-5", "+5", " 5" and an empty string fail
            // as a wrong type before the range check.
            if (!long.TryParse(jv.GetValue<string>(), NumberStyles.None, CultureInfo.InvariantCulture, out l))
                throw new RuleException(ErrorCode.kERROR_WRONG_TYPE, $"key \"{key}\" must be decimal digits");
        }
        else if (v is JsonValue nv && nv.GetValueKind() == JsonValueKind.Number && nv.TryGetValue<long>(out var n))
            l = n;
        else
            throw new RuleException(ErrorCode.kERROR_WRONG_TYPE, $"key \"{key}\" must be decimal text");
        if (l < min || l > max)
            throw new RuleException(ErrorCode.kERROR_BAD_VALUE, $"key \"{key}\" out of range");
        return l;
    }

    /// <summary>A flag sent as 0/1 or as a boolean (the request catalogue uses both).</summary>
    public bool Flag(string key)
    {
        if (!Node.TryGetPropertyValue(key, out var v) || v == null)
            throw new RuleException(ErrorCode.kERROR_MISSING_KEY, $"missing key \"{key}\"");
        if (v is JsonValue jv)
        {
            switch (jv.GetValueKind())
            {
                case JsonValueKind.True: return true;
                case JsonValueKind.False: return false;
                // Other numbers, such as 2, and text such as "1" fall through to the refusal
                // below.
                case JsonValueKind.Number when jv.TryGetValue<int>(out var i) && (i == 0 || i == 1): return i == 1;
            }
        }
        throw new RuleException(ErrorCode.kERROR_WRONG_TYPE, $"key \"{key}\" must be 0, 1, true or false");
    }

    /// <summary>
    /// An empty string counts as present and passes, so a caller that needs content must check for
    /// it.
    /// </summary>
    public string Text(string key, int maxLength)
        => OptText(key, maxLength) ?? throw new RuleException(ErrorCode.kERROR_MISSING_KEY, $"missing key \"{key}\"");

    public string? OptText(string key, int maxLength)
    {
        if (!Node.TryGetPropertyValue(key, out var v) || v == null)
            return null;
        if (v is not JsonValue jv || jv.GetValueKind() != JsonValueKind.String)
            throw new RuleException(ErrorCode.kERROR_WRONG_TYPE, $"key \"{key}\" must be a string");
        var s = jv.GetValue<string>();
        // Length counts UTF-16 units, so a character outside the basic plane, such as many emoji,
        // uses up two.
        if (s.Length > maxLength)
            throw new RuleException(ErrorCode.kERROR_BAD_VALUE, $"key \"{key}\" longer than {maxLength}");
        return s;
    }

    public JsonObject? OptObject(string key)
    {
        if (!Node.TryGetPropertyValue(key, out var v) || v == null)
            return null;
        // An empty string is read as no object, the same as an absent key; other strings, numbers
        // and arrays are refused.
        if (v is JsonValue sv && sv.GetValueKind() == JsonValueKind.String && sv.GetValue<string>().Length == 0)
            return null;
        return v as JsonObject ?? throw new RuleException(ErrorCode.kERROR_WRONG_TYPE, $"key \"{key}\" must be an object");
    }

    /// <summary>
    /// Signs and spaces are refused but leading zeros are not, so "007" and "7" are different
    /// property names that give the same number.
    /// </summary>
    public static int ParseKey(string key, string what)
    {
        if (!int.TryParse(key, NumberStyles.None, CultureInfo.InvariantCulture, out var i))
            throw new RuleException(ErrorCode.kERROR_WRONG_TYPE, $"{what} key \"{Clip(key)}\" is not a number");
        return i;
    }

    public static long ParseLongKey(string key, string what)
    {
        if (!long.TryParse(key, NumberStyles.None, CultureInfo.InvariantCulture, out var l))
            throw new RuleException(ErrorCode.kERROR_WRONG_TYPE, $"{what} key \"{Clip(key)}\" is not a number");
        return l;
    }

    /// <summary>
    /// Key text comes from the request, so the messages quote at most its first 24 characters,
    /// followed by three dots when it was cut.
    /// </summary>
    public static string Clip(string s) => s.Length <= 24 ? s : s[..24] + "...";
}
