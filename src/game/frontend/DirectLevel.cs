/// <summary>
/// A level opened straight from the command line (for testers and designers): the game scene's first frame opens it
/// whatever the grids' locks say, and replaying it stays allowed for the rest of the run.
/// </summary>
public static class DirectLevel
{
    [ThreadStatic] private static (int Topic, int Level)? _level;
    [ThreadStatic] private static bool _pending;
    [ThreadStatic] private static Action? _leave;

    /// <summary>
    /// Asks the next game scene to open this level (topic 1 … 5, level 1 … 20). With <paramref name="onLeave"/>,
    /// leaving the level (back, next, the topic card) goes there instead of to the selection: the level editor takes
    /// its level back.
    /// </summary>
    public static void Request(int topic, int level, Action? onLeave = null)
    {
        _level = (topic, level);
        _pending = true;
        _leave = onLeave;
    }

    /// <summary>
    /// Leaves the level the way its opener asked, if it asked: no level is current any more and the opener takes
    /// over. False when the game should leave as it always does.
    /// </summary>
    public static bool Leave()
    {
        if (_leave is not { } leave) return false;
        Topics.ResetAllPlay();
        leave();
        return true;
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
        _leave = null;
    }
}
