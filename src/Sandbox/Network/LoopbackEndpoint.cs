using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Engine;

namespace Sandbox.Network;

/// <summary>What the endpoint answers, fixed when a request arrives.</summary>
internal sealed record EndpointAnswer(int Status, DateHeader Date, double LatencySeconds);

/// <summary>
/// A small HTTP endpoint on 127.0.0.1 with a port of the system's choosing: every GET gets a short
/// plain-text answer with a "date" header and "Connection: close" (so no pooled connection
/// outlives a switch to offline). While stopped nothing listens on the port, so connections are
/// refused; requests still open are cut. It only reads a request's head, at most 8 KB, for at most
/// 5 seconds.
/// </summary>
internal sealed class LoopbackEndpoint : IDisposable
{
    private const int MaxRequestHead = 8 * 1024;
    private static readonly TimeSpan ReadLimit = TimeSpan.FromSeconds(5);

    private readonly object _gate = new();
    private readonly HashSet<TcpClient> _open = new();
    private TcpListener? _listener;
    private CancellationTokenSource? _stop;
    private volatile EndpointAnswer _answer = new(200, DateHeader.Valid, 0);
    private int _answered;

    /// <summary>The port it listens on (kept across stops, so the address stays the same); 0 before the first start.</summary>
    public int Port { get; private set; }

    public bool Listening
    {
        get
        {
            lock (_gate)
            {
                return _listener is not null;
            }
        }
    }

    public string Address => $"http://127.0.0.1:{Port.ToString(CultureInfo.InvariantCulture)}/";

    /// <summary>Requests answered since the endpoint was made.</summary>
    public int Answered => Volatile.Read(ref _answered);

    public EndpointAnswer Answer
    {
        get => _answer;
        set => _answer = value;
    }

    public void Start()
    {
        lock (_gate)
        {
            if (_listener is not null)
            {
                return;
            }

            var listener = Bind(Port);
            if (listener is null && Port != 0)
            {
                // The old port was taken meanwhile; the address changes with the new one.
                Debug.LogWarning($"Sandbox network: port {Port} is no longer free; the endpoint moves to a new port.");
                listener = Bind(0);
            }

            if (listener is null)
            {
                Debug.LogError("Sandbox network: the loopback endpoint could not listen on 127.0.0.1; every probe will fail.");
                return;
            }

            _listener = listener;
            Port = ((IPEndPoint)listener.LocalEndpoint).Port;
            _stop = new CancellationTokenSource();
            var token = _stop.Token;
            _ = Task.Run(() => AcceptLoop(listener, token));
        }
    }

    public void Stop()
    {
        TcpClient[] open;
        lock (_gate)
        {
            if (_listener is null)
            {
                return;
            }

            _stop!.Cancel();
            _stop.Dispose();
            _stop = null;
            _listener.Stop();
            _listener = null;
            open = _open.ToArray();
            _open.Clear();
        }

        foreach (var client in open)
        {
            client.Dispose();
        }
    }

    public void Dispose() => Stop();

    private static TcpListener? Bind(int port)
    {
        var listener = new TcpListener(IPAddress.Loopback, port);
        listener.Server.SetSocketOption(SocketOptionLevel.Socket, SocketOptionName.ReuseAddress, true);
        try
        {
            listener.Start();
            return listener;
        }
        catch (SocketException)
        {
            listener.Server.Dispose();
            return null;
        }
    }

    private async Task AcceptLoop(TcpListener listener, CancellationToken token)
    {
        while (!token.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await listener.AcceptTcpClientAsync(token).ConfigureAwait(false);
            }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException or InvalidOperationException)
            {
                return;
            }

            lock (_gate)
            {
                if (token.IsCancellationRequested)
                {
                    client.Dispose();
                    return;
                }

                _open.Add(client);
            }

            _ = Task.Run(() => Serve(client, token), CancellationToken.None);
        }
    }

    private async Task Serve(TcpClient client, CancellationToken token)
    {
        try
        {
            using var limit = CancellationTokenSource.CreateLinkedTokenSource(token);
            limit.CancelAfter(ReadLimit);
            var stream = client.GetStream();
            string? method = await ReadRequestHead(stream, limit.Token).ConfigureAwait(false);
            if (method is null)
            {
                return;
            }

            var answer = _answer;
            if (answer.LatencySeconds > 0)
            {
                await Task.Delay(TimeSpan.FromSeconds(answer.LatencySeconds), token).ConfigureAwait(false);
            }

            byte[] response = Response(method, answer);
            await stream.WriteAsync(response, token).ConfigureAwait(false);
            await stream.FlushAsync(token).ConfigureAwait(false);
            Interlocked.Increment(ref _answered);
        }
        catch (Exception e) when (e is IOException or SocketException or OperationCanceledException or ObjectDisposedException)
        {
            // A client that went away, or the endpoint going offline: the connection just ends.
        }
        finally
        {
            lock (_gate)
            {
                _open.Remove(client);
            }

            client.Dispose();
        }
    }

    /// <summary>The request's method once its head has arrived; null when it never completes or is too long.</summary>
    private static async Task<string?> ReadRequestHead(NetworkStream stream, CancellationToken token)
    {
        var buffer = new byte[MaxRequestHead];
        int filled = 0;
        while (filled < buffer.Length)
        {
            int n = await stream.ReadAsync(buffer.AsMemory(filled), token).ConfigureAwait(false);
            if (n == 0)
            {
                return null;
            }

            filled += n;
            int end = buffer.AsSpan(0, filled).IndexOf("\r\n\r\n"u8);
            if (end >= 0)
            {
                string head = Encoding.ASCII.GetString(buffer, 0, end);
                int space = head.IndexOf(' ', StringComparison.Ordinal);
                return space > 0 ? head[..space] : string.Empty;
            }
        }

        return null;
    }

    private static byte[] Response(string method, EndpointAnswer answer)
    {
        bool get = method is "GET" or "HEAD";
        int status = get ? answer.Status : 405;
        string body = get ? "Gear Gun sandbox network: online\n" : "Only GET is answered here.\n";
        var sb = new StringBuilder();
        sb.Append("HTTP/1.1 ").Append(status.ToString(CultureInfo.InvariantCulture)).Append(' ').Append(Reason(status)).Append("\r\n");
        switch (answer.Date)
        {
            case DateHeader.Valid:
                sb.Append("Date: ").Append(DateTime.UtcNow.ToString("r", CultureInfo.InvariantCulture)).Append("\r\n");
                break;
            case DateHeader.Unreadable:
                sb.Append("Date: sometime soon\r\n");
                break;
        }

        sb.Append("Content-Type: text/plain; charset=utf-8\r\n");
        sb.Append("Cache-Control: no-store\r\n");
        sb.Append("Content-Length: ").Append(Encoding.UTF8.GetByteCount(body).ToString(CultureInfo.InvariantCulture)).Append("\r\n");
        sb.Append("Connection: close\r\n\r\n");
        if (method != "HEAD")
        {
            sb.Append(body);
        }

        return Encoding.UTF8.GetBytes(sb.ToString());
    }

    private static string Reason(int status) => status switch
    {
        200 => "OK",
        204 => "No Content",
        404 => "Not Found",
        405 => "Method Not Allowed",
        500 => "Internal Server Error",
        503 => "Service Unavailable",
        _ => "Status",
    };
}
