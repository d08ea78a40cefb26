/*
 * Covers how scenes are loaded, how objects are found by tag and how an object is copied. The load
 * tests use Build, which registers three scenes without loading one, so they control when the
 * first load lands; the others start from a CoreWorld that has already run a frame. Load only
 * queues the change, and the next Step carries it out.
 */
using System.Numerics;
using Ridgehaul.Platform;

namespace Ridgehaul.Platform.Tests.Core;

public class SceneTests
{
    private sealed class Service : Behaviour
    {
        /// <summary>
        /// Counts frames so a test can tell that a kept object goes on running through a load, not
        /// just that it still exists.
        /// </summary>
        public int Frames;
        protected override void OnFrame() => Frames++;
    }

    private static (Runtime runtime, HeadlessHost host, MemoryLog log) Build()
    {
        var log = new MemoryLog();
        var runtime = new Runtime(new PlatformServices(log)) { RethrowBehaviourErrors = true };
        var host = new HeadlessHost(runtime);
        runtime.Scenes.Register("Loading", 0, s => s.CreateObject("loading-title"));
        runtime.Scenes.Register("MainMenu", 1, s =>
        {
            s.CreateObject("menu-title");
            var service = s.CreateObject("service");
            service.AddComponent<Service>();
            s.Runtime.KeepAcrossLoads(service);
        });
        runtime.Scenes.Register("GamePlay", 2, s => s.CreateObject("level-root"));
        return (runtime, host, log);
    }

    [Fact]
    public void A_load_lands_on_the_next_frame_and_kept_objects_survive()
    {
        var (runtime, host, _) = Build();
        runtime.Scenes.Load(1);
        // -1 means no registered scene is active yet; the load waits for the step.
        Assert.Equal(-1, runtime.ActiveSceneIndex);
        host.Step();
        Assert.Equal("MainMenu", runtime.ActiveSceneName);
        var service = runtime.Find("service")!;

        Assert.True(runtime.Scenes.Load("gameplay"));  // any letter case
        Assert.NotNull(runtime.Find("menu-title"));
        host.Step();
        Assert.Equal("GamePlay", runtime.ActiveSceneName);
        Assert.Null(runtime.Find("menu-title"));
        Assert.Same(service, runtime.Find("service"));
        Assert.False(service.IsDestroyed);
        host.Step(3);
        // One frame in MainMenu, one in the step that switched to GamePlay and three after it make
        // 5, so the switch neither skips nor repeats a frame.
        Assert.Equal(5, service.GetComponent<Service>()!.Frames);
    }

    [Fact]
    public void An_unknown_scene_is_logged_by_name_and_changes_nothing()
    {
        var (runtime, host, log) = Build();
        runtime.Scenes.Load("MainMenu");
        host.Step();
        Assert.False(runtime.Scenes.Load("Garaje"));
        Assert.False(runtime.Scenes.Load(42));
        host.Step();
        Assert.Equal("MainMenu", runtime.ActiveSceneName);
        Assert.True(log.Contains("Scene 'Garaje' is not in the build"));
        Assert.True(log.Contains("build index 42"));
    }

    [Fact]
    public void Tags_are_exact_and_only_active_objects_are_found()
    {
        using var w = new CoreWorld(s =>
        {
            s.CreateObject("c1", tag: "coin");
            var parent = s.CreateObject("p");
            s.CreateObject("c2", parent, tag: "coin");
            s.CreateObject("c3", tag: "Coin");
            var off = s.CreateObject("c4", tag: "coin");
            off.SetActive(false);
        });
        var names = w.Runtime.FindObjectsWithTag("coin").Select(o => o.Name).ToArray();
        // c3 differs in letter case and c4 is inactive, so neither counts.
        Assert.Equal(new[] { "c1", "c2" }, names);
        w.Obj("p").SetActive(false);
        // c2 is still active itself but hidden by its parent, which is enough to leave it out.
        Assert.Equal(new[] { "c1" }, w.Runtime.FindObjectsWithTag("coin").Select(o => o.Name));
        Assert.True(w.Obj("c3").CompareTag("Coin"));
        Assert.False(w.Obj("c3").CompareTag("coin"));

        // Retagged and destroyed objects are found by what they are now.
        w.Obj("c3").Tag = "coin";
        Scene.Destroy(w.Obj("c1"));
        // c1 is gone without a step in between, c2 is still hidden and c4 still off.
        Assert.Equal(new[] { "c3" }, w.Runtime.FindObjectsWithTag("coin").Select(o => o.Name));
        Assert.Empty(w.Runtime.FindObjectsWithTag("Coin"));
        Assert.Equal("c3", w.Runtime.FindWithTag("coin")!.Name);
    }

    private sealed class Ball : Behaviour
    {
        /// <summary>
        /// Three kinds of reference: into the copied tree (Glow), to the behaviour itself (Partner)
        /// and out of the tree (Outside). Only the first two are redirected in a copy.
        /// </summary>
        public SceneObject? Glow;
        public Ball? Partner;
        public SceneObject? Outside;
        public int Hits;
        public List<int> Notes = new();
        public void Hit() => Hits++;
    }

    [Fact]
    public void Copies_get_fresh_behaviours_and_inner_references_point_at_the_copy()
    {
        using var w = new CoreWorld(s =>
        {
            var outside = s.CreateObject("outside");
            var template = s.CreateObject("ball", tag: "balled");
            template.Transform.Position = new Vector3(1, 2, 3);
            var glow = s.CreateObject("glow", template);
            var ball = template.AddComponent<Ball>();
            ball.Glow = glow;
            ball.Partner = ball;
            ball.Outside = outside;
            var button = glow.AddComponent<Button>();
            button.AddHandler(ball.Hit);
            template.SetActive(false);
        });
        var template = w.Obj("ball");
        // Added after the build, so the copy has to take the template's current state and not what
        // the builder set up.
        template.GetComponent<Ball>()!.Notes.Add(7);

        var copy = w.Runtime.ActiveScene.Copy(template);
        copy.SetActive(true);
        var ball = copy.GetComponent<Ball>()!;
        var original = template.GetComponent<Ball>()!;

        Assert.NotSame(original, ball);
        Assert.Equal("balled", copy.Tag);
        Assert.Equal(new Vector3(1, 2, 3), copy.Transform.Position);
        Assert.Same(copy.FindChild("glow"), ball.Glow);
        Assert.Same(ball, ball.Partner);
        Assert.Same(w.Obj("outside"), ball.Outside);
        Assert.Equal(new[] { 7 }, ball.Notes);
        // Same contents in a separate list, so adding to one does not show in the other.
        Assert.NotSame(original.Notes, ball.Notes);

        // The copied button's handler reaches the copy's behaviour, not the template's.
        copy.FindChild("glow")!.GetComponent<Button>()!.Click();
        Assert.Equal(1, ball.Hits);
        Assert.Equal(0, original.Hits);
        Assert.True(ball.IsActiveAndEnabled);
        Assert.False(original.IsActiveAndEnabled);
    }
}
