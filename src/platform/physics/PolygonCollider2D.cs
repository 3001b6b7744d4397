using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Common.Decomposition;
using Vector2 = System.Numerics.Vector2;

namespace Pelvrin.Platform.Physics;

/// <summary>
/// A polygon through <see cref="Points"/> (object-local, either winding) shifted by <see cref="Collider2D.Offset"/>.
/// A convex polygon of up to eight points is one shape; a larger or concave simple polygon is split into convex
/// pieces; a polygon whose edges cross is rejected with an error.
/// </summary>
public sealed class PolygonCollider2D : Collider2D
{
    private Vector2[] _points = Array.Empty<Vector2>();

    public Vector2[] Points
    {
        get => _points;
        set { _points = value ?? Array.Empty<Vector2>(); Refresh(); }
    }

    internal override void BuildShapes(in ShapeFrame frame, List<Shape> into)
    {
        if (_points.Length < 3) throw new InvalidOperationException($"PolygonCollider2D on '{GameObject.Path}': needs at least 3 points, has {_points.Length}.");
        var vertices = ToBodyVertices(frame, _points);
        if (!vertices.IsSimple())
            throw new InvalidOperationException($"PolygonCollider2D on '{GameObject.Path}': the polygon's edges cross each other.");
        if (MathF.Abs(vertices.GetSignedArea()) < 1e-6f)
            throw new InvalidOperationException($"PolygonCollider2D on '{GameObject.Path}': the polygon has no area.");
        vertices.ForceCounterClockWise();

        if (vertices.Count <= nkast.Aether.Physics2D.Settings.MaxPolygonVertices && vertices.IsConvex())
        {
            into.Add(new PolygonShape(vertices, 0f));
            return;
        }
        foreach (var piece in Triangulate.ConvexPartition(vertices, TriangulationAlgorithm.Bayazit, true, 0.001f, false))
        {
            if (piece.Count >= 3 && MathF.Abs(piece.GetSignedArea()) > 1e-7f) into.Add(new PolygonShape(piece, 0f));
        }
        if (into.Count == 0) throw new InvalidOperationException($"PolygonCollider2D on '{GameObject.Path}': the polygon could not be split into convex pieces.");
    }
}
