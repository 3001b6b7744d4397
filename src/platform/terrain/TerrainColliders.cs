using nkast.Aether.Physics2D;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using Pelvrin.Platform.Physics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace Pelvrin.Platform.Terrain;

/// <summary>
/// The static colliders of a <see cref="TerrainMask"/>: one static body per chunk holding the chunk's traced lines,
/// each segment an edge fixture that knows its neighbours (ghost vertices), as a chain's segments do. A line that leaves
/// the chunk ends on the border and takes the neighbouring chunk's next vertex as its ghost vertex, so a ball rolls
/// over the seam as over one smooth line. Edges rather than Aether's chain shape: its contacts share one static edge
/// between all worlds, so two worlds stepping on two threads (parallel tests, level checks) would disturb each other.
/// A rebuild keeps every edge whose two ends did not move (its fixture, its broad-phase proxy and its contacts) and
/// replaces only the others; removed fixtures are kept for reuse, so carving allocates nothing once warm.
/// </summary>
public sealed class TerrainColliders : IDisposable
{
    /// <summary>The ends of one traced line of a chunk, for linking ghost vertices across chunk borders.</summary>
    private readonly record struct Chain(EdgeShape First, EdgeShape Last, bool Closed, int StartKey, int EndKey, AVector2 Second, AVector2 BeforeLast);

    private readonly PhysicsWorld _physics;
    private readonly World _world;
    private readonly TerrainMask _mask;
    private readonly Body?[] _bodies;
    private readonly List<Chain>[] _chains;
    private readonly int[] _rebuilds;
    private readonly ChunkContours _contours = new();
    private readonly List<int> _rebuilt = new();
    private readonly List<AVector2> _vertices = new();
    private readonly EdgeTable _unmatched = new();
    private readonly Stack<Fixture> _spare = new();
    private readonly EdgeShape _template = new(AVector2.Zero, new AVector2(1, 0));
    private readonly AVector2 _position;
    private readonly float _rotation;
    private bool _enabled = true;

    /// <param name="rotationDegrees">The terrain object's rotation about z; its pose is taken once.</param>
    public TerrainColliders(PhysicsWorld physics, TerrainMask mask, Vector2 position, float rotationDegrees, object? tag = null)
    {
        _physics = physics;
        _world = physics.World;
        _mask = mask;
        _position = new AVector2(position.X, position.Y);
        _rotation = rotationDegrees * MathF.PI / 180f;
        Tag = tag;
        _bodies = new Body?[mask.ChunkCount];
        _chains = new List<Chain>[mask.ChunkCount];
        _rebuilds = new int[mask.ChunkCount];
        for (int i = 0; i < _chains.Length; i++) _chains[i] = new List<Chain>();
    }

    /// <summary>Set on every body (Aether's Body.Tag), so contacts can find the terrain's object.</summary>
    public object? Tag { get; }
    public float Friction { get; set; } = 0.6f;
    public float Restitution { get; set; } = 0.05f;

    /// <summary>How many chunk rebuilds ran since creation.</summary>
    public int RebuildCount { get; private set; }

    public Body? BodyOf(int chunk) => _bodies[chunk];

    /// <summary>How many times one chunk's colliders were rebuilt.</summary>
    public int RebuildsOf(int chunk) => _rebuilds[chunk];

    /// <summary>The edges of one chunk, as the physics world holds them.</summary>
    public IEnumerable<EdgeShape> EdgesOf(int chunk) =>
        _bodies[chunk] is { } body ? body.FixtureList.Select(f => (EdgeShape)f.Shape) : Enumerable.Empty<EdgeShape>();

    public void BuildAll() => Rebuild(new CellRect(0, 0, _mask.ChunksX, _mask.ChunksY));

    /// <summary>Rebuilds the chunks of a rectangle of chunk indices and wakes every body over them.</summary>
    public void Rebuild(CellRect chunks)
    {
        chunks = chunks.Intersect(new CellRect(0, 0, _mask.ChunksX, _mask.ChunksY));
        if (chunks.IsEmpty) return;
        _rebuilt.Clear();
        for (int cy = chunks.Y0; cy < chunks.Y1; cy++)
            for (int cx = chunks.X0; cx < chunks.X1; cx++)
            {
                int index = cy * _mask.ChunksX + cx;
                RebuildChunk(cx, cy, index);
                _rebuilt.Add(index);
            }
        foreach (int index in _rebuilt) LinkGhosts(index);
        WakeBodiesOver(chunks);
    }

    /// <summary>Rebuilds the listed chunks (indices in row order) and wakes every body over them.</summary>
    public void Rebuild(ListView<int> chunks)
    {
        if (chunks.Count == 0) return;
        int x0 = int.MaxValue, y0 = int.MaxValue, x1 = -1, y1 = -1;
        foreach (int index in chunks)
        {
            int cx = index % _mask.ChunksX, cy = index / _mask.ChunksX;
            RebuildChunk(cx, cy, index);
            x0 = Math.Min(x0, cx);
            y0 = Math.Min(y0, cy);
            x1 = Math.Max(x1, cx);
            y1 = Math.Max(y1, cy);
        }
        foreach (int index in chunks) LinkGhosts(index);
        WakeBodiesOver(new CellRect(x0, y0, x1 + 1, y1 + 1));
    }

    public void SetEnabled(bool enabled)
    {
        _enabled = enabled;
        foreach (var body in _bodies)
            if (body != null) body.Enabled = enabled;
    }

    public void Dispose()
    {
        for (int i = 0; i < _bodies.Length; i++)
        {
            if (_bodies[i] is { } body && body.World == _world) _world.Remove(body);
            _bodies[i] = null;
            _chains[i].Clear();
        }
        _spare.Clear();
    }

    private void RebuildChunk(int cx, int cy, int index)
    {
        RebuildCount++;
        _rebuilds[index]++;
        // The body stays; its edges are matched by their two ends, so only those that changed are replaced.
        _unmatched.Clear();
        if (_bodies[index] is { } old)
            foreach (var f in old.FixtureList)
            {
                var e = (EdgeShape)f.Shape;
                _unmatched.Add(e.Vertex1, e.Vertex2, f);
            }
        var chains = _chains[index];
        chains.Clear();

        _contours.Trace(_mask, cx, cy);
        var points = _contours.Points;
        var vertices = _vertices;
        foreach (var line in _contours.Lines)
        {
            if (!CleanVertices(points, line, vertices)) continue;
            var body = _bodies[index] ??= CreateBody();
            int n = vertices.Count, edges = line.Closed ? n : n - 1;
            EdgeShape? first = null, last = null;
            for (int k = 0; k < edges; k++)
            {
                var a = vertices[k];
                var b = vertices[(k + 1) % n];
                if (!_unmatched.TryTake(a, b, out var fixture))
                {
                    fixture = NewEdge(a, b);
                    body.Add(fixture);
                }
                var edge = (EdgeShape)fixture.Shape;
                // Ghosts from this line; the ends of an open line get theirs from the neighbouring chunk's line.
                edge.HasVertex0 = line.Closed || k > 0;
                edge.Vertex0 = edge.HasVertex0 ? vertices[(k - 1 + n) % n] : default;
                edge.HasVertex3 = line.Closed || k < edges - 1;
                edge.Vertex3 = edge.HasVertex3 ? vertices[(k + 2) % n] : default;
                last = edge;
                first ??= edge;
            }
            chains.Add(new Chain(first!, last!, line.Closed, line.StartKey, line.EndKey, vertices[1], vertices[^2]));
        }
        for (int i = 0; i < _unmatched.Count; i++)
        {
            if (_unmatched.LeftAt(i) is not { } gone) continue;
            gone.Body.Remove(gone);
            _spare.Push(gone);
        }
        _unmatched.Clear();
    }

    private Fixture NewEdge(AVector2 a, AVector2 b)
    {
        if (_spare.TryPop(out var fixture))
        {
            ((EdgeShape)fixture.Shape).Set(a, b);
            return fixture;
        }
        // The fixture takes a copy of the shape, so one template serves every new edge.
        _template.Set(a, b);
        return new Fixture(_template) { Friction = Friction, Restitution = Restitution };
    }

    private Body CreateBody()
    {
        var body = _world.CreateBody(_position, _rotation, BodyType.Static);
        body.Tag = Tag;
        body.Enabled = _enabled;
        return body;
    }

    /// <summary>
    /// Fills <paramref name="vertices"/> with the line's points without near-duplicates; false when too few are left for
    /// a line (2 for an open line, 3 for a loop). The ends of an open line stay: they are the points the neighbouring
    /// chunk shares.
    /// </summary>
    private static bool CleanVertices(IReadOnlyList<Vector2> points, ContourLine line, List<AVector2> vertices)
    {
        float minGap2 = Settings.LinearSlop * Settings.LinearSlop * 4;
        vertices.Clear();
        for (int k = 0; k < line.Count; k++)
        {
            var p = points[line.Start + k];
            var v = new AVector2(p.X, p.Y);
            if (vertices.Count > 0 && Gap2(vertices[^1], v) < minGap2)
            {
                if (k != line.Count - 1 || line.Closed || vertices.Count == 1) continue;
                vertices.RemoveAt(vertices.Count - 1);
            }
            vertices.Add(v);
        }
        if (line.Closed)
        {
            while (vertices.Count > 1 && Gap2(vertices[^1], vertices[0]) < minGap2) vertices.RemoveAt(vertices.Count - 1);
            return vertices.Count >= 3;
        }
        return vertices.Count >= 2;
    }

    private static float Gap2(AVector2 a, AVector2 b) => (a.X - b.X) * (a.X - b.X) + (a.Y - b.Y) * (a.Y - b.Y);

    /// <summary>Gives the open lines of a rebuilt chunk, and the lines they meet across the border, their ghost vertices.</summary>
    private void LinkGhosts(int index)
    {
        foreach (var chain in _chains[index])
        {
            if (chain.Closed) continue;
            if (FindPartner(index, chain.StartKey, atStart: false, out var before))
            {
                SetGhostBefore(chain.First, before.BeforeLast);
                SetGhostAfter(before.Last, chain.Second);
            }
            if (FindPartner(index, chain.EndKey, atStart: true, out var after))
            {
                SetGhostAfter(chain.Last, after.Second);
                SetGhostBefore(after.First, chain.BeforeLast);
            }
        }
    }

    private static void SetGhostBefore(EdgeShape edge, AVector2 v)
    {
        edge.Vertex0 = v;
        edge.HasVertex0 = true;
    }

    private static void SetGhostAfter(EdgeShape edge, AVector2 v)
    {
        edge.Vertex3 = v;
        edge.HasVertex3 = true;
    }

    /// <summary>The line in the other chunk at a border vertex that starts (or ends) there.</summary>
    private bool FindPartner(int index, int key, bool atStart, out Chain partner)
    {
        partner = default;
        var (i, j, vertical) = ChunkContours.DecodeKey(_mask, key);
        // The two squares that share this vertex: below and above a horizontal pair, left and right of a vertical one.
        int other = vertical ? OtherChunk(index, i - 1, j, i, j) : OtherChunk(index, i, j - 1, i, j);
        if (other < 0) return false;
        foreach (var c in _chains[other])
            if (!c.Closed && (atStart ? c.StartKey : c.EndKey) == key)
            {
                partner = c;
                return true;
            }
        return false;
    }

    private int OtherChunk(int index, int ax, int ay, int bx, int by)
    {
        int a = SquareChunk(ax, ay), b = SquareChunk(bx, by);
        if (a == index) return b;
        return b == index ? a : -1;
    }

    private int SquareChunk(int sx, int sy) =>
        sx < 0 || sy < 0 || sx >= _mask.Width - 1 || sy >= _mask.Height - 1 ? -1 : _mask.ChunkOfSquare(sx, sy);

    private void WakeBodiesOver(CellRect chunks)
    {
        var first = _mask.ChunkSquares(chunks.X0, chunks.Y0);
        var last = _mask.ChunkSquares(chunks.X1 - 1, chunks.Y1 - 1);
        float c = _mask.CellSize;
        var min = _mask.Origin + new Vector2(first.X0 * c, first.Y0 * c);
        var max = _mask.Origin + new Vector2((last.X1 + 1) * c, (last.Y1 + 1) * c);
        float cos = MathF.Cos(_rotation), sin = MathF.Sin(_rotation);
        var lo = new Vector2(float.MaxValue);
        var hi = new Vector2(float.MinValue);
        for (int k = 0; k < 4; k++)
        {
            var corner = new Vector2((k & 1) == 0 ? min.X : max.X, (k & 2) == 0 ? min.Y : max.Y);
            var w = new Vector2(_position.X + cos * corner.X - sin * corner.Y, _position.Y + sin * corner.X + cos * corner.Y);
            lo = Vector2.Min(lo, w);
            hi = Vector2.Max(hi, w);
        }
        _physics.WakeBodiesIn(lo, hi);
    }
}
