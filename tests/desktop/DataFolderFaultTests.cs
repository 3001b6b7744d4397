/*
 * Starts the built desktop program for 60 frames on a temporary data folder in which one thing was
 * broken beforehand. Each test seeds the same settings.json, lets the program run to its end, and
 * then judges it by exit code, by the wording on its error stream and by what lies in the folder.
 */
using Pelvrin.Tests.Platform;

namespace Pelvrin.Tests.Desktop;

/// <summary>The real game over a data folder with one broken part: the rest works as before.</summary>
public sealed class DataFolderFaultTests
{
    /// <summary>
    /// Has no "free" entry, so finding one after a run proves that the program wrote the file, and
    /// unchanged text proves that it did not.
    /// </summary>
    private const string Stored = "{\"int\":{\"Hint\":55,\"FreeHint\":1}}";

    [SkippableFact]
    public void A_cache_folder_that_is_a_file_costs_only_the_cache()
    {
        DesktopProcess.RequireScreen();
        using var temp = new TempFolder();
        File.WriteAllText(temp.File("settings.json"), Stored);
        // A file and a folder cannot share a name, so creating the cache folder has to fail while
        // the rest of the data folder stays writable.
        File.WriteAllText(temp.File("cache"), "not a folder");

        var run = DesktopProcess.Run(["--frames", "60", "--data-dir", temp.Path], needsScreen: true);

        Assert.True(run.ExitCode == 0, $"Exit code {run.ExitCode}.\n{run.Output}\n{run.Errors}");
        Assert.Contains($"[error] The cache folder {temp.File("cache")} could not be created", run.Errors);
        // Both messages about settings that cannot be stored contain these words, so their absence
        // shows the fault stayed with the cache.
        Assert.DoesNotContain("memory only", run.Errors);
        // The first-run sound switches were written next to the stored balance.
        string settings = File.ReadAllText(temp.File("settings.json"));
        Assert.Contains("\"free\":1", settings);
        Assert.Contains("\"Hint\":55", settings);
        Assert.Contains("Data folder: " + temp.Path, File.ReadAllText(temp.File("pelvrin.log")));
        // Every name the run left is one that a promotion video may never take.
        Assert.All(Directory.EnumerateFileSystemEntries(temp.Path).Select(Path.GetFileName), name => Assert.True(Pelvrin.Platform.Files.DataFolders.IsOwnName(name!), name));
    }

    [SkippableFact]
    public void A_read_only_data_folder_is_read_and_its_file_left_as_it_was()
    {
        DesktopProcess.RequireScreen();
        using var temp = new TempFolder();
        File.WriteAllText(temp.File("settings.json"), Stored);

        DesktopProcess.Result run;
        // The using ends with the run, so the checks below and the removal of the temp folder come
        // after ReadOnlyFolder is disposed.
        using (ReadOnlyFolder.Make(temp.Path))
            run = DesktopProcess.Run(["--frames", "60", "--data-dir", temp.Path], needsScreen: true);

        Assert.True(run.ExitCode == 0, $"Exit code {run.ExitCode}.\n{run.Output}\n{run.Errors}");
        Assert.Contains($"[error] The data folder {temp.Path} cannot be written", run.Errors);
        Assert.Contains("the stored settings are read and changes are kept in memory only.", run.Errors);
        // The message required above ends in "changes are kept in memory only.", which does not
        // match this text, so the two checks tell the two messages apart.
        Assert.DoesNotContain("settings are kept in memory only.", run.Errors);
        Assert.Equal(Stored, File.ReadAllText(temp.File("settings.json")));
        // Not even pelvrin.log may appear here, though a run with a writable folder leaves one.
        Assert.Equal(new[] { "settings.json" }, Directory.EnumerateFileSystemEntries(temp.Path).Select(Path.GetFileName));
    }
}
