using System.Numerics;

namespace Pelvrin.Platform;

/// <summary>
/// A node of a scene: name, tag, active flag, transform, components and children.
/// A new object is detached (no scene) and runs nothing until it is attached to a scene
/// (by <see cref="Engine.Instantiate"/>, <see cref="Scene.AddRoot"/> or by parenting it to a live object).
/// </summary>
public sealed class GameObject
{
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;

    public GameObject(string name, GameObject? parent = null)
    {
        Name = name;
        Transform = new Transform(this);
        if (parent != null) Transform.SetParent(parent.Transform, keepWorldPose: false);
    }

    public string Name { get; set; }

    /// <summary>Compared exactly (ordinal, case-sensitive).</summary>
    public string Tag { get; set; } = "Untagged";

    public Transform Transform { get; }
    public Scene? Scene { get; private set; }
    public Engine? Engine => Scene?.Engine;
    public GameObject? Parent => Transform.Parent?.GameObject;
    public ListView<Component> Components => new(_components);

    public bool ActiveSelf => _activeSelf;
    public bool ActiveInHierarchy => _activeSelf && (Transform.Parent?.GameObject.ActiveInHierarchy ?? true);

    /// <summary>True while the object is not destroyed and its scene (if any) is still loaded.</summary>
    public bool IsAlive => !IsDestroyed && (Scene?.IsLoaded ?? true);
    public bool IsDestroyed { get; private set; }
    internal bool DestroyPending { get; set; }

    /// <summary>Lifecycle steps run only for objects in a scene whose lifecycle is running.</summary>
    internal bool IsLive => Scene is { LifecycleRunning: true } && !IsDestroyed;

    public bool CompareTag(string tag) => string.Equals(Tag, tag, StringComparison.Ordinal);

    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        bool was = ActiveInHierarchy;
        _activeSelf = value;
        OnHierarchyActivityMaybeChanged(was);
    }

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    /// <summary>Adds an already configured component. On a live, active object its creation and enable steps run at once.</summary>
    public T AddComponent<T>(T component) where T : Component
    {
        if (component.GameObject != null) throw new InvalidOperationException("Component already belongs to an object.");
        component.Bind(this);
        _components.Add(component);
        if (IsLive && ActiveInHierarchy) component.RunActivation();
        return component;
    }

    /// <summary>
    /// Takes a component off an object that is not in a scene yet, before it has run any step (a picture made from a
    /// piece's template keeps only its look). A live object's component goes through <see cref="Engine.Destroy(Component, float)"/>.
    /// </summary>
    public bool RemoveComponent(Component component)
    {
        if (Scene != null) throw new InvalidOperationException($"'{Name}' is in a scene; destroy its component instead.");
        return _components.Remove(component);
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components) if (c is T t && !c.RemovePending) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in _components) if (c is T t && !c.RemovePending) list.Add(t);
        return list;
    }

    /// <summary>First matching component on this object or its descendants (depth first).</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in Transform.Children)
        {
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        foreach (var c in _components) if (c is T t && !c.RemovePending) list.Add(t);
        foreach (var child in Transform.Children) child.GameObject.CollectInChildren(list, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var o = this; o != null; o = o.Parent)
        {
            var c = o.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>Finds a descendant by a slash-separated path of names ("Panel/Button").</summary>
    public GameObject? FindChild(string path)
    {
        var current = this;
        foreach (var part in path.Split('/'))
        {
            var next = current.Transform.Find(part);
            if (next == null) return null;
            current = next.GameObject;
        }
        return current;
    }

    public override string ToString() => Name;

    public string Path => Parent is null ? Name : Parent.Path + "/" + Name;

    // ----- attachment and lifecycle plumbing -----

    internal void DetachFromParentOrScene()
    {
        if (Transform.Parent != null) Transform.Parent.RemoveChild(Transform);
        else Scene?.RemoveRoot(this);
    }

    /// <summary>Called after the transform has been re-parented (parent may be null: becomes a root of its current scene).</summary>
    internal void AttachedTo(GameObject? parent)
    {
        if (parent == null)
        {
            Scene?.AddRootInternal(this);
            return;
        }
        SetSceneRecursive(parent.Scene);
    }

    internal void SetSceneRecursive(Scene? scene)
    {
        Scene = scene;
        foreach (var c in Transform.Children) c.GameObject.SetSceneRecursive(scene);
    }

    internal void OnHierarchyActivityMaybeChanged(bool wasActiveInHierarchy)
    {
        bool now = ActiveInHierarchy;
        if (!IsLive)
            return;
        if (now && !wasActiveInHierarchy) Activate();
        else if (!now && wasActiveInHierarchy) Deactivate();
        else if (now) Activate(); // newly attached under an active parent
    }

    /// <summary>Runs creation and enable steps for every component of this active subtree, parents first.</summary>
    internal void Activate()
    {
        if (!ActiveInHierarchy || IsDestroyed) return;
        // Copy: an activation step may add components or children.
        foreach (var c in _components.ToArray())
        {
            if (!ActiveInHierarchy) return;
            c.RunActivation();
        }
        foreach (var child in Transform.Children.ToArray())
            if (child.GameObject.ActiveSelf) child.GameObject.Activate();
    }

    internal void Deactivate()
    {
        foreach (var c in _components.ToArray()) c.RunDeactivation();
        Engine?.Routines.StopAllOf(this);
        foreach (var child in Transform.Children.ToArray())
            if (child.GameObject.ActiveSelf) child.GameObject.Deactivate();
    }

    /// <summary>Destroys this subtree now: disable and destroy steps, routines ended, detached.</summary>
    internal void DestroyImmediateInternal(bool detach = true)
    {
        if (IsDestroyed) return;
        foreach (var child in Transform.Children.ToArray()) child.GameObject.DestroyImmediateInternal(detach: false);
        foreach (var c in _components.ToArray()) c.RunDestroy();
        Engine?.Routines.StopAllOf(this);
        IsDestroyed = true;
        if (detach) DetachFromParentOrScene();
    }

    internal void RemoveComponentInternal(Component c)
    {
        c.RunDestroy();
        _components.Remove(c);
    }

    internal void SetPose(Vector3 position, float rotation)
    {
        Transform.Position = position;
        Transform.Rotation = rotation;
    }
}
