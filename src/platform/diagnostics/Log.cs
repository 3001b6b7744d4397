namespace Pelvrin.Platform.Diagnostics;

public enum LogKind { Info, Error }

/// <summary>Receives every log line after redaction.</summary>
public interface ILogSink
{
    void Write(LogKind kind, string line);
}

/// <summary>
/// The diagnostic log: information and error lines, fanned out to sinks (console, file, tests).
/// Registered secrets are replaced before any sink sees a line, and control characters (which may come from outside:
/// a server's body, a push message) are written as escapes such as "\u001b", so no line can drive a terminal or make
/// the log file binary. Line breaks and tabs stay; a sink indents the lines after the first.
/// </summary>
public sealed class Log
{
    private readonly List<ILogSink> _sinks = new();
    private readonly List<string> _secrets = new();
    private readonly object _gate = new();

    public event Action<LogKind, string>? Written;

    public void AddSink(ILogSink sink)
    {
        lock (_gate) _sinks.Add(sink);
    }

    public void RemoveSink(ILogSink sink)
    {
        lock (_gate) _sinks.Remove(sink);
    }

    /// <summary>Registers a value that must never reach a sink; it is replaced by "***".</summary>
    public void AddSecret(string? secret)
    {
        if (string.IsNullOrEmpty(secret) || secret.Length < 4) return;
        lock (_gate) if (!_secrets.Contains(secret)) _secrets.Add(secret);
    }

    public void Info(string message) => Write(LogKind.Info, message);
    public void Error(string message) => Write(LogKind.Error, message);

    public void Write(LogKind kind, string message)
    {
        ILogSink[] sinks;
        lock (_gate)
        {
            foreach (var s in _secrets) message = message.Replace(s, "***", StringComparison.Ordinal);
            sinks = _sinks.ToArray();
        }
        message = Escape(message);
        foreach (var sink in sinks)
        {
            try { sink.Write(kind, message); }
            catch { /* a broken sink must not break the game */ }
        }
        Written?.Invoke(kind, message);
    }

    /// <summary>
    /// Control characters other than line breaks and tabs as "\uXXXX" escapes (a "\r\n" is a line break); so are the
    /// bidirectional overrides, which reorder what a terminal shows.
    /// </summary>
    public static string Escape(string message)
    {
        int first = 0;
        while (first < message.Length && !NeedsEscape(message, first)) first++;
        if (first == message.Length) return message;
        var sb = new System.Text.StringBuilder(message.Length + 16);
        sb.Append(message, 0, first);
        for (int i = first; i < message.Length; i++)
        {
            char c = message[i];
            if (NeedsEscape(message, i)) sb.Append("\\u").Append(((int)c).ToString("x4", System.Globalization.CultureInfo.InvariantCulture));
            else sb.Append(c);
        }
        return sb.ToString();
    }

    private static bool NeedsEscape(string s, int i)
    {
        char c = s[i];
        if (c is '\n' or '\t') return false;
        if (c == '\r') return i + 1 >= s.Length || s[i + 1] != '\n';
        return char.IsControl(c) || c is >= '\u202A' and <= '\u202E' or >= '\u2066' and <= '\u2069';
    }
}

/// <summary>Writes lines to standard output (information) and standard error (errors).</summary>
public sealed class ConsoleLogSink : ILogSink
{
    public void Write(LogKind kind, string line)
    {
        // Continuation lines are indented, so a text with line breaks never passes for lines of its own.
        line = line.ReplaceLineEndings("\n    ");
        if (kind == LogKind.Error) Console.Error.WriteLine("[error] " + line);
        else Console.WriteLine("[info] " + line);
    }
}

/// <summary>Keeps lines in memory; tests read them.</summary>
public sealed class MemoryLogSink : ILogSink
{
    private readonly List<(LogKind Kind, string Line)> _lines = new();

    public IReadOnlyList<(LogKind Kind, string Line)> Lines
    {
        get { lock (_lines) return _lines.ToArray(); }
    }

    public IEnumerable<string> Errors => Lines.Where(l => l.Kind == LogKind.Error).Select(l => l.Line);
    public IEnumerable<string> Infos => Lines.Where(l => l.Kind == LogKind.Info).Select(l => l.Line);

    public bool Contains(string fragment) => Lines.Any(l => l.Line.Contains(fragment, StringComparison.Ordinal));

    public void Clear()
    {
        lock (_lines) _lines.Clear();
    }

    public void Write(LogKind kind, string line)
    {
        lock (_lines) _lines.Add((kind, line));
    }
}
