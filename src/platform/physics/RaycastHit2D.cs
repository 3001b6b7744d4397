using System.Numerics;

namespace Pelvrin.Platform.Physics;

/// <summary>Where a ray first meets a shape.</summary>
public readonly record struct RaycastHit2D(Collider2D? Collider, GameObject? GameObject, Vector2 Point, Vector2 Normal, float Distance)
{
    /// <summary>The rigid body of the collider hit, if it has one.</summary>
    public RigidBody2D? RigidBody => Collider?.AttachedRigidBody;
}
