/*
 * Drives the HUD through its buttons, keys and touch input and checks what each does to the run.
 * Steering choice, pause, restart and leaving for the menu are read back from the store, the time
 * scale, the sound state, the reports and the scene name. Choices between on-screen controls need
 * a touch as the last input, so those tests set LastDevice or send a touch first. Several tests
 * look both right after a press and again after a step, because part of the effect, such as a
 * scene load, comes only later.
 */
using Ridgehaul.Platform;
using Ridgehaul.Platform.Vehicles;

namespace Ridgehaul.Tests.Gameplay;

public class HudTests
{
    [Theory]
    [InlineData(null, 1, true, false, MobileControlMode.SteeringWheel)]
    [InlineData(1, 1, true, false, MobileControlMode.SteeringWheel)]
    [InlineData(0, 0, false, true, MobileControlMode.TouchScreen)]
    [InlineData(7, 7, true, false, MobileControlMode.SteeringWheel)]   // not the game's value: neither choice is switched, the scene's own stays
    public void The_stored_steering_mode_is_applied_at_start(int? stored, int after, bool lrPress, bool steerPress, MobileControlMode mode)
    {
        using var run = new LevelRun();
        // A player on a touch screen: only they see the controls and the choice between them.
        run.H.Runtime.Input.LastDevice = InputDevice.Touch;
        // A null case opens the level with no stored value at all, which is different from storing
        // 0.
        if (stored is int control) run.Open(2, 1, ("Control", control));
        else run.Open(2);

        Assert.Equal(after, run.Store.GetInt("Control"));
        // Reading a missing key might look like a plain value, so this checks that the mode really
        // was written at start.
        Assert.True(run.Store.HasKey("Control"));
        // One of the two is expected to be switched off, so they are looked up with FindAny and
        // their own flags are read.
        Assert.Equal((lrPress, steerPress), (run.H.FindAny("LRPress").ActiveSelf, run.H.FindAny("SteerPress").ActiveSelf));
        Assert.Equal(mode, Settings(run).MobileControlMode);
    }

    [Fact]
    public void Choosing_a_steering_mode_switches_the_controls_and_remembers_it_for_the_next_load()
    {
        using var run = new LevelRun();
        run.H.Runtime.Input.LastDevice = InputDevice.Touch;
        run.Open(2, 1, ("Control", 0));
        run.H.StepSeconds(7.2f);
        // Of the two buttons, the one shown leads to the other mode and then gives way to its
        // partner: from 0, SteerPress stores 1 and leaves LRPress showing.
        run.H.Press("SteerPress");
        Assert.Equal((1, true, false, MobileControlMode.SteeringWheel),
            (run.Store.GetInt("Control"), run.H.IsActive("LRPress"), run.H.IsActive("SteerPress"), Settings(run).MobileControlMode));

        run.H.Press("LRPress");
        Assert.Equal((0, false, true, MobileControlMode.TouchScreen),
            (run.Store.GetInt("Control"), run.H.IsActive("LRPress"), run.H.IsActive("SteerPress"), Settings(run).MobileControlMode));

        // A fresh load has only the store to go by, so the mode found afterwards shows that the
        // choice was saved and not just applied.
        run.H.Load(GamePlayScene.Name);
        Assert.Equal(MobileControlMode.TouchScreen, Settings(run).MobileControlMode);
        Assert.True(run.H.IsActive("SteerPress"));
    }

    [Theory]
    [InlineData(0, InputDevice.Keyboard)]
    [InlineData(1, InputDevice.Gamepad)]
    public void The_on_screen_controls_show_only_after_a_touch_not_for_the_mouse_and_hide_on_keys_or_a_pad_keeping_the_steering_mode(int control, InputDevice device)
    {
        using var run = new LevelRun().Open(2, 1, ("Control", control));
        run.H.StepSeconds(7.2f);
        // The last two names depend on the mode: 1 brings the steering wheel and LRPress, 0 the
        // left steering button and SteerPress.
        string[] touch = { MobileControls.GasName, MobileControls.BrakeName, control == 1 ? MobileControls.SteeringWheelName : MobileControls.SteerLeftName, control == 1 ? "LRPress" : "SteerPress" };
        // Nobody has touched the screen yet: a desktop player starts on the keys.
        Assert.All(touch, name => Assert.False(run.H.IsActive(name), name));

        // The mouse moved, then clicked; a click reaches the bindings as a mouse "key" too (they may be bound).
        run.H.Tap(InputDevice.Pointer, i => i.Pointer = new System.Numerics.Vector2(600, 300));
        run.H.Tap(InputDevice.Pointer, i =>
        {
            i.Pointer = new System.Numerics.Vector2(600, 300);
            i.Devices.Press(InputKey.MouseLeft);
        });
        run.H.Step();
        Assert.All(touch, name => Assert.False(run.H.IsActive(name), name));
        // Shows that the mouse input was noticed, so the controls stayed hidden because of the
        // device and not because nothing arrived.
        Assert.Equal(InputDevice.Pointer, run.H.Runtime.Input.LastDevice);

        run.H.Tap(InputDevice.Touch, i => i.Pointer = new System.Numerics.Vector2(600, 300));
        run.H.Step();
        Assert.All(touch, name => Assert.True(run.H.IsActive(name), name));

        run.H.Tap(device, i => i.Gas = 1f);
        run.H.Step();
        Assert.All(touch, name => Assert.False(run.H.IsActive(name), name));
        // The unstick and pause buttons are not part of the touch controls and must stay usable
        // with keys or a pad.
        Assert.True(run.H.CanPress("reset_button", out _) && run.H.CanPress("PauseButton", out _));
        Assert.Equal(control, run.Store.GetInt("Control"));

        run.H.Tap(InputDevice.Touch, i => i.Pointer = new System.Numerics.Vector2(600, 300));
        run.H.Step();
        Assert.All(touch, name => Assert.True(run.H.IsActive(name), name));
        Assert.Equal(control == 1 ? MobileControlMode.SteeringWheel : MobileControlMode.TouchScreen, Settings(run).MobileControlMode);
    }

    [Fact]
    public void The_u_key_unsticks_like_the_button_once_per_press()
    {
        using var run = new LevelRun().Open(2);
        run.H.StepSeconds(7.2f);
        var before = run.Position;
        run.H.Tap(InputDevice.Keyboard, i => i.UnstickPressed = true);
        // The button is disabled as soon as the key has worked, which shows that both go through
        // the same cooldown.
        Assert.False(run.H.Get<Button>("reset_button").Interactable);
        Assert.True(System.Numerics.Vector3.Distance(before, run.Position) > 0.5f);
        Assert.Contains("(U)", run.H.Get<Text>("reset_button-label").Value);
    }

    [Fact]
    public void The_pedals_show_their_pressed_look_while_held()
    {
        using var run = new LevelRun().Open(2);
        var ui = run.H.Get<GamePlayUI>("GamePlayUI");
        // The handlers are called directly, so this checks only the sprite change and not how a
        // pointer reaches the pedals.
        ui.racebtndown();
        ui.brakebtndown();
        Assert.Equal((ui.racep, ui.brakep), (ui.Race!.Sprite, ui.Brake!.Sprite));
        ui.racebtnup();
        ui.brakebtnup();
        Assert.Equal((ui.race, ui.brake), (ui.Race.Sprite, ui.Brake.Sprite));
    }

    [Fact]
    public void Pause_stops_the_world_and_mutes_the_effects_and_resume_undoes_exactly_that()
    {
        using var run = new LevelRun().Open(2);
        var r = run.Run;
        // The start has to be passed first, so that the clock is running and its standstill during
        // the pause means something.
        run.Touch("start");
        run.H.StepSeconds(7.2f);
        Assert.True(r.BGSound!.IsPlaying);
        var mixer = run.H.Runtime.Audio;

        run.H.Press("PauseButton");
        run.H.Step();
        Assert.Equal(0f, run.TimeScale);
        Assert.True(run.H.IsActive("pausepanel"));
        Assert.False(GamePlay.soundcheck);
        Assert.Equal(0f, mixer.ListenerVolume);
        // Pausing silences the effects through the listener volume, while the button sound and the
        // music stay audible, so they must not depend on it.
        Assert.Equal(0f, r.Coins!.EffectiveVolume(mixer));
        Assert.True(r.ButtonSound!.EffectiveVolume(mixer) > 0f);
        Assert.True(r.BGSound.IsPlaying && r.BGSound.EffectiveVolume(mixer) > 0f);
        float left = GamePlay.startTime;
        run.H.StepSeconds(2f);
        Assert.Equal(left, GamePlay.startTime);

        run.H.Press("resumebtn");
        run.H.Step();
        Assert.Equal(1f, run.TimeScale);
        Assert.False(run.H.IsActive("pausepanel"));
        Assert.True(GamePlay.soundcheck);
        // Resume returns to the player's chosen volume, not to a fixed full volume.
        Assert.Equal(volumed.soundvol, mixer.ListenerVolume);
        Assert.True(r.Coins.EffectiveVolume(mixer) > 0f);
        Assert.True(r.BGSound.IsPlaying);
        Assert.True(GamePlay.startTime < left);
    }

    [Fact]
    public void The_back_key_pauses_while_driving_and_resumes_from_the_pause_panel()
    {
        using var run = new LevelRun().Open(2);
        run.H.StepSeconds(7.2f);
        run.H.PressBack();
        run.H.Step();
        Assert.Equal((0f, true), (run.TimeScale, run.H.IsActive("pausepanel")));
        // The same key does the opposite now, because the pause panel is open.
        run.H.PressBack();
        run.H.Step();
        Assert.Equal((1f, false), (run.TimeScale, run.H.IsActive("pausepanel")));
    }

    [Fact]
    public void Restart_reports_and_plays_the_same_level_again()
    {
        using var run = new LevelRun().Open(9);
        // Kept so that the loading panel and canvas of the old scene can still be checked, and so
        // that the reload can be told from a mere reset.
        var old = run.Run;
        run.Touch("start");
        run.H.StepSeconds(7.2f);
        run.H.Press("PauseButton");
        run.H.Press("restartbtn");
        // The report, the normal time scale and the loading panel come with the press itself; the
        // new scene replaces the old one in the next step.
        Assert.Equal(1, run.Reports("LevelRestarted", "9"));
        Assert.Equal(1f, run.TimeScale);
        Assert.True(run.Shown(old.loadingpanel));
        Assert.False(old.zorvcanvas!.Enabled);

        run.H.Step();
        Assert.NotSame(old, run.Run);
        Assert.Equal((9, "level9", 300f, false), (GamePlay.leveln, run.CourseRoot.Name, GamePlay.startTime, GamePlay.strt));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_menu_button_reaches_the_main_menu_in_four_real_seconds_with_an_interstitial_only_online(bool online)
    {
        using var run = new LevelRun(reachable: online).Open(2);
        if (online) run.ReadyAds();
        run.H.StepSeconds(7.2f);
        run.H.Press("PauseButton");
        run.H.Press("menubtn");
        // Time runs again at once, although the scene changes only four seconds later.
        Assert.Equal(1f, run.TimeScale);
        Assert.True(run.H.IsActive(online ? "loadingad" : "loadingpanel"));
        Assert.False(run.H.IsActive(online ? "loadingpanel" : "loadingad"));
        Assert.False(run.Run.zorvcanvas!.Enabled);

        // The waits close in on two moments: 1.95 s is before the ad and 2.05 s after it, then
        // 3.95 s is still in the run and 4.05 s is in the menu.
        run.H.StepSeconds(1.95f);
        Assert.Equal(0, run.Interstitials);
        run.H.StepSeconds(0.1f);
        Assert.Equal(online ? 1 : 0, run.Interstitials);

        run.H.StepSeconds(1.9f);
        Assert.Equal(GamePlayScene.Name, run.H.SceneName);
        Assert.Equal(0, run.Reports("MovedToMainMenuFromGameplay"));
        run.H.StepSeconds(0.1f);
        Assert.Equal(MainMenuScene.Name, run.H.SceneName);
        Assert.Equal(1, run.Reports("MovedToMainMenuFromGameplay"));
        // Counted again after the scene change, so an ad shown a second time on arrival would be
        // caught.
        Assert.Equal(online ? 1 : 0, run.Interstitials);
    }

    [Fact]
    public void The_win_and_fail_panels_leave_by_the_same_restart_and_menu()
    {
        using var run = new LevelRun(reachable: false).Open(2);
        // With a single life left, one touch of water is enough to bring up the fail panel.
        GamePlay.lives = 1;
        run.Touch("water1");
        run.H.Step();
        run.H.Press("fail-menu");
        run.H.StepSeconds(4.05f);
        Assert.Equal(MainMenuScene.Name, run.H.SceneName);

        // The same LevelRun is opened again from the menu, so the win path starts from a newly
        // loaded level 3.
        run.Open(3);
        run.Course("finish").SetActive(true);
        run.Touch("finish");
        Assert.True(run.H.StepUntil(() => run.H.IsActive("win-restart"), 8f));
        run.H.Press("win-restart");
        run.H.Step();
        Assert.Equal((GamePlayScene.Name, 3, 1f, false), (run.H.SceneName, GamePlay.leveln, run.TimeScale, GamePlay.wincheck));
        Assert.Equal(1, run.Reports("LevelRestarted", "3"));
    }

    /// <summary>What the on-screen controls steer by.</summary>
    private static InputSettings Settings(LevelRun run) => run.H.Get<MobileControls>("controls").Settings;

    [Theory]
    [InlineData("pausepanel", "pausepanel-box", "key-prompts", true, new[] { "resumebtn", "restartbtn", "optionsbtn", "menubtn" })]
    [InlineData("levelwinpanel", "levelwinpanel-box", null, false, new[] { "win-menu", "win-restart", "nextlevel" })]
    [InlineData("GameWinPanel", "GameWinPanel-box", null, false, new[] { "gamewin-menu", "gamewin-again" })]
    public void A_run_panels_buttons_stand_evenly_apart_and_centred_in_it(string panel, string boxName, string? below, bool column, string[] buttons)
    {
        using var run = new LevelRun().Open(1);
        // The panel is switched on directly, with no win or pause behind it; the step after it
        // comes before any box is measured.
        run.H.FindAny(panel).SetActive(true);
        run.H.Step();
        var screen = run.H.Runtime.Screen;
        UiBox Box(string name) => UiLayout.BoxOf(run.H.Runtime, run.H.Find(name), screen)!.Value;
        var box = Box(boxName);
        var parts = buttons.Select(Box).ToList();
        var gaps = new List<float>();
        // A gap runs from the end of one button to the start of the next: in a column, a button at
        // Y 100 with height 40 followed by one at 160 leaves 20.
        for (int i = 1; i < parts.Count; i++)
            gaps.Add(column ? parts[i].Y - (parts[i - 1].Y + parts[i - 1].Height) : parts[i].X - (parts[i - 1].X + parts[i - 1].Width));
        // The widest and narrowest gaps may differ by one unit, which leaves room for rounding. A
        // panel with two buttons has a single gap, so only the minimum of 18 below tests it.
        Assert.True(gaps.Max() - gaps.Min() <= 1f, $"gaps {string.Join(", ", gaps)}");
        Assert.True(gaps.Min() >= 18f, $"gaps {string.Join(", ", gaps)}");
        if (column)
        {
            // Under the title, over the key prompts: the same room above the buttons as below them.
            var title = Box(panel + "-title");
            // Only the column case names an element below the buttons, so below is not null here;
            // a new column row must supply one too.
            float above = parts[0].Y - (title.Y + title.Height), under = Box(below!).Y - (parts[^1].Y + parts[^1].Height);
            Assert.True(MathF.Abs(above - under) <= 1f, $"{above} above the buttons, {under} under them");
        }
        else
        {
            // Equal room on both sides means the row is centred: in a box from 0 to 600, buttons
            // from 50 to 550 leave 50 on each side.
            float left = parts[0].X - box.X, right = box.X + box.Width - (parts[^1].X + parts[^1].Width);
            Assert.True(MathF.Abs(left - right) <= 1f, $"{left} left of the buttons, {right} right of them");
        }
    }
}
