using System.Security.Cryptography;
using System.Text.Json;
using Pelvrin.Platform.Diagnostics;
using Pelvrin.Platform.Files;

namespace Pelvrin.Platform.Services;

/// <summary>
/// Cloud-messaging stand-in: a JSON file dropped into the inbox folder becomes a received message and is then
/// removed. Scanning runs on a timer thread once <see cref="Start"/> is called, as a real SDK delivers on its own
/// thread; tests call <see cref="ScanNow"/> instead. Only regular files of at most <see cref="MaxBytes"/> are read
/// (a symbolic link, a FIFO or a device is never opened); anything else, and a file that is not a message, is moved
/// aside as ".rejected" and logged once.
/// </summary>
/// <remarks>
/// File form: {"notification": {"title": …, "body": …, "android": {"channel_id": …}}, "from": …, "link": …,
/// "data": {"key": "value", …}}; every part is optional.
/// </remarks>
public sealed class PushInbox : IMessagingClient, IDisposable
{
    private readonly Log? _log;
    private readonly object _scanGate = new();
    // Refused names already logged, for a folder that will not let them be moved aside.
    private readonly HashSet<string> _refused = new(StringComparer.Ordinal);
    private Timer? _timer;
    private bool _tokenSent;

    public PushInbox(string folder, Log? log = null)
    {
        Folder = folder;
        _log = log;
    }

    /// <summary>The largest message file read: 64 KiB.</summary>
    public const int MaxBytes = 64 * 1024;

    public string Folder { get; }
    public event Action<PushMessage>? MessageReceived;
    public event Action<string>? TokenReceived;
    public bool TokenRegistrationOnInitEnabled { get; set; } = true;

    /// <summary>Scans the folder every <paramref name="interval"/> on a timer thread.</summary>
    public void Start(TimeSpan interval)
    {
        _timer ??= new Timer(_ => ScanNow(), null, TimeSpan.Zero, interval);
    }

    /// <summary>Delivers every message file present, oldest name first; returns how many were delivered.</summary>
    public int ScanNow()
    {
        lock (_scanGate)
        {
            SendTokenOnce();
            if (MessageReceived == null || !Directory.Exists(Folder)) return 0;
            int delivered = 0;
            string[] files;
            try { files = Directory.GetFiles(Folder, "*.json"); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return 0; }
            Array.Sort(files, StringComparer.Ordinal);
            foreach (var file in files)
            {
                var kind = FileKinds.Of(file, out long size);
                if (kind == FileKind.Missing) continue;
                if (kind != FileKind.Regular)
                {
                    Refuse(file, $"is {FileKinds.Describe(kind)}, not a regular file");
                    continue;
                }
                string? text;
                try { text = ReadBounded(file, size); }
                catch (IOException) { continue; } // still being written; next scan
                catch (UnauthorizedAccessException) { continue; }
                if (text == null)
                {
                    Refuse(file, $"is larger than the {MaxBytes} bytes a message may have");
                    continue;
                }
                var message = Parse(text);
                if (message == null)
                {
                    Refuse(file, "is not a push message");
                    continue;
                }
                if (!TryDelete(file)) continue;
                MessageReceived?.Invoke(message);
                delivered++;
            }
            return delivered;
        }
    }

    /// <summary>The file's text, or null when it holds more than <see cref="MaxBytes"/> (it may grow while it is read).</summary>
    private static string? ReadBounded(string file, long size)
    {
        if (size > MaxBytes) return null;
        using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, 1, FileOptions.None);
        var buffer = new byte[MaxBytes + 1];
        int total = 0, n;
        while (total < buffer.Length && (n = stream.Read(buffer, total, buffer.Length - total)) > 0) total += n;
        return total > MaxBytes ? null : System.Text.Encoding.UTF8.GetString(buffer, 0, total);
    }

    private void Refuse(string file, string why)
    {
        string name = Path.GetFileName(file);
        bool moved = TryMove(file, file + ".rejected");
        if (moved) _refused.Remove(name);
        else if (!_refused.Add(name)) return;
        _log?.Error($"push-inbox: {name} {why}; {(moved ? "moved aside" : "left where it is and ignored")}.");
    }

    private void SendTokenOnce()
    {
        if (_tokenSent || !TokenRegistrationOnInitEnabled || TokenReceived == null) return;
        _tokenSent = true;
        TokenReceived.Invoke(Convert.ToHexString(RandomNumberGenerator.GetBytes(32)));
    }

    /// <summary>Reads a message document; null when it is not one.</summary>
    public static PushMessage? Parse(string json)
    {
        try
        {
            using var doc = JsonDocument.Parse(json);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return null;
            PushNotification? notification = null;
            if (root.TryGetProperty("notification", out var n) && n.ValueKind == JsonValueKind.Object)
            {
                string? channel = n.TryGetProperty("android", out var a) && a.ValueKind == JsonValueKind.Object ? Text(a, "channel_id") : null;
                notification = new PushNotification(Text(n, "title"), Text(n, "body"), channel);
            }
            var data = new List<KeyValuePair<string, string>>();
            if (root.TryGetProperty("data", out var d) && d.ValueKind == JsonValueKind.Object)
                foreach (var p in d.EnumerateObject())
                    data.Add(new(p.Name, p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString()! : p.Value.GetRawText()));
            return new PushMessage(notification, Text(root, "from"), Text(root, "link"), data);
        }
        catch (JsonException)
        {
            return null;
        }
    }

    private static string? Text(JsonElement e, string name) =>
        e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;

    private static bool TryDelete(string file)
    {
        try { File.Delete(file); return true; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }

    /// <summary>Renames (a link or a FIFO is renamed, never opened); when that fails, removes it. False when both fail.</summary>
    private static bool TryMove(string from, string to)
    {
        try
        {
            File.Move(from, to, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return TryDelete(from); }
    }

    public void Dispose()
    {
        _timer?.Dispose();
        _timer = null;
    }
}
