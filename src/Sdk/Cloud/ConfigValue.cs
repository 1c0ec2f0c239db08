using System.Globalization;

namespace Sdk.Cloud;

public enum ValueSource { StaticValue, DefaultValue, RemoteValue }

/// <summary>One remote-configuration value as text, with the service's conversions.</summary>
public readonly struct ConfigValue
{
    readonly string? text;

    public ConfigValue(string text, ValueSource source)
    {
        this.text = text;
        Source = source;
    }

    public ValueSource Source { get; }
    public string StringValue => text ?? "";

    public bool BooleanValue => StringValue.Trim().ToLowerInvariant() is "1" or "true" or "t" or "yes" or "y" or "on";

    public long LongValue
    {
        get
        {
            var s = StringValue.Trim();
            if (long.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var l)) return l;
            // A real number is cut to its whole part, as the service does.
            return double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) && double.IsFinite(d)
                ? (long)Math.Clamp(Math.Truncate(d), long.MinValue, long.MaxValue) : 0;
        }
    }

    /// <summary>0 for text that is not a finite number (an endless fever is no tuning).</summary>
    public double DoubleValue => double.TryParse(StringValue.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out var d) && double.IsFinite(d) ? d : 0;

    public override string ToString() => StringValue;

    /// <summary>The service's text form of a default value.</summary>
    public static string TextOf(object? value) => value switch
    {
        null => "",
        string s => s,
        bool b => b ? "true" : "false",
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "",
    };
}
