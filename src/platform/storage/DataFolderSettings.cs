using Pelvrin.Platform.Diagnostics;
using Pelvrin.Platform.Files;

namespace Pelvrin.Platform.Storage;

/// <summary>
/// Opens the stored settings of a data folder so that each folder's fault stays its own: a cache folder that cannot
/// be made costs only the cache (shared screenshots), and a data folder that cannot be written is still read, so the
/// game plays with the stored progress and keeps its changes in memory. Only a data folder that cannot even be made
/// leaves the settings empty.
/// </summary>
public static class DataFolderSettings
{
    public const string FileName = "settings.json";

    /// <summary>
    /// The settings file of <paramref name="folders"/>'s data folder; <paramref name="cannotSave"/> runs when the
    /// player's progress will not be kept (at once for a folder that refuses writes, later when a write fails).
    /// </summary>
    public static IStoredSettings Open(DataFolders folders, Log log, Action cannotSave)
    {
        bool data = TryCreate(folders.Data, out var dataError);
        if (!TryCreate(folders.Cache, out var cacheError))
            log.Error($"The cache folder {folders.Cache} could not be created ({cacheError}); shared screenshots are not kept in this run.");
        if (!data)
        {
            log.Error($"The data folder could not be created ({dataError}); settings are kept in memory only.");
            cannotSave();
            return new MemorySettings();
        }
        var store = FileSettings.Open(Path.Combine(folders.Data, FileName), log);
        if (!CanWrite(folders.Data, out var writeError))
        {
            log.Error($"The data folder {folders.Data} cannot be written ({writeError}); the stored settings are read and changes are kept in memory only.");
            cannotSave();
        }
        store.WriteFailed += _ => cannotSave();
        return store;
    }

    private static bool TryCreate(string folder, out string? error)
    {
        try
        {
            Directory.CreateDirectory(folder);
            error = null;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = e.Message;
            return false;
        }
    }

    /// <summary>Whether a file can be made in the folder: a probe file is created and removed at once.</summary>
    public static bool CanWrite(string folder, out string? error)
    {
        string probe = Path.Combine(folder, ".write-probe-" + Guid.NewGuid().ToString("N")[..8]);
        try
        {
            using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
            error = null;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = e.Message;
            return false;
        }
    }
}
