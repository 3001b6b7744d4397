using System.Globalization;
using System.Text;
using Pelvrin.Platform.Files;

namespace Pelvrin.Platform.Diagnostics;

/// <summary>
/// Appends log lines to a file as <c>yyyy-MM-dd HH:mm:ss.fff [info|error] line</c>, flushed after each line.
/// A file that cannot be opened or written is reported once and then ignored: the game runs without it.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly object _gate = new();
    private readonly ILocalClock _clock;
    private readonly TextWriter? _problems;
    private StreamWriter? _writer;
    private bool _reported;

    /// <summary>Opens (or creates, with its folder) the log file for appending; on failure the sink writes nothing.</summary>
    public FileLogSink(string path, ILocalClock? clock = null) : this(path, clock, Console.Error) { }

    /// <summary>As the public constructor, with failures reported to a writer of the caller's choice (null: nowhere).</summary>
    internal FileLogSink(string path, ILocalClock? clock, TextWriter? problems)
    {
        _clock = clock ?? new SystemLocalClock();
        _problems = problems;
        try { Path = System.IO.Path.GetFullPath(path); }
        catch (ArgumentException) { Path = path ?? ""; }
        try
        {
            string? folder = System.IO.Path.GetDirectoryName(Path);
            if (folder != null) Directory.CreateDirectory(folder);
            // Others may read (or tail) the file while the game writes it.
            var stream = new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
            _writer = new StreamWriter(stream, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false)) { AutoFlush = false };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            OpenError = e.Message;
            Report($"The log file {Path} could not be opened ({e.Message}); logging without it.");
        }
    }

    /// <summary>The log file.</summary>
    public string Path { get; }

    /// <summary>True while lines reach the file.</summary>
    public bool IsOpen
    {
        get { lock (_gate) return _writer != null; }
    }

    /// <summary>Why the file could not be opened; null when it was.</summary>
    public string? OpenError { get; }

    /// <summary>Opens a log file; when that fails, logs an error through <paramref name="log"/> and returns null.</summary>
    public static FileLogSink? TryOpen(string path, Log log, ILocalClock? clock = null)
    {
        var sink = new FileLogSink(path, clock, problems: null);
        if (sink.IsOpen) return sink;
        log.Error($"The log file {sink.Path} could not be opened ({sink.OpenError}); logging without it.");
        return null;
    }

    public void Write(LogKind kind, string line)
    {
        lock (_gate)
        {
            if (_writer == null) return;
            try
            {
                _writer.Write(_clock.Now.ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture));
                _writer.Write(kind == LogKind.Error ? " [error] " : " [info] ");
                // Continuation lines (stack traces) are indented so every entry still starts with its time.
                _writer.Write(line.ReplaceLineEndings("\n    "));
                _writer.Write('\n');
                _writer.Flush();
            }
            catch (Exception e) when (e is IOException or ObjectDisposedException)
            {
                Report($"The log file {Path} could not be written ({e.Message}); logging without it.");
                CloseQuietly();
            }
        }
    }

    public void Dispose()
    {
        lock (_gate) CloseQuietly();
    }

    private void CloseQuietly()
    {
        try { _writer?.Dispose(); }
        catch (IOException) { }
        _writer = null;
    }

    private void Report(string message)
    {
        if (_reported) return;
        _reported = true;
        try { _problems?.WriteLine(message); }
        catch (IOException) { }
    }
}
