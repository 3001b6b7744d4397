using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using Vector2 = System.Numerics.Vector2;

namespace Pelvrin.Platform.Physics;

/// <summary>An open chain of line segments through <see cref="Points"/> (object-local), shifted by <see cref="Collider2D.Offset"/>. It has no mass.</summary>
public sealed class EdgeCollider2D : Collider2D
{
    private Vector2[] _points = Array.Empty<Vector2>();

    public Vector2[] Points
    {
        get => _points;
        set { _points = value ?? Array.Empty<Vector2>(); Refresh(); }
    }

    internal override void BuildShapes(in ShapeFrame frame, List<Shape> into)
    {
        if (_points.Length < 2) throw new InvalidOperationException($"EdgeCollider2D on '{GameObject.Path}': needs at least 2 points, has {_points.Length}.");
        var vertices = ToBodyVertices(frame, _points);
        into.Add(new ChainShape(vertices, false));
    }
}
