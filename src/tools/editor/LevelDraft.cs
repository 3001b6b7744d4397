using System.Collections.Immutable;
using System.Numerics;

namespace Pelvrin.Tools.Editor;

/// <summary>Kinds whose template is a set of shapes the cake tool draws.</summary>
public static class TemplateKinds
{
    public static bool IsShaped(this TemplateSpec t) => t.Kind is "terrain" or "wall";
}

/// <summary>A spawn point: where a copy of its template stands (world units) and how it is turned (degrees).</summary>
public sealed record SpawnDraft(string Name, float X, float Y, float Rotation)
{
    public Vector2 Position => new(X, Y);

    /// <summary>A point of the template's own frame in world units, as a copy placed here has it.</summary>
    public Vector2 ToWorld(Vector2 local)
    {
        float r = Rotation * MathF.PI / 180f;
        float c = MathF.Cos(r), s = MathF.Sin(r);
        return new Vector2(X + c * local.X - s * local.Y, Y + s * local.X + c * local.Y);
    }

    public Vector2 ToLocal(Vector2 world)
    {
        float r = -Rotation * MathF.PI / 180f;
        float c = MathF.Cos(r), s = MathF.Sin(r);
        var d = world - Position;
        return new Vector2(c * d.X - s * d.Y, s * d.X + c * d.Y);
    }
}

/// <summary>
/// A level as the editor holds it: the file's templates (records, edited as copies) and spawn points in the file's order, its hint strokes, idea,
/// cue and order flag. Immutable; point arrays inside it are never written to after they are made.
/// </summary>
public sealed record LevelDraft
{
    public required int Topic { get; init; }
    public required int Level { get; init; }
    public required ImmutableArray<TemplateSpec> Templates { get; init; }
    public required ImmutableArray<SpawnDraft> Spawns { get; init; }
    public ImmutableArray<Vector2[]> Hints { get; init; } = ImmutableArray<Vector2[]>.Empty;
    public string? Idea { get; init; }
    public string? Cue { get; init; }
    public bool Order { get; init; }

    /// <summary>"map3/05".</summary>
    public string Name => $"map{Topic}/{Level:00}";

    public TemplateSpec? Template(string name) => Templates.FirstOrDefault(t => t.Name == name);
    public SpawnDraft? Spawn(string name) => Spawns.FirstOrDefault(s => s.Name == name);

    public LevelDraft WithTemplate(TemplateSpec t)
    {
        for (int i = 0; i < Templates.Length; i++)
            if (Templates[i].Name == t.Name) return this with { Templates = Templates.SetItem(i, t) };
        return this;
    }

    public LevelDraft WithSpawn(SpawnDraft s)
    {
        for (int i = 0; i < Spawns.Length; i++)
            if (Spawns[i].Name == s.Name) return this with { Spawns = Spawns.SetItem(i, s) };
        return this;
    }

    /// <summary>The placements of this level's list, in order, with what each places and where.</summary>
    public IEnumerable<(Placement Entry, TemplateSpec? Template, SpawnDraft? Spawn)> Placements() =>
        PlacementLists.For(Topic, Level).Select(p => (p, Template(p.Template), Spawn(p.Spawn)));

    /// <summary>The spawn point the template is placed at first: its shapes are drawn in that point's frame.</summary>
    public SpawnDraft? FrameOf(string template) =>
        PlacementLists.For(Topic, Level).Where(p => p.Template == template).Select(p => Spawn(p.Spawn)).FirstOrDefault(s => s != null);

    /// <summary>The draft of a loaded file; what its placement list lacks is added (says <paramref name="notes"/>), what it does not use is left out.</summary>
    public static LevelDraft From(LevelFile file, int topic, int level, List<string>? notes = null)
    {
        var blank = BlankLevel.For(topic, level);
        var templates = blank.Templates.Select(t =>
        {
            if (file.Templates.TryGetValue(t.Name, out var spec)) return spec;
            notes?.Add($"template '{t.Name}' was missing: it is a {t.Kind} now");
            return t;
        });
        var spawns = blank.Spawns.Select(s =>
        {
            if (file.Spawns.TryGetValue(s.Name, out var spec)) return new SpawnDraft(s.Name, spec.X, spec.Y, spec.Rotation);
            notes?.Add($"spawn point '{s.Name}' was missing: it stands at ({s.X:0.0}, {s.Y:0.0}) now");
            return s;
        });
        foreach (var name in file.Templates.Keys.Where(n => blank.Template(n) == null)) notes?.Add($"template '{name}' is not in the placement list: it is left out");
        foreach (var name in file.Spawns.Keys.Where(n => blank.Spawn(n) == null)) notes?.Add($"spawn point '{name}' is not in the placement list: it is left out");
        // The file's own order, with what had to be added after it.
        var fileTemplates = file.Templates.Keys.ToList();
        var fileSpawns = file.Spawns.Keys.ToList();
        int Rank(List<string> order, string name) { int i = order.IndexOf(name); return i < 0 ? int.MaxValue : i; }
        return blank with
        {
            Templates = templates.OrderBy(t => Rank(fileTemplates, t.Name)).ToImmutableArray(),
            Spawns = spawns.OrderBy(s => Rank(fileSpawns, s.Name)).ToImmutableArray(),
            Hints = file.Hints.ToImmutableArray(),
            Idea = file.Idea,
            Cue = file.Cue,
            Order = file.Order,
        };
    }
}
