using Ridgehaul.Platform;
using Ridgehaul.Platform.Vehicles;

namespace Ridgehaul.Tests.Menus;

/// <summary>The whole game walked with the keyboard alone and with a pad alone: no pointer, no named presses.</summary>
public class KeyboardAndPadTests
{
    /// <summary>
    /// A player with one device, pressing its real keys or pad controls (read through the same
    /// path as the window's): the keyboard reaches buttons with Tab, the pad with its d-pad.
    /// </summary>
    private sealed class Player
    {
        private readonly HeadlessHarness _h;
        private readonly InputDevice _device;

        public Player(HeadlessHarness h, InputDevice device)
        {
            _h = h;
            _device = device;
        }

        private bool Pad => _device == InputDevice.Gamepad;

        // The device in use is worked out from the keys, as in the window.
        private void Press(InputKey key, PadControl control) => _h.Tap(i =>
        {
            if (Pad)
            {
                i.Devices.PadConnected = true;
                i.Devices.PadPressed.Add(control);
            }
            else i.Devices.KeysPressed.Add(key);
        });

        public void Confirm() => Press(InputKey.Enter, PadControl.A);
        public void Back() => Press(InputKey.Escape, PadControl.B);
        public void Left() => Press(InputKey.Left, PadControl.DpadLeft);

        /// <summary>The next vehicle in a garage: the right arrow on the keyboard, the right bumper on the pad.</summary>
        public void NextPage() => Press(InputKey.Right, PadControl.RightBumper);

        public void FocusOn(string name)
        {
            for (int step = 0; step < 30 && _h.FocusedName != name; step++)
            {
                if (!Pad) Press(InputKey.Tab, PadControl.A);
                else Toward(name);
            }
            Assert.Equal(name, _h.FocusedName);
        }

        /// <summary>The d-pad the way the target lies, the other way round when that moves nothing.</summary>
        private void Toward(string name)
        {
            var screen = Canvas.ScreenBox(1280, 720);
            var from = UiLayout.BoxOf(_h.Runtime, _h.Runtime.Focus.Focused!, screen)!.Value.Center;
            var to = UiLayout.BoxOf(_h.Runtime, _h.Find(name), screen)!.Value.Center;
            var d = to - from;
            var horizontal = d.X > 0 ? PadControl.DpadRight : PadControl.DpadLeft;
            var vertical = d.Y > 0 ? PadControl.DpadDown : PadControl.DpadUp;
            bool across = MathF.Abs(d.X) > MathF.Abs(d.Y);
            string? before = _h.FocusedName;
            Press(InputKey.None, across ? horizontal : vertical);
            if (_h.FocusedName == before) Press(InputKey.None, across ? vertical : horizontal);
        }
    }

    [Theory]
    [InlineData(InputDevice.Keyboard)]
    [InlineData(InputDevice.Gamepad)]
    public void From_the_loading_screen_to_a_won_level_and_back_to_the_menu_with_one_device_and_every_dialogs_back(InputDevice device)
    {
        using var run = new MenuRun(realLevel: true);
        var h = run.H;
        var p = new Player(h, device);
        h.Runtime.Scenes.Load(GameScenes.StartScene);
        h.Step();
        h.StepSeconds(4.1f);
        Assert.Equal("MainMenu", h.SceneName);

        // Consent: it opens on ACCEPT; it has no cancel and the menu gives back no meaning here.
        Assert.Equal("AcceptButton", h.FocusedName);
        p.Back();
        Assert.True(h.IsActive("policypanel"));
        p.Confirm();
        h.Step();
        Assert.Equal(1, run.Store.GetInt("consent"));
        h.Step();
        Assert.Equal("PlayBtn", h.FocusedName);

        // Settings: the first slider takes left and right; back closes the panel as OK does.
        p.FocusOn("SettingsBtn");
        p.Confirm();
        Assert.True(h.IsActive("settingspanel"));
        Assert.Equal("mus", h.FocusedName);
        p.Left();
        Assert.Equal(0.9f, run.Store.GetFloat("MyMusic"), 3);
        p.Back();
        h.Step();
        Assert.False(h.IsActive("settingspanel"));

        // The options screen keeps its own focus; back closes it and leaves the menu as it was.
        p.FocusOn("OptionsBtn");
        p.Confirm();
        Assert.True(h.IsActive("options"));
        Assert.Null(h.FocusedName);
        p.Back();
        Assert.False(h.IsActive("options"));
        Assert.False(h.IsActive("Exxit"));
        h.Step();
        Assert.Equal("OptionsBtn", h.FocusedName);

        // The menu's own back rule: it asks to leave, and asking again changes nothing; QUIT asks the same.
        p.Back();
        h.Step();
        Assert.True(h.IsActive("Exxit"));
        Assert.Equal("endno", h.FocusedName);
        p.Back();
        Assert.True(h.IsActive("Exxit"));
        p.Confirm();
        h.Step();
        Assert.False(h.IsActive("Exxit"));
        p.FocusOn("QuitBtn");
        p.Confirm();
        Assert.True(h.IsActive("Exxit"));
        p.Confirm();
        h.Step();
        Assert.False(h.Runtime.QuitRequested);

        Assert.Equal("PlayBtn", h.FocusedName);
        p.Confirm();
        h.Step();
        Assert.Equal("SelectionScreen", h.SceneName);
        Assert.Equal("trucks", h.FocusedName);
        p.Back();
        h.Step();
        Assert.Equal("MainMenu", h.SceneName);
        p.Confirm();
        h.Step();
        p.Confirm();
        h.Step();
        Assert.Equal("Garage", h.SceneName);

        // Garage: a question's back is its NO; the next vehicle is locked, so BUY stands where SELECT was.
        run.Store.SetInt("coins", 170);
        run.Store.SetInt("levels", 2);
        Assert.Equal("select", h.FocusedName);
        p.FocusOn("WATGC");
        p.Confirm();
        Assert.True(h.IsActive("WATGCpanel"));
        Assert.Equal("WATGCyes", h.FocusedName);
        p.Back();
        h.Step();
        Assert.False(h.IsActive("WATGCpanel"));
        Assert.Equal("Garage", h.SceneName);
        p.NextPage();
        h.Step();
        Assert.Equal(2, run.Store.GetInt("lastcar"));
        Assert.DoesNotContain(h.Find("select"), h.Runtime.Focus.Targets);
        p.FocusOn("buy50");
        p.Confirm();
        h.Step();
        Assert.Equal(20, run.Store.GetInt("coins"));
        p.FocusOn("select");
        p.Confirm();
        h.Step();
        Assert.Equal("LevelScreen", h.SceneName);

        // Level screen: the focus opens on the newest open level and nothing looks chosen yet.
        h.Step();
        Assert.Equal("Level3Button", h.FocusedName);
        Assert.False(h.IsActive("press"));
        p.FocusOn("SelectButton");
        p.Confirm();
        Assert.True(h.IsActive("nolevelselect"));
        Assert.Equal("okBtn", h.FocusedName);
        p.Back();
        Assert.False(h.IsActive("nolevelselect"));
        p.FocusOn("Level3Button");
        p.Confirm();
        h.Step();
        Assert.Equal(3, GamePlay.leveln);
        Assert.Same(h.Find("Level3Button").Transform, h.Find("press").Transform.Parent);
        Assert.Equal("SelectButton", h.FocusedName);
        Assert.Equal("PLAY LEVEL 3 ▶", h.Get<Text>("SelectButton-label").Value);
        p.Confirm();
        Assert.True(h.IsActive("loadingad"));

        // The interstitial on the way: its close is the back key's once it shows.
        Assert.True(h.StepUntil(() => h.IsActive(SimulatedInterstitialAd.CloseButtonName), 5f));
        h.Step();
        Assert.Equal(SimulatedInterstitialAd.CloseButtonName, h.FocusedName);
        p.Back();
        h.Step();
        Assert.Null(run.Ads.ShowingFullScreen);
        Assert.True(h.StepUntil(() => h.SceneName == MenuRun.GamePlay, 3f));
        h.Step();

        // Driving with keys or a pad: the on-screen controls are out of the way; back pauses and resumes.
        Assert.False(h.IsActive(MobileControls.GasName));
        p.Back();
        h.Step();
        Assert.True(h.IsActive("pausepanel"));
        Assert.Equal("resumebtn", h.FocusedName);
        p.Back();
        Assert.False(h.IsActive("pausepanel"));

        var truck = h.Find("truck");
        foreach (var marker in new[] { "start", "checkpoint1", "finish" })
        {
            h.EnterTrigger(truck, h.Find(marker));
            h.Step();
        }
        h.StepSeconds(7f);
        Assert.True(h.IsActive("levelwinpanel"));
        // The win's interstitial lies over the panel until its close shows and back takes it away.
        Assert.True(h.StepUntil(() => h.IsActive(SimulatedInterstitialAd.CloseButtonName), 5f));
        h.Step();
        p.Back();
        h.Step();
        Assert.Null(run.Ads.ShowingFullScreen);
        Assert.Equal("nextlevel", h.FocusedName);
        p.FocusOn("win-menu");
        p.Confirm();
        Assert.True(h.StepUntil(() => h.SceneName == "MainMenu", 6f));
        // The menu path's interstitial is still up over the menu.
        Assert.True(h.StepUntil(() => h.IsActive(SimulatedInterstitialAd.CloseButtonName), 3f));
        h.Step();
        Assert.Equal(SimulatedInterstitialAd.CloseButtonName, h.FocusedName);
        p.Back();
        h.Step();
        Assert.Equal("PlayBtn", h.FocusedName);
    }

    [Theory]
    [InlineData(InputDevice.Keyboard, "Garage")]
    [InlineData(InputDevice.Gamepad, "ATVS")]
    public void The_coins_ad_watched_with_one_device_gives_the_focus_back_where_the_player_was(InputDevice device, string garage)
    {
        using var run = new MenuRun().Open("MainMenu", ("consent", 1));
        run.H.StepSeconds(1.5f);
        // On a locked vehicle, whose BUY panel stands over SELECT.
        run.Open(garage, ("coins", 30), ("lastcar", 2));
        var h = run.H;
        Assert.True(h.IsActive("buy50"));
        var p = new Player(h, device);
        p.FocusOn("WATGC");
        p.Confirm();
        Assert.Equal("WATGCyes", h.FocusedName);
        p.Confirm();
        h.Step();
        Assert.True(h.IsActive(SimulatedRewardedAd.ObjectName));
        Assert.Equal(SimulatedRewardedAd.CloseButtonName, h.FocusedName);
        h.StepSeconds(SimulatedRewardedAd.RewardSeconds + 0.2f);

        // Confirm presses what the focus is on: the ad's close button.
        p.Confirm();
        h.StepSeconds(0.2f);
        Assert.False(h.IsActive(SimulatedRewardedAd.ObjectName));
        Assert.Equal(80, run.Store.GetInt("coins"));
        Assert.Equal("WATGC", h.FocusedName);
    }
}
