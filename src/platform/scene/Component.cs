/*
 * Turns calls from the owning object into the overridable lifecycle steps, with flags that stop a
 * step from running twice. GameObject binds the component first, then drives it through
 * RunActivation, RunDeactivation and RunDestroy. The Enabled setter reaches the same RunEnable and
 * RunDisable pair, which also registers the component with the engine and unregisters it.
 */
using System.Collections;
using Pelvrin.Platform.Physics;

namespace Pelvrin.Platform;

/// <summary>
/// Behaviour attached to a <see cref="GameObject"/>. Steps, in order: <see cref="Awake"/> (at the first activation),
/// <see cref="OnEnable"/>, <see cref="Start"/> (once, before the first <see cref="Update"/>), <see cref="Update"/> each frame,
/// <see cref="OnDisable"/>, <see cref="OnDestroy"/>.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;
    private bool _awoken;
    /// <summary>
    /// True from RunEnable until RunDisable, whereas _enabled only holds the requested setting. An
    /// enabled component on an inactive object has _enabled true and this false.
    /// </summary>
    private bool _enabledCalled;
    private bool _destroyed;

    public GameObject GameObject { get; private set; } = null!;
    public Transform Transform => GameObject.Transform;
    public Engine Engine => GameObject.Engine ?? throw new InvalidOperationException($"'{GameObject.Name}' is not in a scene.");
    public string Name => GameObject.Name;

    internal bool Started { get; set; }
    internal bool RemovePending { get; set; }
    internal bool IsAwoken => _awoken;
    internal bool IsEnabledAndActive => _enabledCalled;

    /// <summary>True while the component and its object are neither destroyed nor in an unloaded scene.</summary>
    public bool IsAlive => !_destroyed && GameObject != null && GameObject.IsAlive;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            // Until the object is live and active and Awake has begun, only the flag is stored;
            // RunActivation reads it later.
            if (GameObject == null || !GameObject.IsLive || !GameObject.ActiveInHierarchy || !_awoken) return;
            if (value) RunEnable();
            else RunDisable();
        }
    }

    public bool IsActiveAndEnabled => _enabledCalled;

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }
    protected internal virtual void OnApplicationPause(bool paused) { }
    protected internal virtual void OnApplicationQuit() { }
    protected internal virtual void OnCollisionEnter2D(Collision2D collision) { }
    protected internal virtual void OnTriggerEnter2D(Collider2D other) { }

    // ----- helpers in the style the game's components use -----

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public Routine StartCoroutine(IEnumerator routine) => Engine.Routines.Start(this, routine);
    public void StopCoroutine(Routine? routine) => routine?.Stop();
    public void StopAllCoroutines() => Engine.Routines.StopAllOf(this);

    // ----- lifecycle plumbing -----

    internal void Bind(GameObject owner) => GameObject = owner;

    internal void RunActivation()
    {
        if (_destroyed || RemovePending) return;
        if (!_awoken)
        {
            // Set before the call, so a nested activation raised from inside Awake cannot run
            // Awake again.
            _awoken = true;
            Awake();
            // Awake may destroy this component or deactivate its object, and then OnEnable must
            // not follow.
            if (_destroyed || !GameObject.ActiveInHierarchy) return;
        }
        // If Awake switched Enabled off and on again, the setter has already run RunEnable; the
        // second test prevents a repeat.
        if (_enabled && !_enabledCalled) RunEnable();
    }

    private void RunEnable()
    {
        // Set before OnEnable, so an override that disables the component at once still gets its
        // matching OnDisable.
        _enabledCalled = true;
        GameObject.Engine?.Register(this);
        OnEnable();
    }

    private void RunDisable()
    {
        if (!_enabledCalled) return;
        _enabledCalled = false;
        GameObject.Engine?.Unregister(this);
        OnDisable();
    }

    internal void RunDeactivation() => RunDisable();

    internal void RunStart()
    {
        if (Started) return;
        Started = true;
        Start();
    }

    internal void RunDestroy()
    {
        if (_destroyed) return;
        // Disabling comes first so that OnDisable precedes OnDestroy. A component that never awoke
        // gets neither call.
        RunDisable();
        _destroyed = true;
        GameObject.Engine?.Routines.StopAllOf(this);
        if (_awoken) OnDestroy();
    }
}
