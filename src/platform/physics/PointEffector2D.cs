using nkast.Aether.Physics2D.Dynamics;

namespace Pelvrin.Platform.Physics;

/// <summary>
/// A radial force field about its object's position, applied each fixed step to every dynamic body whose centre of
/// mass lies within <see cref="Radius"/> (bodies of its own object excepted). The force is
/// <see cref="ForceMagnitude"/> newtons (positive pushes away, negative pulls in), times (1 − distance / radius) to the
/// power <see cref="Falloff"/>: 0 gives the same force everywhere inside, 1 fades linearly to the edge.
/// Remove it after a while with <c>Engine.Destroy(effector, seconds)</c>.
/// </summary>
public sealed class PointEffector2D : Component
{
    private PhysicsWorld? _world;

    public float Radius { get; set; } = 1f;
    public float ForceMagnitude { get; set; } = 10f;
    public float Falloff { get; set; }

    protected override void OnEnable()
    {
        _world = Engine.Physics;
        _world.AddEffector(this);
    }

    protected override void OnDisable()
    {
        _world?.RemoveEffector(this);
        _world = null;
    }

    internal void Apply(List<RigidBody2D> bodies)
    {
        if (!(Radius > 0) || ForceMagnitude == 0) return;
        var center = Transform.Position2;
        float r2 = Radius * Radius;
        foreach (var rb in bodies)
        {
            var body = rb.Body;
            if (body == null || body.BodyType != BodyType.Dynamic || rb.GameObject == GameObject) continue;
            var wc = body.WorldCenter;
            float dx = wc.X - center.X, dy = wc.Y - center.Y;
            float d2 = dx * dx + dy * dy;
            if (d2 > r2) continue;
            float d = MathF.Sqrt(d2);
            // A body right at the centre is pushed straight up rather than not at all.
            float nx = d > 1e-5f ? dx / d : 0f, ny = d > 1e-5f ? dy / d : 1f;
            float scale = Falloff == 0 ? 1f : MathF.Pow(MathF.Max(0f, 1f - d / Radius), Falloff);
            float f = ForceMagnitude * scale;
            body.ApplyForce(new nkast.Aether.Physics2D.Common.Vector2(nx * f, ny * f), wc);
        }
    }
}
