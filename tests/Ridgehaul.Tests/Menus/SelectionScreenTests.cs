namespace Ridgehaul.Tests.Menus;

public class SelectionScreenTests
{
    [Theory]
    [InlineData(null, 0)]
    [InlineData(2, 2)]
    public void The_vehicle_type_is_stored_as_0_only_when_missing(int? stored, int expected)
    {
        using var run = new MenuRun();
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
        using var run = new MenuRun().Open("SelectionScreen", ("vehicle", 3 - type));
        run.H.Press(button);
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
}
