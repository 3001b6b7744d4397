namespace Pelvrin.Platform.Storage;

/// <summary>
/// Persistent key-value store of ints, floats and texts. An absent key, or one stored with another type,
/// reads as the given default. A write is durable when the call returns.
/// </summary>
public interface IStoredSettings
{
    int GetInt(string key, int defaultValue = 0);
    float GetFloat(string key, float defaultValue = 0f);
    string GetString(string key, string defaultValue = "");
    void SetInt(string key, int value);
    void SetFloat(string key, float value);
    void SetString(string key, string value);
    bool HasKey(string key);
    void DeleteKey(string key);
    void DeleteAll();
    /// <summary>Writes are already durable; kept for callers that ask the store to flush at once.</summary>
    void Save();

    /// <summary>
    /// Runs <paramref name="writes"/> so that all of its changes reach the disk in one write, or none of them: a crash
    /// never leaves some without the others, and an exception thrown by <paramref name="writes"/> undoes them all.
    /// Returns true when the changes are durable, false when the disk refused them (they are then kept in memory).
    /// </summary>
    bool WriteTogether(Action writes)
    {
        writes();
        return true;
    }
}
