namespace Pelvrin.Platform.Ui;

/// <summary>
/// Where the platform's own windows (the stand-ins' dialogs, the house ads) take their texts: by key, in the language
/// the game shows. Without a catalogue they show the English text they carry.
/// </summary>
public interface ITextCatalog
{
    /// <summary>The text of a key in the current language, or <paramref name="english"/> when the key is unknown.</summary>
    string Get(string key, string english);
}

/// <summary>No translations: every text stays as given.</summary>
public sealed class EnglishTexts : ITextCatalog
{
    public static readonly EnglishTexts Instance = new();
    public string Get(string key, string english) => english;
}
