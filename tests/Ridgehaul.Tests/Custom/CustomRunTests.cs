/*
 * Plays the custom course page from end to end in a headless game: listing, paging, choosing,
 * keyboard focus, driving and the return to the level screen. Each test puts course files in a
 * fixture folder, points a LevelRun at it, loads the level screen and opens the page with
 * CustomButton. From there it acts through named buttons or key taps and reads the result from
 * widget text, focus and CustomRun.Current. Steps between input and assertion give the scene a
 * frame to respond.
 */
using Ridgehaul.Content;
using Ridgehaul.Platform;
using Ridgehaul.Tests.Gameplay;

namespace Ridgehaul.Tests.Custom;

public class CustomRunTests
{
    [Fact]
    public void A_custom_course_is_listed_chosen_and_driven_to_a_win_without_touching_the_built_in_progress()
    {
        using var folder = new CustomCourseFixture();
        folder.Put("a-hop.json", CustomCourseFixture.Json());
        // The turn's radius of 5 is below the 20 allowed, so this file is listed as a row with its
        // error and a button that cannot be pressed.
        folder.Put("b-broken.json", CustomCourseFixture.Json(road: """[{ "straight_m": 90 }, { "turn_deg": 30, "radius_m": 5 }]"""));
        using var run = new LevelRun(autopilot: true, customCourses: folder.Folder);
        // Vehicle type 2 is the ATV: the record is looked up under VehicleKind.Atv at the end.
        run.Store.SetInt(PrefKeys.VehicleType, 2);
        run.Store.SetInt(PrefKeys.LevelsWon, 3);
        run.Store.SetInt(PrefKeys.Coins, 120);
        // Taken after the three values are set and before the page opens, so it is the state that
        // the win must leave as it was.
        var before = run.Store.Keys.ToDictionary(k => k, k => run.Store.GetInt(k));

        run.H.Load(LevelScreenScene.Name);
        run.H.Step();
        run.H.Press("CustomButton");
        run.H.Step();
        Assert.True(run.Shown("customcourses"));
        var page = run.H.Find("level-ui").GetComponent<CustomCoursePanel>()!;
        string Row(int n) => run.H.Find($"custom{n}-text").GetComponent<Text>()!.Value;
        Assert.StartsWith("Short Hop  by sam", Row(1));
        Assert.Equal("b-broken.json: field 'road[1].radius_m' must be between 20 and 2000, got 5", Row(2));
        Assert.False(run.H.Find("custom2").GetComponent<Button>()!.Interactable);
        Assert.False(run.Shown("custom3"));

        run.H.Press("custom1");
        run.H.Press("custom-play");
        // The scene name can match before the game object exists, so both are waited for before
        // GamePlay is used.
        Assert.True(run.H.StepUntil(() => run.H.SceneName == GamePlayScene.Name && GamePlay.instance != null, 5f));
        Assert.True(run.H.StepUntil(() => GamePlay.wincheck, 60f), $"not won: at {run.Position}, lives {GamePlay.lives}");
        // The 90 is the fixture's time_limit_s, which shows that the custom limit was used for the
        // run.
        Assert.Equal(90f, GamePlay.savedtime);
        Assert.True(run.H.StepUntil(() => run.Shown(run.Run.levelwinpanel), 9f));
        Assert.Equal("+0", run.H.Find("levelwinpanel-box-coins").GetComponent<Text>()!.Value);
        Assert.Equal(RecordSummary.CustomNote, run.H.Find("levelwinpanel-box-custom-note").GetComponent<Text>()!.Value);
        Assert.Equal("COURSES ▶", run.H.Find("nextlevel-label").GetComponent<Text>()!.Value);

        // Nothing of the built-in game moved; the record is the course's own, by its contents.
        Assert.Equal(before, before.Keys.ToDictionary(k => k, k => run.Store.GetInt(k)));
        var id = page.Entries[0].Course!.Id;
        // Loads the record book afresh from the files, so this passes only if the win was written
        // out, not just held in memory.
        var record = new RecordFiles(run.H.Services.Files, run.H.Log).LoadBook().Get(id, VehicleKind.Atv);
        Assert.NotNull(record.BestCentis);

        run.H.Press("nextlevel");
        Assert.True(run.H.StepUntil(() => run.H.SceneName == LevelScreenScene.Name, 3f));
        run.H.Step();
        // Back on the level screen the custom run must be cleared, or a later built-in level could
        // still be taken for one.
        Assert.Null(CustomRun.Current);
    }

    [Fact]
    public void Courses_past_the_first_page_can_be_paged_to_chosen_and_played()
    {
        using var folder = new CustomCourseFixture();
        // Three more than a page holds: the second page shows rows 1 to 3, and custom4 must be
        // hidden.
        int count = LevelScreenScene.CustomRows + 3;
        // Each file gets its own name inside as well as outside, so the row text tells which
        // course is shown. Two digits keep name order and number order the same.
        for (int i = 1; i <= count; i++) folder.Put($"c{i:00}.json", CustomCourseFixture.Json().Replace("Short Hop", $"Course {i:00}"));
        using var run = new LevelRun(customCourses: folder.Folder);
        run.H.Load(LevelScreenScene.Name);
        run.H.Step();
        run.H.Press("CustomButton");
        run.H.Step();
        var page = run.H.Find("level-ui").GetComponent<CustomCoursePanel>()!;
        string Row(int n) => run.H.Find($"custom{n}-text").GetComponent<Text>()!.Value;
        string Note() => run.H.FindAny("customcourses-note").GetComponent<Text>()!.Value;
        Assert.StartsWith("Course 01", Row(1));
        Assert.True(run.Shown("custom-more"));
        Assert.Equal($"1–{LevelScreenScene.CustomRows} of {count}", Note());

        run.H.Press("custom-more");
        run.H.Step();
        Assert.StartsWith($"Course {LevelScreenScene.CustomRows + 1:00}", Row(1));
        Assert.StartsWith($"Course {count:00}", Row(3));
        Assert.False(run.Shown("custom4"));
        Assert.Equal($"{LevelScreenScene.CustomRows + 1}–{count} of {count}", Note());
        // Row numbers start again on each page, so row 2 here is course CustomRows + 2.
        run.H.Press("custom2");
        Assert.Equal($"Course {LevelScreenScene.CustomRows + 2:00}", page.Chosen!.Name);

        // Past the last page it comes round to the first, and the choice stays; the keys reach MORE too.
        void Key(InputKey key) => run.H.Tap(i => i.Devices.KeysPressed.Add(key));
        // The count bounds the loop: if the focus never reaches the button, the test goes on and
        // fails at the assertions below instead of hanging.
        for (int i = 0; i < 12 && run.H.FocusedName != "custom-close"; i++) Key(InputKey.Down);
        Key(InputKey.Right);
        Assert.Equal("custom-play", run.H.FocusedName);
        Key(InputKey.Right);
        Assert.Equal("custom-more", run.H.FocusedName);
        Key(InputKey.Enter);
        run.H.Step();
        Assert.StartsWith("Course 01", Row(1));
        Assert.True(run.Shown("custom8"));
        Assert.Equal($"Course {LevelScreenScene.CustomRows + 2:00}", page.Chosen!.Name);
    }

    [Fact]
    public void With_no_courses_the_page_says_where_to_put_them_and_the_level_screen_opens_as_ever()
    {
        using var folder = new CustomCourseFixture();
        // This subfolder is never created by the test, so the page has to cope with a missing
        // folder, not just an empty one.
        using var run = new LevelRun(customCourses: Path.Combine(folder.Folder, "none-yet"));
        run.H.Load(LevelScreenScene.Name);
        run.H.Step();
        Assert.StartsWith("No courses yet. Put course files in ", run.H.FindAny("customcourses-note").GetComponent<Text>()!.Value);
        Assert.True(run.Shown("Level1Button"));
    }

    [Fact]
    public void The_custom_page_works_with_the_keyboard_alone()
    {
        using var folder = new CustomCourseFixture();
        folder.Put("a-hop.json", CustomCourseFixture.Json());
        using var run = new LevelRun(customCourses: folder.Folder);
        var h = run.H;
        void Key(InputKey key) => h.Tap(i => i.Devices.KeysPressed.Add(key));
        h.Load(LevelScreenScene.Name);
        h.Step();
        // Tabs until the button has the focus, at most 30 times; the assertion after the loop
        // reports a button that cannot be reached.
        for (int i = 0; i < 30 && h.FocusedName != "CustomButton"; i++) Key(InputKey.Tab);
        Assert.Equal("CustomButton", h.FocusedName);
        Key(InputKey.Enter);
        h.Step();
        Assert.True(run.Shown("customcourses"));
        Assert.Equal("custom1", h.FocusedName);     // the page opens on its first course
        Key(InputKey.Enter);
        h.Step();
        Assert.Equal("custom-play", h.FocusedName);  // chosen: the next press drives it
        Key(InputKey.Escape);
        h.Step();
        Assert.False(run.Shown("customcourses"));    // back closes the page
        Assert.Equal(LevelScreenScene.Name, h.SceneName);
    }

    [Fact]
    public void Play_with_no_course_chosen_says_so_and_puts_the_focus_on_the_first_course()
    {
        using var folder = new CustomCourseFixture();
        // The broken file sorts first, so the first row is not playable and the focus has to skip
        // to custom2.
        folder.Put("a-broken.json", CustomCourseFixture.Json(road: """[{ "straight_m": 90 }, { "turn_deg": 30, "radius_m": 5 }]"""));
        folder.Put("b-hop.json", CustomCourseFixture.Json());
        using var run = new LevelRun(customCourses: folder.Folder);
        var h = run.H;
        h.Load(LevelScreenScene.Name);
        h.Step();
        h.Press("CustomButton");
        h.Step();
        string Note() => h.FindAny("customcourses-note").GetComponent<Text>()!.Value;

        h.Press("custom-play");
        // Waits out the page's own load delay and half a second more, so a load wrongly started by
        // the press would have shown by now.
        h.StepSeconds(CustomCoursePanel.LoadWaitSeconds + 0.5f);
        Assert.Equal(LevelScreenScene.Name, h.SceneName);
        Assert.Null(CustomRun.Current);
        Assert.Equal("Choose a course first.", Note());
        Assert.Equal("custom2", h.FocusedName);      // the first one that can be played

        h.Tap(i => i.Devices.KeysPressed.Add(InputKey.Enter));
        h.Step();
        // Choosing a course clears the warning, and the focus moves on to the play button.
        Assert.Equal("", Note());
        Assert.Equal("custom-play", h.FocusedName);
    }
}
