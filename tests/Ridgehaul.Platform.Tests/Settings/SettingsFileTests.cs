/*
 * Exercises SettingsFile through real files in a temporary folder: a test writes raw JSON or saves
 * a UserSettings, opens the path again and checks the values, the log and what is left on disk.
 * Files that cannot be understood as a whole are moved aside and defaults used, while a single bad
 * value is clamped or replaced and the rest of the file still counts. Unknown keys must survive a
 * save. The path, log and clock are shared through Open, so every call within a test sees the same
 * file and adds to the same log.
 */
using System.Text.Json.Nodes;
using Ridgehaul.Platform.Tests.Store;

namespace Ridgehaul.Platform.Tests.Settings;

public sealed class SettingsFileTests : IDisposable
{
    /// <summary>
    /// A fixed clock makes the name of a set-aside file predictable: 04:05:06 becomes 040506 at its
    /// end.
    /// </summary>
    private static readonly DateTime Now = new(2026, 12, 25, 4, 5, 6);
    private readonly TempFolder _dir = new();
    private readonly MemoryLog _log = new();

    public void Dispose() => _dir.Dispose();

    /// <summary>
    /// The config and ridgehaul folders lie below the temporary one, so a test that places the file
    /// by hand has to create them first.
    /// </summary>
    private string FilePath => _dir.File("config", "ridgehaul", SettingsFile.FileName);

    /// <summary>
    /// Each call reads the disk afresh, so a second Open shows what was saved and not what the
    /// first object still holds.
    /// </summary>
    private UserSettings Open() => SettingsFile.Open(FilePath, _log, () => Now);

    private void WriteRaw(string text)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        File.WriteAllText(FilePath, text);
    }

    /// <summary>
    /// The query is lazy and runs over the log again at each use, so it covers all lines logged
    /// since the test began, including those of earlier Open calls.
    /// </summary>
    private IEnumerable<string> Errors => _log.Lines.Where(l => l.StartsWith("error: ", StringComparison.Ordinal));

    [Fact]
    public void Every_setting_survives_a_save_and_a_reopen()
    {
        // The values below are chosen to differ from the defaults, since a setting lost on save
        // would otherwise come back looking right.
        var s = Open();
        s.Display.Mode = WindowMode.Borderless;
        s.Display.Width = 1600;
        s.Display.Height = 900;
        // A negative X is a legal position, as on a monitor to the left of the main one, and must
        // not be clamped to 0.
        s.Display.X = -1900;
        s.Display.Y = 40;
        s.Display.VSync = false;
        s.Display.FrameCap = 144;
        s.Display.UiScalePercent = 150;
        s.Display.ShowFrameRate = true;
        s.Graphics.Shadows = false;
        s.Graphics.DrawDistance = 321f;
        s.Graphics.Particles = 7;
        s.Graphics.StandInScale = 1.5f;
        s.Graphics.RenderScalePercent = 65;
        s.Audio.Master = 0.25f;
        s.Audio.SoundOnFocusLoss = false;
        s.Gameplay.SpeedUnit = SpeedUnit.Mph;
        s.Gameplay.DefaultCamera = CameraView.Far;
        s.Gameplay.MinimapSize = MinimapSize.Large;
        s.Gameplay.Show(HudElement.Timer, false);
        s.Controls.SteeringSensitivity = 1.4f;
        s.Controls.StickDeadZone = 0.3f;
        s.Controls.TriggerRest = TriggerRest.MinusOne;
        s.Controls.Bindings.Assign(InputAction.SteerLeft, BindingSlot.Primary, InputKey.J);
        s.Controls.Bindings.Assign(InputAction.Handbrake, BindingSlot.Secondary, InputKey.MouseRight);
        // Gas moves from its default trigger to A, a control that no other action holds, so the
        // assignment should disturb no other binding.
        s.Controls.Bindings.AssignPad(InputAction.Gas, PadControl.A);
        s.Save();

        var r = Open();

        Assert.Equal((WindowMode.Borderless, 1600, 900, (int?)-1900, (int?)40, false, 144, 150, true),
            (r.Display.Mode, r.Display.Width, r.Display.Height, r.Display.X, r.Display.Y, r.Display.VSync, r.Display.FrameCap, r.Display.UiScalePercent, r.Display.ShowFrameRate));
        // ShadowMapSize was never set, so it must come back as null, meaning no override, and not
        // as a number taken from the preset.
        Assert.Equal((false, (int?)null, 321f, 7, 1.5f, 65), (r.Graphics.Shadows, r.Graphics.ShadowMapSize, r.Graphics.DrawDistance, r.Graphics.Particles, r.Graphics.StandInScale, r.Graphics.RenderScalePercent));
        Assert.Equal((0.25f, false), (r.Audio.Master, r.Audio.SoundOnFocusLoss));
        // Lives is checked beside Timer to show that hiding one HUD element leaves another
        // visible.
        Assert.Equal((SpeedUnit.Mph, CameraView.Far, MinimapSize.Large, false, true),
            (r.Gameplay.SpeedUnit, r.Gameplay.DefaultCamera, r.Gameplay.MinimapSize, r.Gameplay.Shows(HudElement.Timer), r.Gameplay.Shows(HudElement.Lives)));
        Assert.Equal((1.4f, 0.3f, TriggerRest.MinusOne), (r.Controls.SteeringSensitivity, r.Controls.StickDeadZone, r.Controls.TriggerRest));
        Assert.Equal(InputKey.J, r.Controls.Bindings[InputAction.SteerLeft].Primary);
        Assert.Equal(InputKey.MouseRight, r.Controls.Bindings[InputAction.Handbrake].Secondary);
        Assert.Equal(PadControl.A, r.Controls.Bindings[InputAction.Gas].Pad);
        // Gas's old trigger went to nobody else, A had no owner: the rest are still the defaults.
        Assert.Equal(ActionBindings.Default(InputAction.Brake), r.Controls.Bindings[InputAction.Brake]);
        Assert.Empty(Errors);
        // The temporary file used while saving must be gone once the save has succeeded.
        Assert.False(File.Exists(FilePath + ".tmp"));
        Assert.Equal(SettingsFile.FormatVersion, (int)JsonNode.Parse(File.ReadAllText(FilePath))!["format"]!);
    }

    [Fact]
    public void No_file_gives_the_defaults_and_creates_none_until_a_save()
    {
        var s = Open();

        Assert.Equal((WindowMode.Windowed, 1280, 720, true, 0), (s.Display.Mode, s.Display.Width, s.Display.Height, s.Display.VSync, s.Display.FrameCap));
        Assert.Equal(ActionBindings.Default(InputAction.Gas), s.Controls.Bindings[InputAction.Gas]);
        // Opening must have no effect on the disk; only the Save below may create the file.
        Assert.False(File.Exists(FilePath));
        s.Save();
        Assert.True(File.Exists(FilePath));
    }

    /// <summary>
    /// Each row pairs the file content with a phrase that the log line must contain. A format of 0
    /// or a string counts as no format number, just like a missing one.
    /// </summary>
    public static TheoryData<string, string> DamagedFiles => new()
    {
        { "{ \"format\": 1, \"display\": ", "not valid JSON" },
        { "", "not valid JSON" },
        { "\u0000\u0001garbage", "not valid JSON" },
        { "[1, 2, 3]", "not a JSON object" },
        { "{ \"display\": { \"vsync\": false } }", "no format number" },
        { "{ \"format\": \"one\" }", "no format number" },
        { "{ \"format\": 0 }", "no format number" },
        // A lone surrogate escape parses but cannot be read back as text.
        { "{ \"format\": 1, \"controls\": { \"bindings\": { \"gas\": { \"secondary\": \"\\ud800\" } } } }", "text that cannot be read" },
        { "{ \"format\": 1, \"x\\udc00\": 1 }", "text that cannot be read" },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_is_set_aside_with_one_log_line_and_the_defaults_are_used(string content, string reason)
    {
        // WriteRaw stores the text as UTF-8 without a byte order mark, so reading the set-aside
        // copy back gives the same string for the comparison below.
        WriteRaw(content);

        var s = Open();

        // VSync is true by default, so the row that holds a false vsync but no format number also
        // proves that nothing is taken from a rejected file.
        Assert.True(s.Display.VSync);
        string aside = FilePath + ".damaged-20261225-040506";
        Assert.True(File.Exists(aside));
        Assert.Equal(content, File.ReadAllText(aside));
        // The file is moved and not copied, which leaves the path free for the next save.
        Assert.False(File.Exists(FilePath));
        var line = Assert.Single(Errors);
        Assert.Contains(reason, line);
        Assert.Contains(aside, line);
    }

    [Fact]
    public void A_file_that_is_not_valid_utf8_is_set_aside()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        // The bytes 0xFF and 0xFE never occur in UTF-8. They are spliced in as raw bytes because
        // writing a string would encode any character validly.
        File.WriteAllBytes(FilePath, "{ \"format\": 1, \"gameplay\": { \"speed_unit\": \"k"u8.ToArray().Concat(new byte[] { 0xff, 0xfe }).Concat("\" } }"u8.ToArray()).ToArray());

        Open();

        Assert.Contains("not valid UTF-8 text", Assert.Single(Errors));
        Assert.False(File.Exists(FilePath));
    }

    [Fact]
    public void A_file_too_large_to_be_settings_is_set_aside()
    {
        // The padding alone is MaxFileBytes long, so the JSON around it pushes the file over the
        // limit. The content is valid with a known format, which leaves size as the only ground
        // for rejection.
        WriteRaw("{\"format\":1,\"pad\":\"" + new string('x', SettingsFile.MaxFileBytes) + "\"}");

        Open();

        Assert.Contains("larger than any settings file", Assert.Single(Errors));
        Assert.False(File.Exists(FilePath));
    }

    [Fact]
    public void Keys_this_build_does_not_know_are_kept_on_save_and_a_newer_format_number_is_not_lowered()
    {
        // The unknown keys sit at four depths: the top level, inside a known section, as a whole
        // binding, and inside a known binding. Each must pass through a load and a save.
        WriteRaw("""
            { "format": 7, "hdr": { "peak": 800 },
              "display": { "vsync": false, "refresh_hz": 165 },
              "controls": { "bindings": { "honk": { "primary": "H" }, "gas": { "primary": "I", "secondary": "W", "pad": "RightTrigger", "haptic": true } } } }
            """);

        var s = Open();
        Assert.False(s.Display.VSync);
        Assert.Equal(InputKey.I, s.Controls.Bindings[InputAction.Gas].Primary);
        // One known value is changed, so the save has to merge new values into the old content and
        // cannot just leave the file as it was.
        s.Display.FrameCap = 60;
        s.Save();

        var root = JsonNode.Parse(File.ReadAllText(FilePath))!;
        // The file came with format 7, and a save by this build must write 7 back.
        Assert.Equal(7, (int)root["format"]!);
        Assert.Equal(800, (int)root["hdr"]!["peak"]!);
        Assert.Equal(165, (int)root["display"]!["refresh_hz"]!);
        Assert.Equal(60, (int)root["display"]!["frame_cap"]!);
        Assert.Equal("H", (string)root["controls"]!["bindings"]!["honk"]!["primary"]!);
        Assert.True((bool)root["controls"]!["bindings"]!["gas"]!["haptic"]!);
    }

    [Fact]
    public void Values_out_of_range_are_clamped_and_each_is_logged_once()
    {
        // Every section holds a value outside its range or off its allowed steps, such as a
        // ui_scale of 400 that becomes 200 and a frame_cap of 75 that becomes 60.
        WriteRaw("""
            { "format": 1,
              "display": { "width": 99999, "height": 10, "ui_scale": 400, "frame_cap": 75 },
              "graphics": { "draw_distance": -5, "particles": 1000, "shadow_resolution": 3000 },
              "audio": { "master": 3.5 },
              "controls": { "stick_dead_zone": 0.95, "steering_sensitivity": 0 } }
            """);

        var s = Open();

        Assert.Equal((DisplaySettings.MaxSide, DisplaySettings.MinHeight, 200, 60), (s.Display.Width, s.Display.Height, s.Display.UiScalePercent, s.Display.FrameCap));
        // A draw distance of -5 rises to the minimum of 100, 1000 particles drop to 64, and a
        // shadow size of 3000 becomes 2048.
        Assert.Equal((100f, 64, 2048), (s.Graphics.DrawDistance, s.Graphics.Particles, s.Graphics.ShadowMapSize));
        Assert.Equal(1f, s.Audio.Master);
        Assert.Equal((0.6f, 0.5f), (s.Controls.StickDeadZone, s.Controls.SteeringSensitivity));
        var errors = Errors.ToList();
        // The space after each key makes the match end at the full key name, so a longer key with
        // the same beginning would not be counted.
        foreach (var key in new[] { "display.width", "display.height", "display.ui_scale", "display.frame_cap", "graphics.draw_distance", "graphics.particles", "audio.master", "controls.stick_dead_zone", "controls.steering_sensitivity" })
            Assert.Single(errors, l => l.Contains(key + " "));

        // Saved clamped, so the next start reads it quietly.
        s.Save();
        // A separate log is needed here because _log still holds the errors from the first load.
        var quiet = new MemoryLog();
        SettingsFile.Open(FilePath, quiet, () => Now);
        Assert.DoesNotContain(quiet.Lines, l => l.StartsWith("error: ", StringComparison.Ordinal));
    }

    /// <summary>
    /// Values are rounded to the nearest step of 5 and then kept within 50 to 100: 77 gives 75 and
    /// 78 gives 80, while 20 gives 50. A string falls back to 100 with a log line, but null counts
    /// as not set and gives 100 silently.
    /// </summary>
    [Theory]
    [InlineData("75", 75, false)]
    [InlineData("50", 50, false)]
    [InlineData("77", 75, true)]
    [InlineData("78", 80, true)]
    [InlineData("20", 50, true)]
    [InlineData("150", 100, true)]
    [InlineData("\"half\"", 100, true)]
    [InlineData("null", 100, false)]
    public void The_3d_resolution_is_read_in_range_and_on_a_step_and_a_bad_one_is_logged(string value, int expected, bool logged)
    {
        WriteRaw($$"""{ "format": 1, "graphics": { "render_scale": {{value}} } }""");

        var s = Open();

        Assert.Equal(expected, s.Graphics.RenderScalePercent);
        if (logged) Assert.Contains("graphics.render_scale", Assert.Single(Errors));
        else Assert.Empty(Errors);
        s.Save();
        // The corrected number is written out, so even a null in the file becomes a plain 100
        // after a save.
        Assert.Equal(expected, (int)JsonNode.Parse(File.ReadAllText(FilePath))!["graphics"]!["render_scale"]!);
    }

    [Fact]
    public void A_binding_naming_an_unknown_key_is_dropped_and_the_action_keeps_its_default()
    {
        // Each of the three actions mixes good and bad slots, because a slot must fall back on its
        // own without dragging the others with it.
        WriteRaw("""
            { "format": 1, "controls": { "bindings": {
                "steer_left": { "primary": "Banana", "secondary": "Q", "pad": "Paddle4" },
                "brake": { "primary": 12, "secondary": "none", "pad": "LeftTrigger" },
                "gas": { "primary": "Up", "secondary": true, "pad": ["RightTrigger"] } } } }
            """);

        var b = Open().Controls.Bindings;

        // Banana and Paddle4 give way to the defaults, while the valid Q in the same binding is
        // kept.
        Assert.Equal(new ActionBinding(InputKey.Left, InputKey.Q, PadControl.LeftStickLeft), b[InputAction.SteerLeft]);
        // The text "none" is a valid choice that leaves the slot empty, unlike the number 12,
        // which brings back the default Down.
        Assert.Equal(new ActionBinding(InputKey.Down, InputKey.None, PadControl.LeftTrigger), b[InputAction.Brake]);
        // The log line has to name the slot, the rejected text and the default used instead, so
        // that a player can find and correct the entry.
        Assert.Contains(Errors, l => l.Contains("steer_left.primary") && l.Contains("Banana") && l.Contains("Left"));
        Assert.Contains(Errors, l => l.Contains("steer_left.pad") && l.Contains("Paddle4"));
        // Not a name at all: the same default, and said so too.
        Assert.Equal(ActionBindings.Default(InputAction.Gas), b[InputAction.Gas]);
        Assert.Contains(Errors, l => l.Contains("brake.primary") && l.Contains("Down"));
        Assert.Contains(Errors, l => l.Contains("gas.secondary") && l.Contains("W"));
        Assert.Contains(Errors, l => l.Contains("gas.pad") && l.Contains("RightTrigger"));
    }

    [Fact]
    public void A_value_of_the_wrong_type_keeps_the_default_and_the_rest_of_the_file_still_counts()
    {
        // The faults come at two levels: single values inside display, and a string where the
        // whole audio section should be an object.
        WriteRaw("""{ "format": 1, "display": { "vsync": "yes", "window_mode": "fullscreen", "frame_cap": 30 }, "audio": "loud" }""");

        var s = Open();

        // The frame cap of 30 stands in the same section as the bad vsync, so a faulty value must
        // not discard its neighbours.
        Assert.Equal((true, WindowMode.Windowed, 30), (s.Display.VSync, s.Display.Mode, s.Display.FrameCap));
        Assert.Equal(1f, s.Audio.Master);
        Assert.Equal(2, Errors.Count());
    }

    [Fact]
    public void A_save_that_cannot_reach_the_disk_keeps_the_old_file_and_logs_once()
    {
        var s = Open();
        // A good save must come first, so that there is an old file to protect.
        s.Save();
        string before = File.ReadAllText(FilePath);
        // A folder where the temp file would go makes every write fail.
        Directory.CreateDirectory(FilePath + ".tmp");

        // The cap changes before each save, so both saves have something new to write and both
        // fail, yet only one log line may result.
        s.Display.FrameCap = 30;
        s.Save();
        s.Display.FrameCap = 60;
        s.Save();

        Assert.Equal(before, File.ReadAllText(FilePath));
        Assert.Single(Errors, l => l.Contains("could not save"));
    }

    [Fact]
    public void The_file_lives_under_XDG_CONFIG_HOME_else_under_the_home_config_folder()
    {
        // The lookup is passed in as a function, so the test does not depend on the real
        // environment. A relative XDG_CONFIG_HOME is ignored in favour of HOME.
        Assert.Equal("/x/cfg/ridgehaul", DataPaths.ConfigDirectory(v => v switch { "XDG_CONFIG_HOME" => "/x/cfg", "HOME" => "/home/p", _ => null }));
        Assert.Equal("/home/p/.config/ridgehaul", DataPaths.ConfigDirectory(v => v switch { "XDG_CONFIG_HOME" => "relative", "HOME" => "/home/p", _ => null }));
    }
}
