/*
 * Records analytics and attribution calls in lists instead of sending them anywhere. Each client
 * locks its own list both to append and to copy it out, so events may be logged on one thread
 * while another reads them.
 */
namespace Pelvrin.Platform.Services;

/// <summary>Analytics kept in memory: the default where no data folder is wired, and what tests read.</summary>
public sealed class MemoryAnalytics : IAnalyticsClient
{
    private readonly List<(string Name, AnalyticsParameter[] Parameters)> _events = new();

    public MemoryAnalytics(DependencyStatus status = DependencyStatus.Available) => Status = status;

    public DependencyStatus Status { get; set; }

    public IReadOnlyList<(string Name, AnalyticsParameter[] Parameters)> Events
    {
        // Returns a copy, so a caller can enumerate it while new events are added; later events do
        // not appear in it.
        get { lock (_events) return _events.ToArray(); }
    }

    public void LogEvent(string name, params AnalyticsParameter[] parameters)
    {
        lock (_events) _events.Add((name, parameters));
    }

    /// <summary>
    /// Status is read when the pooled task runs, not when the method is called.
    /// </summary>
    public Task<DependencyStatus> CheckAndFixDependenciesAsync() => Task.Run(() => Status);
}

/// <summary>Attribution kept in memory, for runs without a data folder and for tests.</summary>
public sealed class MemoryAttribution : IAttributionClient
{
    private readonly List<(string Name, KeyValuePair<string, string>[] Values)> _events = new();

    public string DevKey { get; private set; } = "";
    public string AppId { get; private set; } = "";
    public string CallbackObject { get; private set; } = "";
    public bool Started { get; private set; }

    public IReadOnlyList<(string Name, KeyValuePair<string, string>[] Values)> Events
    {
        get { lock (_events) return _events.ToArray(); }
    }

    public void SetDevKey(string devKey) => DevKey = devKey;
    public void SetAppId(string appId) => AppId = appId;

    public void Init(string devKey, string callbackObject)
    {
        // Replaces a key given earlier through SetDevKey; AppId stays as it was.
        DevKey = devKey;
        CallbackObject = callbackObject;
        Started = true;
    }

    public void TrackEvent(string name, IReadOnlyList<KeyValuePair<string, string>> values)
    {
        // Copies the values, so a list the caller changes afterwards does not alter the recorded
        // event.
        lock (_events) _events.Add((name, values.ToArray()));
    }
}
