using Pelvrin.Platform.Files;

namespace Pelvrin.Platform.Services;

/// <summary>What the analytics SDK's dependency check reports.</summary>
public enum DependencyStatus
{
    Available,
    UnavailableDisabled,
    UnavailableInvalid,
    UnavailableMissing,
    UnavailablePermission,
    UnavailableUpdaterequired,
    UnavailableUpdating,
    UnavailableOther,
}

/// <summary>One event parameter: a 64-bit integer, a real number or a text.</summary>
public readonly record struct AnalyticsParameter(string Name, object Value)
{
    public static AnalyticsParameter Of(string name, long value) => new(name, value);
    public static AnalyticsParameter Of(string name, string value) => new(name, value);
}

/// <summary>The analytics half of the analytics and cloud-messaging SDK.</summary>
public interface IAnalyticsClient
{
    /// <summary>The SDK's standard login event.</summary>
    public const string LoginEvent = "login";

    void LogEvent(string name, params AnalyticsParameter[] parameters);

    /// <summary>Checks (and where it can, fixes) what the SDK needs; the continuation may run on any thread.</summary>
    Task<DependencyStatus> CheckAndFixDependenciesAsync();
}

/// <summary>Analytics stand-in: each event becomes a line of <c>analytics.jsonl</c>.</summary>
public sealed class JsonLinesAnalytics : IAnalyticsClient
{
    private readonly JsonLinesFile _file;
    private readonly ILocalClock _clock;
    private readonly DependencyStatus _status;

    /// <param name="status">What the dependency check reports, so tests can make it fail.</param>
    public JsonLinesAnalytics(JsonLinesFile file, ILocalClock? clock = null, DependencyStatus status = DependencyStatus.Available)
    {
        _file = file;
        _clock = clock ?? new SystemLocalClock();
        _status = status;
    }

    public void LogEvent(string name, params AnalyticsParameter[] parameters)
    {
        var values = new Dictionary<string, object>();
        foreach (var p in parameters) values[p.Name] = p.Value;
        string time = _clock.Now.ToString("o");
        _file.Append(json =>
        {
            json.WriteString("time", time);
            json.WriteString("event", name);
            json.WriteStartObject("parameters");
            foreach (var (key, value) in values)
            {
                json.WritePropertyName(key);
                JsonLinesFile.WriteValue(json, value);
            }
            json.WriteEndObject();
        });
    }

    // Like the real SDK, the answer comes back on a pool thread.
    public Task<DependencyStatus> CheckAndFixDependenciesAsync() => Task.Run(() => _status);
}
