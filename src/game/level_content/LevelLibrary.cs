/// <summary>Every level file of the game, loaded and validated; a file that failed keeps its error.</summary>
public sealed class LevelLibrary
{
    /// <summary>
    /// Topics and levels count from 1, so both grids are read at [topic - 1, level - 1]. LoadOne's
    /// first run for a level fills one of the two: the file, or the reason it was refused.
    /// </summary>
    private readonly LevelFile?[,] _files = new LevelFile?[Topics.Count, Topics.LevelsPerTopic];
    private readonly string?[,] _errors = new string?[Topics.Count, Topics.LevelsPerTopic];

    public LevelLibrary(string levelsDir) => LevelsDir = levelsDir;

    public string LevelsDir { get; }

    /// <summary>
    /// Null means the level was not loaded or was refused; ErrorOf then has the reason, if there is
    /// one.
    /// </summary>
    public LevelFile? Get(int topic, int level) => _files[topic - 1, level - 1];
    public string? ErrorOf(int topic, int level) => _errors[topic - 1, level - 1];
    public string PathOf(int topic, int level) => LevelFile.PathFor(LevelsDir, topic, level);

    /// <summary>Loads all 100 files, reporting progress 0 … 1 as it goes.</summary>
    public static LevelLibrary Load(string levelsDir, IProgress<float>? progress = null)
    {
        var lib = new LevelLibrary(levelsDir);
        int done = 0;
        for (int t = 1; t <= Topics.Count; t++)
        {
            for (int l = 1; l <= Topics.LevelsPerTopic; l++)
            {
                lib.LoadOne(t, l);
                // The count goes up before the division and the cast keeps the fraction, so 100
                // levels report 0.01 first and 1 last.
                progress?.Report(++done / (float)(Topics.Count * Topics.LevelsPerTopic));
            }
        }
        return lib;
    }

    public void LoadOne(int topic, int level)
    {
        string path = PathOf(topic, level);
        if (!File.Exists(path))
        {
            _errors[topic - 1, level - 1] = $"{path}: file is missing";
            return;
        }
        try
        {
            var file = LevelFile.Load(path);
            string expected = Topics.Ids[topic - 1];
            // Catches a valid file stored under another level's path. Throwing inside the try
            // sends the message to the catch below.
            if (file.Topic != expected || file.Level != level)
                throw new LevelFileException($"{path}: says it is {file.Topic} level {file.Level}, expected {expected} level {level}");
            _files[topic - 1, level - 1] = file;
        }
        catch (LevelFileException e)
        {
            // Only LevelFileException becomes a stored error; other exceptions leave LoadOne and
            // end Load.
            _errors[topic - 1, level - 1] = e.Message;
        }
    }

    public IEnumerable<(int Topic, int Level, LevelFile File)> All()
    {
        for (int t = 1; t <= Topics.Count; t++)
            for (int l = 1; l <= Topics.LevelsPerTopic; l++)
                if (_files[t - 1, l - 1] is { } f) yield return (t, l, f);
    }
}
