/*
 * Drives the vehicle type screen through MenuRun: what it stores under "vehicle", which scene each
 * button leads to, and how its pieces fit several screen sizes. Tests press a control, then step
 * the harness so that the scene change or the new layout takes effect before they assert.
 */
using Ridgehaul.Platform;

namespace Ridgehaul.Tests.Menus;

public class SelectionScreenTests
{
    [Theory]
    [InlineData(null, 0)]
    [InlineData(2, 2)]
    public void The_vehicle_type_is_stored_as_0_only_when_missing(int? stored, int expected)
    {
        using var run = new MenuRun();
        // A null row leaves the key absent, which is the only case where the screen has to write
        // 0.
        if (stored is int v) run.Store.SetInt("vehicle", v);
        run.Open("SelectionScreen");
        Assert.Equal(expected, run.Store.GetInt("vehicle"));
        Assert.True(run.Store.HasKey("vehicle"));
    }

    [Theory]
    [InlineData("trucks", "Garage", 1)]
    [InlineData("ATVS", "ATVS", 2)]
    public void A_type_button_stores_the_type_before_its_garage_opens(string button, string garage, int type)
    {
        // Seeds the other type, 3 - 1 = 2 for trucks, so the expected value can only come from the
        // press.
        using var run = new MenuRun().Open("SelectionScreen", ("vehicle", 3 - type));
        run.H.Press(button);
        // Read before any step, so the type must be stored during the press itself, ahead of the
        // garage scene opening.
        Assert.Equal(type, run.Store.GetInt("vehicle"));
        run.H.Step();
        Assert.Equal(garage, run.H.SceneName);
    }

    [Fact]
    public void Back_and_escape_go_to_the_main_menu()
    {
        foreach (bool escape in new[] { false, true })
        {
            using var run = new MenuRun().Open("SelectionScreen");
            if (escape) run.H.PressBack();
            else run.H.Press("back");
            run.H.Step(2);
            Assert.Equal("MainMenu", run.H.SceneName);
        }
    }

    [Theory]
    [InlineData(1024, 768)]
    [InlineData(1280, 800)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void On_a_4_3_screen_as_on_16_9_the_cards_and_the_title_stay_apart_and_on_screen(int width, int height)
    {
        using var run = new MenuRun().Open("SelectionScreen");
        // The screen is replaced after opening, so a step is needed before the boxes are read.
        run.H.Runtime.Screen = Canvas.ScreenBox(width, height);
        run.H.Step();
        ScreenPieces.OnScreenAndApart(run.H.Runtime, run.H.Find, new[] { "back", "title-band", "trucks-caption", "trucks", "ATVS-caption", "ATVS" });
        // A 16:9 screen keeps the cards at their own size.
        var screen = run.H.Runtime.Screen;
        // Narrower screens skip the width check; the others must match 360 to two decimals.
        if (screen.Width >= 1280f) Assert.Equal(360f, UiLayout.BoxOf(run.H.Runtime, run.H.Find("trucks"), screen)!.Value.Width, 2);
    }
}
