/*
 * Checks the minimap in two layers: MinimapProjection alone with hand-made road points, and the
 * Minimap on the HUD of a level opened through LevelRun. The scene tests take their expected
 * anchors from the same view.ToMap that the projection test pins with numbers, so they only prove
 * that the HUD elements follow it. They step past the intro card first, then change the vehicle, a
 * key or a setting and step once more before reading the HUD.
 */
using System.Numerics;
using Ridgehaul.Content;
using Ridgehaul.Platform;

namespace Ridgehaul.Tests.Gameplay;

public class MinimapTests
{
    [Fact]
    public void The_projection_fits_the_road_into_the_map_keeping_its_shape_north_up()
    {
        // 400 m east-west, 100 m north-south.
        var road = new[] { new Vector3(-200f, 5f, 0f), new Vector3(200f, 9f, 100f) };
        // The longer side, 400 m, fills the span, so the 100 m side takes span / 4 at the same
        // scale and lies span / 8 either side of the middle. Map y grows downwards, which puts the
        // southern point, z = 0, at 0.5 + span / 8.
        var view = MinimapProjection.For(road)!;
        float m = MinimapProjection.Margin, span = 1f - 2f * m;

        Assert.Equal(new Vector2(m, 0.5f + span / 8f), view.ToMap(road[0]), Near);
        Assert.Equal(new Vector2(1f - m, 0.5f - span / 8f), view.ToMap(road[1]), Near);
        // The middle of the road's bounds lands on the middle of the map; the height of 0, below
        // both road points, makes no difference.
        Assert.Equal(new Vector2(0.5f, 0.5f), view.ToMap(new Vector3(0f, 0f, 50f)), Near);
        // Off the road's bounds it stays on the map's edge.
        Assert.Equal(new Vector2(1f, 0f), view.ToMap(new Vector3(5000f, 0f, 5000f)), Near);
    }

    /// <summary>
    /// North is +z and east is +x, so (1, 0) gives 90. Due south may come out as 180 or -180, the
    /// same heading, so its sign is dropped before comparing. The 0.3 of height shows that a slope
    /// does not turn the arrow.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0f)]
    [InlineData(1f, 0f, 90f)]
    [InlineData(0f, -1f, 180f)]
    [InlineData(-1f, 0f, -90f)]
    public void A_heading_is_drawn_clockwise_from_up(float x, float z, float degrees) =>
        Assert.Equal(degrees, MathF.Abs(degrees) == 180f ? MathF.Abs(MinimapProjection.HeadingDegrees(new Vector3(x, 0.3f, z))) : MinimapProjection.HeadingDegrees(new Vector3(x, 0.3f, z)), 3);

    [Fact]
    public void Fewer_than_two_road_points_give_no_view() =>
        Assert.Equal((true, true), (MinimapProjection.For(Array.Empty<Vector3>()) == null, MinimapProjection.For(new[] { Vector3.One }) == null));

    [Fact]
    public void The_map_puts_the_vehicle_and_markers_where_the_projection_says_and_picks_out_the_marker_to_reach()
    {
        using var run = new LevelRun().Open(2);
        run.H.StepSeconds(7.2f);
        var map = run.H.Get<Minimap>("hud");
        var view = map.View!;
        Assert.NotNull(view);
        Assert.True(run.Shown("minimap"));

        // Moves the vehicle off its starting spot, so an arrow placed once at load and never
        // updated would fail.
        run.Vehicle.Transform.Position += run.Vehicle.Transform.Forward * 30f;
        run.H.Step();
        Assert.Equal(view.ToMap(run.Position), Anchor(run, "minimap-arrow"), Near);
        Assert.Equal(MinimapProjection.HeadingDegrees(run.Vehicle.Transform.Forward), run.H.Get<Image>("minimap-arrow").RotationDegrees, 3);
        Assert.Equal(view.ToMap(run.Course("checkpoint1").Transform.Position), Anchor(run, "minimap-marker1"), Near);
        Assert.Equal(view.ToMap(run.Course("finish").Transform.Position), Anchor(run, "minimap-marker2"), Near);
        // The course has one checkpoint and a finish, which use up markers 1 and 2.
        Assert.False(run.Shown("minimap-marker3"));

        // Taken while checkpoint1 is still the marker to reach; the finish must show exactly this
        // colour once the checkpoint is passed.
        var highlight = Dot(run, 1);
        Assert.NotEqual(highlight, Dot(run, 2));
        run.Touch("checkpoint1");
        run.H.Step();
        // Passed, the checkpoint fades; the finish takes the highlight.
        Assert.Equal((true, highlight), (Dot(run, 1).W < 0.5f, Dot(run, 2)));
    }

    [Fact]
    public void The_map_key_cycles_small_large_and_off_and_the_choice_is_kept_for_the_next_run()
    {
        using var run = new LevelRun();
        var settings = run.H.Services.Settings;
        // Set before Open, so the level loads with a known size and the presses below start from
        // Small.
        settings.Gameplay.MinimapSize = MinimapSize.Small;
        run.Open(2);
        run.H.StepSeconds(7.2f);
        var frame = run.H.Get<UiRect>("minimap");
        Assert.Equal(Minimap.SmallSize, frame.Size);

        // Two presses must add exactly two saves to this count, one for each change of size.
        int saves = settings.SaveCount;
        PressM(run);
        Assert.Equal((Minimap.LargeSize, true, MinimapSize.Large), (frame.Size, run.Shown("minimap"), settings.Gameplay.MinimapSize));
        PressM(run);
        Assert.Equal((false, MinimapSize.Off, saves + 2), (run.Shown("minimap"), settings.Gameplay.MinimapSize, settings.SaveCount));

        run.H.Load(GamePlayScene.Name);
        run.H.Step();
        Assert.False(run.Shown("minimap"));
        // The reloaded level comes up with the map off, and the next press wraps round to Small;
        // the key's cycle here does not stop at Medium.
        PressM(run);
        Assert.Equal((true, Minimap.SmallSize), (run.Shown("minimap"), run.H.Get<UiRect>("minimap").Size));

        // The options screen's choices show at once: a medium map, then the map hidden.
        settings.Gameplay.MinimapSize = MinimapSize.Medium;
        run.H.Step();
        Assert.Equal(Minimap.MediumSize, run.H.Get<UiRect>("minimap").Size);
        // Hides the map through the separate HUD switch, with the size still set to Medium.
        settings.Gameplay.Show(HudElement.Minimap, false);
        run.H.Step();
        Assert.False(run.Shown("minimap"));
    }

    [Fact]
    public void A_course_with_no_road_points_loads_without_a_map()
    {
        using var run = new LevelRun(courses: (scene, n, a, b) =>
        {
            // Builds the normal course and then empties its road, so the missing points are the
            // only difference from the other tests.
            var root = TrialCourse.Build(scene, n, a, b);
            root.GetComponent<CourseRoute>()!.Road = Array.Empty<Vector3>();
            return root;
        }).Open(2);
        run.H.StepSeconds(7.2f);
        Assert.Equal((false, true), (run.Shown("minimap"), run.Shown("marker-hint")));
    }

    [Fact]
    public void A_player_made_course_gets_its_map_and_marker_hint_too()
    {
        using var folder = new Custom.CustomCourseFixture();
        folder.Put("a-hop.json", Custom.CustomCourseFixture.Json());
        using var run = new LevelRun(customCourses: folder.Folder);
        run.Store.SetInt(PrefKeys.VehicleType, 1);
        run.H.Load(LevelScreenScene.Name);
        run.H.Step();
        // Goes through the level screen's own buttons, because Open would load a numbered level
        // directly.
        run.H.Press("CustomButton");
        run.H.Step();
        run.H.Press("custom1");
        run.H.Press("custom-play");
        Assert.True(run.H.StepUntil(() => run.H.SceneName == GamePlayScene.Name && GamePlay.instance != null, 5f));
        run.H.StepSeconds(7.2f);
        // "CHECKPOINT 1/" is 13 characters long, so the cut leaves out whatever follows the slash.
        Assert.Equal((true, true, "CHECKPOINT 1/"), (run.Shown("minimap"), run.Shown("marker-hint"), run.H.Get<Text>("marker-name").Value[..13]));
        Assert.NotNull(run.H.Get<Minimap>("hud").View);
    }

    private static readonly IEqualityComparer<Vector2> Near = new NearVector();

    private static Vector2 Anchor(LevelRun run, string name) => run.H.Get<UiRect>(name).Anchor;

    private static Vector4 Dot(LevelRun run, int n) => run.H.Get<Panel>($"minimap-marker{n}").Color;

    private static void PressM(LevelRun run)
    {
        run.H.Queue(i => i.MinimapPressed = true);
        run.H.Step();
    }

    /// <summary>
    /// Lets Assert.Equal accept rounding differences of under a thousandth of the map's width, the
    /// map running from 0 to 1.
    /// </summary>
    private sealed class NearVector : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) < 1e-3f;
        /// <summary>
        /// Vectors that count as equal must share a hash code, and a tolerance allows no finer hash
        /// than a constant.
        /// </summary>
        public int GetHashCode(Vector2 v) => 0;
    }
}
