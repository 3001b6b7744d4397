using Pelvrin.Platform.Files;

namespace Pelvrin.Platform.Services;

/// <summary>The install-attribution SDK as the game uses it.</summary>
public interface IAttributionClient
{
    void SetDevKey(string devKey);
    void SetAppId(string appId);
    /// <summary>Starts the SDK; <paramref name="callbackObject"/> names the object that receives its results.</summary>
    void Init(string devKey, string callbackObject);
    void TrackEvent(string name, IReadOnlyList<KeyValuePair<string, string>> values);
}

/// <summary>
/// Attribution stand-in: the start and each event become lines of <c>attribution.jsonl</c>. The dev key is kept
/// in memory only; the file records whether one was given, never its value.
/// </summary>
public sealed class JsonLinesAttribution : IAttributionClient
{
    private readonly JsonLinesFile _file;
    private readonly ILocalClock _clock;
    private string _devKey = "";

    public JsonLinesAttribution(JsonLinesFile file, ILocalClock? clock = null)
    {
        _file = file;
        _clock = clock ?? new SystemLocalClock();
    }

    public string AppId { get; private set; } = "";
    public bool Started { get; private set; }
    public bool HasDevKey => _devKey.Length > 0;

    public void SetDevKey(string devKey) => _devKey = devKey ?? "";
    public void SetAppId(string appId) => AppId = appId ?? "";

    public void Init(string devKey, string callbackObject)
    {
        _devKey = devKey ?? "";
        Started = true;
        string time = Now(), appId = AppId;
        bool devKeySet = HasDevKey;
        _file.Append(json =>
        {
            json.WriteString("time", time);
            json.WriteString("start", appId);
            json.WriteBoolean("devKeySet", devKeySet);
            json.WriteString("callbackObject", callbackObject);
        });
    }

    public void TrackEvent(string name, IReadOnlyList<KeyValuePair<string, string>> values)
    {
        // An ordered map keeps the values in the order the game gave them.
        var ordered = new System.Collections.Specialized.OrderedDictionary();
        foreach (var (k, v) in values) ordered[k] = v;
        string time = Now();
        _file.Append(json =>
        {
            json.WriteString("time", time);
            json.WriteString("event", name);
            json.WriteStartObject("values");
            foreach (System.Collections.DictionaryEntry e in ordered)
            {
                json.WritePropertyName((string)e.Key);
                JsonLinesFile.WriteValue(json, e.Value);
            }
            json.WriteEndObject();
        });
    }

    private string Now() => _clock.Now.ToString("o");
}
