using System.Buffers;
using System.Runtime.InteropServices;
using System.Text.Encodings.Web;
using System.Text.Json;
using Pelvrin.Platform.Diagnostics;

namespace Pelvrin.Platform.Storage;

/// <summary>
/// Stored settings in one small JSON file. Every change rewrites the whole file through a temporary file that is
/// flushed to disk and renamed over the old one, so a crash leaves the old or the new file, never a torn one.
/// </summary>
/// <remarks>
/// File shape: <c>{"int":{"k":1},"float":{"k":0.5,"n":"NaN"},"text":{"k":"v"}}</c>. Finite floats are written in
/// their shortest round-trip form; NaN and the infinities as strings, since JSON has no number for them.
/// </remarks>
public sealed class FileSettings : IStoredSettings
{
    private const string IntSection = "int";
    private const string FloatSection = "float";
    private const string TextSection = "text";
    private static ReadOnlySpan<byte> Utf8Bom => [0xEF, 0xBB, 0xBF];

    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);
    private readonly Log _log;
    private readonly object _gate = new();
    private readonly ArrayBufferWriter<byte> _buffer = new(1024);
    private readonly Utf8JsonWriter _json;
    private bool _failing;
    private int _together;
    private bool _changedTogether;

    private FileSettings(string path, Log log)
    {
        // A path the system cannot even normalise still opens (empty); its writes fail and are reported.
        try { Path = System.IO.Path.GetFullPath(path); }
        catch (ArgumentException) { Path = path ?? ""; }
        _log = log;
        TempPath = Path + ".tmp";
        _json = new Utf8JsonWriter(_buffer, new JsonWriterOptions
        {
            SkipValidation = true,
            // The file is read by people, not embedded in a page: keep accents and quotes legible.
            Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        });
    }

    /// <summary>The store file.</summary>
    public string Path { get; }

    /// <summary>The temporary file each write goes through before it is renamed over the store.</summary>
    internal string TempPath { get; }

    /// <summary>True while the last write did not reach the disk (values are still kept in memory).</summary>
    public bool WriteFailing
    {
        get { lock (_gate) return _failing; }
    }

    /// <summary>Raised with the reason when writes start failing (once per run of failures, not per write).</summary>
    public event Action<string>? WriteFailed;

    /// <summary>Loads the store at a path; a missing file is an empty store, a corrupt one is moved aside. Never throws.</summary>
    public static FileSettings Open(string path, Log log)
    {
        var store = new FileSettings(path, log);
        store.Load();
        return store;
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        lock (_gate) return _values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        lock (_gate) return _values.TryGetValue(key, out var v) && v is float f ? f : defaultValue;
    }

    public string GetString(string key, string defaultValue = "")
    {
        lock (_gate) return _values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;
    }

    public void SetInt(string key, int value) => Set(key, value);
    public void SetFloat(string key, float value) => Set(key, value);
    public void SetString(string key, string value) => Set(key, value ?? "");

    public bool HasKey(string key)
    {
        lock (_gate) return _values.ContainsKey(key);
    }

    public void DeleteKey(string key)
    {
        lock (_gate)
        {
            if (_values.Remove(key) || _failing) Changed();
        }
    }

    public void DeleteAll()
    {
        lock (_gate)
        {
            if (_values.Count == 0 && !_failing) return;
            _values.Clear();
            Changed();
        }
    }

    /// <summary>Nothing to do: every change is on disk when its call returns.</summary>
    public void Save() { }

    /// <summary>
    /// One atomic replace of the file for all the changes <paramref name="writes"/> makes; a nested call joins the
    /// outer one. The store stays locked meanwhile, so other threads see the changes only once they are whole.
    /// </summary>
    public bool WriteTogether(Action writes)
    {
        ArgumentNullException.ThrowIfNull(writes);
        lock (_gate)
        {
            if (_together > 0)
            {
                writes();
                return true;
            }
            var before = new Dictionary<string, object>(_values, StringComparer.Ordinal);
            _together = 1;
            _changedTogether = false;
            try { writes(); }
            catch
            {
                _values.Clear();
                foreach (var (k, v) in before) _values[k] = v;
                throw;
            }
            finally { _together = 0; }
            if (!_changedTogether) return true;
            WriteFile();
            return !_failing;
        }
    }

    private void Changed()
    {
        if (_together > 0) _changedTogether = true;
        else WriteFile();
    }

    private void Set(string key, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            // An unchanged value is already on disk, unless the disk has been refusing writes.
            if (!_failing && _values.TryGetValue(key, out var old) && SameValue(old, value)) return;
            _values[key] = value;
            Changed();
        }
    }

    private static bool SameValue(object a, object b) => (a, b) switch
    {
        (int x, int y) => x == y,
        (float x, float y) => BitConverter.SingleToInt32Bits(x) == BitConverter.SingleToInt32Bits(y),
        (string x, string y) => string.Equals(x, y, StringComparison.Ordinal),
        _ => false,
    };

    // ----- reading -----

    private void Load()
    {
        byte[] bytes;
        try
        {
            if (!File.Exists(Path)) return;
            bytes = File.ReadAllBytes(Path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            _log.Error($"Stored settings {Path} could not be read ({e.Message}); starting empty.");
            return;
        }

        try
        {
            Parse(bytes, _values);
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException)
        {
            _values.Clear();
            MoveAside(e.Message);
        }
    }

    private static void Parse(ReadOnlySpan<byte> bytes, Dictionary<string, object> into)
    {
        if (bytes.StartsWith(Utf8Bom)) bytes = bytes[Utf8Bom.Length..];
        var reader = new Utf8JsonReader(bytes, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip });
        Expect(ref reader, JsonTokenType.StartObject);
        while (Next(ref reader) != JsonTokenType.EndObject)
        {
            string section = reader.GetString()!;
            Expect(ref reader, JsonTokenType.StartObject);
            while (Next(ref reader) != JsonTokenType.EndObject)
            {
                string key = reader.GetString()!;
                Next(ref reader);
                into[key] = section switch
                {
                    IntSection => reader.GetInt32(),
                    FloatSection => ReadFloat(ref reader),
                    TextSection => reader.TokenType == JsonTokenType.String ? reader.GetString()! : throw new FormatException($"'{key}' is not a text"),
                    _ => throw new FormatException($"unknown section '{section}'"),
                };
            }
        }
        if (reader.Read()) throw new FormatException("data after the end of the settings");
    }

    private static float ReadFloat(ref Utf8JsonReader reader)
    {
        if (reader.TokenType == JsonTokenType.Number) return reader.GetSingle();
        return reader.GetString() switch
        {
            "NaN" => float.NaN,
            "Infinity" => float.PositiveInfinity,
            "-Infinity" => float.NegativeInfinity,
            var other => throw new FormatException($"'{other}' is not a float"),
        };
    }

    private static JsonTokenType Next(ref Utf8JsonReader reader)
    {
        if (!reader.Read()) throw new FormatException("the settings end early");
        return reader.TokenType;
    }

    private static void Expect(ref Utf8JsonReader reader, JsonTokenType type)
    {
        if (Next(ref reader) != type) throw new FormatException($"expected {type}, found {reader.TokenType}");
    }

    private void MoveAside(string reason)
    {
        string aside = Path + ".corrupt";
        for (int n = 1; File.Exists(aside) || Directory.Exists(aside); n++) aside = $"{Path}.corrupt.{n}";
        try
        {
            File.Move(Path, aside);
            _log.Error($"Stored settings {Path} are corrupt ({reason}); moved aside to {aside}; starting empty.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error($"Stored settings {Path} are corrupt ({reason}) and could not be moved aside to {aside} ({e.Message}); starting empty.");
        }
    }

    // ----- writing -----

    private void WriteFile()
    {
        Serialize();
        try
        {
            string? folder = System.IO.Path.GetDirectoryName(Path);
            if (folder != null) Directory.CreateDirectory(folder);
            using (var file = new FileStream(TempPath, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 0))
            {
                file.Write(_buffer.WrittenSpan);
                file.Flush(flushToDisk: true);
            }
            File.Move(TempPath, Path, overwrite: true);
            if (folder != null) DirectorySync.Flush(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            RemoveTemp();
            if (_failing) return;
            _failing = true;
            _log.Error($"Stored settings could not be written to {Path} ({e.Message}); keeping changes in memory.");
            WriteFailed?.Invoke(e.Message);
            return;
        }
        if (_failing)
        {
            _failing = false;
            _log.Info($"Stored settings are written to {Path} again.");
        }
    }

    private void RemoveTemp()
    {
        try
        {
            if (File.Exists(TempPath)) File.Delete(TempPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    private void Serialize()
    {
        _buffer.ResetWrittenCount();
        _json.Reset(_buffer);
        _json.WriteStartObject();
        WriteSection<int>(IntSection, (w, v) => w.WriteNumberValue(v));
        WriteSection<float>(FloatSection, WriteFloat);
        WriteSection<string>(TextSection, (w, v) => w.WriteStringValue(v));
        _json.WriteEndObject();
        _json.Flush();
    }

    private void WriteSection<T>(string name, Action<Utf8JsonWriter, T> write)
    {
        _json.WriteStartObject(name);
        foreach (var (key, value) in _values)
        {
            if (value is not T typed) continue;
            _json.WritePropertyName(key);
            write(_json, typed);
        }
        _json.WriteEndObject();
    }

    private static void WriteFloat(Utf8JsonWriter w, float v)
    {
        if (float.IsFinite(v)) w.WriteNumberValue(v);
        else w.WriteStringValue(float.IsNaN(v) ? "NaN" : v > 0 ? "Infinity" : "-Infinity");
    }

    /// <summary>Makes a rename inside a folder durable on systems where that needs the folder itself synced.</summary>
    private static class DirectorySync
    {
        private static bool _unavailable = !(OperatingSystem.IsLinux() || OperatingSystem.IsMacOS() || OperatingSystem.IsFreeBSD());

        public static void Flush(string folder)
        {
            if (_unavailable) return;
            try
            {
                int fd = open(folder, 0);
                if (fd < 0) return;
                fsync(fd);
                close(fd);
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                _unavailable = true;
            }
        }

        [DllImport("libc")]
        private static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

        [DllImport("libc")]
        private static extern int fsync(int fd);

        [DllImport("libc")]
        private static extern int close(int fd);
    }
}
