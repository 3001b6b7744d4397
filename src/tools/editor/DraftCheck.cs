using Pelvrin.Tools.Levels;

namespace Pelvrin.Tools.Editor;

/// <summary>
/// Whether a draft is a level the game can load: written out and read back by the game's own loader, matched with its
/// placement list, every piece built. The error is the loader's line, naming the file and the field.
/// </summary>
public static class DraftCheck
{
    /// <summary>The file name errors are given under ("map3/05.json", as the loader's lines read).</summary>
    public static string FileName(LevelDraft d) => $"map{d.Topic}/{d.Level:00}.json";

    /// <summary>The draft as the game reads it back, or null and why it does not load.</summary>
    public static LevelFile? Load(LevelDraft d, out string? error) => Load(LevelWriter.Write(d), d.Topic, d.Level, FileName(d), out error);

    /// <summary>A level file's text as the game reads it, or null and why it does not load.</summary>
    public static LevelFile? Load(string json, int topic, int level, string name, out string? error)
    {
        error = null;
        LevelFile file;
        try { file = LevelFile.Parse(json, name); }
        catch (LevelFileException e)
        {
            error = e.Message;
            return null;
        }
        if (file.Topic != Topics.Ids[topic - 1] || file.Level != level)
        {
            error = $"{name}: says it is {file.Topic} level {file.Level}, expected {Topics.Ids[topic - 1]} level {level}";
            return null;
        }
        // A set-up stops at the first template or spawn point its list names and the file lacks.
        foreach (var p in PlacementLists.For(topic, level))
        {
            if (!file.Templates.ContainsKey(p.Template)) error ??= $"{name}: templates.{p.Template}: missing (the placement list places it at '{p.Spawn}')";
            if (!file.Spawns.ContainsKey(p.Spawn)) error ??= $"{name}: spawns.{p.Spawn}: missing (the placement list places '{p.Template}' there)";
        }
        if (error != null) return null;
        var style = TopicStyle.For(topic);
        foreach (var (templateName, spec) in file.Templates)
        {
            try { PieceFactory.Build(spec, style); }
            catch (Exception e) when (e is LevelFileException or InvalidOperationException or ArgumentException)
            {
                error = $"{name}: templates.{templateName}: the piece cannot be built: {e.Message}";
                return null;
            }
        }
        return file;
    }

    /// <summary>What a finished level needs that the draft does not have yet (a draft is saved all the same).</summary>
    public static IEnumerable<string> Unfinished(LevelDraft d)
    {
        if (d.Hints.Length == 0) yield return "no hint stroke yet (the hint is the level's reference solution)";
        if (string.IsNullOrWhiteSpace(d.Idea)) yield return "no idea line yet";
        var file = Load(d, out _);
        if (file != null && LevelCheck.CompareWithPlacementList(file, d.Topic, d.Level) is { } list && !list.EndsWith("no hint strokes", StringComparison.Ordinal))
            yield return list;
    }
}
