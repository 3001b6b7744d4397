using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Pelvrin.Platform.Physics;

/// <summary>
/// A rigid body for its object and the colliders below it. Angles and angular speeds are in degrees (and degrees per
/// second), like <see cref="Transform.Rotation"/>. The body is made at the object's world pose when the component is
/// enabled and leaves the world when it is disabled or destroyed. After each step the body's pose is written to the
/// transform (z untouched); a pose set by game code in between moves the body there (a teleport, keeping its speed).
/// The mass comes from the colliders' density and area.
/// </summary>
public sealed class RigidBody2D : Component
{
    private readonly List<Collider2D> _colliders = new();
    private PhysicsWorld? _world;
    private Body? _body;
    private RigidBodyType _bodyType = RigidBodyType.Dynamic;
    private float _linearDamping;
    private float _angularDamping;
    private float _gravityScale = 1f;
    private Vector2 _velocity;
    private float _angularVelocity;
    private bool _sleepingAllowed = true;
    private bool _fixedRotation;
    private bool _isBullet;
    private Vector2 _lastPosition;
    private float _lastRotation;
    private Vector2? _moveTarget;
    private float? _rotationTarget;
    private bool _restoreVelocity;
    private AVector2 _savedVelocity;
    private float _savedAngularVelocity;

    public RigidBodyType BodyType
    {
        get => _bodyType;
        set
        {
            _bodyType = value;
            if (_body != null) _body.BodyType = ToAether(value);
        }
    }

    public float LinearDamping
    {
        get => _body?.LinearDamping ?? _linearDamping;
        set { _linearDamping = value; if (_body != null) _body.LinearDamping = value; }
    }

    public float AngularDamping
    {
        get => _body?.AngularDamping ?? _angularDamping;
        set { _angularDamping = value; if (_body != null) _body.AngularDamping = value; }
    }

    /// <summary>How strongly the world's gravity pulls this body (1: normally, 0: not at all).</summary>
    public float GravityScale
    {
        get => _gravityScale;
        set { _gravityScale = value; if (_body != null) _body.IgnoreGravity = value != 1f; }
    }

    /// <summary>Linear velocity in units per second.</summary>
    public Vector2 Velocity
    {
        get => _body?.LinearVelocity.ToNumerics() ?? _velocity;
        set { _velocity = value; if (_body != null) _body.LinearVelocity = value.ToAether(); }
    }

    /// <summary>Angular velocity in degrees per second, counter-clockwise positive.</summary>
    public float AngularVelocity
    {
        get => _body != null ? _body.AngularVelocity * AetherVectors.RadToDeg : _angularVelocity;
        set { _angularVelocity = value; if (_body != null) _body.AngularVelocity = value * AetherVectors.DegToRad; }
    }

    public bool IsAwake
    {
        get => _body?.Awake ?? false;
        set { if (_body != null) _body.Awake = value; }
    }

    public bool SleepingAllowed
    {
        get => _sleepingAllowed;
        set { _sleepingAllowed = value; if (_body != null) _body.SleepingAllowed = value; }
    }

    public bool FixedRotation
    {
        get => _fixedRotation;
        set { _fixedRotation = value; if (_body != null) _body.FixedRotation = value; }
    }

    /// <summary>Continuous collision against other moving bodies too, for small fast pieces.</summary>
    public bool IsBullet
    {
        get => _isBullet;
        set { _isBullet = value; if (_body != null) _body.IsBullet = value; }
    }

    /// <summary>Mass from the colliders' density (0 before the body exists).</summary>
    public float Mass => _body?.Mass ?? 0f;

    /// <summary>The body's world position (the transform's until the body exists).</summary>
    public Vector2 Position => _body?.Position.ToNumerics() ?? Transform.Position2;

    /// <summary>The body's world rotation in degrees.</summary>
    public float Rotation => _body != null ? _body.Rotation * AetherVectors.RadToDeg : Transform.Rotation;

    public Vector2 WorldCenterOfMass => _body?.WorldCenter.ToNumerics() ?? Transform.Position2;

    /// <summary>The library's body while the component is enabled.</summary>
    internal Body? Body => _body;

    internal IReadOnlyList<Collider2D> Colliders => _colliders;

    public void WakeUp() { if (_body != null) _body.Awake = true; }

    public void Sleep() { if (_body != null) _body.Awake = false; }

    /// <summary>A force (newtons) at the centre of mass, for the next step.</summary>
    public void AddForce(Vector2 force) => _body?.ApplyForce(force.ToAether());

    /// <summary>A force at a world point, which also turns the body.</summary>
    public void AddForceAtPosition(Vector2 force, Vector2 worldPoint) => _body?.ApplyForce(force.ToAether(), worldPoint.ToAether());

    /// <summary>An instant change of momentum (newton-seconds) at the centre of mass.</summary>
    public void AddImpulse(Vector2 impulse) => _body?.ApplyLinearImpulse(impulse.ToAether());

    public void AddImpulseAtPosition(Vector2 impulse, Vector2 worldPoint) => _body?.ApplyLinearImpulse(impulse.ToAether(), worldPoint.ToAether());

    /// <summary>A torque (newton-metres, counter-clockwise positive) for the next step.</summary>
    public void AddTorque(float torque) => _body?.ApplyTorque(torque);

    /// <summary>
    /// Moves a kinematic body to this world position during the next step, with the speed that takes it there, so
    /// it pushes what it meets. Other body types are placed there at once.
    /// </summary>
    public void MovePosition(Vector2 position)
    {
        if (_bodyType == RigidBodyType.Kinematic) _moveTarget = position;
        else Transform.Position = new Vector3(position, Transform.Position.Z);
    }

    /// <summary>Turns a kinematic body to this world rotation (degrees) during the next step; others at once.</summary>
    public void MoveRotation(float degrees)
    {
        if (_bodyType == RigidBodyType.Kinematic) _rotationTarget = degrees;
        else Transform.Rotation = degrees;
    }

    protected override void OnEnable() => CreateBody();
    protected override void OnDisable() => RemoveBody();

    private void CreateBody()
    {
        var engine = GameObject.Engine;
        if (engine == null || _body != null) return;
        _world = engine.Physics;
        var pos = Transform.Position2;
        float rot = Transform.Rotation;
        var body = _world.World.CreateBody(pos.ToAether(), rot * AetherVectors.DegToRad, ToAether(_bodyType));
        body.Tag = this;
        body.LinearDamping = _linearDamping;
        body.AngularDamping = _angularDamping;
        body.IgnoreGravity = _gravityScale != 1f;
        body.SleepingAllowed = _sleepingAllowed;
        body.FixedRotation = _fixedRotation;
        body.IsBullet = _isBullet;
        body.LinearVelocity = _velocity.ToAether();
        body.AngularVelocity = _angularVelocity * AetherVectors.DegToRad;
        _body = body;
        _lastPosition = pos;
        _lastRotation = rot;
        _world.AddBody(this);

        // Colliders that were enabled before this body (own static bodies, or an ancestor's body) move over to it.
        foreach (var c in GameObject.GetComponentsInChildren<Collider2D>()) c.ReattachIfNearest(this);
    }

    private void RemoveBody()
    {
        if (_body == null || _world == null) return;
        // The speeds survive a disable and enable, as the settings do.
        _velocity = _body.LinearVelocity.ToNumerics();
        _angularVelocity = _body.AngularVelocity * AetherVectors.RadToDeg;
        if (_body.World != null) _world.World.Remove(_body);
        _body = null;
        _world.RemoveBody(this);
        foreach (var c in _colliders) c.OnBodyRemoved();
        _colliders.Clear();
        _moveTarget = null;
        _rotationTarget = null;
        _restoreVelocity = false;
        _world = null;
    }

    internal void AddCollider(Collider2D c) => _colliders.Add(c);
    internal void RemoveCollider(Collider2D c) => _colliders.Remove(c);

    /// <summary>Before a step: follow a pose set on the transform, extra gravity, kinematic moves.</summary>
    internal void BeforeStep(float dt, AVector2 gravity)
    {
        var body = _body!;
        var t = Transform;
        var pos = t.Position2;
        float rot = t.Rotation;
        if (pos != _lastPosition || rot != _lastRotation)
        {
            body.SetTransform(pos.ToAether(), rot * AetherVectors.DegToRad);
            body.Awake = true;
            _lastPosition = pos;
            _lastRotation = rot;
        }

        if (_gravityScale != 1f && _gravityScale != 0f && _bodyType == RigidBodyType.Dynamic && body.Awake)
            body.ApplyForce(gravity * (body.Mass * _gravityScale));

        if ((_moveTarget != null || _rotationTarget != null) && _bodyType == RigidBodyType.Kinematic)
        {
            _savedVelocity = body.LinearVelocity;
            _savedAngularVelocity = body.AngularVelocity;
            _restoreVelocity = true;
            if (_moveTarget is { } target) body.LinearVelocity = (target.ToAether() - body.Position) / dt;
            if (_rotationTarget is { } angle) body.AngularVelocity = (angle * AetherVectors.DegToRad - body.Rotation) / dt;
            body.Awake = true;
            _moveTarget = null;
            _rotationTarget = null;
        }
    }

    /// <summary>After a step: write the body's pose to the transform.</summary>
    internal void AfterStep()
    {
        var body = _body!;
        if (_restoreVelocity)
        {
            body.LinearVelocity = _savedVelocity;
            body.AngularVelocity = _savedAngularVelocity;
            _restoreVelocity = false;
        }
        if (body.BodyType == nkast.Aether.Physics2D.Dynamics.BodyType.Static || !body.Awake) return;
        var t = Transform;
        var p = body.Position;
        t.Position = new Vector3(p.X, p.Y, t.Position.Z);
        t.Rotation = body.Rotation * AetherVectors.RadToDeg;
        // Read back: under a parent the round trip may differ in the last bit, and that must not look like a teleport.
        _lastPosition = t.Position2;
        _lastRotation = t.Rotation;
    }

    private static BodyType ToAether(RigidBodyType type) => type switch
    {
        RigidBodyType.Static => nkast.Aether.Physics2D.Dynamics.BodyType.Static,
        RigidBodyType.Kinematic => nkast.Aether.Physics2D.Dynamics.BodyType.Kinematic,
        _ => nkast.Aether.Physics2D.Dynamics.BodyType.Dynamic,
    };
}
