using System.Diagnostics;
using Ridgehaul.Platform;

namespace Ridgehaul.Tests.Promo;

/// <summary>
/// A headless game with the real web requests pointed at a loopback server, and two scenes
/// that both carry the promotion UI, "Boot" (index 0) and "Menu" (index 1), and "Plain"
/// (index 2) that does not.
/// </summary>
public sealed class PromoRun : IDisposable
{
    public const string ListPath = "/promo/list.json";
    public const string OwnApp = SystemDeviceInfo.DefaultStoreIdentifier;

    private WebRequests? _web;

    /// <param name="scenes">The scenes to register instead of the small ones above, such as the game's own; given the promotion address.</param>
    public PromoRun(bool configured = true, string listPath = ListPath, bool reachable = true, Func<string?, Action<SceneRegistry>>? scenes = null)
    {
        GameStatics.FreshStart();
        Server = new LoopbackServer();
        string? url = configured ? Server.Url(listPath) : null;
        Harness = new HeadlessHarness(scenes?.Invoke(url) ?? (r =>
        {
            r.Register("Boot", 0, s => Build(s, url));
            r.Register("Menu", 1, s => Build(s, url));
            r.Register("Plain", 2, s => s.CreateObject("plain"));
        }), services: s =>
        {
            _web = new WebRequests(s.MainThread);
            return new PlatformServices(s.Log, mainThread: s.MainThread)
            {
                Web = _web,
                Device = new FakeDeviceInfo { IsNetworkReachable = reachable },
            };
        });
    }

    public LoopbackServer Server { get; }
    public HeadlessHarness Harness { get; }

    public static ServerIconAD Live => ServerIconAD.serverAdInstance ?? throw new InvalidOperationException("no promotion component");

    public RecordingUrlOpener Urls => (RecordingUrlOpener)Harness.Services.Urls;

    public string Picture(string name) => Server.Url("/promo/" + name + ".png");

    public static string Entry(int id, string bundle, bool active, string imageLink) =>
        $"{{\"id\":{id},\"bundle_id\":\"{bundle}\",\"image_url\":\"u{id}\",\"active\":{(active ? "true" : "false")},\"image_link\":\"{imageLink}\",\"hit_link\":\"h{id}\"}}";

    public static string List(params string[] entries) => "[" + string.Join(",", entries) + "]";

    private static void Build(Scene scene, string? url)
    {
        var canvas = scene.CreateObject("menu-ui");
        canvas.AddComponent<Canvas>();
        PromoUi.AddTo(scene, canvas, url);
    }

    /// <summary>
    /// Steps frames until the condition holds. Answers come from another thread, so this also
    /// gives the wall clock a moment each frame; false after the wall-clock limit.
    /// </summary>
    public bool Until(Func<bool> condition, double wallSeconds = 15)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < wallSeconds)
        {
            if (condition()) return true;
            Harness.Step();
            Thread.Sleep(1);
        }
        return condition();
    }

    /// <summary>Steps a span of game time, giving the network a moment each frame.</summary>
    public void Run(float seconds)
    {
        double end = Harness.Time + seconds;
        while (Harness.Time < end - 1e-6)
        {
            Harness.Step();
            Thread.Sleep(1);
        }
    }

    public int Lines(string line) => Harness.LogLines.Count(l => l == line);

    public void Dispose()
    {
        Harness.Dispose();
        _web?.Dispose();
        Server.Dispose();
    }
}
