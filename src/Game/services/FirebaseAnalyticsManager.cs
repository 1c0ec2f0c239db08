using Engine;
using Sdk;
using Sdk.Cloud;

namespace Marvok;

/// <summary>
/// The single analytics sink. Events raised before the service is ready wait in a queue and go
/// out in arrival order at <see cref="Init"/>; from then on they are sent at once.
/// </summary>
public class FirebaseAnalyticsManager : Component
{
    /// <summary>Events held while the services cannot start; later ones are dropped (one warning).</summary>
    public const int QUEUE_LIMIT = 2000;

    public sealed class Logger
    {
        public Logger(string eventName, EventParameter[] parameters)
        {
            EventName = eventName;
            Parameters = parameters;
        }

        public string EventName { get; }
        public EventParameter[] Parameters { get; }
    }

    sealed class Queue { public List<Logger>? loggers; public bool warned; }

    static readonly ManagerSlot<FirebaseAnalyticsManager> instance = new();
    static readonly PerRuntime<Queue> queue = new(() => new Queue());

    public bool isAnalyticsEnabled = true;
    public bool isInitialized;

    public static FirebaseAnalyticsManager? Instance => ManagerLookup.Live(instance);

    /// <summary>Events waiting for the service (none once it has started).</summary>
    public static int QueuedCount => queue.Value.loggers?.Count ?? 0;

    public static void LogEvent(string eventName, params EventParameter[] parameters)
    {
        var logger = new Logger(eventName, parameters ?? Array.Empty<EventParameter>());
        var m = Instance;
        if (m != null && m.isInitialized)
        {
            Send(logger, false);
            return;
        }
        var q = queue.Value;
        q.loggers ??= new List<Logger>();
        if (q.loggers.Count >= QUEUE_LIMIT)
        {
            if (!q.warned) Debug.LogWarning("Firebase: the event queue is full; later events are dropped.");
            q.warned = true;
            return;
        }
        q.loggers.Add(logger);
    }

    static void Send(Logger logger, bool queued)
    {
        Debug.Log("Firebase Log EventName:" + logger.EventName + "  paramCount=" + logger.Parameters.Length);
        var analytics = CloudApp.Current.Analytics;
        if (queued) analytics.LogQueuedEvent(logger.EventName, logger.Parameters);
        else if (logger.Parameters.Length == 0) analytics.LogEvent(logger.EventName);
        else analytics.LogEvent(logger.EventName, logger.Parameters);
    }

    public void Init()
    {
        if (Object.Transform.Parent == null) Object.KeepAcrossLoads();
        instance.Set(this);
        CloudApp.Current.Analytics.SetAnalyticsCollectionEnabled(isAnalyticsEnabled);
        isInitialized = true;
        var q = queue.Value;
        var pending = q.loggers;
        q.loggers = null;
        if (pending == null) return;
        foreach (var l in pending) Send(l, true);
    }
}
