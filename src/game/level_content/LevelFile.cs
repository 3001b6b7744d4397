using System.Globalization;
using System.Numerics;
using System.Text.Json;

/// <summary>A level file that cannot be used: the message names the file and the field.</summary>
public sealed class LevelFileException(string message) : Exception(message);

/// <summary>One shape of a terrain or wall, in the template's own frame.</summary>
public abstract record ShapeSpec(bool Cut)
{
    /// <summary>A rectangle from its bottom-left corner and size; <paramref name="Round"/> rounds its corners.</summary>
    public sealed record Rect(float X, float Y, float Width, float Height, bool Cut, float Round = 0) : ShapeSpec(Cut);
    public sealed record Circle(float X, float Y, float Radius, bool Cut) : ShapeSpec(Cut);
    public sealed record Polygon(Vector2[] Points, bool Cut) : ShapeSpec(Cut);

    /// <summary>A smooth closed curve through <paramref name="Control"/> (sharp where <paramref name="Corners"/> says), sampled into <paramref name="Points"/>.</summary>
    public sealed record Outline(Vector2[] Control, bool[] Corners, Vector2[] Points, bool Cut) : ShapeSpec(Cut);

    /// <summary>The polygon that stands for a rounded rectangle or an outline; null for the other shapes.</summary>
    public Vector2[]? SampledPoints() => this switch
    {
        Rect { Round: > 0 } r => SmoothOutline.RoundedRect(r.X, r.Y, r.Width, r.Height, r.Round),
        Outline o => o.Points,
        _ => null,
    };
}

/// <summary>A template of a level file: its kind and parameters, validated (a record: the level editor edits copies).</summary>
public sealed record TemplateSpec
{
    public required string Name { get; init; }
    public required string Kind { get; init; }
    public string? Goal { get; init; }
    public string? Tag { get; init; }
    public string? Fuse { get; init; }
    public bool Trigger { get; init; }
    public bool Bounce { get; init; }
    public bool Cross { get; init; }
    public float? Radius { get; init; }
    public Vector2? Size { get; init; }
    /// <summary>Hinge: the bar's centre relative to its pin.</summary>
    public Vector2? Arm { get; init; }
    /// <summary>Spinner speed or hinge motor speed, degrees per second.</summary>
    public float? Speed { get; init; }
    public float? Restitution { get; init; }
    /// <summary>Hinge: the lowest and highest angle it swings to, degrees from its spawn rotation (anticlockwise positive).</summary>
    public Vector2? Limits { get; init; }
    /// <summary>Hinge: the most torque its motor has (newton-metres).</summary>
    public float? Torque { get; init; }
    /// <summary>Mass per square unit of a hinge's bar or a loose block.</summary>
    public float? Density { get; init; }
    /// <summary>Hinge: how fast its swing dies away (angular damping per second).</summary>
    public float? Damping { get; init; }
    public IReadOnlyList<ShapeSpec> Shapes { get; init; } = Array.Empty<ShapeSpec>();
}

public readonly record struct SpawnSpec(float X, float Y, float Rotation)
{
    public Vector3 Position => new(X, Y, 0);
}

/// <summary>A level file: templates, spawn points and hint strokes (its reference solution).</summary>
public sealed class LevelFile
{
    public static readonly string[] Kinds =
    {
        "terrain", "wall", "ball", "cup", "pebble", "stone", "block", "peg", "bar", "hinge", "spinner", "bomb",
        "coin", "rock", "spring",
    };

    public static readonly string[] Goals = { "green", "green1", "green2", "green3", "green4", "red", "redb", "pup", "pupball1" };
    public static readonly string[] CupTags = { "Win", "Winred", "Winpup" };
    public const int MaxIdea = 160;

    public required string Path { get; init; }
    public required string Topic { get; init; }
    public required int Level { get; init; }
    public required IReadOnlyDictionary<string, TemplateSpec> Templates { get; init; }
    public required IReadOnlyDictionary<string, SpawnSpec> Spawns { get; init; }
    public required IReadOnlyList<Vector2[]> Hints { get; init; }
    /// <summary>One line: what the player must discover (the lab report and the contact sheets show it); null when unset.</summary>
    public string? Idea { get; init; }
    /// <summary>The idea is the order or the timing of the strokes: the lab does not try them in another order.</summary>
    public bool Order { get; init; }
    /// <summary>The strings key of a one-line cue shown over the level when it starts (one of <see cref="LevelCues.Keys"/>); null for none.</summary>
    public string? Cue { get; init; }

    /// <summary>The file of a level under a levels folder: "map3/05.json".</summary>
    public static string PathFor(string levelsDir, int topic, int level) =>
        System.IO.Path.Combine(levelsDir, "map" + topic, level.ToString("00", CultureInfo.InvariantCulture) + ".json");

    public static LevelFile Load(string path)
    {
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new LevelFileException($"{path}: cannot be read: {e.Message}");
        }
        return Parse(text, path);
    }

    public static LevelFile Parse(string json, string path)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip, MaxDepth = 32 });
        }
        catch (JsonException e)
        {
            throw new LevelFileException($"{path}: not valid JSON: {e.Message}");
        }
        using (doc)
        {
            var r = new Reader(path);
            var root = doc.RootElement;
            r.Expect(root, JsonValueKind.Object, "");
            string topic = r.String(r.Get(root, "topic", ""), "topic");
            int level = r.Int(r.Get(root, "level", ""), "level", 1, 20);

            var templates = new Dictionary<string, TemplateSpec>(StringComparer.Ordinal);
            var tEl = r.Get(root, "templates", "");
            r.Expect(tEl, JsonValueKind.Object, "templates");
            foreach (var t in tEl.EnumerateObject())
                templates[t.Name] = ReadTemplate(r, t.Name, t.Value, "templates." + t.Name);

            var spawns = new Dictionary<string, SpawnSpec>(StringComparer.Ordinal);
            var sEl = r.Get(root, "spawns", "");
            r.Expect(sEl, JsonValueKind.Object, "spawns");
            foreach (var s in sEl.EnumerateObject())
            {
                var v = r.Numbers(s.Value, "spawns." + s.Name, 2, 3);
                r.InPlayArea(v[0], v[1], "spawns." + s.Name);
                spawns[s.Name] = new SpawnSpec(v[0], v[1], v.Length > 2 ? v[2] : 0);
            }

            var hints = new List<Vector2[]>();
            if (root.TryGetProperty("hints", out var hEl))
            {
                r.Expect(hEl, JsonValueKind.Array, "hints");
                int i = 0;
                foreach (var h in hEl.EnumerateArray())
                {
                    string where = $"hints[{i++}]";
                    r.Expect(h, JsonValueKind.Object, where);
                    var pts = r.Points(r.Get(h, "stroke", where), where + ".stroke", 2);
                    r.InLevelArea(pts.Aggregate(Vector2.Min), pts.Aggregate(Vector2.Max), where + ".stroke");
                    hints.Add(pts);
                }
            }
            string? idea = r.OptString(root, "idea", "");
            if (idea != null && (idea.Trim().Length == 0 || idea.Length > MaxIdea || idea.Any(char.IsControl)))
                throw r.Fail("idea", $"must be one line of 1 … {MaxIdea} characters");
            string? cue = r.OptString(root, "cue", "");
            if (cue != null && !LevelCues.IsKey(cue))
                throw r.Fail("cue", $"unknown cue '{cue}' (one of {string.Join(", ", LevelCues.Keys)})");
            return new LevelFile
            {
                Path = path, Topic = topic, Level = level, Templates = templates, Spawns = spawns, Hints = hints,
                Idea = idea, Order = r.OptBool(root, "order", ""), Cue = cue,
            };
        }
    }

    private static TemplateSpec ReadTemplate(Reader r, string name, JsonElement el, string where)
    {
        r.Expect(el, JsonValueKind.Object, where);
        string kind = r.String(r.Get(el, "kind", where), where + ".kind");
        if (Array.IndexOf(Kinds, kind) < 0) throw r.Fail(where + ".kind", $"unknown kind '{kind}'");
        string? goal = r.OptString(el, "goal", where);
        if (kind == "ball")
        {
            if (goal == null) throw r.Fail(where + ".goal", "a ball needs its goal component");
            if (Array.IndexOf(Goals, goal) < 0) throw r.Fail(where + ".goal", $"unknown goal '{goal}'");
        }
        string? tag = r.OptString(el, "tag", where);
        if (kind == "cup" && (tag == null || Array.IndexOf(CupTags, tag) < 0))
            throw r.Fail(where + ".tag", "a cup needs the tag \"Win\", \"Winred\" or \"Winpup\"");
        string? fuse = r.OptString(el, "fuse", where);
        if (kind == "bomb" && fuse is not ("Bom" or "Bomtime"))
            throw r.Fail(where + ".fuse", "a bomb needs the fuse \"Bom\" or \"Bomtime\"");

        var shapes = new List<ShapeSpec>();
        if (el.TryGetProperty("shapes", out var shEl))
        {
            r.Expect(shEl, JsonValueKind.Array, where + ".shapes");
            int i = 0;
            foreach (var s in shEl.EnumerateArray())
            {
                string at = $"{where}.shapes[{i++}]";
                var shape = ReadShape(r, s, at);
                var (min, max, _) = GeometryBudget.Extent(shape);
                r.InLevelArea(min, max, at);
                if (kind == "wall") CheckWallShape(r, shape, at);
                shapes.Add(shape);
            }
        }
        if (kind is "terrain" or "wall" && shapes.Count == 0) throw r.Fail(where + ".shapes", "needs at least one shape");
        if (kind == "terrain" && GeometryBudget.Exceeded(shapes) is { } over) throw r.Fail(where + ".shapes", over);

        return new TemplateSpec
        {
            Name = name,
            Kind = kind,
            Goal = goal,
            Tag = tag,
            Fuse = fuse,
            Trigger = r.OptBool(el, "trigger", where),
            Bounce = r.OptBool(el, "bounce", where),
            Cross = r.OptBool(el, "cross", where),
            Radius = r.OptNumber(el, "radius", where, 0.02f, 5f),
            Size = r.OptVector(el, "size", where, 0.02f, 20f),
            Arm = r.OptVector(el, "arm", where, -10f, 10f),
            Speed = r.OptNumber(el, "speed", where, -3600f, 3600f),
            Restitution = r.OptNumber(el, "restitution", where, 0f, 1.5f),
            Limits = ReadLimits(r, el, where),
            Torque = r.OptNumber(el, "torque", where, 0f, 1000f),
            Damping = r.OptNumber(el, "damping", where, 0f, 50f),
            Density = r.OptNumber(el, "density", where, 0.05f, 50f),
            Shapes = shapes,
        };
    }

    /// <summary>[lower, upper] in degrees; the spawn rotation (0) must lie between them, or the joint would jump there.</summary>
    private static Vector2? ReadLimits(Reader r, JsonElement el, string where)
    {
        if (r.OptVector(el, "limits", where, -360f, 360f) is not { } limits) return null;
        if (limits.X > 0 || limits.Y < 0)
            throw r.Fail(where + ".limits", "the lower limit must be at most 0 and the upper at least 0 (the angle it spawns at)");
        return limits;
    }

    private static ShapeSpec ReadShape(Reader r, JsonElement s, string where)
    {
        r.Expect(s, JsonValueKind.Object, where);
        bool cut = r.OptBool(s, "cut", where);
        if (s.TryGetProperty("rect", out var rect))
        {
            var v = r.Numbers(rect, where + ".rect", 4, 4);
            if (v[2] <= 0 || v[3] <= 0) throw r.Fail(where + ".rect", "width and height must be positive");
            float round = r.OptNumber(s, "round", where, 0f, 10f) ?? 0f;
            if (round > MathF.Min(v[2], v[3]) / 2 + 1e-4f) throw r.Fail(where + ".round", "must be at most half the rectangle's width and height");
            return new ShapeSpec.Rect(v[0], v[1], v[2], v[3], cut, round);
        }
        if (s.TryGetProperty("round", out _)) throw r.Fail(where + ".round", "only a rect can be rounded");
        if (s.TryGetProperty("outline", out var outline)) return ReadOutline(r, outline, cut, where + ".outline");
        if (s.TryGetProperty("circle", out var circle))
        {
            var v = r.Numbers(circle, where + ".circle", 3, 3);
            if (v[2] <= 0) throw r.Fail(where + ".circle", "radius must be positive");
            return new ShapeSpec.Circle(v[0], v[1], v[2], cut);
        }
        if (s.TryGetProperty("polygon", out var poly))
            return new ShapeSpec.Polygon(r.Points(poly, where + ".polygon", 3), cut);
        throw r.Fail(where, "a shape is a rect, a circle, a polygon or an outline");
    }

    /// <summary>Control points [x, y] or [x, y, "corner"]; the sampled curve must not cross itself.</summary>
    private static ShapeSpec.Outline ReadOutline(Reader r, JsonElement el, bool cut, string field)
    {
        r.Expect(el, JsonValueKind.Array, field);
        var control = new List<Vector2>();
        var corners = new List<bool>();
        int i = 0;
        foreach (var p in el.EnumerateArray())
        {
            string at = $"{field}[{i++}]";
            r.Expect(p, JsonValueKind.Array, at);
            int len = p.GetArrayLength();
            if (len is < 2 or > 3) throw r.Fail(at, "expected [x, y] or [x, y, \"corner\"]");
            float x = r.Number(p[0], at + "[0]"), y = r.Number(p[1], at + "[1]");
            bool corner = false;
            if (len == 3)
            {
                if (p[2].ValueKind != JsonValueKind.String || p[2].GetString() != "corner") throw r.Fail(at + "[2]", "expected \"corner\"");
                corner = true;
            }
            var v = new Vector2(x, y);
            if (control.Count > 0 && Vector2.Distance(control[^1], v) < SmoothOutline.MinGap) throw r.Fail(at, "repeats the point before it");
            control.Add(v);
            corners.Add(corner);
            if (control.Count > 512) throw r.Fail(field, "too many points (at most 512)");
        }
        if (control.Count < 3) throw r.Fail(field, "needs at least 3 points");
        if (Vector2.Distance(control[^1], control[0]) < SmoothOutline.MinGap)
            throw r.Fail(field, "the last point repeats the first (the curve closes by itself)");
        var points = SmoothOutline.Sample(control, corners);
        if (points.Length > SmoothOutline.MaxPoints) throw r.Fail(field, "the curve is too long to sample");
        if (SmoothOutline.FindCrossing(points) is { } at2)
            throw r.Fail(field, $"the curve crosses itself near ({at2.X:0.00}, {at2.Y:0.00}); move its points apart or mark a corner");
        if (points.Length < 3 || MathF.Abs(SmoothOutline.SignedArea(points)) < 1e-3f) throw r.Fail(field, "the curve encloses no area");
        return new ShapeSpec.Outline(control.ToArray(), corners.ToArray(), points, cut);
    }

    /// <summary>A wall is the union of solid shapes the physics can build: no cuts, no polygon that crosses itself.</summary>
    private static void CheckWallShape(Reader r, ShapeSpec shape, string where)
    {
        if (shape.Cut) throw r.Fail(where + ".cut", "a wall cannot cut; only the cake (terrain) has cut shapes");
        if (shape is ShapeSpec.Polygon p)
        {
            if (SmoothOutline.FindCrossing(p.Points) is { } at)
                throw r.Fail(where + ".polygon", $"its edges cross near ({at.X:0.00}, {at.Y:0.00})");
            if (MathF.Abs(SmoothOutline.SignedArea(p.Points)) < 1e-4f) throw r.Fail(where + ".polygon", "encloses no area");
        }
    }

    /// <summary>Reads JSON values with errors that name the file and the field.</summary>
    private sealed class Reader(string path)
    {
        private const float Limit = 1000f;

        public LevelFileException Fail(string field, string what) =>
            new($"{path}: {(field.Length == 0 ? "top level" : field)}: {what}");

        public void Expect(JsonElement el, JsonValueKind kind, string field)
        {
            if (el.ValueKind != kind) throw Fail(field, $"expected {Describe(kind)}, found {Describe(el.ValueKind)}");
        }

        public JsonElement Get(JsonElement obj, string name, string where)
        {
            if (!obj.TryGetProperty(name, out var v)) throw Fail(Join(where, name), "missing");
            return v;
        }

        public string String(JsonElement el, string field)
        {
            Expect(el, JsonValueKind.String, field);
            return el.GetString()!;
        }

        public string? OptString(JsonElement obj, string name, string where) =>
            obj.TryGetProperty(name, out var v) ? String(v, Join(where, name)) : null;

        public bool OptBool(JsonElement obj, string name, string where)
        {
            if (!obj.TryGetProperty(name, out var v)) return false;
            if (v.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) throw Fail(Join(where, name), "expected true or false");
            return v.GetBoolean();
        }

        public int Int(JsonElement el, string field, int min, int max)
        {
            if (el.ValueKind != JsonValueKind.Number || !el.TryGetInt32(out int v)) throw Fail(field, "expected a whole number");
            if (v < min || v > max) throw Fail(field, $"must be {min} … {max}");
            return v;
        }

        public float Number(JsonElement el, string field)
        {
            if (el.ValueKind != JsonValueKind.Number || !el.TryGetDouble(out double d)) throw Fail(field, "expected a number");
            if (!double.IsFinite(d) || Math.Abs(d) > Limit) throw Fail(field, $"must be a finite number within ±{Limit}");
            return (float)d;
        }

        public float? OptNumber(JsonElement obj, string name, string where, float min, float max)
        {
            if (!obj.TryGetProperty(name, out var v)) return null;
            float f = Number(v, Join(where, name));
            if (f < min || f > max) throw Fail(Join(where, name), $"must be {min} … {max}");
            return f;
        }

        public Vector2? OptVector(JsonElement obj, string name, string where, float min, float max)
        {
            if (!obj.TryGetProperty(name, out var v)) return null;
            var n = Numbers(v, Join(where, name), 2, 2);
            foreach (var f in n) if (f < min || f > max) throw Fail(Join(where, name), $"each value must be {min} … {max}");
            return new Vector2(n[0], n[1]);
        }

        public float[] Numbers(JsonElement el, string field, int minCount, int maxCount)
        {
            Expect(el, JsonValueKind.Array, field);
            int n = el.GetArrayLength();
            if (n < minCount || n > maxCount)
                throw Fail(field, minCount == maxCount ? $"expected {minCount} numbers" : $"expected {minCount} to {maxCount} numbers");
            var result = new float[n];
            int i = 0;
            foreach (var item in el.EnumerateArray()) result[i] = Number(item, $"{field}[{i++}]");
            return result;
        }

        public Vector2[] Points(JsonElement el, string field, int minCount)
        {
            Expect(el, JsonValueKind.Array, field);
            var list = new List<Vector2>();
            int i = 0;
            foreach (var p in el.EnumerateArray())
            {
                var v = Numbers(p, $"{field}[{i++}]", 2, 2);
                list.Add(new Vector2(v[0], v[1]));
                if (list.Count > 4096) throw Fail(field, "too many points");
            }
            if (list.Count < minCount) throw Fail(field, $"needs at least {minCount} points");
            return list.ToArray();
        }

        public void InPlayArea(float x, float y, string field)
        {
            if (x < -2 || x > 12.8f || y < -2 || y > 21.2f) throw Fail(field, "lies far outside the play area");
        }

        public void InLevelArea(Vector2 min, Vector2 max, string field)
        {
            if (GeometryBudget.InArea(min, max)) return;
            var (lo, hi) = (GeometryBudget.AreaMin, GeometryBudget.AreaMax);
            throw Fail(field, string.Create(CultureInfo.InvariantCulture,
                $"reaches from ({min.X:0.##}, {min.Y:0.##}) to ({max.X:0.##}, {max.Y:0.##}), outside the level's area (x {lo.X:0.##} … {hi.X:0.##}, y {lo.Y:0.##} … {hi.Y:0.##}: the play area and one screen around it)"));
        }

        private static string Join(string where, string name) => where.Length == 0 ? name : where + "." + name;

        private static string Describe(JsonValueKind k) => k switch
        {
            JsonValueKind.Object => "an object",
            JsonValueKind.Array => "a list",
            JsonValueKind.String => "a text",
            JsonValueKind.Number => "a number",
            JsonValueKind.True or JsonValueKind.False => "true or false",
            JsonValueKind.Null => "null",
            _ => "nothing",
        };
    }
}

/// <summary>
/// How much geometry a level may ask for, so that a level file can never freeze the game: every shape lies within
/// one screen of the play area, and a cake's mask and the work of drawing its shapes into it stay within a few play
/// areas' worth of cells (today's largest cake is about half a play area).
/// </summary>
public static class GeometryBudget
{
    public static readonly Vector2 AreaMin = new(-Pelvrin.Platform.Input.Space.WorldWidth, -Pelvrin.Platform.Input.Space.WorldHeight);
    public static readonly Vector2 AreaMax = new(2 * Pelvrin.Platform.Input.Space.WorldWidth, 2 * Pelvrin.Platform.Input.Space.WorldHeight);

    /// <summary>Cells of one play area at the terrain's cell size.</summary>
    public static readonly int PlayAreaCells = (int)MathF.Round(Pelvrin.Platform.Input.Space.WorldWidth / CellSize) * (int)MathF.Round(Pelvrin.Platform.Input.Space.WorldHeight / CellSize);

    /// <summary>The most cells a cake's mask may have: four play areas.</summary>
    public static readonly int MaxCells = 4 * PlayAreaCells;

    /// <summary>The most cell tests drawing a cake's shapes may take (a polygon's test costs one per edge).</summary>
    public const long MaxDrawWork = 64L << 20;

    private const float CellSize = Pelvrin.Platform.Terrain.TerrainMask.DefaultCellSize;

    public static bool InArea(Vector2 min, Vector2 max) =>
        min.X >= AreaMin.X && min.Y >= AreaMin.Y && max.X <= AreaMax.X && max.Y <= AreaMax.Y;

    /// <summary>The shape's bounding box and the cost of one cell test against it.</summary>
    public static (Vector2 Min, Vector2 Max, int TestCost) Extent(ShapeSpec shape)
    {
        switch (shape)
        {
            case ShapeSpec.Rect { Round: <= 0 } r:
                return (new Vector2(r.X, r.Y), new Vector2(r.X + r.Width, r.Y + r.Height), 1);
            case ShapeSpec.Circle c:
                return (new Vector2(c.X - c.Radius, c.Y - c.Radius), new Vector2(c.X + c.Radius, c.Y + c.Radius), 1);
        }
        // A polygon, or what a rounded rectangle or an outline is drawn as.
        var points = shape is ShapeSpec.Polygon p ? p.Points : shape.SampledPoints()
            ?? throw new ArgumentOutOfRangeException(nameof(shape), shape.GetType().Name);
        return (points.Aggregate(Vector2.Min), points.Aggregate(Vector2.Max), points.Length);
    }

    /// <summary>Why a cake of these shapes is over the budget, or null when it is within it.</summary>
    public static string? Exceeded(IReadOnlyList<ShapeSpec> shapes)
    {
        Vector2 min = new(float.MaxValue), max = new(float.MinValue);
        double work = 0;
        foreach (var s in shapes)
        {
            var (a, b, cost) = Extent(s);
            if (!s.Cut)
            {
                min = Vector2.Min(min, a);
                max = Vector2.Max(max, b);
            }
            work += Cells(a, b) * cost;
        }
        double cells = min.X > max.X ? 0 : Cells(min, max);
        if (cells > MaxCells)
            return string.Create(CultureInfo.InvariantCulture, $"the cake covers {cells:N0} cells, more than the {MaxCells:N0} (four play areas) the game can carve");
        if (work > MaxDrawWork)
            return string.Create(CultureInfo.InvariantCulture, $"drawing the cake's shapes takes {work:N0} cell tests, more than the {MaxDrawWork:N0} the game allows; use fewer or smaller shapes, or polygons with fewer points");
        return null;
    }

    // As the terrain mask counts them: the box with a spare cell all round.
    private static double Cells(Vector2 min, Vector2 max) =>
        (Math.Ceiling((max.X - min.X) / CellSize) + 3) * (Math.Ceiling((max.Y - min.Y) / CellSize) + 3);
}
