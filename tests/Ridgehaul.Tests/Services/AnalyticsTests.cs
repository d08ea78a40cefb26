/*
 * Checks the analytics events that the static reporter, the report component and the Tallymark
 * script send. Harness loads a one-object scene named GamePlay with both components, and Last
 * reads back the newest event the harness recorded. Tests send a report and compare its scene
 * name, event key and value straight away, since the next report becomes the newest.
 */
using Ridgehaul.Platform;

namespace Ridgehaul.Tests.Services;

public class AnalyticsTests
{
    private static HeadlessHarness Harness(out ReportEvents reports)
    {
        // A lambda can't capture an out parameter, so the component goes into this local when the
        // scene loads and is handed over afterwards.
        ReportEvents? r = null;
        var h = new HeadlessHarness(s => s.Register("GamePlay", 0, scene =>
        {
            var o = scene.CreateObject("reports");
            r = o.AddComponent<ReportEvents>();
            o.AddComponent<TallymarkScript>();
        }));
        h.Load("GamePlay");
        reports = r!;
        return h;
    }

    private static (string Name, string Key, object Value) Last(HeadlessHarness h)
    {
        var e = h.AnalyticsEvents[^1];
        // Single fails the test if an event carries no parameter or more than one.
        var p = Assert.Single(e.Parameters);
        return (e.Name, p.Key, p.Value);
    }

    [Fact]
    public void Reports_name_the_scene_and_carry_one_parameter_then_flush()
    {
        using var h = Harness(out var reports);
        var analytics = (MemoryAnalytics)h.Services.Analytics;

        AnalyticsVireo.EventReport(analyticsScenes.MainMenu, analyticsGameEvents.PlayButtonClicked);
        Assert.Equal(("MainMenu", "PlayButtonClicked", (object)"None"), Last(h));
        Assert.DoesNotContain(h.LogLines, l => l.Contains("Initialize on Startup"));

        AnalyticsVireo.EventReport(analyticsScenes.GamePlay, analyticsGameEvents.LevelCompleted, "7");
        Assert.Equal(("GamePlay", "LevelCompleted", (object)"7"), Last(h));
        AnalyticsVireo.EventReportAds(analyticsScenes.TruckSelection, analyticsAdsEvents.RewardFail);
        Assert.Equal(("TruckSelection", "RewardFail", (object)"None"), Last(h));
        // The MainMenu report wrote no such line, so the two come from the GamePlay and
        // TruckSelection reports.
        Assert.Equal(2, h.LogLines.Count(l => l == "info: Initialize on Startup"));
        Assert.Equal(3, analytics.FlushCount);
    }

    [Fact]
    public void Report_components_send_their_level_and_the_unwritten_level_conditions()
    {
        using var h = Harness(out var reports);
        reports.PauseClicked();
        Assert.Equal(("GamePlay", "PauseClicked", (object)"0"), Last(h));
        reports.LevelClicked(9);
        Assert.Equal(("LevelsSelection", "LevelsSelected", (object)"9"), Last(h));
        reports.ResumeClicked();
        // The pause before the level click sent "0", and this sends the clicked 9. The failed and
        // completed reports below still send 0, so they don't follow the click.
        Assert.Equal(("GamePlay", "ResumedFromPause", (object)"9"), Last(h));
        reports.LevelFailedTimeover();
        Assert.Equal(("GamePlay", "LevelFailed", (object)"0 Timeover"), Last(h));
        reports.LevelComleted();
        Assert.Equal(("GamePlay", "LevelCompleted", (object)"0"), Last(h));
    }

    [Fact]
    public void Tallymark_initialises_the_sdk_and_sends_its_event_once()
    {
        using var h = Harness(out _);
        // Several frames pass, so an event sent on each of them would show up as more than one.
        h.Step(10);
        var sdk = (RecordingAnalyticsSdk)h.Services.AnalyticsSdk;
        Assert.Equal(1, sdk.InitializeCount);
        Assert.Equal(new[] { ("eventName", 50f) }, sdk.DesignEvents);
    }
}
