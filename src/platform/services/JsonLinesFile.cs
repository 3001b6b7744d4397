using System.Text;
using System.Text.Json;
using Pelvrin.Platform.Diagnostics;

namespace Pelvrin.Platform.Services;

/// <summary>
/// Appends one JSON object per line to a file, from any thread. A file that cannot be written is reported once in
/// the log and then skipped: reporting must never stop the game.
/// </summary>
public sealed class JsonLinesFile
{
    private readonly object _gate = new();
    private readonly System.Buffers.ArrayBufferWriter<byte> _buffer = new(256);
    private readonly Utf8JsonWriter _json;
    private readonly Log? _log;
    private bool _reported;

    public JsonLinesFile(string path, Log? log = null)
    {
        Path = path;
        _log = log;
        _json = new Utf8JsonWriter(_buffer);
    }

    public string Path { get; }

    /// <summary>
    /// Appends the object <paramref name="write"/> fills in (it writes the properties; the braces are added here).
    /// Written by hand rather than through the reflection serializer, whose first use costs tens of milliseconds
    /// and the first record is made while the first frame is waiting.
    /// </summary>
    public void Append(Action<Utf8JsonWriter> write)
    {
        string line;
        lock (_gate)
        {
            _buffer.Clear();
            _json.Reset(_buffer);
            _json.WriteStartObject();
            write(_json);
            _json.WriteEndObject();
            _json.Flush();
            line = Encoding.UTF8.GetString(_buffer.WrittenSpan);
        }
        Write(line);
    }

    /// <summary>A value of any of the types the reporters hand over: numbers, texts and flags directly, others as the serializer writes them.</summary>
    public static void WriteValue(Utf8JsonWriter json, object? value)
    {
        switch (value)
        {
            case null: json.WriteNullValue(); break;
            case string s: json.WriteStringValue(s); break;
            case long l: json.WriteNumberValue(l); break;
            case int i: json.WriteNumberValue(i); break;
            case double d: json.WriteNumberValue(d); break;
            case float f: json.WriteNumberValue(f); break;
            case bool b: json.WriteBooleanValue(b); break;
            default: JsonSerializer.Serialize(json, value, value.GetType()); break;
        }
    }

    private void Write(string line)
    {
        lock (_gate)
        {
            try
            {
                string? folder = System.IO.Path.GetDirectoryName(Path);
                if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
                File.AppendAllText(Path, line + "\n", new UTF8Encoding(false));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                if (_reported) return;
                _reported = true;
                _log?.Error($"{System.IO.Path.GetFileName(Path)} could not be written ({e.Message}); further records are dropped.");
            }
        }
    }
}
