/*
 * Supplies a circle collider's single shape, rebuilt through Refresh when the radius changes on an
 * active, enabled collider.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;

namespace Pelvrin.Platform.Physics;

/// <summary>A circle of <see cref="Radius"/> about <see cref="Collider2D.Offset"/>.</summary>
public sealed class CircleCollider2D : Collider2D
{
    private float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set { _radius = value; Refresh(); }
    }

    internal override void BuildShapes(in ShapeFrame frame, List<Shape> into)
    {
        if (!(_radius > 0)) throw new InvalidOperationException($"CircleCollider2D on '{GameObject.Path}': radius must be positive, not {_radius}.");
        // Radius 0.5 under scale (2, -3) becomes 1.5; the zero density is overwritten when Attach
        // creates the fixture.
        into.Add(new CircleShape(frame.ScaleLength(_radius), 0f) { Position = frame.ToBody(Offset).ToAether() });
    }
}
