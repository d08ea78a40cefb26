/*
 * Serves canned HTTP responses over a real loopback socket, so client code can be tested without
 * an outside network. The constructor starts listening and launches a background accept loop. Each
 * accepted connection gets its own task, which reads the request head, records the path, asks the
 * route for a response, writes it and closes. A null response parks the connection until Dispose
 * ends the loop and closes it. Paths and the parked connections are filled from pool threads,
 * hence the concurrent collections.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Ridgehaul.Platform.Tests.Services;

/// <summary>
/// A tiny HTTP/1.1 server on 127.0.0.1 with a free port. The route returns null to keep the
/// connection open and never answer.
/// </summary>
internal sealed class LoopbackHttpServer : IDisposable
{
    private readonly TcpListener _listener;
    private readonly Func<string, LoopbackResponse?> _route;
    private readonly CancellationTokenSource _stop = new();
    private readonly ConcurrentBag<TcpClient> _held = new();

    public LoopbackHttpServer(Func<string, LoopbackResponse?> route)
    {
        _route = route;
        // Port 0 lets the system pick a free port, so the real number can be read only after
        // Start.
        _listener = new TcpListener(IPAddress.Loopback, 0);
        _listener.Start();
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        _ = Task.Run(AcceptLoopAsync);
    }

    public int Port { get; }
    public ConcurrentQueue<string> Paths { get; } = new();

    public string Url(string path) => $"http://127.0.0.1:{Port}{path}";

    public void Dispose()
    {
        // A pending accept ends by throwing, which the accept loop takes as its signal to return.
        _stop.Cancel();
        _listener.Stop();
        foreach (TcpClient c in _held) c.Dispose();
    }

    private async Task AcceptLoopAsync()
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
                return;
            }
            _ = Task.Run(() => HandleAsync(client));
        }
    }

    private async Task HandleAsync(TcpClient client)
    {
        try
        {
            NetworkStream stream = client.GetStream();
            string head = await ReadHeadAsync(stream);
            // "GET /hello HTTP/1.1" splits into three parts and gives "/hello"; an empty head
            // gives one part, so the path falls back to "/".
            string[] requestLine = head.Split("\r\n")[0].Split(' ');
            string path = requestLine.Length > 1 ? requestLine[1] : "/";
            Paths.Enqueue(path);

            LoopbackResponse? response = _route(path);
            if (response is null)
            {
                // The client stays open without an answer, and holding it here lets Dispose close
                // it later.
                _held.Add(client);
                return;
            }

            var sb = new StringBuilder();
            sb.Append($"HTTP/1.1 {response.Status} {Reason(response.Status)}\r\n");
            foreach (KeyValuePair<string, string> h in response.Headers ?? new Dictionary<string, string>())
                sb.Append($"{h.Key}: {h.Value}\r\n");
            // Without this header the client learns where the body ends only when the connection
            // closes.
            if (response.SendLength) sb.Append($"Content-Length: {response.Body.Length}\r\n");
            sb.Append("Connection: close\r\n\r\n");
            await stream.WriteAsync(Encoding.ASCII.GetBytes(sb.ToString()));
            await stream.WriteAsync(response.Body);
            await stream.FlushAsync();
            client.Client.Shutdown(SocketShutdown.Send);
            client.Dispose();
        }
        catch (Exception)
        {
            // The client may hang up first (a refused body, say); that is its business.
            client.Dispose();
        }
    }

    private static async Task<string> ReadHeadAsync(NetworkStream stream)
    {
        var bytes = new List<byte>();
        byte[] one = new byte[1];
        // Reading stops at the blank line, at end of stream or at 16 KB, whichever comes first.
        while (bytes.Count < 16 * 1024)
        {
            int n = await stream.ReadAsync(one);
            if (n == 0) break;
            bytes.Add(one[0]);
            int c = bytes.Count;
            if (c >= 4 && bytes[c - 4] == '\r' && bytes[c - 3] == '\n' && bytes[c - 2] == '\r' && bytes[c - 1] == '\n')
                break;
        }
        return Encoding.ASCII.GetString(bytes.ToArray());
    }

    private static string Reason(int status) => status switch
    {
        200 => "OK",
        301 => "Moved Permanently",
        302 => "Found",
        307 => "Temporary Redirect",
        404 => "Not Found",
        _ => "Status",
    };
}
