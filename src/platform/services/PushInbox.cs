using System.Security.Cryptography;
using System.Text.Json;
using Pelvrin.Platform.Diagnostics;

namespace Pelvrin.Platform.Services;

/// <summary>
/// Cloud-messaging stand-in: a JSON file dropped into the inbox folder becomes a received message and is then
/// removed. Scanning runs on a timer thread once <see cref="Start"/> is called, as a real SDK delivers on its own
/// thread; tests call <see cref="ScanNow"/> instead. A file that is not a message is moved aside as ".rejected".
/// </summary>
/// <remarks>
/// File form: {"notification": {"title": …, "body": …, "android": {"channel_id": …}}, "from": …, "link": …,
/// "data": {"key": "value", …}}; every part is optional.
/// </remarks>
public sealed class PushInbox : IMessagingClient, IDisposable
{
    private readonly Log? _log;
    private readonly object _scanGate = new();
    private Timer? _timer;
    private bool _tokenSent;

    public PushInbox(string folder, Log? log = null)
    {
        Folder = folder;
        _log = log;
    }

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
                PushMessage? message;
                try { message = Parse(File.ReadAllText(file)); }
                catch (IOException) { continue; } // still being written; next scan
                catch (UnauthorizedAccessException) { continue; }
                if (message == null)
                {
                    _log?.Error($"push-inbox: {Path.GetFileName(file)} is not a push message; moved aside.");
                    TryMove(file, file + ".rejected");
                    continue;
                }
                if (!TryDelete(file)) continue;
                MessageReceived?.Invoke(message);
                delivered++;
            }
            return delivered;
        }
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

    private static void TryMove(string from, string to)
    {
        try { File.Move(from, to, overwrite: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { TryDelete(from); }
    }

    public void Dispose()
    {
        _timer?.Dispose();
        _timer = null;
    }
}
