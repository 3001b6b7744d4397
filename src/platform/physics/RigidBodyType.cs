namespace Pelvrin.Platform.Physics;

/// <summary>How a rigid body moves: by forces, only by its set velocity, or not at all.</summary>
public enum RigidBodyType
{
    Dynamic,
    Kinematic,
    Static,
}
