using Pelvrin.Platform.Storage;

/// <summary>
/// The stored settings as the game's statics reach them. Bound once per engine by <c>PelvrinGame.Install</c>.
/// Nothing is cached: every read goes to the store.
/// </summary>
public static class Prefs
{
    [ThreadStatic] private static IStoredSettings? _current;

    public static IStoredSettings Store
    {
        get => _current ??= new MemorySettings();
        set => _current = value ?? throw new ArgumentNullException(nameof(value));
    }

    private static IStoredSettings _store => Store;

    public static int GetInt(string key, int defaultValue = 0) => _store.GetInt(key, defaultValue);
    public static float GetFloat(string key, float defaultValue = 0f) => _store.GetFloat(key, defaultValue);
    public static string GetString(string key, string defaultValue = "") => _store.GetString(key, defaultValue);
    public static void SetInt(string key, int value) => _store.SetInt(key, value);
    public static void SetFloat(string key, float value) => _store.SetFloat(key, value);
    public static void SetString(string key, string value) => _store.SetString(key, value);
    public static bool HasKey(string key) => _store.HasKey(key);
    public static void Save() => _store.Save();

    /// <summary>
    /// The changes <paramref name="writes"/> makes reach the disk in one write: each write is flushed to disk, which
    /// costs the frame 10–35 ms, so defaults and documents set together are written together.
    /// </summary>
    public static bool WriteTogether(Action writes) => _store.WriteTogether(writes);

    /// <summary>A stored switch is on exactly when it holds 1.</summary>
    public static bool IsOn(string key, int defaultValue = 0) => _store.GetInt(key, defaultValue) == 1;
    public static void SetSwitch(string key, bool on) => _store.SetInt(key, on ? 1 : 0);
}
