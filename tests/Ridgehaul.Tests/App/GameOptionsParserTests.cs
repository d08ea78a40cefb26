/*
 * Pins down how command line arguments become GameOptions: one line that sets everything, a table
 * of refused lines with their exact messages, and the rule that picks a scene when none is named.
 * Lines are split at each space, so no value in these tests can contain one.
 */
using Ridgehaul;

namespace Ridgehaul.Tests.App;

public class GameOptionsParserTests
{
    [Fact]
    public void Reads_every_option()
    {
        // Some values test more than their option: ATV comes out as lower case atv, Worker is
        // accepted with a capital, and -3 is read as the seed's value although it starts with a
        // dash.
        var args = "--scene GamePlay --vehicle ATV --verbose --headless --screenshot /tmp/s.png --after 2.5 --quit-after 10 --bench --bench-warmup 7.5 --bench-restarts 3 --seed -3 --quality 0 --prefs /tmp/p.json --offline --ad-fill 0.25 --ad-latency 2 --level 13 --slot 4 --autopilot --promo-url http://127.0.0.1:8080/list --version --crash-after 1.5 --crash-thread Worker".Split(' ');
        Assert.True(GameOptionsParser.TryParse(args, out var o, out var error), error);
        // Compared as a whole by value, so an option that is on the line but left out here would
        // show up as a difference from its default. A new option belongs in both places.
        Assert.Equal(new GameOptions
        {
            Scene = "GamePlay", Vehicle = "atv", Verbose = true, Headless = true, ScreenshotPath = "/tmp/s.png",
            ScreenshotAfterSeconds = 2.5f, QuitAfterSeconds = 10f, Bench = true, BenchWarmupSeconds = 7.5f, BenchRestarts = 3, Seed = -3, Quality = 0,
            PrefsPath = "/tmp/p.json", Offline = true, AdFill = 0.25f, AdLatencySeconds = 2f,
            Level = 13, Slot = 4, Autopilot = true, PromoUrl = "http://127.0.0.1:8080/list",
            Version = true, CrashAfterSeconds = 1.5f, CrashOnWorker = true,
        }, o);
    }

    /// <summary>
    /// The rows cover unknown names, missing values, values out of range and options that do not go
    /// together. NaN is a valid float to parse, so the range check has to refuse it. A following
    /// option is not taken as a value, hence --scene --headless fails. Nothing in the text "/tmp"
    /// marks it as a folder, so that row relies on the folder existing on the machine.
    /// </summary>
    [Theory]
    [InlineData("--fly", "Unknown option '--fly'.")]
    [InlineData("--quality x", "Option --quality needs a level from 0 to 5.")]
    [InlineData("--vehicle tank", "Option --vehicle needs truck or atv.")]
    [InlineData("--quality 6", "Option --quality needs a level from 0 to 5.")]
    [InlineData("--quit-after -1", "Option --quit-after needs seconds, 0 or more.")]
    [InlineData("--after NaN", "Option --after needs seconds, 0 or more.")]
    [InlineData("--scene --headless", "Option --scene needs a scene name.")]
    [InlineData("--prefs", "Option --prefs needs a file path.")]
    [InlineData("--prefs /", "Option --prefs needs a file path, not a folder.")]
    [InlineData("--prefs /tmp/", "Option --prefs needs a file path, not a folder.")]
    [InlineData("--prefs /tmp", "Option --prefs needs a file path, not a folder.")]
    [InlineData("--prefs .", "Option --prefs needs a file path, not a folder.")]
    [InlineData("--prefs ..", "Option --prefs needs a file path, not a folder.")]
    [InlineData("--prefs /tmp/a/..", "Option --prefs needs a file path, not a folder.")]
    [InlineData("--prefs a\0b", "Option --prefs needs a file path.")]
    [InlineData("--bench-warmup -1", "Option --bench-warmup needs seconds from 0 to 3600.")]
    [InlineData("--bench-restarts many", "Option --bench-restarts needs a count from 0 to 1000.")]
    [InlineData("--ad-fill 1.5", "Option --ad-fill needs a share from 0 to 1.")]
    [InlineData("--level 16", "Option --level needs a level from 1 to 15.")]
    [InlineData("--slot 0", "Option --slot needs a slot from 1 to 5.")]
    [InlineData("--promo-url file:///etc/passwd", "Option --promo-url needs an http or https address.")]
    [InlineData("--crash-thread both", "Option --crash-thread needs main or worker.")]
    [InlineData("--scene Nowhere", "There is no scene called 'Nowhere'. Scenes: Loading, MainMenu, SelectionScreen, Garage, ATVS, LevelScreen, GamePlay, ProvingGround, RenderCheck.")]
    [InlineData("--scene MainMenu --level 3", "Options --level and --slot are for a level: use them with --scene GamePlay or without --scene.")]
    [InlineData("--scene Garage --slot 2", "Options --level and --slot are for a level: use them with --scene GamePlay or without --scene.")]
    [InlineData("--scene LevelScreen --vehicle atv", "Option --vehicle needs --scene GamePlay or ProvingGround, or no --scene.")]
    public void Bad_input_names_the_option(string line, string message)
    {
        string[] args = line.Split(' ').Select(a => a.Replace("\\0", "\0")).ToArray();
        Assert.False(GameOptionsParser.TryParse(args, out _, out var error));
        // The whole text must match, so adding or renaming a scene also changes the row that lists
        // the scenes.
        Assert.Equal(message, error);
    }

    /// <summary>
    /// GamePlay is filled in only when a level, slot or vehicle is given without a scene. A named
    /// scene is accepted in any case and kept as typed, so provingground stays lower case, and
    /// --headless alone leaves the scene null.
    /// </summary>
    [Theory]
    [InlineData("--level 3", "GamePlay")]
    [InlineData("--vehicle atv", "GamePlay")]
    [InlineData("--slot 2 --vehicle truck", "GamePlay")]
    [InlineData("--scene provingground --vehicle atv", "provingground")]
    [InlineData("--headless", null)]
    public void A_level_slot_or_vehicle_without_a_scene_means_the_level(string line, string? scene)
    {
        Assert.True(GameOptionsParser.TryParse(line.Split(' '), out var o, out var error), error);
        Assert.Equal(scene, o.Scene);
    }
}
