/// <summary>The game scene's name and build index; the loading scene is index 0.</summary>
public static class GameSceneInfo
{
    public const string Name = "1.StartGame";
    public const int BuildIndex = 1;
    public const string LoadingName = "0.Loading";
    public const int LoadingIndex = 0;
}

/// <summary>Where the game's data files are.</summary>
public static class GamePaths
{
    private static readonly Lazy<string> Default = new(FindContent);
    [ThreadStatic] private static string? _override;

    /// <summary>The content folder: next to the program (copied at build), unless set for this thread's game.</summary>
    public static string Content
    {
        get => _override ?? Default.Value;
        set => _override = value;
    }

    public static string Levels => Path.Combine(Content, "levels");

    /// <summary>The content folder of the program, whatever this thread's game uses.</summary>
    public static string DefaultContent => Default.Value;

    private static string FindContent()
    {
        // A designer can point a built program at a working copy's content folder.
        if (Environment.GetEnvironmentVariable("PELVRIN_CONTENT") is { Length: > 0 } fromEnv) return Path.GetFullPath(fromEnv);
        var beside = Path.Combine(AppContext.BaseDirectory, "content");
        if (Directory.Exists(beside)) return beside;
        // Running from a source tree without a build copy: walk up to the repository's content folder.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (Directory.Exists(Path.Combine(candidate, "levels"))) return candidate;
        }
        return beside;
    }
}
