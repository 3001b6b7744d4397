using System.Collections.Concurrent;
using System.Text.Json;
using Pelvrin.Platform;
using Pelvrin.Platform.Ui;

/// <summary>
/// The game's texts per language, from content/strings/&lt;language&gt;.json (a flat table of key → text). A missing
/// text falls back to English, then to the key itself; a language the display cannot draw shows English.
/// </summary>
public static class Strings
{
    public static readonly string[] Languages = { "en", "ru", "vi", "it", "ja" };

    private static readonly ConcurrentDictionary<string, IReadOnlyDictionary<string, string>> Tables = new();
    private static readonly ConcurrentDictionary<string, bool> Undrawable = new();

    /// <summary>Marks a language whose glyphs no font on this machine has (the host decides at start-up).</summary>
    public static void MarkUndrawable(string language) => Undrawable[language] = true;

    public static bool IsDrawable(string language) => !Undrawable.ContainsKey(language);

    /// <summary>The text of a key in the current language.</summary>
    public static string Get(string key) => Get(key, Localization.Current);

    public static string Get(string key, string language)
    {
        if (IsDrawable(language) && Table(language).TryGetValue(key, out var text)) return text;
        return Table("en").TryGetValue(key, out var english) ? english : key;
    }

    public static bool Has(string key) => Table("en").ContainsKey(key);

    /// <summary>Every text of a language (the host loads their glyphs).</summary>
    public static IEnumerable<string> AllTexts(string language) => Table(language).Values;

    /// <summary>A language's table from this game's content folder (cached per file).</summary>
    public static IReadOnlyDictionary<string, string> Table(string language) =>
        Tables.GetOrAdd(Path.Combine(GamePaths.Content, "strings", language + ".json"), Load);

    private static IReadOnlyDictionary<string, string> Load(string path)
    {
        try
        {
            return JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(path)) ?? new Dictionary<string, string>();
        }
        catch (Exception e) when (e is IOException or JsonException or UnauthorizedAccessException)
        {
            GameLog.Error($"{path}: strings not loaded: {e.Message}");
            return new Dictionary<string, string>();
        }
    }
}

/// <summary>Keeps the label on its object showing a key's text in the current language.</summary>
public sealed class LocalizedText : Component
{
    private Label? _label;
    private string _key = "";

    public string Key
    {
        get => _key;
        set { _key = value; Apply(); }
    }

    /// <summary>How many times the text was applied (a repeated request for the same language applies nothing).</summary>
    public int Applied { get; private set; }

    protected override void Awake()
    {
        _label = GetComponent<Label>();
        Apply();
        Localization.Changed += Apply;
    }

    protected override void OnDestroy() => Localization.Changed -= Apply;

    private void Apply()
    {
        if (_label == null || _key.Length == 0) return;
        _label.Text = Strings.Get(_key);
        Applied++;
    }
}
