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
    private readonly Log? _log;
    private bool _reported;

    public JsonLinesFile(string path, Log? log = null)
    {
        Path = path;
        _log = log;
    }

    public string Path { get; }

    public void Append(object record)
    {
        string line = JsonSerializer.Serialize(record);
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
