namespace Sdk.Cloud;

/// <summary>Analytics: events go to the event log while collection is on.</summary>
public sealed class CloudAnalytics
{
    public const string SOURCE = "analytics";

    public bool CollectionEnabled { get; private set; }

    public void SetAnalyticsCollectionEnabled(bool enabled) => CollectionEnabled = enabled;

    public void LogEvent(string name) => LogEvent(name, Array.Empty<EventParameter>());

    public void LogEvent(string name, params EventParameter[] parameters) => Send(name, parameters, false);

    /// <summary>An event the game held back until the service was ready; the log marks it queued.</summary>
    public void LogQueuedEvent(string name, EventParameter[] parameters) => Send(name, parameters, true);

    void Send(string name, EventParameter[] parameters, bool queued)
    {
        if (!CollectionEnabled || string.IsNullOrEmpty(name)) return;
        EventLog.Current.Write(new EventRecord(DateTime.Now, SOURCE, name, parameters.ToArray(), queued));
    }
}
