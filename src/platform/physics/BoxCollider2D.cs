/*
 * Supplies a box collider's shape as one four-cornered polygon in the body's local space; a new
 * size or angle goes through Refresh, which rebuilds only while the collider is active and
 * enabled.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using Vector2 = System.Numerics.Vector2;

namespace Pelvrin.Platform.Physics;

/// <summary>A rectangle of <see cref="Size"/> centred on <see cref="Collider2D.Offset"/>, turned by <see cref="Angle"/> degrees.</summary>
public sealed class BoxCollider2D : Collider2D
{
    private Vector2 _size = Vector2.One;
    private float _angle;

    public Vector2 Size
    {
        get => _size;
        set { _size = value; Refresh(); }
    }

    /// <summary>Rotation of the box about its centre, in degrees, in the object's local space.</summary>
    public float Angle
    {
        get => _angle;
        set { _angle = value; Refresh(); }
    }

    internal override void BuildShapes(in ShapeFrame frame, List<Shape> into)
    {
        // Written as a negation so that NaN fails too; a bad size set while disabled throws only
        // on attaching.
        if (!(_size.X > 0 && _size.Y > 0)) throw new InvalidOperationException($"BoxCollider2D on '{GameObject.Path}': size must be positive, not {_size}.");
        float rad = _angle * AetherVectors.DegToRad;
        float c = MathF.Cos(rad), s = MathF.Sin(rad);
        float hx = _size.X / 2, hy = _size.Y / 2;
        var vertices = new Vertices(4);
        Span<Vector2> corners = stackalloc Vector2[] { new(-hx, -hy), new(hx, -hy), new(hx, hy), new(-hx, hy) };
        foreach (var k in corners)
        {
            // Turn first, then shift, so the offset itself is not rotated: size (2, 1) at 90
            // degrees takes corner (1, -0.5) to (0.5, 1) before Offset is added.
            var local = Offset + new Vector2(c * k.X - s * k.Y, s * k.X + c * k.Y);
            vertices.Add(frame.ToBody(local).ToAether());
        }
        into.Add(new PolygonShape(vertices, 0f));
    }
}
