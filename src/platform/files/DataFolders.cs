namespace Pelvrin.Platform.Files;

/// <summary>Where the game keeps its files: the persistent data folder and the temporary cache folder.</summary>
public sealed class DataFolders
{
    public DataFolders(string data, string cache)
    {
        Data = data;
        Cache = cache;
    }

    public string Data { get; }
    public string Cache { get; }

    public const string LogFileName = "pelvrin.log";
    public const string AnalyticsFileName = "analytics.jsonl";
    public const string AttributionFileName = "attribution.jsonl";
    public const string PushInboxName = "push-inbox";

    /// <summary>
    /// The names the game itself keeps in its data folder (the settings, the store account, the log, the event files,
    /// the push inbox, the daily file, the window's place, and the cache folder under an override folder).
    /// </summary>
    public static readonly IReadOnlyList<string> OwnNames = new[]
    {
        Storage.DataFolderSettings.FileName, Store.StoreAccount.FileName, LogFileName, AnalyticsFileName, AttributionFileName,
        PushInboxName, "save_Day.txt", "window.json", "cache",
    };

    /// <summary>
    /// True for a name that a file from outside (a downloaded video) must never take: one of <see cref="OwnNames"/>, in
    /// any letter case, one of their temporary or set-aside copies ("settings.json.tmp", ".corrupt"), or a hidden name.
    /// </summary>
    public static bool IsOwnName(string name) =>
        name.StartsWith('.') || OwnNames.Any(own => name.Equals(own, StringComparison.OrdinalIgnoreCase) ||
            name.StartsWith(own + ".", StringComparison.OrdinalIgnoreCase));

    /// <summary>
    /// <c>$XDG_DATA_HOME/pelvrin</c> (else <c>~/.local/share/pelvrin</c>, else the working folder) and
    /// <c>$XDG_CACHE_HOME/pelvrin</c> (else <c>~/.cache/pelvrin</c>); an override folder replaces both
    /// (its <c>cache</c> subfolder holds the cache).
    /// </summary>
    public static DataFolders Resolve(string? overrideDir = null, Func<string, string?>? env = null)
    {
        env ??= Environment.GetEnvironmentVariable;
        if (!string.IsNullOrEmpty(overrideDir))
        {
            var full = Path.GetFullPath(overrideDir);
            return new DataFolders(full, Path.Combine(full, "cache"));
        }
        string? home = env("HOME");
        string data = NonEmpty(env("XDG_DATA_HOME")) is { } xdgData
            ? Path.Combine(xdgData, "pelvrin")
            : home is { Length: > 0 } ? Path.Combine(home, ".local", "share", "pelvrin")
            : Path.Combine(Directory.GetCurrentDirectory(), "pelvrin-data");
        string cache = NonEmpty(env("XDG_CACHE_HOME")) is { } xdgCache
            ? Path.Combine(xdgCache, "pelvrin")
            : home is { Length: > 0 } ? Path.Combine(home, ".cache", "pelvrin")
            : Path.Combine(data, "cache");
        return new DataFolders(data, cache);
    }

    /// <summary>A fresh folder under the system temp folder (tests, headless tools).</summary>
    public static DataFolders Temporary()
    {
        var dir = Path.Combine(Path.GetTempPath(), "pelvrin-" + Guid.NewGuid().ToString("N")[..12]);
        return new DataFolders(dir, Path.Combine(dir, "cache"));
    }

    /// <summary>Creates both folders; false (and the reason) when the disk refuses.</summary>
    public bool TryCreate(out string? error)
    {
        try
        {
            Directory.CreateDirectory(Data);
            Directory.CreateDirectory(Cache);
            error = null;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = e.Message;
            return false;
        }
    }

    private static string? NonEmpty(string? s) => string.IsNullOrEmpty(s) ? null : s;
}
