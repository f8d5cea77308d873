using System.Globalization;
using Morvantil.Core;

namespace Quillo.Mars.Analytics;

/// <summary>Base of the per-mode analytics records: collected while a mode runs, sent as one event.</summary>
public abstract class MarsAnalyticsData
{
    public abstract string EventName { get; }
    /// <summary>The event's properties, in a fixed order; empty when <see cref="SendEvent"/> is false.</summary>
    public abstract Dictionary<string, object?> GetData();
    public abstract void ResetAllData();
    /// <summary>Whether the record holds enough to be sent.</summary>
    public abstract bool SendEvent { get; }

    /// <summary>Tracks the record as its event (flushed) when it holds enough, then empties it in every case.</summary>
    public void Send()
    {
        if (SendEvent) MorvantilAnalyticsManager.Track(EventName, GetData(), true);
        ResetAllData();
    }

    /// <summary>A list as one property text: items joined with ",", numbers in the invariant culture.</summary>
    public static string Join<T>(IEnumerable<T> items) =>
        string.Join(",", items.Select(i => i is IFormattable f ? f.ToString(null, CultureInfo.InvariantCulture) : i?.ToString() ?? ""));
}
