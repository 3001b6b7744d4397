using System.Numerics;
using Pelvrin.Platform.Audio;
using Pelvrin.Platform.Diagnostics;
using Pelvrin.Platform.Drawing;
using Pelvrin.Platform.Files;
using Pelvrin.Platform.Input;
using Pelvrin.Platform.Physics;
using Pelvrin.Platform.Storage;
using Pelvrin.Platform.Ui;

namespace Pelvrin.Platform;

/// <summary>What a host hands the engine: the backends chosen in one place.</summary>
public sealed class EngineServices
{
    public Log Log { get; init; } = new();
    public IStoredSettings Settings { get; init; } = new MemorySettings();
    public ILocalClock Clock { get; init; } = new SystemLocalClock();
    public DataFolders Folders { get; init; } = DataFolders.Temporary();
    public IAudioDevice Audio { get; init; } = new NullAudioDevice();
}

/// <summary>
/// The scene engine and its frame loop. Everything runs on the thread that calls <see cref="Frame"/>.
/// </summary>
public sealed partial class Engine
{
    private readonly List<SceneDefinition> _buildList = new();
    private readonly List<Component> _active = new();
    private readonly List<Component> _pendingStart = new();
    private readonly List<Component> _scratch = new();
    private readonly List<(GameObject? Obj, Component? Comp, double At)> _delayedDestroys = new();
    private readonly List<GameObject> _destroyQueue = new();
    private readonly List<Component> _componentDestroyQueue = new();
    private readonly List<Renderer> _renderers = new();
    private readonly List<DrawEntry> _drawOrder = new();
    private readonly List<GameObject> _walk = new();
    private readonly List<GameObject> _findWalk = new();
    private readonly Stack<GameObject> _walkStack = new();
    private double _fixedAccumulator;
    private int? _pendingLoad;
    private SceneLoadOperation? _asyncLoad;

    public Engine(EngineServices? services = null)
    {
        services ??= new EngineServices();
        Log = services.Log;
        Settings = services.Settings;
        Clock = services.Clock;
        Folders = services.Folders;
        Audio = services.Audio;
        Routines = new RoutineRunner(this);
        Persistent = new Scene(this, "DontDestroyOnLoad", -1) { LifecycleRunning = true };
        Ui = new UiSystem(this);
        Cursor = new KeyCursor(this);
    }

    public GameTime Time { get; } = new();
    public InputState Input { get; } = new();
    public Log Log { get; }
    public IStoredSettings Settings { get; }
    public ILocalClock Clock { get; }
    public DataFolders Folders { get; }
    public IAudioDevice Audio { get; }
    public RoutineRunner Routines { get; }
    public PhysicsWorld Physics { get; private set; } = new();
    public UiSystem Ui { get; }
    /// <summary>The pointer the keys and a gamepad's stick move while a level is played.</summary>
    public KeyCursor Cursor { get; }
    /// <summary>The texts of the platform's own windows in the game's language (the game sets its own).</summary>
    public ITextCatalog Texts { get; set; } = EnglishTexts.Instance;

    /// <summary>The scene that holds objects marked to survive scene loads.</summary>
    public Scene Persistent { get; }
    public Scene? ActiveScene { get; private set; }
    public bool IsPaused { get; private set; }

    /// <summary>True from a scene load request until the switch at the end of the frame.</summary>
    public bool SceneLoadPending => _pendingLoad != null || _asyncLoad != null;
    public bool QuitRequested { get; private set; }
    internal bool InEndOfFramePhase { get; private set; }

    /// <summary>Extra drawing after the scene (debug overlays of the host).</summary>
    public event Action<ICanvas>? AfterDraw;

    /// <summary>
    /// The picture's size in design pixels, which hosts fit into their window: the play area's 1080 × 1920 unless a
    /// tool widens it (the level editor keeps its panels right of the play area, which stays at x 0 … 1080). It stays
    /// as set across scene loads.
    /// </summary>
    public Vector2 ViewSize { get; set; } = new(Space.DesignWidth, Space.DesignHeight);

    /// <summary>
    /// Drives the pointer in place of the host's (a tool replaying a recorded carve): it sees the host's pointer events
    /// of each frame before the input is read and may drop them or add its own. It is let go once it says it is done.
    /// </summary>
    public IPointerScript? PointerScript { get; set; }

    /// <summary>
    /// While set, a host advances every frame by exactly this much game time instead of the real time it took, so a
    /// replay runs as the headless measurement that recorded it did.
    /// </summary>
    public float? FixedFrameTime { get; set; }

    /// <summary>
    /// Asked before the run ends, by the window's close button or by <see cref="Quit"/>: a handler that cancels the
    /// request keeps the game running (a tool with unsaved work asks first, then quits with force).
    /// </summary>
    public event Action<CloseRequest>? Closing;

    /// <summary>Asks the <see cref="Closing"/> handlers; true when none held the run open.</summary>
    public bool RequestClose(bool fromWindow)
    {
        var request = new CloseRequest(fromWindow);
        foreach (var handler in Closing?.GetInvocationList() ?? Array.Empty<Delegate>())
        {
            try { ((Action<CloseRequest>)handler)(request); }
            catch (Exception e) { Log.Error($"A close handler failed: {e}"); }
        }
        if (request.Cancelled) Log.Info("Closing the window was put off: " + request.Reason);
        return !request.Cancelled;
    }

    // ----- build list and scene loading -----

    public void AddScene(SceneDefinition definition) => _buildList.Add(definition);
    public IReadOnlyList<SceneDefinition> BuildList => _buildList;

    public int SceneIndex(string name)
    {
        for (int i = 0; i < _buildList.Count; i++) if (_buildList[i].Name == name) return i;
        return -1;
    }

    /// <summary>Loads a scene by build index; the switch happens after the current frame.</summary>
    public void LoadScene(int buildIndex)
    {
        if (buildIndex < 0 || buildIndex >= _buildList.Count)
        {
            Log.Error($"Scene {buildIndex} is not in the build list.");
            return;
        }
        _pendingLoad = buildIndex;
    }

    public void LoadScene(string name)
    {
        int i = SceneIndex(name);
        if (i < 0) { Log.Error($"Scene '{name}' is not in the build list."); return; }
        LoadScene(i);
    }

    /// <summary>Prepares the scene's data on a worker (progress 0 … 0.9), then switches after the frame that sees it done.</summary>
    public SceneLoadOperation LoadSceneAsync(int buildIndex)
    {
        var op = new SceneLoadOperation(buildIndex);
        if (buildIndex < 0 || buildIndex >= _buildList.Count)
        {
            Log.Error($"Scene {buildIndex} is not in the build list.");
            op.Fail();
            return op;
        }
        var def = _buildList[buildIndex];
        op.Begin(def.Prepare);
        _asyncLoad = op;
        return op;
    }

    public SceneLoadOperation LoadSceneAsync(string name) => LoadSceneAsync(SceneIndex(name));

    /// <summary>Loads a scene at once, outside the frame loop (hosts use it for the first scene).</summary>
    public void LoadSceneNow(int buildIndex)
    {
        var def = _buildList[buildIndex];
        object? data = def.Prepare?.Invoke(new Progress<float>());
        SwitchTo(buildIndex, data);
    }

    private void SwitchTo(int buildIndex, object? data)
    {
        var def = _buildList[buildIndex];
        if (ActiveScene != null)
        {
            ActiveScene.Unload();
            // Bodies of the old scene are gone with their objects; start from a clean world.
            Physics = new PhysicsWorld();
            _fixedAccumulator = 0;
        }
        var scene = new Scene(this, def.Name, buildIndex);
        ActiveScene = scene;
        try
        {
            def.Build(scene, data);
        }
        catch (Exception e)
        {
            Log.Error($"Building scene '{def.Name}' failed: {e}");
        }
        scene.StartLifecycle();
        Log.Info($"Scene '{def.Name}' loaded.");
    }

    /// <summary>Moves a root object (and its tree) to the persistent scene.</summary>
    public void DontDestroyOnLoad(GameObject obj)
    {
        var root = obj;
        while (root.Parent != null) root = root.Parent;
        if (root.Scene == Persistent) return;
        root.Scene?.RemoveRoot(root);
        Persistent.AddRootInternal(root);
    }

    // ----- objects -----

    /// <summary>Copies a template at a world pose, optionally under a parent; a live parent (or the active scene) starts it at once.</summary>
    public GameObject Instantiate(ObjectTemplate template, Vector3 position, float rotation = 0f, Transform? parent = null)
    {
        var go = template.Build();
        return Place(go, position, rotation, parent);
    }

    /// <summary>Puts a detached object tree into the active scene (or under a parent) at a world pose.</summary>
    public GameObject Place(GameObject go, Vector3 position, float rotation = 0f, Transform? parent = null)
    {
        if (parent != null)
        {
            // Pose first, then attach: attaching starts the copy's components (bodies, joints) where it stands.
            go.Transform.LocalPosition = parent.InverseTransformPoint(position);
            go.Transform.LocalRotation = rotation - parent.Rotation;
            go.Transform.SetParent(parent, keepWorldPose: false);
            return go;
        }
        go.Transform.Position = position;
        go.Transform.Rotation = rotation;
        var scene = ActiveScene ?? Persistent;
        scene.AddRoot(go);
        return go;
    }

    /// <summary>Destroys the object at the end of this frame (or after a delay in seconds of game time).</summary>
    public void Destroy(GameObject? obj, float delay = 0f)
    {
        if (obj == null || obj.IsDestroyed) return;
        if (delay > 0) { _delayedDestroys.Add((obj, null, Time.PreciseTime + delay)); return; }
        if (obj.DestroyPending) return;
        obj.DestroyPending = true;
        _destroyQueue.Add(obj);
    }

    /// <summary>Removes one component at the end of this frame (or after a delay).</summary>
    public void Destroy(Component? component, float delay = 0f)
    {
        if (component == null || !component.IsAlive) return;
        if (delay > 0) { _delayedDestroys.Add((null, component, Time.PreciseTime + delay)); return; }
        if (component.RemovePending) return;
        component.RemovePending = true;
        _componentDestroyQueue.Add(component);
    }

    /// <summary>Destroys at once, inside the current step (use with care: callers iterating may see it gone).</summary>
    public void DestroyImmediate(GameObject obj) => obj.DestroyImmediateInternal();

    /// <summary>Finds an object by a path of names from a root ("Canvas/Panel/Button"), active or not, in loaded scenes.</summary>
    public GameObject? Find(string path)
    {
        int slash = path.IndexOf('/');
        string rootName = slash < 0 ? path : path[..slash];
        foreach (var scene in LoadedScenes())
        {
            foreach (var root in scene.Roots)
            {
                if (root.Name != rootName || root.IsDestroyed) continue;
                var found = slash < 0 ? root : root.FindChild(path[(slash + 1)..]);
                if (found != null) return found;
            }
        }
        return null;
    }

    /// <summary>The first active object with exactly this tag.</summary>
    public GameObject? FindWithTag(string tag)
    {
        var objects = BeginFind(activeOnly: true);
        GameObject? found = null;
        foreach (var go in objects)
            if (go.CompareTag(tag)) { found = go; break; }
        objects.Clear();
        return found;
    }

    public List<GameObject> FindObjectsWithTag(string tag)
    {
        var list = new List<GameObject>();
        var objects = BeginFind(activeOnly: true);
        foreach (var go in objects)
            if (go.CompareTag(tag)) list.Add(go);
        objects.Clear();
        return list;
    }

    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        var objects = BeginFind(activeOnly: !includeInactive);
        T? found = null;
        foreach (var go in objects)
            if (go.GetComponent<T>() is { } c) { found = c; break; }
        objects.Clear();
        return found;
    }

    /// <summary>Adds every component of type T on an active object to <paramref name="into"/>, allocating nothing.</summary>
    public void FindObjectsOfType<T>(List<T> into) where T : class
    {
        var objects = BeginFind(activeOnly: true);
        foreach (var go in objects)
            foreach (var c in go.Components)
                if (c is T t && !c.RemovePending) into.Add(t);
        objects.Clear();
    }

    // Finds run no component code while they walk, so one list serves them all.
    private List<GameObject> BeginFind(bool activeOnly)
    {
        _findWalk.Clear();
        WalkObjects(_findWalk, activeOnly);
        return _findWalk;
    }

    public IEnumerable<Scene> LoadedScenes()
    {
        if (ActiveScene != null) yield return ActiveScene;
        yield return Persistent;
    }

    /// <summary>Every live object of the loaded scenes, depth first.</summary>
    public IEnumerable<GameObject> AllObjects()
    {
        var list = new List<GameObject>();
        WalkObjects(list, activeOnly: false);
        return list;
    }

    /// <summary>
    /// Fills <paramref name="into"/> with the live objects of the loaded scenes, depth first (with
    /// <paramref name="activeOnly"/>, only active ones: an inactive object hides its subtree). Reuses one stack, so the
    /// per-frame passes allocate nothing.
    /// </summary>
    internal void WalkObjects(List<GameObject> into, bool activeOnly)
    {
        var stack = _walkStack;
        stack.Clear();
        for (int s = 0; s < 2; s++)
        {
            var scene = s == 0 ? ActiveScene : Persistent;
            if (scene == null) continue;
            var roots = scene.Roots;
            for (int i = roots.Count - 1; i >= 0; i--) stack.Push(roots[i]);
            while (stack.Count > 0)
            {
                var go = stack.Pop();
                if (go.IsDestroyed || (activeOnly && !go.ActiveSelf)) continue;
                into.Add(go);
                for (int i = go.Transform.ChildCount - 1; i >= 0; i--) stack.Push(go.Transform.GetChild(i).GameObject);
            }
        }
    }

    // ----- component registration -----

    internal void Register(Component c)
    {
        _active.Add(c);
        if (!c.Started) _pendingStart.Add(c);
    }

    internal void Unregister(Component c) => _active.Remove(c);

    // ----- application -----

    /// <summary>
    /// Pauses or resumes the application (the window went to the background, or came back): while paused, frames
    /// advance nothing (no game time, physics, steps, routines or input) and the audio device holds what it plays.
    /// Components hear of it through <see cref="Component.OnApplicationPause"/>; the log says why.
    /// </summary>
    public void SetPaused(bool paused, string? reason = null)
    {
        if (paused == IsPaused) return;
        IsPaused = paused;
        Log.Info(paused ? $"Paused: {reason ?? "the application was paused"}." : $"Resumed: {reason ?? "the application came back"}.");
        Audio.SetPaused(paused);
        foreach (var c in _active.ToArray()) SafeCall(c, () => c.OnApplicationPause(paused), "OnApplicationPause");
    }

    /// <summary>
    /// Ends the run after this frame (Escape, the window's close). A <see cref="Closing"/> handler may put it off
    /// (a tool with unsaved work asks first); <paramref name="force"/> skips them, for the tool that asked.
    /// </summary>
    public void Quit(bool force = false)
    {
        if (QuitRequested) return;
        if (!force && !RequestClose(fromWindow: false)) return;
        QuitRequested = true;
        Log.Info("Quit requested.");
    }

    /// <summary>Ends the run: every scene is unloaded, so nothing of this engine answers alive any more.</summary>
    public void Shutdown()
    {
        ActiveScene?.Unload();
        Persistent.Unload();
        _asyncLoad = null;
        _pendingLoad = null;
    }

    /// <summary>Called by the host once when the process ends.</summary>
    public void NotifyQuitting()
    {
        foreach (var c in _active.ToArray()) c.OnApplicationQuit();
    }
}

/// <summary>Feeds the pointer for a while (see <see cref="Engine.PointerScript"/>).</summary>
public interface IPointerScript
{
    /// <summary>Edits the frame's pointer events in place; false once the script is done.</summary>
    bool Feed(List<PointerEvent> events);
}

/// <summary>A request to end the run, which a handler may put off.</summary>
public sealed class CloseRequest(bool fromWindow)
{
    /// <summary>The window's close button (rather than a quit the game asked for, as Escape does).</summary>
    public bool FromWindow { get; } = fromWindow;

    public bool Cancelled { get; private set; }
    public string Reason { get; private set; } = "";

    public void Cancel(string reason)
    {
        Cancelled = true;
        Reason = reason;
    }
}

/// <summary>An asynchronous scene load: progress 0 … 0.9 while the data loads, 1 once switched.</summary>
public sealed class SceneLoadOperation
{
    private volatile float _progress;
    private Task<object?>? _task;

    internal SceneLoadOperation(int buildIndex) => BuildIndex = buildIndex;

    public int BuildIndex { get; }
    public float Progress => _progress;
    public bool IsDone { get; private set; }
    internal bool Failed { get; private set; }
    internal bool DataReady => _task is { IsCompleted: true };
    internal object? Data => _task is { IsCompletedSuccessfully: true } t ? t.Result : null;
    internal Exception? Error => _task?.Exception?.GetBaseException();
    internal bool SeenReady { get; set; }

    internal void Begin(Func<IProgress<float>, object?>? prepare)
    {
        var progress = new ProgressSink(this);
        _task = Task.Run(() => prepare?.Invoke(progress));
    }

    internal void Report(float fraction) => _progress = Math.Clamp(fraction, 0f, 1f) * 0.9f;

    internal void Complete()
    {
        _progress = 1f;
        IsDone = true;
    }

    internal void Fail()
    {
        Failed = true;
        IsDone = true;
    }

    private sealed class ProgressSink(SceneLoadOperation op) : IProgress<float>
    {
        public void Report(float value) => op.Report(value);
    }
}
