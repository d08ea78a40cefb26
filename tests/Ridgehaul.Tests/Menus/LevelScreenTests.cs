/*
 * Drives the level selection scene headlessly to pin down which level buttons take a press, what
 * select does before a choice, where the marker sits and where going back leads. A test builds a
 * MenuRun, seeds the preference store through Open before the scene loads, then presses buttons by
 * object name and reads the outcome from the store, the scene and the static GamePlay.leveln.
 * Since MenuRun's constructor puts the statics back, a test that presets one has to do so after
 * constructing the run.
 */
using Ridgehaul.Platform;

namespace Ridgehaul.Tests.Menus;

public class LevelScreenTests
{
    /// <summary>
    /// Keeps the numbers whose button takes a press, so a level under its lock drops out; with
    /// levels stored as 4 the result is 1 to 5.
    /// </summary>
    private static int[] OpenLevels(MenuRun run) =>
        Enumerable.Range(1, 15).Where(n => run.Pressable($"Level{n}Button")).ToArray();

    [Theory]
    [InlineData(0, 1)]
    [InlineData(4, 5)]
    [InlineData(14, 15)]
    // A damaged store may hold more than there are locks; everything opens and nothing breaks.
    [InlineData(99, 15)]
    public void Levels_one_to_levels_plus_one_are_open_and_every_other_lock_takes_its_taps(int levels, int open)
    {
        using var run = new MenuRun().Open("LevelScreen", ("levels", levels));
        Assert.Equal(Enumerable.Range(1, open), OpenLevels(run));
        // With open at 15 the loop body never runs, so those rows check just the open list and the
        // stored count.
        for (int n = open + 1; n <= 15; n++)
        {
            Assert.False(run.H.CanPress($"Level{n}Button", out string why));
            Assert.Contains($"levellock{n}", why);
            Assert.True(run.CoveredEverywhere($"Level{n}Button"));
        }
        // Opening the screen must not rewrite the count: 99 is still 99 afterwards, not cut down
        // to the number of locks.
        Assert.Equal(levels, run.Store.GetInt("levels"));
    }

    [Fact]
    public void A_first_visit_opens_only_level_1_and_stores_levels_0()
    {
        using var run = new MenuRun().Open("LevelScreen");
        Assert.Equal(new[] { 1 }, OpenLevels(run));
        Assert.True(run.Store.HasKey("levels"));
        Assert.Equal(0, run.Store.GetInt("levels"));
    }

    [Fact]
    public void Select_before_any_level_asks_for_one_and_changes_nothing_else()
    {
        using var run = new MenuRun().Open("LevelScreen", ("levels", 3));
        // A value no tap here would set, so a select that wrote a level number would show.
        GamePlay.leveln = 7;
        run.Tap("SelectButton");
        Assert.True(run.H.IsActive("nolevelselect"));
        Assert.False(run.Pressable("Level1Button"));
        Assert.False(run.H.IsActive("loading") || run.H.IsActive("loadingad"));
        // Longer than the four or five seconds a real selection waits before its level loads, so a
        // load started by mistake would be seen.
        run.H.StepSeconds(6f);
        Assert.Equal("LevelScreen", run.H.SceneName);
        Assert.Equal(7, GamePlay.leveln);
        run.Tap("okBtn");
        Assert.False(run.H.IsActive("nolevelselect"));
        Assert.True(run.Pressable("Level1Button"));
    }

    [Fact]
    public void The_marker_follows_the_last_level_tapped()
    {
        using var run = new MenuRun().Open("LevelScreen", ("levels", 6));
        Assert.False(run.H.IsActive("press"));
        run.Tap("Level3Button");
        run.Tap("Level5Button");
        var marker = run.H.Find("press");
        Assert.Same(run.H.Find("Level5Button").Transform, marker.Transform.Parent);
        Assert.Equal(5, GamePlay.leveln);
        var screen = Canvas.ScreenBox(1280, 720);
        Assert.Equal(UiLayout.BoxOf(run.H.Runtime, run.H.Find("Level5Button"), screen)!.Value.Center,
            UiLayout.BoxOf(run.H.Runtime, marker, screen)!.Value.Center);
        // The marker lies over its button without taking the button's taps.
        Assert.True(run.Pressable("Level5Button"));
    }

    [Theory]
    [InlineData(1, "Garage")]
    [InlineData(2, "ATVS")]
    [InlineData(0, "LevelScreen")]
    [InlineData(3, "LevelScreen")]
    public void Back_and_escape_return_to_the_garage_that_led_here(int garagescene, string expected)
    {
        foreach (bool escape in new[] { false, true })
        {
            using var run = new MenuRun();
            // Has to stand between the constructor, which resets the statics, and Open, which
            // loads the scene. Values 0 and 3 name neither garage, so the screen stays where it
            // is.
            GameManager.Instance.garagescene = garagescene;
            run.Open("LevelScreen");
            if (escape) run.H.PressBack();
            else run.H.Press("BackButton");
            run.H.Step(2);
            Assert.Equal(expected, run.H.SceneName);
        }
    }
}
