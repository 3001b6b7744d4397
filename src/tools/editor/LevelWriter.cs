using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Pelvrin.Tools.Editor;

/// <summary>
/// Writes a draft as a level file in the loader's format, laid out as the designers lay theirs out: one template, one
/// spawn point and one hint stroke a line, a template's shapes one a line when they do not fit on its own, numbers as
/// short as they read back the same.
/// </summary>
public static class LevelWriter
{
    /// <summary>A template whose line would be longer than this puts its shapes one a line.</summary>
    public const int LineWidth = 120;

    private static readonly JsonSerializerOptions Strings = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    public static string Write(LevelDraft d)
    {
        var b = new StringBuilder();
        b.Append("{\n");
        b.Append("  \"topic\": ").Append(Text(Topics.Ids[d.Topic - 1])).Append(",\n");
        b.Append("  \"level\": ").Append(d.Level.ToString(CultureInfo.InvariantCulture)).Append(",\n");
        if (d.Idea != null) b.Append("  \"idea\": ").Append(Text(d.Idea)).Append(",\n");
        if (d.Cue != null) b.Append("  \"cue\": ").Append(Text(d.Cue)).Append(",\n");
        if (d.Order) b.Append("  \"order\": true,\n");

        b.Append("  \"templates\": {\n");
        for (int i = 0; i < d.Templates.Length; i++)
            b.Append("    ").Append(Template(d.Templates[i])).Append(i + 1 < d.Templates.Length ? ",\n" : "\n");
        b.Append("  },\n");

        b.Append("  \"spawns\": {\n");
        for (int i = 0; i < d.Spawns.Length; i++)
        {
            var s = d.Spawns[i];
            b.Append("    ").Append(Text(s.Name)).Append(": [").Append(Number(s.X)).Append(", ").Append(Number(s.Y)).Append(", ")
                .Append(Number(s.Rotation)).Append(']').Append(i + 1 < d.Spawns.Length ? ",\n" : "\n");
        }
        b.Append("  }");

        if (d.Hints.Length > 0)
        {
            b.Append(",\n  \"hints\": [\n");
            for (int i = 0; i < d.Hints.Length; i++)
                b.Append("    {\"stroke\": ").Append(Points(d.Hints[i])).Append('}').Append(i + 1 < d.Hints.Length ? ",\n" : "\n");
            b.Append("  ]");
        }
        b.Append("\n}\n");
        return b.ToString();
    }

    /// <summary><c>"name": {...}</c>: on one line, or with its shapes one a line.</summary>
    private static string Template(TemplateSpec t)
    {
        var fields = new List<string> { Field("kind", Text(t.Kind)) };
        if (t.Goal != null) fields.Add(Field("goal", Text(t.Goal)));
        if (t.Tag != null) fields.Add(Field("tag", Text(t.Tag)));
        if (t.Fuse != null) fields.Add(Field("fuse", Text(t.Fuse)));
        if (t.Radius is { } radius) fields.Add(Field("radius", Number(radius)));
        if (t.Size is { } size) fields.Add(Field("size", Pair(size)));
        if (t.Arm is { } arm) fields.Add(Field("arm", Pair(arm)));
        if (t.Speed is { } speed) fields.Add(Field("speed", Number(speed)));
        if (t.Restitution is { } restitution) fields.Add(Field("restitution", Number(restitution)));
        if (t.Limits is { } limits) fields.Add(Field("limits", Pair(limits)));
        if (t.Torque is { } torque) fields.Add(Field("torque", Number(torque)));
        if (t.Damping is { } damping) fields.Add(Field("damping", Number(damping)));
        if (t.Density is { } density) fields.Add(Field("density", Number(density)));
        if (t.Cross) fields.Add(Field("cross", "true"));
        if (t.Bounce) fields.Add(Field("bounce", "true"));
        if (t.Trigger) fields.Add(Field("trigger", "true"));
        string head = Text(t.Name) + ": {" + string.Join(", ", fields);
        if (t.Shapes.Count == 0) return head + "}";
        var shapes = t.Shapes.Select(Shape).ToList();
        string oneLine = head + ", \"shapes\": [" + string.Join(", ", shapes) + "]}";
        if (4 + oneLine.Length <= LineWidth) return oneLine;
        return head + ", \"shapes\": [\n" + string.Join(",\n", shapes.Select(s => "      " + s)) + "\n    ]}";
    }

    public static string Shape(ShapeSpec s)
    {
        string body = s switch
        {
            ShapeSpec.Rect r => Field("rect", List([r.X, r.Y, r.Width, r.Height])) + (r.Round > 0 ? ", " + Field("round", Number(r.Round)) : ""),
            ShapeSpec.Circle c => Field("circle", List([c.X, c.Y, c.Radius])),
            ShapeSpec.Polygon p => Field("polygon", Points(p.Points)),
            ShapeSpec.Outline o => Field("outline", "[" + string.Join(", ", o.Control.Select((v, i) =>
                "[" + Number(v.X) + ", " + Number(v.Y) + (o.Corners[i] ? ", \"corner\"" : "") + "]")) + "]"),
            _ => throw new ArgumentOutOfRangeException(nameof(s), s.GetType().Name),
        };
        return "{" + body + (s.Cut ? ", \"cut\": true" : "") + "}";
    }

    private static string Field(string name, string value) => "\"" + name + "\": " + value;

    private static string Text(string s) => JsonSerializer.Serialize(s, Strings);

    private static string Pair(Vector2 v) => List([v.X, v.Y]);

    private static string List(float[] values) => "[" + string.Join(", ", values.Select(Number)) + "]";

    private static string Points(IEnumerable<Vector2> points) => "[" + string.Join(", ", points.Select(Pair)) + "]";

    /// <summary>The shortest text that reads back as the same single-precision number (the loader's), never "-0".</summary>
    public static string Number(float f)
    {
        if (f == 0) return "0";
        string s = f.ToString("R", CultureInfo.InvariantCulture);
        if (!s.Contains('E')) return s;
        // A plain decimal where the shortest form is an exponent (1E-05), when it reads back the same.
        string plain = ((decimal)f).ToString("0.################", CultureInfo.InvariantCulture);
        return float.Parse(plain, CultureInfo.InvariantCulture) == f ? plain : s;
    }
}
