/// <summary>
/// A level opened straight from the command line (for testers and designers): the game scene's first frame opens it
/// whatever the grids' locks say, and replaying it stays allowed for the rest of the run.
/// </summary>
public static class DirectLevel
{
    [ThreadStatic] private static (int Topic, int Level)? _level;
    [ThreadStatic] private static bool _pending;

    /// <summary>Asks the next game scene to open this level (topic 1 … 5, level 1 … 20).</summary>
    public static void Request(int topic, int level)
    {
        _level = (topic, level);
        _pending = true;
    }

    /// <summary>True for the level that was asked for, which its grid opens even while locked.</summary>
    public static bool Allows(int topic, int level) => _level == (topic, level);

    /// <summary>The request, once: the scene that takes it opens the level.</summary>
    public static bool TakePending(out int topic, out int level)
    {
        (topic, level) = _level ?? (0, 0);
        if (!_pending || _level == null) return false;
        _pending = false;
        return true;
    }

    public static void Reset()
    {
        _level = null;
        _pending = false;
    }
}
