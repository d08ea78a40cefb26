/*
 * Plays the promotion server on the local machine, so the game can be watched fetching a list and
 * icons or meeting failures. The port is settled first, because the list body carries absolute
 * links built from it; body and icons are then made once and kept in memory. One loop answers
 * requests in turn until Ctrl+C cancels the token, which stops the listener.
 */
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Ridgehaul.Platform;
using Ridgehaul.Tools.PromoServer;

// PromoServer [--port N] [--fail-first N]
//   Serves a sample promotion list and its icons on 127.0.0.1 until Ctrl+C.

const string Usage = """
    usage: PromoServer [--port N] [--fail-first N]
      --port N        port on 127.0.0.1 (default 8765; 0 picks a free one)
      --fail-first N  answer the first N list requests with 500, to watch the game wait and retry
    """;

int port = 8765, failFirst = 0;
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        // A missing, signed or non-numeric value, or a port above 65535, fails the guard and falls
        // to default, which exits before the value is used.
        case "--port" when i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out port) && port <= 65535:
        case "--fail-first" when i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out failFirst):
            i++;
            break;
        case "--help" or "-h":
            Console.WriteLine(Usage);
            return 0;
        default:
            Console.Error.WriteLine($"unknown or incomplete option '{args[i]}'");
            Console.Error.WriteLine(Usage);
            return 2;
    }
}

if (port == 0)
{
    // Binding to port 0 makes the system choose a free port; it is released again because the
    // listener's prefix needs a definite number.
    var probe = new TcpListener(IPAddress.Loopback, 0);
    probe.Start();
    port = ((IPEndPoint)probe.LocalEndpoint).Port;
    probe.Stop();
}

string baseUrl = $"http://127.0.0.1:{port}";
const string ListPath = "/promo/list.json";
byte[] list = Encoding.UTF8.GetBytes(SampleList.Body(baseUrl));
// Keyed by request path, so app ids must differ: ToDictionary throws on a repeated key.
var icons = SampleList.Apps.ToDictionary(SampleList.IconPath, app => PngWriter.Encode(IconPainter.Size, IconPainter.Size, IconPainter.Paint(app)));

using var listener = new HttpListener();
listener.Prefixes.Add(baseUrl + "/");
try
{
    listener.Start();
}
catch (HttpListenerException e)
{
    Console.Error.WriteLine($"cannot listen on {baseUrl}: {e.Message}");
    return 1;
}

using var stop = new CancellationTokenSource();
Console.CancelKeyPress += (_, e) =>
{
    // Without this the process would end at once, before the loop could finish and return 0.
    e.Cancel = true;
    stop.Cancel();
};
// Stopping the listener makes the pending GetContextAsync throw, and the filtered catch below
// takes that as a normal end.
stop.Token.Register(listener.Stop);

Console.WriteLine($"Promotion list at {baseUrl}{ListPath} ({SampleList.Apps.Count} entries, {icons.Count} icons). Ctrl+C stops.");
Console.WriteLine($"Run the game with:  dotnet run --project src/game -- --scene MainMenu --promo-url {baseUrl}{ListPath}");

// Goes up only for the list path, since the pattern is matched before its guard runs. With
// --fail-first 2, requests 1 and 2 get 500 and the third gets the list.
int listRequests = 0;
while (!stop.IsCancellationRequested)
{
    HttpListenerContext context;
    try
    {
        context = await listener.GetContextAsync();
    }
    catch (Exception) when (stop.IsCancellationRequested)
    {
        break;
    }
    catch (HttpListenerException e)
    {
        Console.Error.WriteLine($"listener stopped: {e.Message}");
        return 1;
    }

    string path = context.Request.Url?.AbsolutePath ?? "/";
    (int status, string type, byte[] body) = path switch
    {
        ListPath when ++listRequests <= failFirst => (500, "text/plain", "failing on purpose"u8.ToArray()),
        ListPath => (200, "application/json", list),
        _ when icons.TryGetValue(path, out byte[]? png) => (200, "image/png", png),
        _ => (404, "text/plain", "not found"u8.ToArray()),
    };
    try
    {
        context.Response.StatusCode = status;
        context.Response.ContentType = type;
        context.Response.ContentLength64 = body.Length;
        await context.Response.OutputStream.WriteAsync(body);
        context.Response.Close();
    }
    catch (Exception e) when (e is HttpListenerException or IOException or ObjectDisposedException)
    {
        // The game went away mid-answer; the next request is unaffected.
    }
    Console.WriteLine($"{context.Request.HttpMethod} {path} {status}");
}
Console.WriteLine("Stopped.");
return 0;
