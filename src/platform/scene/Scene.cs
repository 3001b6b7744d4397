namespace Pelvrin.Platform;

/// <summary>A loaded scene: its root objects. Objects of an unloaded scene answer <c>IsAlive == false</c>.</summary>
public sealed class Scene
{
    private readonly List<GameObject> _roots = new();

    internal Scene(Engine engine, string name, int buildIndex)
    {
        Engine = engine;
        Name = name;
        BuildIndex = buildIndex;
    }

    public Engine Engine { get; }
    public string Name { get; }
    public int BuildIndex { get; }
    public bool IsLoaded { get; internal set; } = true;
    public ListView<GameObject> Roots => new(_roots);

    /// <summary>False while the scene is being built: lifecycle steps wait until the build is complete.</summary>
    internal bool LifecycleRunning { get; set; }

    /// <summary>Adds a detached object tree as a root of this scene; a live scene starts it at once.</summary>
    public GameObject AddRoot(GameObject root)
    {
        if (root.Scene == this && root.Parent == null) return root;
        if (root.Parent != null) root.Transform.SetParent(null);
        root.Scene?.RemoveRoot(root);
        AddRootInternal(root);
        if (LifecycleRunning) root.Activate();
        return root;
    }

    internal void AddRootInternal(GameObject root)
    {
        root.SetSceneRecursive(this);
        if (!_roots.Contains(root)) _roots.Add(root);
    }

    internal void RemoveRoot(GameObject root) => _roots.Remove(root);
    internal int RootIndexOf(GameObject root) => _roots.IndexOf(root);

    public GameObject? FindRoot(string name)
    {
        foreach (var r in _roots) if (r.Name == name && !r.IsDestroyed) return r;
        return null;
    }

    internal void StartLifecycle()
    {
        LifecycleRunning = true;
        foreach (var root in _roots.ToArray())
            if (root.ActiveSelf) root.Activate();
    }

    internal void Unload()
    {
        foreach (var root in _roots.ToArray()) root.DestroyImmediateInternal(detach: false);
        _roots.Clear();
        IsLoaded = false;
        LifecycleRunning = false;
    }

    public override string ToString() => $"{Name} (#{BuildIndex})";
}

/// <summary>A scene in the build list: optional data preparation (on a worker for asynchronous loads) and the builder.</summary>
public sealed class SceneDefinition
{
    public SceneDefinition(string name, Action<Scene, object?> build, Func<IProgress<float>, object?>? prepare = null)
    {
        Name = name;
        Build = build;
        Prepare = prepare;
    }

    public string Name { get; }

    /// <summary>Loads the scene's data. Must not touch scene objects: for asynchronous loads it runs on a worker thread.</summary>
    public Func<IProgress<float>, object?>? Prepare { get; }

    /// <summary>Creates the scene's objects on the main thread from the prepared data.</summary>
    public Action<Scene, object?> Build { get; }
}

/// <summary>A recipe that builds a fresh, detached object tree; copied with <see cref="Engine.Instantiate"/>.</summary>
public sealed class ObjectTemplate
{
    private readonly Func<GameObject> _build;

    public ObjectTemplate(string name, Func<GameObject> build)
    {
        Name = name;
        _build = build;
    }

    public string Name { get; }

    public GameObject Build()
    {
        var go = _build();
        return go;
    }

    public override string ToString() => Name;
}
