using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using Vector2 = System.Numerics.Vector2;

namespace Pelvrin.Platform.Physics;

/// <summary>
/// Base of all collider components. A collider attaches to the nearest enabled <see cref="RigidBody2D"/> on its object or
/// an ancestor, its shapes placed by its pose relative to that body and scaled by its transform's scale; with none it
/// gets a static body of its own at its object's pose. Triggers (sensors) carry no mass.
/// </summary>
public abstract class Collider2D : Component
{
    private readonly List<Fixture> _fixtures = new();
    private readonly List<Shape> _shapes = new();
    private PhysicsWorld? _world;
    private RigidBody2D? _attached;
    private Body? _ownBody;
    private float _density = 1f;
    private float _friction = 0.4f;
    private float _restitution;
    private bool _isTrigger;
    private Vector2 _offset;

    /// <summary>Mass per square unit; the body's mass is the sum over its solid colliders.</summary>
    public float Density
    {
        get => _density;
        set { _density = value; Refresh(); }
    }

    public float Friction
    {
        get => _friction;
        set
        {
            _friction = value;
            foreach (var f in _fixtures) f.Friction = value;
        }
    }

    /// <summary>Bounciness, 0 (none) to 1 (keeps all speed).</summary>
    public float Restitution
    {
        get => _restitution;
        set
        {
            _restitution = value;
            foreach (var f in _fixtures) f.Restitution = value;
        }
    }

    /// <summary>A trigger reports touches (<see cref="Component.OnTriggerEnter2D"/>) but does not push.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set { _isTrigger = value; Refresh(); }
    }

    /// <summary>Shift of the shape in the object's local space.</summary>
    public Vector2 Offset
    {
        get => _offset;
        set { _offset = value; Refresh(); }
    }

    public string Tag => GameObject.Tag;
    public bool CompareTag(string tag) => GameObject.CompareTag(tag);

    /// <summary>The rigid body this collider belongs to; null while it has a static body of its own or is not in the world.</summary>
    public RigidBody2D? AttachedRigidBody => _attached;

    /// <summary>True while the collider's shapes are in the physics world.</summary>
    public bool IsInWorld => _fixtures.Count > 0;

    internal IReadOnlyList<Fixture> Fixtures => _fixtures;

    /// <summary>Adds this collider's shapes, in the body's local space, to the list.</summary>
    internal abstract void BuildShapes(in ShapeFrame frame, List<Shape> into);

    /// <summary>The points, shifted by the offset, in the body's local space.</summary>
    private protected Vertices ToBodyVertices(in ShapeFrame frame, Vector2[] points)
    {
        var vertices = new Vertices(points.Length);
        foreach (var p in points) vertices.Add(frame.ToBody(_offset + p).ToAether());
        return vertices;
    }

    protected override void OnEnable() => Attach();
    protected override void OnDisable() => Detach();

    /// <summary>Rebuilds the shapes from the current settings and pose relative to the body (after a change of scale, say).</summary>
    public void Refresh()
    {
        if (!IsActiveAndEnabled) return;
        Detach();
        Attach();
    }

    internal void Attach()
    {
        if (_world != null) return;
        var engine = GameObject.Engine;
        if (engine == null) return;
        _world = engine.Physics;
        var rb = FindRigidBody();
        Body body;
        Transform frameOrigin;
        if (rb?.Body is { } rbBody)
        {
            _attached = rb;
            rb.AddCollider(this);
            body = rbBody;
            frameOrigin = rb.Transform;
        }
        else
        {
            var pos = Transform.Position;
            _ownBody = _world.World.CreateBody(new(pos.X, pos.Y), Transform.Rotation * AetherVectors.DegToRad, BodyType.Static);
            _ownBody.Tag = GameObject;
            body = _ownBody;
            frameOrigin = Transform;
        }

        _shapes.Clear();
        try
        {
            BuildShapes(new ShapeFrame(Transform, frameOrigin), _shapes);
        }
        catch
        {
            Detach();
            throw;
        }
        float density = _isTrigger ? 0f : _density;
        foreach (var shape in _shapes)
        {
            shape.Density = density;
            var f = body.CreateFixture(shape);
            f.Friction = _friction;
            f.Restitution = _restitution;
            f.IsSensor = _isTrigger;
            f.Tag = this;
            _fixtures.Add(f);
        }
        _shapes.Clear();
    }

    internal void Detach()
    {
        if (_world == null) return;
        if (_ownBody != null)
        {
            if (_ownBody.World != null) _world.World.Remove(_ownBody);
            _ownBody = null;
        }
        else if (_attached != null)
        {
            if (_attached.Body is { World: not null } body)
                foreach (var f in _fixtures) body.Remove(f);
            _attached.RemoveCollider(this);
            _attached = null;
        }
        _fixtures.Clear();
        _world = null;
    }

    /// <summary>Called when the attached body left the world: the fixtures went with it; find a new body before the next step.</summary>
    internal void OnBodyRemoved()
    {
        var world = _world;
        _fixtures.Clear();
        _attached = null;
        _world = null;
        if (IsActiveAndEnabled) world?.QueueReattach(this);
    }

    /// <summary>The nearest enabled rigid body with a body in the world, on this object or an ancestor.</summary>
    internal RigidBody2D? FindRigidBody()
    {
        for (var o = GameObject; o != null; o = o.Parent)
        {
            foreach (var c in o.Components)
                if (c is RigidBody2D { IsActiveAndEnabled: true, Body: not null } rb) return rb;
        }
        return null;
    }

    /// <summary>Moves the collider to <paramref name="rb"/> when that is now its nearest body.</summary>
    internal void ReattachIfNearest(RigidBody2D rb)
    {
        if (!IsActiveAndEnabled || _attached == rb || FindRigidBody() != rb) return;
        Detach();
        Attach();
    }
}

/// <summary>Maps a collider's local points into its body's local space (its pose relative to the body, and its scale).</summary>
internal readonly struct ShapeFrame
{
    private readonly Transform _local;
    private readonly Vector2 _origin;
    private readonly float _cos, _sin;

    public ShapeFrame(Transform local, Transform body)
    {
        _local = local;
        _origin = body.Position2;
        float rad = body.Rotation * AetherVectors.DegToRad;
        _cos = MathF.Cos(rad);
        _sin = MathF.Sin(rad);
    }

    public Vector2 ToBody(Vector2 local)
    {
        var d = _local.TransformPoint(local) - _origin;
        return new Vector2(_cos * d.X + _sin * d.Y, -_sin * d.X + _cos * d.Y);
    }

    /// <summary>A length scaled by the larger of the transform's two scales (circles stay round).</summary>
    public float ScaleLength(float length)
    {
        var s = _local.LossyScale;
        return length * MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Y));
    }
}
