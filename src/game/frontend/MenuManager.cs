using Pelvrin.Platform;

/// <summary>The language switcher: turns a choice into the localization's current language and refreshes pictures.</summary>
public class MenuManager : Component
{
    [ThreadStatic] public static MenuManager? language;

    protected override void Awake() => language = this;

    public void SetEnglish() => Apply("en");
    public void SetRuss() => Apply("ru");
    public void SetVN() => Apply("vi");
    public void SetItalian() => Apply("it");
    public void SetJapanese() => Apply("ja");

    private static void Apply(string languageId)
    {
        // Asking for the current language is a cheap no-op: it runs every frame.
        if (Localization.SetLanguage(languageId)) Localization.RefreshImages();
    }
}

/// <summary>The current language by system-language identifier, and a change notice for localized components.</summary>
public static class Localization
{
    [ThreadStatic] private static string? _current;
    [ThreadStatic] private static Action? _changed;
    [ThreadStatic] private static Action? _imagesRefreshed;

    public static string Current { get => _current ??= "en"; private set => _current = value; }

    /// <summary>Raised after a change of language (texts and pictures re-apply themselves).</summary>
    public static event Action? Changed { add => _changed += value; remove => _changed -= value; }
    public static event Action? ImagesRefreshed { add => _imagesRefreshed += value; remove => _imagesRefreshed -= value; }

    /// <summary>Sets the language; false (and nothing else) when it is already current.</summary>
    public static bool SetLanguage(string id)
    {
        if (string.Equals(id, Current, StringComparison.Ordinal)) return false;
        Current = id;
        _changed?.Invoke();
        return true;
    }

    public static void RefreshImages() => _imagesRefreshed?.Invoke();

    /// <summary>Back to English with no listeners (a fresh process).</summary>
    internal static void Reset()
    {
        _current = "en";
        _changed = null;
        _imagesRefreshed = null;
    }
}
