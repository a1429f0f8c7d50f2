/*
 * Serves canned HTTP answers to the web tests over a real socket. The constructor starts the
 * listener and a background accept loop, which hands each connection to its own Serve task; that
 * task reads the request head, looks up its path and writes the stored text. Routes may be added
 * while the server runs, because the test thread and the tasks share the table under a lock.
 * Dispose cancels the token that the loop and the pending reads wait on, then closes the held
 * connections.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Engine.Tests.Web;

/// <summary>
/// A tiny HTTP/1.1 server on 127.0.0.1 with a free port. Each route answers with a fixed status,
/// headers and body, then closes the connection; a route registered with <see cref="Hang"/> accepts
/// the request and never answers.
/// </summary>
internal sealed class LoopbackHttpServer : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    /// <summary>
    /// Locked on itself for each access. Paths match ordinally, so "/a" and "/A" are two routes.
    /// </summary>
    private readonly Dictionary<string, Func<string>> _routes = new(StringComparer.Ordinal);
    /// <summary>
    /// Keeps hung connections referenced, so that their sockets stay open until Dispose.
    /// </summary>
    private readonly List<TcpClient> _held = [];
    private readonly CancellationTokenSource _stop = new();

    public LoopbackHttpServer()
    {
        _listener.Start();
        // Port 0 asks the system for a free port, so the real number can be read only after Start.
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        _ = Task.Run(AcceptLoop);
    }

    public int Port { get; }

    public string Url(string path) => $"http://127.0.0.1:{Port}{path}";

    /// <summary>
    /// The text is built once, at registration. Headers are pairs and not a dictionary, so a name
    /// may repeat and goes out as separate lines; registering a path again replaces its answer.
    /// </summary>
    public void Answer(string path, int status, string reason, string body, params (string Name, string Value)[] headers)
    {
        var sb = new StringBuilder();
        sb.Append("HTTP/1.1 ").Append(status).Append(' ').Append(reason).Append("\r\n");
        foreach (var (name, value) in headers)
        {
            sb.Append(name).Append(": ").Append(value).Append("\r\n");
        }

        sb.Append("Content-Type: text/plain; charset=utf-8\r\n");
        // Counts bytes, not characters: "héllo" has 5 characters but 6 bytes, and announcing 5
        // would cut the body short.
        sb.Append("Content-Length: ").Append(Encoding.UTF8.GetByteCount(body)).Append("\r\n");
        sb.Append("Connection: close\r\n\r\n").Append(body);
        string response = sb.ToString();
        lock (_routes)
        {
            _routes[path] = () => response;
        }
    }

    /// <summary>Answers 200 with a body whose length is not announced: the client reads until the connection closes.</summary>
    public void AnswerWithoutLength(string path, string body)
    {
        string response = "HTTP/1.1 200 OK\r\nContent-Type: text/plain\r\nConnection: close\r\n\r\n" + body;
        lock (_routes)
        {
            _routes[path] = () => response;
        }
    }

    public void Hang(string path)
    {
        lock (_routes)
        {
            _routes[path] = () => string.Empty;
        }
    }

    /// <summary>A port on 127.0.0.1 with nothing listening (taken and released at once).</summary>
    public static int UnusedPort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    private async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await _listener.AcceptTcpClientAsync(_stop.Token);
            }
            catch (Exception)
            {
                // Cancelling the token or stopping the listener surfaces here as an exception,
                // which ends the loop.
                return;
            }

            _ = Task.Run(() => Serve(client));
        }
    }

    private async Task Serve(TcpClient client)
    {
        try
        {
            var stream = client.GetStream();
            var request = new StringBuilder();
            var buffer = new byte[1024];
            // The head may arrive split over several reads, so the whole text so far is searched
            // for the closing blank line.
            while (!request.ToString().Contains("\r\n\r\n", StringComparison.Ordinal))
            {
                int n = await stream.ReadAsync(buffer, _stop.Token);
                // Zero bytes means the client closed before its head was complete, so there is
                // nothing to answer.
                if (n == 0)
                {
                    client.Dispose();
                    return;
                }

                request.Append(Encoding.ASCII.GetString(buffer, 0, n));
            }

            // "GET /probe HTTP/1.1" splits into three pieces, and index 1 is "/probe".
            string path = request.ToString().Split(' ', 3)[1];
            Func<string>? route;
            lock (_routes)
            {
                _routes.TryGetValue(path, out route);
            }

            string response = route?.Invoke() ?? "HTTP/1.1 500 No Route\r\nContent-Length: 0\r\nConnection: close\r\n\r\n";
            // A zero-length response is the sign left by Hang: the client is kept without being
            // answered or disposed.
            if (response.Length == 0)
            {
                lock (_held)
                {
                    _held.Add(client);
                }

                return;
            }

            await stream.WriteAsync(Encoding.UTF8.GetBytes(response), _stop.Token);
            client.Dispose();
        }
        catch (Exception)
        {
            client.Dispose();
        }
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
        lock (_held)
        {
            foreach (var c in _held)
            {
                c.Dispose();
            }
        }
    }
}
