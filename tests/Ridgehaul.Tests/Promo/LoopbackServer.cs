/*
 * Serves canned HTTP replies to the promotion tests and counts the requests for each path. The
 * constructor binds a port and starts one background loop, which takes requests one at a time,
 * counts each and answers it from that path's queue. Tests queue replies and read counts from
 * their own thread while the loop runs, hence the concurrent collections. Dispose stops the
 * listener, which ends the loop.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Ridgehaul.Tests.Promo;

/// <summary>
/// A real HTTP server on 127.0.0.1 at a free port. Each path answers from a queue of canned
/// replies; the last one repeats. Unknown paths get 404.
/// </summary>
public sealed class LoopbackServer : IDisposable
{
    public sealed record Reply(int Status, string ContentType, byte[] Body);

    private readonly HttpListener _listener;
    private readonly ConcurrentDictionary<string, ConcurrentQueue<Reply>> _replies = new();
    /// <summary>
    /// Holds the reply most recently taken from each path's queue, to repeat once that queue is
    /// empty.
    /// </summary>
    private readonly ConcurrentDictionary<string, Reply> _last = new();
    private readonly ConcurrentDictionary<string, int> _hits = new();
    private readonly Task _loop;

    public LoopbackServer()
    {
        for (int attempt = 0; ; attempt++)
        {
            // Another process can take the port between the probe and Start, so a failed start
            // tries a new port. Attempts 0 to 4 are retried; a failure on attempt 5 reaches the
            // caller.
            int port = FreePort();
            var listener = new HttpListener();
            listener.Prefixes.Add($"http://127.0.0.1:{port}/");
            try
            {
                listener.Start();
                _listener = listener;
                Port = port;
                break;
            }
            catch (HttpListenerException) when (attempt < 5)
            {
                listener.Close();
            }
        }
        // Started only once _listener is set, because Serve reads it at once.
        _loop = Task.Run(Serve);
    }

    public int Port { get; }
    public string Url(string path) => $"http://127.0.0.1:{Port}{path}";

    public void Text(string path, string body, int status = 200) =>
        Enqueue(path, new Reply(status, "application/json", Encoding.UTF8.GetBytes(body)));

    public void Bytes(string path, byte[] body, string contentType = "image/png", int status = 200) =>
        Enqueue(path, new Reply(status, contentType, body));

    public void Enqueue(string path, Reply reply) => _replies.GetOrAdd(path, _ => new ConcurrentQueue<Reply>()).Enqueue(reply);

    public int Hits(string path) => _hits.TryGetValue(path, out int n) ? n : 0;
    public int TotalHits => _hits.Values.Sum();

    private async Task Serve()
    {
        while (_listener.IsListening)
        {
            HttpListenerContext context;
            // Stopping the listener makes the pending wait throw, which is how the loop ends.
            try { context = await _listener.GetContextAsync(); }
            catch (Exception) { return; }
            try
            {
                string path = context.Request.Url?.AbsolutePath ?? "/";
                // Counted before the reply is chosen, so 404s count too. AbsolutePath has no
                // query, so "/a?x=1" counts as "/a".
                _hits.AddOrUpdate(path, 1, (_, n) => n + 1);
                Reply reply = Next(path);
                context.Response.StatusCode = reply.Status;
                context.Response.ContentType = reply.ContentType;
                context.Response.ContentLength64 = reply.Body.Length;
                await context.Response.OutputStream.WriteAsync(reply.Body);
                context.Response.Close();
            }
            catch (Exception)
            {
                // The client went away; nothing to answer.
            }
        }
    }

    private Reply Next(string path)
    {
        // With A and B queued, requests get A, B, B and so on; a reply C queued later is served
        // next and then repeats.
        if (_replies.TryGetValue(path, out var queue) && queue.TryDequeue(out Reply? r))
        {
            _last[path] = r;
            return r;
        }
        return _last.TryGetValue(path, out Reply? last) ? last : new Reply(404, "text/plain", Encoding.UTF8.GetBytes("not found"));
    }

    private static int FreePort()
    {
        // Port 0 makes the system pick a free port, which is released again before the listener
        // binds it.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    public void Dispose()
    {
        _listener.Stop();
        _listener.Close();
        // Waits at most two seconds for the loop, and its failures do not fail the test that is
        // disposing the server.
        try { _loop.Wait(TimeSpan.FromSeconds(2)); } catch (Exception) { }
    }
}
