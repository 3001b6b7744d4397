/*
 * Takes level drafts through DraftCheck.Load and compares what comes back, and checks the text of
 * LevelWriter directly. The shipped level files serve as real input, while drafts from
 * BlankLevel.For are altered to reach single fields, number formats and line layout. A blank draft
 * has no cake shape and the loader refuses it, so a test that wants it loaded adds a rectangle
 * first; the last test checks that refusal.
 */
using System.Collections.Immutable;
using System.Numerics;
using System.Reflection;
using Pelvrin.Tools.Editor;

namespace Pelvrin.Tests.Tools.Editor;

public sealed class LevelWriterTests
{
    /// <summary>
    /// Yields paths relative to the levels folder. The last five characters, ".json", are cut
    /// before parsing, so "map1/01.json" is tried as "map1/01", and files that are not named as
    /// levels are skipped. Ordinal sorting keeps the order of the cases the same under any culture.
    /// </summary>
    public static IEnumerable<object[]> LevelFiles() =>
        Directory.EnumerateFiles(GamePaths.Levels, "*.json", SearchOption.AllDirectories)
            .Where(f => Topics.TryParseLevelName(Path.GetRelativePath(GamePaths.Levels, f)[..^5], out _, out _))
            .Order(StringComparer.Ordinal).Select(f => new object[] { Path.GetRelativePath(GamePaths.Levels, f) });

    [Theory]
    [MemberData(nameof(LevelFiles))]
    public void Every_level_file_reads_back_the_same_after_the_editor_writes_it(string name)
    {
        Assert.True(Topics.TryParseLevelName(name[..^5], out int topic, out int level));
        var file = LevelFile.Load(Path.Combine(GamePaths.Levels, name));
        var notes = new List<string>();
        var draft = LevelDraft.From(file, topic, level, notes);
        var again = DraftCheck.Load(draft, out var error);
        Assert.True(again != null, error);
        // What the placement list does not know is left out, with a note; everything else comes back as it was.
        foreach (var (t, spec) in file.Templates.Where(t => draft.Template(t.Key) != null)) AssertSameTemplate(spec, again!.Templates[t]);
        foreach (var (s, spawn) in file.Spawns.Where(s => draft.Spawn(s.Key) != null)) Assert.Equal(spawn, again!.Spawns[s]);
        // Each template or spawn missing from the draft needs its own note: one template and two
        // spawns left out make three. A silent loss fails here, and so does a note too many.
        Assert.Equal(file.Templates.Keys.Count(k => draft.Template(k) == null) + file.Spawns.Keys.Count(k => draft.Spawn(k) == null),
            notes.Count(n => n.Contains("left out", StringComparison.Ordinal)));
        // Strokes are turned into arrays so that they are compared point by point.
        Assert.Equal(file.Hints.Select(h => h.ToArray()), again!.Hints.Select(h => h.ToArray()));
        Assert.Equal((file.Idea, file.Cue, file.Order), (again.Idea, again.Cue, again.Order));
        // Written twice, the same text: the layout depends only on the level.
        Assert.Equal(LevelWriter.Write(draft), LevelWriter.Write(LevelDraft.From(again, topic, level)));
    }

    /// <summary>
    /// Goes through the properties by reflection, so a property added to TemplateSpec is compared
    /// without a change here. Shapes are left out of that loop and compared by their written text
    /// and their number of sampled points.
    /// </summary>
    private static void AssertSameTemplate(TemplateSpec expected, TemplateSpec actual)
    {
        foreach (var p in typeof(TemplateSpec).GetProperties().Where(p => p.Name != nameof(TemplateSpec.Shapes)))
            Assert.True(Equals(p.GetValue(expected), p.GetValue(actual)), $"{expected.Name}.{p.Name}: {p.GetValue(expected)} became {p.GetValue(actual)}");
        Assert.Equal(expected.Shapes.Select(LevelWriter.Shape), actual.Shapes.Select(LevelWriter.Shape));
        Assert.Equal(expected.Shapes.Select(s => s.SampledPoints()?.Length), actual.Shapes.Select(s => s.SampledPoints()?.Length));
    }

    [Fact]
    public void Every_field_of_a_template_is_written_and_read_back()
    {
        // A field the loader learns must reach the writer too: each one set, written and read back.
        var draft = BlankLevel.For(1, 12);
        var cake = draft.Template("preCake")! with { Shapes = new ShapeSpec[] { new ShapeSpec.Rect(1, 1, 8, 8, false) } };
        // Name, Kind and Shapes are skipped because the test needs them fixed: the name finds the
        // template again, the kind is set to hinge below, and the shapes belong to the cake. A
        // property of a type without a sample throws, which forces whoever adds one to extend the
        // list.
        foreach (var p in typeof(TemplateSpec).GetProperties().Where(p => p.Name is not (nameof(TemplateSpec.Name) or nameof(TemplateSpec.Kind) or nameof(TemplateSpec.Shapes))))
        {
            // Samples within every range the loader has (a pair either way round: sizes are positive, limits straddle 0).
            object[] samples = p.PropertyType switch
            {
                var t when t == typeof(bool) => [true],
                var t when t == typeof(string) => ["Win"],
                var t when t == typeof(float?) => [0.5f],
                var t when t == typeof(Vector2?) => [new Vector2(0.5f, 0.75f), new Vector2(-0.5f, 0.75f)],
                var t => throw new InvalidOperationException($"{p.Name}: no sample of {t.Name}"),
            };
            var errors = new List<string>();
            // One sample that survives is enough, and Any stops there. Refusals are collected only
            // to explain a failure.
            bool kept = samples.Any(value =>
            {
                // The copy is new for each sample, so setting the property by reflection changes
                // neither the draft nor the next try.
                var set = draft.Template("preCorn")! with { Kind = "hinge", Tag = null };
                p.SetValue(set, value);
                var file = DraftCheck.Load(draft.WithTemplate(cake).WithTemplate(set), out var error);
                if (file == null) errors.Add(error!);
                // Loading alone proves little: a field that the writer forgets would still load,
                // but come back without the sample's value.
                return file != null && Equals(value, p.GetValue(file.Templates[set.Name]));
            });
            Assert.True(kept, $"{p.Name}: {string.Join("; ", errors)}");
        }
    }

    [Theory]
    [InlineData(0f, "0")]
    [InlineData(5.4f, "5.4")]
    [InlineData(13.515f, "13.515")]
    [InlineData(0.9099999999999999f, "0.91")]
    [InlineData(-0.22000000000000003f, "-0.22")]
    [InlineData(1e-5f, "0.00001")]
    [InlineData(10.8f, "10.8")]
    public void Numbers_are_written_as_short_as_they_read_back(float value, string text)
    {
        Assert.Equal(text, LevelWriter.Number(value));
        // The conditional maps a negative zero to plain zero, as both equal 0. Parsing with the
        // invariant culture keeps the decimal point valid on any machine.
        Assert.Equal(value == 0 ? 0f : value, float.Parse(text, System.Globalization.CultureInfo.InvariantCulture));
    }

    [Fact]
    public void A_short_template_takes_one_line_and_a_long_one_puts_its_shapes_one_a_line()
    {
        var draft = BlankLevel.For(2, 1) with { };
        var cake = draft.Template("preCake")! with
        {
            Shapes = new ShapeSpec[]
            {
                new ShapeSpec.Rect(0.4f, 1, 10, 12, false), new ShapeSpec.Circle(5.4f, 8, 1.2f, true),
                new ShapeSpec.Outline([new(1, 1), new(4, 1), new(2.5f, 3)], [true, true, false], [], false),
            },
        };
        string text = LevelWriter.Write(draft.WithTemplate(cake));
        // The expected strings fix the spacing and line breaks as well as the values. A cut is
        // written only when true, and a corner becomes a third element of its point, so the
        // outline's false flag and empty list leave no trace.
        Assert.Contains("    \"preChoc\": {\"kind\": \"wall\", \"shapes\": [{\"rect\": [0, 0, 10.8, 0.6]}]},\n", text);
        Assert.Contains("    \"preCake\": {\"kind\": \"terrain\", \"shapes\": [\n      {\"rect\": [0.4, 1, 10, 12]},\n      {\"circle\": [5.4, 8, 1.2], \"cut\": true},\n      {\"outline\": [[1, 1, \"corner\"], [4, 1, \"corner\"], [2.5, 3]]}\n    ]},\n", text);
        Assert.Contains("    \"preCornpup\": {\"kind\": \"cup\", \"tag\": \"Winpup\", \"trigger\": true},\n", text);
        Assert.StartsWith("{\n  \"topic\": \"map2\",\n  \"level\": 1,\n  \"templates\": {\n", text);
        Assert.EndsWith("  }\n}\n", text);
    }

    [Fact]
    public void An_idea_with_quotes_and_letters_beyond_ascii_is_written_as_json_reads_it()
    {
        var draft = BlankLevel.For(1, 12) with { Idea = "Le \"gâteau\" \\ тоже: <wait>" };
        var cake = draft.Template("preCake")! with { Shapes = new ShapeSpec[] { new ShapeSpec.Rect(1, 1, 8, 8, false) } };
        var file = DraftCheck.Load(draft.WithTemplate(cake), out var error);
        Assert.True(file != null, error);
        Assert.Equal(draft.Idea, file!.Idea);
        Assert.Contains("gâteau", LevelWriter.Write(draft));
    }

    [Fact]
    public void A_blank_level_with_a_cake_loads_for_every_placement_list()
    {
        for (int t = 1; t <= Topics.Count; t++)
            for (int l = 1; l <= Topics.LevelsPerTopic; l++)
            {
                var draft = BlankLevel.For(t, l);
                // The cake is found by its kind and not by name, so the test relies on no template
                // name in the lists.
                var cake = draft.Templates.First(x => x.Kind == "terrain") with { Shapes = new ShapeSpec[] { new ShapeSpec.Rect(1, 2, 8, 8, false) } };
                var file = DraftCheck.Load(draft.WithTemplate(cake), out var error);
                Assert.True(file != null, error);
                // A blank level has no hints, so a message ending in "no hint strokes" is expected
                // and becomes null. Any other difference from the placement list is passed on and
                // fails the assertion with its text.
                Assert.Null(Pelvrin.Tools.Levels.LevelCheck.CompareWithPlacementList(file!, t, l) is { } p && !p.EndsWith("no hint strokes", StringComparison.Ordinal) ? p : null);
            }
    }

    [Fact]
    public void A_blank_level_without_a_cake_is_refused_with_the_field_named()
    {
        Assert.Null(DraftCheck.Load(BlankLevel.For(1, 12), out var error));
        // The message names the file by the draft's topic and level, 1 and 12, although the test
        // saved none.
        Assert.Equal("map1/12.json: templates.preCake.shapes: needs at least one shape", error);
    }
}
