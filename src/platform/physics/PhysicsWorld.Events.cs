using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;

namespace Pelvrin.Platform.Physics;

public sealed partial class PhysicsWorld
{
    private readonly BeginContactDelegate _onBeginContact;
    private readonly List<(Fixture A, Fixture B, float Speed)> _begun = new();
    private readonly HashSet<(object, object)> _seenPairs = new();
    private readonly List<Component> _receivers = new();
    private Collision2D? _collision;

    /// <summary>Number of contact-start events waiting for <see cref="DispatchEvents"/>.</summary>
    public int PendingEvents => _begun.Count;

    // Inside the library's step: the world is locked, so only note the pair (once per pair and step).
    private bool OnBeginContact(Contact contact)
    {
        var a = contact.FixtureA;
        var b = contact.FixtureB;
        object sideA = (object?)ColliderOf(a) ?? a.Body;
        object sideB = (object?)ColliderOf(b) ?? b.Body;
        if (_seenPairs.Add((sideA, sideB)) && !_seenPairs.Contains((sideB, sideA)))
            _begun.Add((a, b, a.IsSensor || b.IsSensor ? 0f : ApproachSpeed(contact)));
        return true;
    }

    /// <summary>
    /// How fast the two surfaces close along the contact normal as the touch begins, at the faster of its points:
    /// the library calls this before it solves the step, so these are the speeds that meet.
    /// </summary>
    private static float ApproachSpeed(Contact contact)
    {
        int count = contact.Manifold.PointCount;
        if (count == 0) return 0f;
        contact.GetWorldManifold(out var normal, out var points);
        var bodyA = contact.FixtureA.Body;
        var bodyB = contact.FixtureB.Body;
        float fastest = 0f;
        for (int i = 0; i < count; i++)
        {
            var p = points[i];
            var relative = bodyA.GetLinearVelocityFromWorldPoint(ref p) - bodyB.GetLinearVelocityFromWorldPoint(ref p);
            fastest = MathF.Max(fastest, relative.X * normal.X + relative.Y * normal.Y);
        }
        return fastest;
    }

    /// <summary>
    /// Delivers the contact-start and trigger-enter events of the last step, in the order they happened, to every
    /// enabled component of both objects involved (the collider's object, and its body's object when that differs).
    /// Solid contacts call <see cref="Component.OnCollisionEnter2D"/> with the other object; touches where either side
    /// is a trigger call <see cref="Component.OnTriggerEnter2D"/> with the other collider. A pair whose collider was
    /// disabled or removed by an earlier handler is dropped. Handlers may add joints, destroy or make objects.
    /// </summary>
    public void DispatchEvents()
    {
        // Index loop: handlers cannot start a step, but they may make bodies, and the list must stay put meanwhile.
        for (int i = 0; i < _begun.Count; i++)
        {
            var (a, b, speed) = _begun[i];
            var colA = ColliderOf(a);
            var colB = ColliderOf(b);
            if (!Present(colA, a) || !Present(colB, b)) continue;
            if (a.IsSensor || b.IsSensor)
            {
                if (colA == null || colB == null) continue;
                SendTrigger(colA, colB);
                SendTrigger(colB, colA);
            }
            else
            {
                if (colA != null) SendCollision(colA, colB, b, speed);
                if (colB != null) SendCollision(colB, colA, a, speed);
            }
        }
        _begun.Clear();
        _seenPairs.Clear();
    }

    private static bool Present(Collider2D? c, Fixture f) => c != null ? c.IsActiveAndEnabled && c.IsInWorld : f.Body?.World != null;

    private void SendTrigger(Collider2D self, Collider2D other)
    {
        Collect(self);
        foreach (var c in _receivers)
            if (c.IsActiveAndEnabled) Call(c, other, null);
        _receivers.Clear();
    }

    private void SendCollision(Collider2D self, Collider2D? other, Fixture otherFixture, float speed)
    {
        var otherObject = other?.GameObject ?? GameObjectOf(otherFixture);
        if (otherObject == null) return;
        var collision = _collision ??= new Collision2D(otherObject, other, self);
        collision.Set(otherObject, other, self, speed);
        Collect(self);
        foreach (var c in _receivers)
            if (c.IsActiveAndEnabled) Call(c, null, collision);
        _receivers.Clear();
    }

    /// <summary>Snapshot of the receivers, since handlers may add components.</summary>
    private void Collect(Collider2D self)
    {
        _receivers.Clear();
        self.GameObject.Components.AddTo(_receivers);
        var bodyObject = self.AttachedRigidBody?.GameObject;
        if (bodyObject != null && bodyObject != self.GameObject) bodyObject.Components.AddTo(_receivers);
    }

    /// <summary>An exception in one handler is logged and does not stop the others.</summary>
    private static void Call(Component c, Collider2D? trigger, Collision2D? collision)
    {
        try
        {
            if (collision != null) c.OnCollisionEnter2D(collision);
            else c.OnTriggerEnter2D(trigger!);
        }
        catch (Exception e)
        {
            string what = collision != null ? "OnCollisionEnter2D" : "OnTriggerEnter2D";
            c.GameObject.Engine?.Log.Error($"{c.GetType().Name}.{what} on '{c.GameObject.Name}' failed: {e}");
        }
    }
}
