using Pelvrin.Platform.Diagnostics;

/// <summary>The diagnostic log as the game's statics reach it; bound once per engine by <c>PelvrinGame.Install</c>.</summary>
public static class GameLog
{
    [ThreadStatic] private static Log? _log;
    public static Log Log { get => _log ??= new Log(); set => _log = value; }

    public static void Info(string line) => Log.Info(line);
    public static void Error(string line) => Log.Error(line);
}

/// <summary>Callback lists: ordered handlers invoked by whoever finishes the work. A null list does nothing.</summary>
public static class Callbacks
{
    public static void Invoke(List<Action>? list)
    {
        if (list == null) return;
        foreach (var h in list.ToArray()) Run(() => h());
    }

    public static void Invoke<T>(List<Action<T>>? list, T value)
    {
        if (list == null) return;
        foreach (var h in list.ToArray()) Run(() => h(value));
    }

    private static void Run(Action a)
    {
        try { a(); }
        catch (Exception e) { GameLog.Error("Callback failed: " + e); }
    }
}
