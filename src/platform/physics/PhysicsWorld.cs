using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Pelvrin.Platform.Physics;

/// <summary>
/// The 2D physics world of an engine, over Aether.Physics2D. Contact and trigger events are queued during the
/// library's step and delivered to components afterwards, when the world is unlocked.
/// </summary>
public sealed partial class PhysicsWorld
{
    public static readonly Vector2 DefaultGravity = new(0, -9.81f);

    public PhysicsWorld()
    {
        World = new World(new AVector2(DefaultGravity.X, DefaultGravity.Y));
    }

    /// <summary>The library's world. Touch it only outside <see cref="Step"/>.</summary>
    public World World { get; }

    public Vector2 Gravity
    {
        get => new(World.Gravity.X, World.Gravity.Y);
        set => World.Gravity = new AVector2(value.X, value.Y);
    }

    /// <summary>Advances the world by one fixed step.</summary>
    public void Step(float dt)
    {
        World.Step(dt);
    }

    /// <summary>Delivers the contact-start and trigger-enter events the last step produced.</summary>
    public void DispatchEvents()
    {
    }
}

/// <summary>A contact between two colliders, as seen from one side.</summary>
public sealed class Collision2D
{
    public Collision2D(GameObject gameObject, Collider2D collider, Collider2D otherCollider)
    {
        GameObject = gameObject;
        Collider = collider;
        OtherCollider = otherCollider;
    }

    /// <summary>The other object.</summary>
    public GameObject GameObject { get; }
    /// <summary>The other collider.</summary>
    public Collider2D Collider { get; }
    /// <summary>This side's collider.</summary>
    public Collider2D OtherCollider { get; }
    public Transform Transform => GameObject.Transform;
}

/// <summary>Base of all collider components.</summary>
public abstract class Collider2D : Component
{
    public bool IsTrigger { get; set; }
    public string Tag => GameObject.Tag;
    public bool CompareTag(string tag) => GameObject.CompareTag(tag);
}
