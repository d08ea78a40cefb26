/*
 * Plays the real level scene through LevelRun and checks what the restart key, the window focus
 * and the device used last do to it. The restart theory plays level 4 into a named state twice,
 * restarts once by button and once by key, and compares the two RunState snapshots that
 * RestartFrom reads. The other tests first step 7.2 seconds, past the intro card, then set input,
 * step again and only then read the time scale, panels or prompt texts.
 */
using Ridgehaul.Platform;

namespace Ridgehaul.Tests.Gameplay;

public class LevelKeysTests
{
    [Theory]
    [InlineData("driving", "restartbtn")]
    [InlineData("respawn", "restartbtn")]
    [InlineData("paused", "restartbtn")]
    [InlineData("failed", "fail-restart")]
    [InlineData("won", "win-restart")]
    public void R_leaves_the_same_state_as_the_restart_button_there(string state, string button)
    {
        // While driving or respawning the pause panel is closed, so the button path has to open it
        // before restartbtn can be pressed. In "paused" it is already open, and "failed" and "won"
        // use buttons of their own.
        var byButton = RestartFrom(state, run => { if (state is "driving" or "respawn") run.H.Press("PauseButton"); run.H.Press(button); });
        var byKey = RestartFrom(state, run => run.H.Queue(i => i.RestartPressed = true));
        Assert.Equal(byButton, byKey);
        // Two equal snapshots could still share a wrong scene or a doubled report, so these two
        // values are pinned outright.
        Assert.Equal((GamePlayScene.Name, 1), (byKey.Scene, byKey.Restarts));
    }

    [Fact]
    public void R_does_nothing_while_the_continue_video_covers_the_level()
    {
        using var run = new LevelRun().Open(4);
        run.H.StepSeconds(7.2f);
        run.ReadyAds();
        // On the last life the water ends the run instead of respawning the vehicle, which leads
        // to the continue buttons pressed below.
        GamePlay.lives = 1;
        run.Touch("start");
        run.Touch("checkpoint1");
        run.Touch("water1");
        run.H.Step();
        run.H.Press("watchadBtn");
        run.H.Press("watcyes");
        // The video must be up before R is queued, or a count of zero restarts would say nothing
        // about the video blocking the key.
        Assert.True(run.H.StepUntil(() => run.Ads.ShowingFullScreen != null, 3f));
        run.H.Queue(i => i.RestartPressed = true);
        run.H.Step(2);
        Assert.Equal(0, run.Reports("LevelRestarted", "4"));
        Assert.NotNull(run.Ads.ShowingFullScreen);
    }

    [Fact]
    public void Losing_the_window_focus_pauses_and_getting_it_back_leaves_the_level_paused()
    {
        using var run = new LevelRun().Open(2);
        run.H.StepSeconds(7.2f);
        bool focused = true;
        // The lambda reads the local at each call, so changing focused below alters the input of
        // later steps without setting Input again.
        run.H.Input = i => i.WindowFocused = focused;
        run.H.Step();
        Assert.Equal((1f, false), (run.TimeScale, run.H.IsActive("pausepanel")));

        focused = false;
        run.H.Step();
        Assert.Equal((0f, true), (run.TimeScale, run.H.IsActive("pausepanel")));
        focused = true;
        // A whole second with the focus back shows that the pause does not lift by itself;
        // pressing resumebtn below does that.
        run.H.StepSeconds(1f);
        Assert.Equal((0f, true), (run.TimeScale, run.H.IsActive("pausepanel")));
        run.H.Press("resumebtn");
        run.H.Step();
        Assert.Equal(1f, run.TimeScale);
    }

    [Theory]
    [InlineData(InputDevice.Keyboard, "R restart · C camera · M map · G ghost\nF3 frame rate · F12 screenshot · Escape resume", "UNSTICK (U)")]
    [InlineData(InputDevice.Gamepad, "Back restart · RB camera · LB map · Dpad Up ghost\nStart resume", "UNSTICK (Y)")]
    [InlineData(InputDevice.Pointer, "", "UNSTICK")]
    public void The_pause_panel_and_the_unstick_button_name_the_bound_keys_of_the_device_used_last(InputDevice device, string prompt, string unstick)
    {
        using var run = new LevelRun().Open(2);
        run.H.StepSeconds(7.2f);
        // Opens the panel on a different device from the one under test (Keyboard for the Gamepad
        // row, Gamepad for the other two), so the texts must change while the panel is already
        // open.
        run.H.Input = i => i.LastDevice = InputDevice.Gamepad == device ? InputDevice.Keyboard : InputDevice.Gamepad;
        run.H.Press("PauseButton");
        run.H.Step();
        run.H.Input = i => i.LastDevice = device;
        run.H.Step();
        Assert.Equal(prompt, run.H.Get<Text>("key-prompts").Value);
        Assert.Equal(unstick, run.H.Get<Text>("reset_button-label").Value);
    }

    [Fact]
    public void A_rebound_key_shows_in_the_reminder_at_once()
    {
        using var run = new LevelRun().Open(2);
        run.H.StepSeconds(7.2f);
        run.H.Press("PauseButton");
        run.H.Input = i => i.LastDevice = InputDevice.Keyboard;
        run.H.Step();
        // The panel stays open and a single step follows, so the prompt has to pick up the change
        // from C to V without being reopened.
        run.H.Services.Settings.Controls.Bindings.Set(InputAction.Camera, new ActionBinding(InputKey.V, InputKey.None, PadControl.RightBumper));
        run.H.Step();
        Assert.StartsWith("R restart · V camera · M map", run.H.Get<Text>("key-prompts").Value);
        // With None in the first key slot the label has to fall back to the second, H.
        run.H.Services.Settings.Controls.Bindings.Set(InputAction.Unstick, new ActionBinding(InputKey.None, InputKey.H, PadControl.Y));
        run.H.Step();
        Assert.Equal("UNSTICK (H)", run.H.Get<Text>("reset_button-label").Value);
    }

    /// <summary>
    /// Record equality compares each field exactly, TimeLeft included, so one differing value fails
    /// the restart theory.
    /// </summary>
    private readonly record struct RunState(string Scene, int Level, float TimeLeft, bool Started, int Lives, int Coins, int Cargo,
        bool Won, bool Lost, float TimeScale, int Restarts);

    /// <summary>Plays level 4 (a cargo run) into the state, restarts the given way and reads the new run's state.</summary>
    private static RunState RestartFrom(string state, Action<LevelRun> restart)
    {
        using var run = new LevelRun(reachable: false).Open(4);
        run.H.StepSeconds(7.2f);
        // Gives the old run a start and a coin in each state, so that progress carried over a
        // restart would have something to show.
        run.Touch("start");
        run.Touch("coin1");
        switch (state)
        {
            case "respawn":
                run.Touch("water1");
                run.H.Step();
                // Confirms that the respawn countdown is really running before the restart is
                // tried.
                Assert.True(run.Shown(run.Run.countdown));
                break;
            case "paused":
                run.H.Press("PauseButton");
                break;
            case "failed":
                GamePlay.lives = 1;
                run.Touch("water1");
                Assert.True(run.H.StepUntil(() => run.H.IsActive("fail-restart"), 3f));
                break;
            case "won":
                run.Touch("checkpoint1");
                run.Touch("finish");
                Assert.True(run.H.StepUntil(() => run.H.IsActive("win-restart"), 8f));
                break;
        }
        // Kept to prove below that a new GamePlay took over; without that check the snapshot could
        // be read from the run that was meant to end.
        var old = run.Run;
        restart(run);
        run.H.Step(3);
        Assert.NotSame(old, run.Run);
        // These are statics, so they must be read after the steps that load the new run and before
        // the using disposes the harness.
        return new RunState(run.H.SceneName, GamePlay.leveln, GamePlay.startTime, GamePlay.strt, GamePlay.lives, GamePlay.coins,
            GamePlay.cargoamount, GamePlay.wincheck, GamePlay.losecheck, run.TimeScale, run.Reports("LevelRestarted", "4"));
    }
}
