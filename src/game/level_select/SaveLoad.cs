using System.Globalization;
using System.Text;
using Pelvrin.Platform;

/// <summary>
/// The last-refill file "/save_Day.txt" in the data folder: one line, the local date and time of the last refill in
/// the current culture's general format. A fresh one is made for each read and each write.
/// </summary>
public class SaveLoad
{
    public const string FileName = "/save_Day.txt";

    private readonly Engine _engine;

    public SaveLoad(Engine engine) => _engine = engine;

    public string PathOfFile => _engine.Folders.Data + FileName;

    /// <summary>What <see cref="loadDay"/> found.</summary>
    public enum Outcome { NoDate, Read, Unreadable }

    /// <summary>
    /// Reads the file's first line, up to a comma, into <see cref="controllDaily.time_Day"/>. No file or an empty line
    /// leaves it as it is; so does text that is not a date in the current culture, which answers Unreadable.
    /// </summary>
    public Outcome loadDay()
    {
        string? line;
        try
        {
            if (!File.Exists(PathOfFile)) return Outcome.NoDate;
            using var reader = new StreamReader(PathOfFile, Encoding.UTF8);
            line = reader.ReadLine();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _engine.Log.Error($"SaveLoad: reading {PathOfFile} failed: {e.Message}");
            return Outcome.NoDate;
        }
        if (string.IsNullOrEmpty(line)) return Outcome.NoDate;
        int comma = line.IndexOf(',');
        string text = comma < 0 ? line : line[..comma];
        if (!DateTime.TryParse(text, _engine.Clock.Culture, DateTimeStyles.None, out var day)) return Outcome.Unreadable;
        controllDaily.time_Day = day;
        return Outcome.Read;
    }

    /// <summary>Replaces the file with the current local date and time; a failure is logged and swallowed, and leaves no temporary file.</summary>
    public void saveDay()
    {
        var text = _engine.Clock.Now.ToString(_engine.Clock.Culture);
        var tmp = PathOfFile + ".tmp";
        try
        {
            Directory.CreateDirectory(_engine.Folders.Data);
            File.WriteAllText(tmp, text, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false));
            File.Move(tmp, PathOfFile, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _engine.Log.Error($"SaveLoad: writing {PathOfFile} failed: {e.Message}");
            // A full disk leaves the temporary file behind, empty or cut short.
            try { File.Delete(tmp); }
            catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException) { }
        }
    }
}
