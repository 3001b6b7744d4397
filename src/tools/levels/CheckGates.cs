using System.Text.Json;

namespace Pelvrin.Tools.Levels;

/// <summary>
/// The topics where the level check's tolerance and rest trials block (<c>content/levels/gates.json</c>, a list
/// "blocking" of topic ids). Designers add a topic once its redesign has landed; elsewhere the trials are reported.
/// </summary>
public static class CheckGates
{
    public const string FileName = "gates.json";

    /// <summary>The topic ids listed; none when the file is absent. A file that cannot be read is an error, not "none".</summary>
    public static IReadOnlySet<string> Load(string? contentDir = null)
    {
        string path = Path.Combine(contentDir ?? GamePaths.Content, "levels", FileName);
        if (!File.Exists(path)) return new HashSet<string>();
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            if (!doc.RootElement.TryGetProperty("blocking", out var list) || list.ValueKind != JsonValueKind.Array)
                throw new LevelFileException($"{path}: blocking: expected a list of topic ids");
            var topics = new HashSet<string>(StringComparer.Ordinal);
            foreach (var item in list.EnumerateArray())
            {
                string? id = item.ValueKind == JsonValueKind.String ? item.GetString() : null;
                if (id == null || !Topics.Ids.Contains(id)) throw new LevelFileException($"{path}: blocking: '{item}' is not a topic id ({string.Join(", ", Topics.Ids)})");
                topics.Add(id);
            }
            return topics;
        }
        catch (JsonException e)
        {
            throw new LevelFileException($"{path}: not valid JSON: {e.Message}");
        }
    }
}
