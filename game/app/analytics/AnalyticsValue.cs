namespace Morvantil.Core;

public enum AnalyticsValueKind { Empty, String, Float, Double, Int, UInt, Long, ULong, Bool, Object }

/// <summary>A value as the analytics service takes it: one scalar of a known kind, or an ordered property object.</summary>
public sealed class AnalyticsValue
{
    public static readonly AnalyticsValue Empty = new(AnalyticsValueKind.Empty, null);

    public AnalyticsValue(AnalyticsValueKind kind, object? raw) { Kind = kind; Raw = raw; }

    public AnalyticsValueKind Kind { get; }
    public object? Raw { get; }
    public IReadOnlyList<KeyValuePair<string, AnalyticsValue>> Entries =>
        Raw as IReadOnlyList<KeyValuePair<string, AnalyticsValue>> ?? Array.Empty<KeyValuePair<string, AnalyticsValue>>();

    public static AnalyticsValue Object(IReadOnlyList<KeyValuePair<string, AnalyticsValue>> entries) => new(AnalyticsValueKind.Object, entries);

    /// <summary>The value of a property of an object value, or null.</summary>
    public AnalyticsValue? this[string key] => Entries.FirstOrDefault(e => e.Key == key).Value;

    public override string ToString() => Kind == AnalyticsValueKind.Object
        ? "{" + string.Join(", ", Entries.Select(e => e.Key + ": " + e.Value)) + "}"
        : Convert.ToString(Raw, System.Globalization.CultureInfo.InvariantCulture) ?? "";
}

/// <summary>One tracked event, as handed to the analytics client.</summary>
public sealed record TrackedEvent(string Name, AnalyticsValue Properties, bool Flushed);
