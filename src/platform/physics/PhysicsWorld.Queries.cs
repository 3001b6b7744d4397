using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using ATransform = nkast.Aether.Physics2D.Common.Transform;
using Vector2 = System.Numerics.Vector2;

namespace Pelvrin.Platform.Physics;

public sealed partial class PhysicsWorld
{
    private readonly QueryReportFixtureDelegate _overlapCallback;
    private readonly RayCastReportFixtureDelegate _rayCallback;
    private readonly QueryReportFixtureDelegate _wakeCallback;
    private readonly CircleShape _probe = new(1f, 0f);
    private ATransform _probeTransform;
    private List<Collider2D>? _overlapResults;
    private bool _overlapTriggers;
    private bool _overlapBare;
    private int _overlapBareCount;
    private bool _rayTriggers;
    private RaycastHit2D _rayHit;
    private bool _rayFound;
    private AVector2 _rayOrigin;
    private readonly List<Collider2D> _overlapScratch = new();

    /// <summary>
    /// Adds to <paramref name="results"/> every collider whose shape overlaps the circle (each once, in the library's
    /// order) and returns how many it added. Fixtures without a collider component (terrain) are not listed.
    /// </summary>
    public int OverlapCircle(Vector2 center, float radius, List<Collider2D> results, bool includeTriggers = true)
    {
        int before = results.Count;
        RunOverlap(center, radius, results, includeTriggers, countBare: false);
        return results.Count - before;
    }

    /// <summary>The first collider overlapping the circle, or null.</summary>
    public Collider2D? OverlapCircle(Vector2 center, float radius, bool includeTriggers = true)
    {
        _overlapScratch.Clear();
        RunOverlap(center, radius, _overlapScratch, includeTriggers, countBare: false);
        var first = _overlapScratch.Count > 0 ? _overlapScratch[0] : null;
        _overlapScratch.Clear();
        return first;
    }

    /// <summary>True when any solid fixture, with or without a collider component (terrain too), overlaps the circle.</summary>
    public bool IsCircleBlocked(Vector2 center, float radius)
    {
        _overlapScratch.Clear();
        bool blocked = RunOverlap(center, radius, _overlapScratch, includeTriggers: false, countBare: true) > 0 || _overlapScratch.Count > 0;
        _overlapScratch.Clear();
        return blocked;
    }

    private int RunOverlap(Vector2 center, float radius, List<Collider2D> results, bool includeTriggers, bool countBare)
    {
        _probe.Radius = radius;
        _probeTransform = new ATransform(center.ToAether(), 0f);
        _overlapResults = results;
        _overlapTriggers = includeTriggers;
        _overlapBare = countBare;
        _overlapBareCount = 0;
        var box = new AABB(new AVector2(center.X - radius, center.Y - radius), new AVector2(center.X + radius, center.Y + radius));
        World.QueryAABB(_overlapCallback, ref box);
        _overlapResults = null;
        return _overlapBareCount;
    }

    private bool OverlapCallback(Fixture f)
    {
        if (f.IsSensor && !_overlapTriggers) return true;
        var collider = ColliderOf(f);
        if (collider == null && !_overlapBare) return true;
        if (collider != null && _overlapResults!.Contains(collider)) return true;
        f.Body.GetTransform(out var xf);
        for (int child = 0; child < f.Shape.ChildCount; child++)
        {
            if (!Collision.TestOverlap(_probe, 0, f.Shape, child, ref _probeTransform, ref xf)) continue;
            if (collider != null) _overlapResults!.Add(collider);
            else _overlapBareCount++;
            break;
        }
        return true;
    }

    /// <summary>
    /// The nearest shape along the ray from <paramref name="origin"/> in <paramref name="direction"/> up to
    /// <paramref name="distance"/>; fixtures without a collider (terrain) are hit too, with a null collider.
    /// </summary>
    public bool RayCast(Vector2 origin, Vector2 direction, float distance, out RaycastHit2D hit, bool includeTriggers = false)
    {
        hit = default;
        if (direction.LengthSquared() < 1e-12f || !(distance > 0)) return false;
        var end = origin + Vector2.Normalize(direction) * distance;
        _rayTriggers = includeTriggers;
        _rayFound = false;
        _rayOrigin = origin.ToAether();
        World.RayCast(_rayCallback, origin.ToAether(), end.ToAether());
        hit = _rayHit;
        _rayHit = default;
        return _rayFound;
    }

    // The library reports hits in any order; returning the fraction clips the ray so the nearest is kept.
    private float RayCallback(Fixture f, AVector2 point, AVector2 normal, float fraction)
    {
        if (f.IsSensor && !_rayTriggers) return -1f;
        var collider = ColliderOf(f);
        float dx = point.X - _rayOrigin.X, dy = point.Y - _rayOrigin.Y;
        _rayHit = new RaycastHit2D(collider, GameObjectOf(f), point.ToNumerics(), normal.ToNumerics(), MathF.Sqrt(dx * dx + dy * dy));
        _rayFound = true;
        return fraction;
    }

    /// <summary>Wakes every dynamic body with a fixture whose bounds touch the box (after the ground under it changed).</summary>
    public void WakeBodiesIn(Vector2 min, Vector2 max)
    {
        var box = new AABB(min.ToAether(), max.ToAether());
        World.QueryAABB(_wakeCallback, ref box);
    }

    /// <summary>Wakes every dynamic body whose bounds touch the box.</summary>
    public void WakeBodiesIn(AABB box) => World.QueryAABB(_wakeCallback, ref box);

    private static bool WakeCallback(Fixture f)
    {
        var body = f.Body;
        if (body.BodyType == BodyType.Dynamic && !body.Awake) body.Awake = true;
        return true;
    }
}
