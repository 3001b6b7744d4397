using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Pelvrin.Platform.Physics;

/// <summary>
/// The 2D physics world of an engine, over Aether.Physics2D: world units, y up. A step first moves bodies whose
/// transforms game code has set, applies extra gravity, kinematic moves and effectors, then steps the library and writes
/// the bodies' poses back to their transforms. Contact and trigger events are queued during the library's step and
/// delivered to components by <see cref="DispatchEvents"/>, when the world is unlocked.
/// Bodies and fixtures made directly on <see cref="World"/> (the terrain) take part too: set a body's Tag to its
/// <see cref="GameObject"/> so that contacts with it name that object.
/// </summary>
public sealed partial class PhysicsWorld
{
    public static readonly Vector2 DefaultGravity = new(0, -9.81f);

    private readonly List<RigidBody2D> _bodies = new();
    private readonly List<Joint2D> _joints = new();
    private readonly List<PointEffector2D> _effectors = new();
    private readonly List<Collider2D> _reattach = new();
    private Body? _anchor;

    public PhysicsWorld()
    {
        World = new World(new AVector2(DefaultGravity.X, DefaultGravity.Y));
        World.ContactManager.BeginContact = _onBeginContact = OnBeginContact;
        _overlapCallback = OverlapCallback;
        _rayCallback = RayCallback;
        _wakeCallback = WakeCallback;
    }

    /// <summary>The library's world. Touch it only outside <see cref="Step"/>.</summary>
    public World World { get; }

    public Vector2 Gravity
    {
        get => new(World.Gravity.X, World.Gravity.Y);
        set => World.Gravity = new AVector2(value.X, value.Y);
    }

    /// <summary>
    /// Bytes the library's own step has allocated on this thread since the world was made: its continuous collision
    /// makes two distance proxies (two small arrays) for every contact of an awake body with a static one, every step.
    /// Kept apart so allocation checks can tell the game's allocation from the library's.
    /// </summary>
    public long LibraryAllocatedBytes { get; private set; }

    /// <summary>Rigid bodies in the world, in the order they were made.</summary>
    public IReadOnlyList<RigidBody2D> Bodies => _bodies;

    /// <summary>A static body without fixtures at the origin: the world side of joints connected to nothing.</summary>
    internal Body Anchor => _anchor ??= World.CreateBody(AVector2.Zero, 0f, BodyType.Static);

    /// <summary>Advances the world by one fixed step.</summary>
    public void Step(float dt)
    {
        ResolvePending();
        var gravity = World.Gravity;
        for (int i = 0; i < _bodies.Count; i++) _bodies[i].BeforeStep(dt, gravity);
        for (int i = 0; i < _effectors.Count; i++) _effectors[i].Apply(_bodies);
        long before = GC.GetAllocatedBytesForCurrentThread();
        World.Step(dt);
        LibraryAllocatedBytes += GC.GetAllocatedBytesForCurrentThread() - before;
        for (int i = 0; i < _bodies.Count; i++) _bodies[i].AfterStep();
    }

    /// <summary>Colliders whose body left and joints still waiting for a body get another chance before the step.</summary>
    private void ResolvePending()
    {
        if (_reattach.Count > 0)
        {
            for (int i = 0; i < _reattach.Count; i++)
            {
                var c = _reattach[i];
                if (c.IsActiveAndEnabled && !c.IsInWorld) c.Attach();
            }
            _reattach.Clear();
        }
        for (int i = 0; i < _joints.Count; i++)
            if (!_joints[i].IsConnected) _joints[i].TryConnect();
    }

    internal void AddBody(RigidBody2D rb) => _bodies.Add(rb);
    internal void RemoveBody(RigidBody2D rb) => _bodies.Remove(rb);
    internal void AddJoint(Joint2D j) => _joints.Add(j);
    internal void RemoveJoint(Joint2D j) => _joints.Remove(j);
    internal void AddEffector(PointEffector2D e) => _effectors.Add(e);
    internal void RemoveEffector(PointEffector2D e) => _effectors.Remove(e);
    internal void QueueReattach(Collider2D c) => _reattach.Add(c);

    // ----- registry: the library's objects back to components (their Tag fields) -----

    /// <summary>The collider component of a fixture; null for fixtures made directly on the world (terrain).</summary>
    public static Collider2D? ColliderOf(Fixture fixture) => fixture.Tag as Collider2D;

    /// <summary>The rigid body component of a body; null for colliders' own static bodies and bare bodies.</summary>
    public static RigidBody2D? RigidBodyOf(Body body) => body.Tag as RigidBody2D;

    /// <summary>The object a fixture stands for: its collider's object, else the object its body names in its Tag.</summary>
    public static GameObject? GameObjectOf(Fixture fixture) => fixture.Tag switch
    {
        Collider2D c => c.GameObject,
        _ => fixture.Body?.Tag switch
        {
            RigidBody2D rb => rb.GameObject,
            GameObject go => go,
            _ => null,
        },
    };
}
