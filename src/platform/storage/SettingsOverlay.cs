namespace Pelvrin.Platform.Storage;

/// <summary>
/// Reads through to another store and keeps every change in memory over it, so a run can play freely and leave the
/// stored settings as they were (a level opened from the command line).
/// </summary>
public sealed class SettingsOverlay(IStoredSettings under) : IStoredSettings
{
    private readonly MemorySettings _changes = new();
    private readonly HashSet<string> _deleted = new(StringComparer.Ordinal);
    private bool _cleared;

    private bool Below(string key) => !_cleared && !_deleted.Contains(key);

    public int GetInt(string key, int defaultValue = 0) =>
        _changes.HasKey(key) ? _changes.GetInt(key, defaultValue) : Below(key) ? under.GetInt(key, defaultValue) : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        _changes.HasKey(key) ? _changes.GetFloat(key, defaultValue) : Below(key) ? under.GetFloat(key, defaultValue) : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        _changes.HasKey(key) ? _changes.GetString(key, defaultValue) : Below(key) ? under.GetString(key, defaultValue) : defaultValue;

    public void SetInt(string key, int value) => _changes.SetInt(key, value);
    public void SetFloat(string key, float value) => _changes.SetFloat(key, value);
    public void SetString(string key, string value) => _changes.SetString(key, value);

    public bool HasKey(string key) => _changes.HasKey(key) || Below(key) && under.HasKey(key);

    public void DeleteKey(string key)
    {
        _changes.DeleteKey(key);
        _deleted.Add(key);
    }

    public void DeleteAll()
    {
        _changes.DeleteAll();
        _cleared = true;
    }

    public void Save() { }
}
