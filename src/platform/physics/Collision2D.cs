namespace Pelvrin.Platform.Physics;

/// <summary>
/// A contact between two colliders, as seen from one side. The world hands the same object to every handler, filled
/// anew for each event: read it during the call, keep what it names rather than the object itself.
/// </summary>
public sealed class Collision2D
{
    public Collision2D(GameObject gameObject, Collider2D? collider, Collider2D otherCollider) => Set(gameObject, collider, otherCollider, 0f);

    internal void Set(GameObject gameObject, Collider2D? collider, Collider2D otherCollider, float impactSpeed)
    {
        GameObject = gameObject;
        Collider = collider;
        OtherCollider = otherCollider;
        ImpactSpeed = impactSpeed;
    }

    /// <summary>The other object: the other collider's object, or the object a bare body (terrain) names in its tag.</summary>
    public GameObject GameObject { get; private set; } = null!;
    /// <summary>The other collider; null when the other side is a bare body without a collider component (terrain).</summary>
    public Collider2D? Collider { get; private set; }
    /// <summary>This side's collider.</summary>
    public Collider2D OtherCollider { get; private set; } = null!;
    /// <summary>The other side's rigid body, if it has one.</summary>
    public RigidBody2D? RigidBody => Collider?.AttachedRigidBody;
    public Transform Transform => GameObject.Transform;
    /// <summary>Speed (units per second) at which the two surfaces met along the contact normal; 0 for a graze.</summary>
    public float ImpactSpeed { get; private set; }
}
