using Pelvrin.Platform;

namespace Pelvrin.Desktop.Demo;

/// <summary>Moves its object down under gravity and destroys it once it has left the bottom of the screen.</summary>
public sealed class Falls : Component
{
    public const float Gravity = 9.81f;

    /// <summary>Vertical speed in world units per second (negative: falling).</summary>
    public float Velocity { get; private set; }

    protected override void Update()
    {
        Velocity -= Gravity * Engine.Time.DeltaTime;
        var p = Transform.Position;
        p.Y += Velocity * Engine.Time.DeltaTime;
        Transform.Position = p;
        if (p.Y < -1.5f) Engine.Destroy(GameObject);
    }
}
