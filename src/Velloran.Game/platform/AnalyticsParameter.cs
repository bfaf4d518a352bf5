namespace Velloran;

/// <summary>One analytics parameter: a name with a 64-bit integer, a double or a text value.</summary>
public readonly record struct AnalyticsParameter
{
    private AnalyticsParameter(string name, long? integer, double? number, string? text)
    {
        Name = name;
        Integer = integer;
        Number = number;
        Text = text;
    }

    public string Name { get; }
    public long? Integer { get; }
    public double? Number { get; }
    public string? Text { get; }

    public static AnalyticsParameter Of(string name, long value) => new(name, value, null, null);
    public static AnalyticsParameter Of(string name, double value) => new(name, null, value, null);
    public static AnalyticsParameter Of(string name, string value) => new(name, null, null, value);

    /// <summary>
    /// A value as its text decides: an integer when the text reads as one, else a double when
    /// it reads as a finite number, else the text itself.
    /// </summary>
    public static AnalyticsParameter FromValue(string name, object? value)
    {
        var text = value switch
        {
            null => "",
            IFormattable f => f.ToString(null, System.Globalization.CultureInfo.InvariantCulture),
            _ => value.ToString() ?? "",
        };
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        if (long.TryParse(text, System.Globalization.NumberStyles.AllowLeadingSign, inv, out var l)) return Of(name, l);
        if (double.TryParse(text, System.Globalization.NumberStyles.Float, inv, out var d) && double.IsFinite(d)) return Of(name, d);
        return Of(name, text);
    }
}
