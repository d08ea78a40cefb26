using Ridgehaul.Platform;

namespace Ridgehaul.Tests.Menus;

/// <summary>
/// The real build's scenes in the headless harness, plus a stand-in for the level scene, with
/// the game's run-wide statics put back to how a fresh start finds them.
/// </summary>
internal sealed class MenuRun : IDisposable
{
    public const string GamePlay = "GamePlay";

    /// <param name="realLevel">Play the real level scene (on the quick trial course) instead of a stand-in.</param>
    public MenuRun(bool reachable = true, bool realLevel = false)
    {
        GameStatics.FreshStart();
        Ridgehaul.GamePlay.leveln = 0;
        var launch = new LaunchOptions { Courses = TrialCourse.Build };
        H = realLevel
            ? new HeadlessHarness(scenes => GameScenes.RegisterAll(scenes, launch))
            : new HeadlessHarness(scenes => GameScenes.RegisterAll(scenes, launch, gamePlay: s => s.CreateObject("level-stand-in")));
        H.Reachable = reachable;
    }

    public HeadlessHarness H { get; }
    public IPreferenceStore Store => H.Store;
    public SimulatedAdNetwork Ads => (SimulatedAdNetwork)H.Services.Ads;

    /// <summary>Loads a scene with these keys already stored.</summary>
    public MenuRun Open(string scene, params (string Key, int Value)[] ints)
    {
        foreach (var (key, value) in ints) Store.SetInt(key, value);
        H.Load(scene);
        return this;
    }

    /// <summary>Presses, then steps one frame so a scene load asked for by the press is applied.</summary>
    public void Tap(string button)
    {
        H.Press(button);
        H.Step();
    }

    public bool Pressable(string button) => H.CanPress(button, out _);

    /// <summary>Whether a click anywhere on the object (its middle and just inside each corner) lands on something else.</summary>
    public bool CoveredEverywhere(string name)
    {
        var screen = Canvas.ScreenBox(1280, 720);
        var target = H.Find(name);
        var box = UiLayout.BoxOf(H.Runtime, target, screen) ?? throw new InvalidOperationException($"'{name}' is not on screen.");
        var points = new[]
        {
            box.Center,
            new System.Numerics.Vector2(box.X + 3f, box.Y + 3f), new System.Numerics.Vector2(box.X + box.Width - 3f, box.Y + 3f),
            new System.Numerics.Vector2(box.X + 3f, box.Y + box.Height - 3f), new System.Numerics.Vector2(box.X + box.Width - 3f, box.Y + box.Height - 3f),
        };
        return points.All(p => UiLayout.TopmostAt(H.Runtime, p, screen) is { } top && top != target);
    }

    public T Behaviour<T>() where T : Platform.Behaviour =>
        H.Runtime.ActiveScene.AllObjects().Select(o => o.GetComponent<T>()).FirstOrDefault(b => b != null)
        ?? throw new InvalidOperationException($"No {typeof(T).Name} in scene '{H.SceneName}'.");

    /// <summary>Reports with this event name whose one parameter is this key and value.</summary>
    public int Reports(string scene, string key, string value = "None") =>
        H.AnalyticsEvents.Count(e => e.Name == scene && e.Parameters.Count == 1
            && e.Parameters.TryGetValue(key, out var v) && Equals(v, value));

    public void Dispose() => H.Dispose();
}
