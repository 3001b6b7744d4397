using System.Collections.Concurrent;
using System.Globalization;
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

    /// <summary>A key's text with "{0}", "{1}" … filled in (numbers in the invariant form).</summary>
    public static string Format(string key, params object[] values) =>
        string.Format(CultureInfo.InvariantCulture, Get(key), values);

    /// <summary>
    /// A count's text from the key's plural forms "KEY.one", "KEY.few", "KEY.many", "KEY.other" (the forms the language
    /// has; "other" stands in for a missing one), with "{0}" the count.
    /// </summary>
    public static string Plural(string key, int count)
    {
        string language = IsDrawable(Localization.Current) ? Localization.Current : "en";
        string form = PluralForm(language, count);
        var table = Table(language);
        string text = table.TryGetValue(key + "." + form, out var t) ? t
            : table.TryGetValue(key + ".other", out var o) ? o
            : Get(key + (PluralForm("en", count) == "one" ? ".one" : ".other"), "en");
        return string.Format(CultureInfo.InvariantCulture, text, count);
    }

    /// <summary>The plural form of a count in a language: English and Italian one/other, Russian one/few/many, Vietnamese and Japanese other.</summary>
    public static string PluralForm(string language, int count)
    {
        int n = Math.Abs(count);
        switch (language)
        {
            case "ru":
                if (n % 10 == 1 && n % 100 != 11) return "one";
                if (n % 10 is >= 2 and <= 4 && n % 100 is < 12 or > 14) return "few";
                return "many";
            case "vi":
            case "ja":
                return "other";
            default:
                return n == 1 ? "one" : "other";
        }
    }

    /// <summary>Every text of a language (the host loads their glyphs).</summary>
    public static IEnumerable<string> AllTexts(string language) => Table(language).Values;

    /// <summary>A language's table from this game's content folder (cached per file).</summary>
    public static IReadOnlyDictionary<string, string> Table(string language) =>
        Tables.GetOrAdd(Path.Combine(GamePaths.Content, "strings", language + ".json"), Load);

    private static IReadOnlyDictionary<string, string> Load(string path)
    {
        try
        {
            return JsonSerializer.Deserialize(File.ReadAllText(path), StringTableJson.Default.DictionaryStringString) ?? new Dictionary<string, string>();
        }
        catch (Exception e) when (e is IOException or JsonException or UnauthorizedAccessException)
        {
            GameLog.Error($"{path}: strings not loaded: {e.Message}");
            return new Dictionary<string, string>();
        }
    }
}

/// <summary>The strings tables' reader made at build time: the reflection reader's first use costs the start panel tens of milliseconds.</summary>
[System.Text.Json.Serialization.JsonSerializable(typeof(Dictionary<string, string>))]
internal sealed partial class StringTableJson : System.Text.Json.Serialization.JsonSerializerContext;

/// <summary>The game's texts for the platform's own windows (stand-in dialogs, house ads): a known key in the current language.</summary>
public sealed class GameTexts : Pelvrin.Platform.Ui.ITextCatalog
{
    public string Get(string key, string english) => Strings.Has(key) ? Strings.Get(key) : english;
}

/// <summary>Keeps the label on its object showing a key's text in the current language (until it is disabled).</summary>
public sealed class LocalizedText : Component
{
    private Label? _label;
    private string _key = "";

    public string Key
    {
        get => _key;
        set { _key = value; Apply(); }
    }

    /// <summary>Values for the text's "{0}", "{1}" … (none: the text as it stands).</summary>
    public object[] Args { get; init; } = Array.Empty<object>();

    /// <summary>How many times the text was applied (a repeated request for the same language applies nothing).</summary>
    public int Applied { get; private set; }

    protected override void Awake()
    {
        _label = GetComponent<Label>();
        Apply();
        Localization.Changed += Apply;
    }

    protected override void OnDestroy() => Localization.Changed -= Apply;

    /// <summary>Applies the text now, also on an object not yet shown (whose creation step has not run).</summary>
    public void Refresh()
    {
        _label ??= GetComponent<Label>();
        Apply();
    }

    private void Apply()
    {
        if (_label == null || _key.Length == 0 || !Enabled) return;
        _label.Text = Args.Length == 0 ? Strings.Get(_key) : Strings.Format(_key, Args);
        Applied++;
    }
}
