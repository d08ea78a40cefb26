/*
 * Compares what rendering reports with what the scene tree implies while objects are toggled,
 * moved, copied, destroyed and replaced by a new scene. The first test recomputes the expected set
 * with Walked after changes to the scene; the second states the expected main camera and canvas
 * order outright.
 */
using Ridgehaul.Platform;

namespace Ridgehaul.Platform.Tests.Core;

/// <summary>The renderer's set of active renderers, cameras and canvases has to match what a walk of the scene would find.</summary>
public class RenderSetTests
{
    /// <summary>
    /// Takes the active scene and the kept objects together and looks at object activity only, not
    /// at a renderer's own Enabled flag, which the test never switches off.
    /// </summary>
    private static HashSet<MeshRenderer> Walked(Runtime runtime) =>
        new[] { runtime.ActiveScene, runtime.Kept }
            .SelectMany(s => s.ActiveObjects())
            .SelectMany(o => o.Components.OfType<MeshRenderer>())
            .ToHashSet();

    [Fact]
    public void The_set_follows_objects_switched_on_and_off_moved_under_hidden_parents_copied_and_destroyed()
    {
        using var world = new CoreWorld(s =>
        {
            var group = s.CreateObject("group");
            for (int i = 0; i < 4; i++) s.CreateObject($"rock{i}", group).AddComponent<MeshRenderer>();
            var hidden = s.CreateObject("hidden");
            hidden.SetActive(false);
            s.CreateObject("under-hidden", hidden).AddComponent<MeshRenderer>();
        });
        var runtime = world.Runtime;
        // Compared as sets, so order is free; duplicates would vanish here, and the Count check
        // below covers them.
        void Same() => Assert.Equal(Walked(runtime), runtime.Rendering.Renderers.ToHashSet());

        Same();
        Assert.Equal(4, runtime.Rendering.Renderers.Count);
        world.Obj("rock1").SetActive(false);
        Same();
        world.Obj("hidden").SetActive(true);
        Same();
        world.Obj("rock2").Transform.SetParent(world.Obj("hidden").Transform);
        // rock2 now sits under hidden, so this takes out both it and under-hidden: of the five
        // renderers only rock0 and rock3 stay, as rock1 is off itself.
        world.Obj("hidden").SetActive(false);
        Same();
        var copy = runtime.ActiveScene.Copy(world.Obj("group"));
        Same();
        Scene.Destroy(world.Obj("rock0"));
        copy.AddComponent<MeshRenderer>();
        Same();
        world.Obj("group").SetActive(false);
        world.Obj("rock1").SetActive(true);
        Same();
        runtime.Scenes.Register("Other", 1, s => s.CreateObject("other").AddComponent<MeshRenderer>());
        runtime.Scenes.Load("Other");
        // The load lands in this step, and the old scene's renderers have to leave the set with
        // it.
        world.Step();
        Same();
        Assert.Single(runtime.Rendering.Renderers);
    }

    [Fact]
    public void The_main_camera_and_the_canvas_order_are_what_a_walk_of_the_scene_gives()
    {
        using var world = new CoreWorld(s =>
        {
            s.CreateObject("low").AddComponent<Camera>().Depth = 0;
            s.CreateObject("high").AddComponent<Camera>().Depth = 5;
            // Equal sort orders keep scene order; a nested canvas is laid out with its parent.
            foreach (var (name, order) in new[] { ("hud", 0), ("popup", 10), ("banner", 0), ("back", -1) })
                s.CreateObject(name).AddComponent<Canvas>().SortOrder = order;
            s.CreateObject("nested", s.FindIncludingInactive("popup")).AddComponent<Canvas>();
        });
        var runtime = world.Runtime;
        var screen = new UiBox(0, 0, 1280, 720);
        // Distinct reduces several entries of one canvas to a single name, in draw order.
        string[] Roots() => UiLayout.DrawOrder(runtime, screen).Select(p => p.Canvas.Owner.Name).Distinct().ToArray();

        Assert.Equal("high", Camera.Main(runtime)!.Owner.Name);
        // Either switch, the component's here or the object's below, takes the depth 5 camera out
        // and lets depth 0 win.
        world.Obj("high").GetComponent<Camera>()!.Enabled = false;
        Assert.Equal("low", Camera.Main(runtime)!.Owner.Name);
        world.Obj("high").GetComponent<Camera>()!.Enabled = true;
        world.Obj("high").SetActive(false);
        Assert.Equal("low", Camera.Main(runtime)!.Owner.Name);

        Assert.Equal(new[] { "back", "hud", "banner", "popup" }, Roots());
        world.Obj("hud").SetActive(false);
        world.Obj("hud").SetActive(true);
        world.Obj("banner").GetComponent<Canvas>()!.SortOrder = 20;
        Assert.Equal(new[] { "back", "hud", "popup", "banner" }, Roots());
        world.Obj("popup").GetComponent<Canvas>()!.Enabled = false;
        // The nested canvas goes with its disabled parent; it does not turn into a root of its
        // own.
        Assert.Equal(new[] { "back", "hud", "banner" }, Roots());
    }
}
