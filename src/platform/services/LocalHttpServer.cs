/*
 * Answers loopback GET requests with whatever a handler returns for the path. The constructor
 * binds the port and starts the accept loop, which gives each connection its own task, so handlers
 * can run at the same time. Such a task reads the request head, calls the handler, writes one
 * response and closes the connection. One cancellation source ties these tasks together: disposing
 * the server cancels it, which ends the loop and pending reads and writes.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Pelvrin.Platform.Services;

/// <summary>One answer of the <see cref="LocalHttpServer"/>; a redirect carries its <paramref name="Location"/>.</summary>
public sealed record LocalResponse(int Status, byte[] Body, string ContentType = "application/json", string? Location = null)
{
    public static LocalResponse Json(string text) => new(200, Encoding.UTF8.GetBytes(text));
    public static LocalResponse NotFound() => new(404, Encoding.UTF8.GetBytes("Not Found"), "text/plain");
    public static LocalResponse Redirect(string location, int status = 302) => new(status, Array.Empty<byte>(), "text/plain", location);
}

/// <summary>
/// A small HTTP/1.1 server on 127.0.0.1 and a free port, answering GET requests through a handler that gets the
/// request path. One request per connection. Only for the loopback stand-ins and tests: it never listens outside.
/// </summary>
public sealed class LocalHttpServer : IDisposable
{
    private const int MaxHeaderBytes = 16 * 1024;

    private readonly TcpListener _listener;
    private readonly Func<string, CancellationToken, Task<LocalResponse>> _handler;
    private readonly CancellationTokenSource _stop = new();
    private readonly Task _acceptLoop;
    private int _requests;

    public LocalHttpServer(Func<string, CancellationToken, Task<LocalResponse>> handler)
    {
        _handler = handler;
        // Port 0 lets the system pick a free port, so the real number can be read from
        // LocalEndpoint only after Start.
        _listener = new TcpListener(IPAddress.Loopback, 0);
        _listener.Start();
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        // Started last because the loop uses the listener and its connections use the handler.
        _acceptLoop = Task.Run(AcceptLoop);
    }

    /// <summary>
    /// Wraps a synchronous handler as a completed task; it runs on the connection's task and does
    /// not see the stop token.
    /// </summary>
    public LocalHttpServer(Func<string, LocalResponse> handler) : this((path, _) => Task.FromResult(handler(path))) { }

    public int Port { get; }
    /// <summary>"http://127.0.0.1:port", without a trailing slash.</summary>
    public string BaseUrl => $"http://127.0.0.1:{Port}";
    /// <summary>How many requests have been answered or are being answered.</summary>
    public int Requests => Volatile.Read(ref _requests);

    private async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await _listener.AcceptTcpClientAsync(_stop.Token).ConfigureAwait(false); }
            catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException or SocketException) { return; }
            // Not awaited, so a slow handler does not hold up the next connection.
            _ = Task.Run(() => Serve(client));
        }
    }

    private async Task Serve(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                string? path = await ReadRequestPath(stream).ConfigureAwait(false);
                // Counted once the head is read and before the handler runs, so a request answered
                // with 400 counts too. Interlocked, because connections are served in parallel.
                Interlocked.Increment(ref _requests);
                LocalResponse response = path == null
                    ? new LocalResponse(400, Encoding.UTF8.GetBytes("Bad Request"), "text/plain")
                    : await _handler(path, _stop.Token).ConfigureAwait(false);
                // Content-Length is the body's byte count, not its character count, and the blank
                // line at the end separates head from body.
                var head = $"HTTP/1.1 {response.Status} {Reason(response.Status)}\r\n" +
                           (response.Location is { } location ? $"Location: {location}\r\n" : "") +
                           $"Content-Type: {response.ContentType}\r\nContent-Length: {response.Body.Length}\r\nConnection: close\r\n\r\n";
                await stream.WriteAsync(Encoding.ASCII.GetBytes(head), _stop.Token).ConfigureAwait(false);
                await stream.WriteAsync(response.Body, _stop.Token).ConfigureAwait(false);
            }
            catch (Exception e) when (e is IOException or SocketException or OperationCanceledException or ObjectDisposedException)
            {
                // The client went away or the server stops; nothing to answer.
            }
        }
    }

    /// <summary>The path of a GET request line, without its query; null for anything else.</summary>
    private async Task<string?> ReadRequestPath(NetworkStream stream)
    {
        var buffer = new byte[MaxHeaderBytes];
        int length = 0;
        while (length < buffer.Length)
        {
            // One read may bring only part of the head, so bytes collect in the buffer until the
            // blank line, the end of the stream or 16384 bytes.
            int n = await stream.ReadAsync(buffer.AsMemory(length), _stop.Token).ConfigureAwait(false);
            if (n == 0) break;
            length += n;
            // Searches from the start each time, so a terminator split across two reads is still
            // found.
            if (buffer.AsSpan(0, length).IndexOf("\r\n\r\n"u8) >= 0) break;
        }
        string head = Encoding.ASCII.GetString(buffer, 0, length);
        int lineEnd = head.IndexOf("\r\n", StringComparison.Ordinal);
        if (lineEnd < 0) return null;
        var parts = head[..lineEnd].Split(' ');
        // Needs exactly method, target and version: "GET /json/?a=1 HTTP/1.1" gives "/json/",
        // while a POST or a target without a leading slash gives null and so a 400.
        if (parts.Length != 3 || parts[0] != "GET" || !parts[1].StartsWith('/')) return null;
        int query = parts[1].IndexOf('?');
        return query < 0 ? parts[1] : parts[1][..query];
    }

    private static string Reason(int status) => status switch
    {
        200 => "OK",
        301 => "Moved Permanently",
        302 => "Found",
        307 => "Temporary Redirect",
        400 => "Bad Request",
        404 => "Not Found",
        500 => "Internal Server Error",
        503 => "Service Unavailable",
        _ => "Status",
    };

    public void Dispose()
    {
        // Makes a second Dispose return before it touches the disposed source.
        if (_stop.IsCancellationRequested) return;
        // Cancelled before the listener stops, so the waiting accept ends and the loop returns.
        // The wait covers only the loop, for at most two seconds, not connections still being
        // served.
        _stop.Cancel();
        _listener.Stop();
        try { _acceptLoop.Wait(TimeSpan.FromSeconds(2)); }
        catch (AggregateException) { }
        _stop.Dispose();
    }
}
