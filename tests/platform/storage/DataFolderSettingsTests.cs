/*
 * Opens settings through DataFolderSettings while the cache folder, the data folder or the way to
 * it is made unusable, and checks what is still read, saved and logged. Each test prepares the
 * fault on disk first and only then calls Open, which takes both folder paths, the log and a
 * callback for settings that cannot be saved. The tests tell the cases apart by the number of
 * callbacks and by the wording of the errors.
 */
using Pelvrin.Platform.Diagnostics;
using Pelvrin.Platform.Files;
using Pelvrin.Platform.Storage;

namespace Pelvrin.Tests.Platform.Storage;

/// <summary>Each folder's fault stays its own: the cache's costs only the cache, a data folder that refuses writes is still read.</summary>
public class DataFolderSettingsTests : IDisposable
{
    private const string Stored = "{\"int\":{\"Hint\":55,\"FreeHint\":1}}";
    private readonly TempFolder _dir = new();
    private readonly Log _log = new();
    private readonly MemoryLogSink _lines = new();
    /// <summary>
    /// Counts the callback's runs: 0 when saving works, 1 when the data folder is at fault.
    /// </summary>
    private int _cannotSave;

    public DataFolderSettingsTests() => _log.AddSink(_lines);

    public void Dispose() => _dir.Dispose();

    private IStoredSettings Open(string data, string cache) => DataFolderSettings.Open(new DataFolders(data, cache), _log, () => _cannotSave++);

    /// <summary>A cache folder that cannot be made: a regular file where it goes, or a file where its parent goes.</summary>
    [Theory]
    [InlineData("cache")]
    [InlineData("xdg-cache/pelvrin")]
    public void A_bad_cache_folder_leaves_the_stored_settings_read_and_saved(string cache)
    {
        string data = _dir.File("data");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "settings.json"), Stored);
        // For "cache" the file stands at the cache path itself, inside the data folder. For
        // "xdg-cache/pelvrin" it stands at "xdg-cache", so the parent of the cache path is no
        // folder.
        string cachePath = cache == "cache" ? Path.Combine(data, "cache") : _dir.File(cache);
        File.WriteAllText(cache == "cache" ? cachePath : Path.GetDirectoryName(cachePath)!, "not a folder");

        var settings = Open(data, cachePath);
        Assert.Equal(55, settings.GetInt("Hint"));
        settings.SetInt("Hint", 54);
        // Reads the file through a second store, to prove that 54 reached the disk. Its own Log
        // keeps any messages of that store out of _lines.
        Assert.Equal(54, FileSettings.Open(Path.Combine(data, "settings.json"), new Log()).GetInt("Hint"));
        Assert.Equal(0, _cannotSave);
        Assert.Single(_lines.Errors, e => e.StartsWith($"The cache folder {cachePath} could not be created", StringComparison.Ordinal));
        Assert.DoesNotContain(_lines.Errors, e => e.Contains("memory only", StringComparison.Ordinal));
    }

    [SkippableFact]
    public void A_data_folder_that_refuses_writes_is_read_and_the_game_plays_on_from_memory()
    {
        string data = _dir.File("data");
        // The cache folder is made beforehand, so Open need not create it inside a folder that
        // refuses writes.
        Directory.CreateDirectory(Path.Combine(data, "cache"));
        File.WriteAllText(Path.Combine(data, "settings.json"), Stored);
        IStoredSettings settings;
        using (ReadOnlyFolder.Make(data))
        {
            settings = Open(data, Path.Combine(data, "cache"));
            Assert.Equal(55, settings.GetInt("Hint"));
            Assert.Equal(1, _cannotSave);
            Assert.Contains(_lines.Errors, e => e.StartsWith($"The data folder {data} cannot be written", StringComparison.Ordinal));

            settings.SetInt("Hint", 54);
            Assert.Equal(54, settings.GetInt("Hint"));
            // The new value lives in memory only; the file keeps its old text.
            Assert.Equal(Stored, File.ReadAllText(Path.Combine(data, "settings.json")));
        }
        // Nothing besides the two prepared entries may remain, such as a file left from testing
        // whether the folder can be written.
        Assert.Equal(new[] { "cache", "settings.json" }, Directory.EnumerateFileSystemEntries(data).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        // An error that speaks of "memory only" must also mention reading, since the stored values
        // were loaded here.
        Assert.DoesNotContain(_lines.Errors, e => e.Contains("memory only", StringComparison.Ordinal) && !e.Contains("read", StringComparison.Ordinal));
    }

    [Fact]
    public void A_data_folder_that_cannot_be_made_keeps_the_settings_in_memory()
    {
        File.WriteAllText(_dir.File("file"), "");
        // "file" is a regular file, so no folder "data" can be made beneath it.
        var settings = Open(_dir.File("file", "data"), _dir.File("cache"));
        Assert.IsType<MemorySettings>(settings);
        Assert.Equal(1, _cannotSave);
        Assert.Contains(_lines.Errors, e => e.StartsWith("The data folder could not be created", StringComparison.Ordinal) && e.EndsWith("settings are kept in memory only.", StringComparison.Ordinal));
    }
}
