using System.Buffers;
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
/// plain-text answer with a "date" header. A connection serves one request after another, so the
/// game's checks every few seconds reuse it; going offline closes every open connection and stops
/// listening, so the next request finds a refused connection. It reads only request heads, at most
/// 8 KB, the first for at most 5 seconds; an idle connection goes after a minute.
/// </summary>
internal sealed class LoopbackEndpoint : IDisposable
{
    private const int MaxRequestHead = 8 * 1024;
    private static readonly TimeSpan ReadLimit = TimeSpan.FromSeconds(5);
    private static readonly TimeSpan IdleLimit = TimeSpan.FromSeconds(60);

    private readonly object _gate = new();
    private readonly HashSet<TcpClient> _open = new();
    private TcpListener? _listener;
    private CancellationTokenSource? _stop;
    private volatile EndpointAnswer _answer = new(200, DateHeader.Valid, 0);
    private int _answered;
    private int _accepted;

    private volatile string _address = AddressOf(0);
    private int _port;

    /// <summary>The port it listens on (kept across stops, so the address stays the same); 0 before the first start.</summary>
    public int Port
    {
        get => _port;
        private set
        {
            // The address is made when the port changes, not at every check that asks for it.
            _port = value;
            _address = AddressOf(value);
        }
    }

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

    public string Address => _address;

    /// <summary>Requests answered since the endpoint was made.</summary>
    public int Answered => Volatile.Read(ref _answered);

    /// <summary>Connections taken since the endpoint was made.</summary>
    public int Accepted => Volatile.Read(ref _accepted);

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

    private static string AddressOf(int port) => $"http://127.0.0.1:{port.ToString(CultureInfo.InvariantCulture)}/";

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

            Interlocked.Increment(ref _accepted);

            _ = Task.Run(() => Serve(client, token), CancellationToken.None);
        }
    }

    // One connection: requests one after another (the client keeps it for its next check) until
    // the client closes it, it stays idle too long, or the endpoint goes offline.
    private async Task Serve(TcpClient client, CancellationToken token)
    {
        try
        {
            var stream = client.GetStream();
            for (bool first = true; !token.IsCancellationRequested; first = false)
            {
                string? method;
                using (var limit = CancellationTokenSource.CreateLinkedTokenSource(token))
                {
                    limit.CancelAfter(first ? ReadLimit : IdleLimit);
                    method = await ReadRequestHead(stream, limit.Token).ConfigureAwait(false);
                }

                if (method is null)
                {
                    return;
                }

                var answer = _answer;
                if (answer.LatencySeconds > 0)
                {
                    await Task.Delay(TimeSpan.FromSeconds(answer.LatencySeconds), token).ConfigureAwait(false);
                }

                bool keep = method is "GET" or "HEAD";
                byte[] response = Response(method, answer, keep);

                // Counted before it goes out, so whoever got the answer also sees the count.
                Interlocked.Increment(ref _answered);
                await stream.WriteAsync(response, token).ConfigureAwait(false);
                await stream.FlushAsync(token).ConfigureAwait(false);
                if (!keep)
                {
                    return;
                }
            }
        }
        catch (Exception e) when (e is IOException or SocketException or OperationCanceledException or ObjectDisposedException)
        {
            // A client that went away, an idle connection, or the endpoint going offline: the connection just ends.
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
        // Pooled: the game checks every few seconds, and a check should cost the process next to nothing.
        var buffer = ArrayPool<byte>.Shared.Rent(MaxRequestHead);
        try
        {
            int filled = 0;
            while (filled < MaxRequestHead)
            {
                int n = await stream.ReadAsync(buffer.AsMemory(filled, MaxRequestHead - filled), token).ConfigureAwait(false);
                if (n == 0)
                {
                    return null;
                }

                filled += n;
                int end = buffer.AsSpan(0, filled).IndexOf("\r\n\r\n"u8);
                if (end >= 0)
                {
                    var head = buffer.AsSpan(0, end);
                    int space = head.IndexOf((byte)' ');
                    return space <= 0 ? string.Empty
                        : head[..space].SequenceEqual("GET"u8) ? "GET"
                        : head[..space].SequenceEqual("HEAD"u8) ? "HEAD"
                        : Encoding.ASCII.GetString(head[..space]);
                }
            }

            return null;
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    private static byte[] Response(string method, EndpointAnswer answer, bool keepAlive)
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
        sb.Append(keepAlive ? "\r\n" : "Connection: close\r\n\r\n");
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
