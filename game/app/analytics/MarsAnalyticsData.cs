namespace Quillo.Mars.Analytics;

/// <summary>Base of the per-mode analytics records: collected while a mode runs, sent as one event.</summary>
public abstract class MarsAnalyticsData
{
    public abstract string EventName { get; }
    /// <summary>The event's properties; empty when <see cref="SendEvent"/> is false.</summary>
    public abstract Dictionary<string, object?> GetData();
    public abstract void ResetAllData();
    /// <summary>Whether the record holds enough to be sent.</summary>
    public abstract bool SendEvent { get; }
}
