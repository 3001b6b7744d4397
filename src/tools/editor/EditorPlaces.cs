namespace Pelvrin.Tools.Editor;

/// <summary>
/// Where the editor reads and saves levels, and where it stages a draft to play or measure it. Saving goes to the
/// content folder a designer works in: the one <c>PELVRIN_CONTENT</c> names, else the working copy's
/// <c>content/</c> when the program runs from a source tree (a save into the build output would be lost at the next
/// build, which copies the working copy's files over it), else the program's own <c>content/</c> (an unpacked
/// release).
/// </summary>
public sealed class EditorPlaces : IDisposable
{
    private int _stages;

    private EditorPlaces(string content, string why, string scratch)
    {
        ContentDir = content;
        Why = why;
        ScratchDir = scratch;
    }

    /// <summary>The content folder levels are read from and saved to.</summary>
    public string ContentDir { get; }
    /// <summary>Why this folder ("PELVRIN_CONTENT", "the working copy", ...), for the log and the window.</summary>
    public string Why { get; }
    /// <summary>A folder of this run's own for staged copies; removed by <see cref="Dispose"/>.</summary>
    public string ScratchDir { get; }

    public string LevelsDir => Path.Combine(ContentDir, "levels");

    public string LevelPath(int topic, int level) => LevelFile.PathFor(LevelsDir, topic, level);

    /// <param name="content">A folder given on the command line; else as the type's summary says.</param>
    public static EditorPlaces Resolve(string? content = null)
    {
        string scratch = Path.Combine(Path.GetTempPath(), "pelvrin-editor-" + Environment.ProcessId + "-" + Guid.NewGuid().ToString("N")[..6]);
        if (content != null) return new EditorPlaces(Path.GetFullPath(content), "--content", scratch);
        if (Environment.GetEnvironmentVariable("PELVRIN_CONTENT") is { Length: > 0 } env) return new EditorPlaces(Path.GetFullPath(env), "PELVRIN_CONTENT", scratch);
        if (WorkingCopy(AppContext.BaseDirectory) is { } copy) return new EditorPlaces(copy, "the working copy", scratch);
        return new EditorPlaces(GamePaths.DefaultContent, "the program's content folder", scratch);
    }

    /// <summary>The content folder of the source tree the program was built in, or null.</summary>
    public static string? WorkingCopy(string from)
    {
        for (var dir = new DirectoryInfo(from); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Pelvrin.slnx")) && Directory.Exists(Path.Combine(dir.FullName, "content", "levels")))
                return Path.Combine(dir.FullName, "content");
        return null;
    }

    /// <summary>
    /// A content folder holding the game's other data and just this one level file, for the game to play or the lab
    /// to measure a draft that is not saved: each call a fresh folder, so a check still running keeps its copy.
    /// </summary>
    public string Stage(string json, int topic, int level)
    {
        string dir = Path.Combine(ScratchDir, "stage" + Interlocked.Increment(ref _stages));
        CopyData(ContentDir, dir);
        string path = LevelFile.PathFor(Path.Combine(dir, "levels"), topic, level);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, json);
        return dir;
    }

    /// <summary>Everything of a content folder but its levels (texts, services, store), and its gates file.</summary>
    private static void CopyData(string from, string to)
    {
        Directory.CreateDirectory(Path.Combine(to, "levels"));
        // A content folder without the game's texts (a bare levels folder) borrows the program's own.
        string source = Directory.Exists(Path.Combine(from, "strings")) ? from : GamePaths.DefaultContent;
        foreach (var file in Directory.EnumerateFiles(source, "*", SearchOption.AllDirectories))
        {
            string rel = Path.GetRelativePath(source, file);
            if (rel.StartsWith("levels" + Path.DirectorySeparatorChar, StringComparison.Ordinal) && Path.GetFileName(rel) != "gates.json") continue;
            string target = Path.Combine(to, rel);
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target, overwrite: true);
        }
    }

    /// <summary>Writes a level file whole or not at all: into a temporary file beside it, then moved over it.</summary>
    public static void WriteAtomically(string path, string text)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        string temp = path + ".saving";
        File.WriteAllText(temp, text);
        File.Move(temp, path, overwrite: true);
    }

    public void Dispose()
    {
        try { if (Directory.Exists(ScratchDir)) Directory.Delete(ScratchDir, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
