/*
 * Checks the main menu: its settings defaults, the consent panel that holds back the ads, the
 * truck's drive, the quit question, the sound panel and the policy link. Tests seed the store, let
 * MenuRun load the scene, then press buttons or move sliders and compare the store, the statics in
 * volumed and vibration, the audio sources and the recorded reports. Stored values must be in
 * place before Open. Closing a panel reloads the menu, so whatever should outlast it has to come
 * back from the store.
 */
using Ridgehaul.Platform;

namespace Ridgehaul.Tests.Menus;

public class MainMenuTests
{
    private static readonly string[] SettingsKeys = { "SoundSet", "MySound", "MyMusic", "MyVib" };

    /// <summary>
    /// Starts past the consent question: with consent stored as 1 the policy panel stays shut and
    /// the truck and the ads start with the scene.
    /// </summary>
    private static MenuRun Consented() => new MenuRun().Open("MainMenu", ("consent", 1));

    [Fact]
    public void A_first_launch_gives_the_settings_their_defaults_and_asks_for_consent_before_any_ad()
    {
        using var run = new MenuRun().Open("MainMenu");
        foreach (var key in SettingsKeys) Assert.Equal(1f, run.Store.GetFloat(key));
        Assert.Equal(new[] { 1f, 1f, 1f }, new[] { "mus", "son", "vib" }.Select(n => run.H.Get<Slider>(n).Value));
        Assert.Equal(1f, volumed.musicvol);
        Assert.Equal(1f, volumed.soundvol);
        Assert.True(vibration.vib);
        Assert.Empty(run.H.HapticPulses);

        Assert.True(run.H.IsActive("policypanel"));
        Assert.False(run.H.IsActive("truck"));
        // Two seconds of frames give a delayed ad start the chance to show itself before the count
        // is read.
        run.H.StepSeconds(2f);
        Assert.Equal(0, run.Ads.InitializeCount);
        Assert.Null(run.H.TryFind(SimulatedBannerAd.ObjectName));
        Assert.False(run.Store.HasKey("consent"));

        // Escape does nothing while the consent panel is open.
        run.H.PressBack();
        run.H.Step(2);
        Assert.False(run.H.IsActive("Exxit"));
    }

    [Fact]
    public void Stored_settings_are_shown_as_they_are()
    {
        using var run = new MenuRun();
        // Open seeds integers only, so the float settings are written here by hand, and before
        // Open because the scene picks them up as it loads.
        run.Store.SetFloat("SoundSet", 1f);
        run.Store.SetFloat("MySound", 0.25f);
        run.Store.SetFloat("MyMusic", 0.5f);
        run.Store.SetFloat("MyVib", 0.5f);
        run.Open("MainMenu", ("consent", 1));
        Assert.Equal(0.25f, run.H.Get<Slider>("son").Value);
        Assert.Equal(0.5f, run.H.Get<Slider>("mus").Value);
        Assert.Equal(0.5f, run.H.Get<Slider>("vib").Value);
        Assert.Equal((0.5f, 0.25f), (volumed.musicvol, volumed.soundvol));
        Assert.Equal(0.5f, run.H.Get<AudioSource>("BGsound").Volume);
        Assert.Equal(0.25f, run.H.Get<AudioSource>("ButtonSound").Volume);
        Assert.Equal(0.5f, run.Store.GetFloat("MyMusic"));
        // The slider stands at 0.5, and anything short of 1 counts as off.
        Assert.False(vibration.vib);
    }

    [Fact]
    public void With_consent_the_ads_start_and_the_truck_drives_in_to_50_over_four_seconds()
    {
        using var run = Consented();
        Assert.False(run.H.IsActive("policypanel"));
        Assert.Equal(1, run.Ads.InitializeCount);
        var truck = run.H.Find("truck").Transform;
        // One frame of the drive has gone by.
        Assert.InRange(truck.LocalPosition.X, -800f, -790f);
        run.H.StepSeconds(2f);
        // The way from -800 to 50 is 850 units, so an even drive of four seconds has covered 425
        // by now and stands near -375.
        Assert.InRange(truck.LocalPosition.X, -400f, -350f);
        run.H.StepSeconds(2.1f);
        // At 4.1 seconds the drive is over; the exact comparison shows that the truck ends on 50
        // without overshooting.
        Assert.Equal(50f, truck.LocalPosition.X);
        Assert.True(run.H.IsActive(SimulatedBannerAd.ObjectName));

        // Starts the drive over. Tap steps one frame, so the truck is again just past -800.
        run.Tap("setTruck");
        Assert.InRange(truck.LocalPosition.X, -800f, -790f);
        run.H.StepSeconds(4.1f);
        Assert.Equal(50f, truck.LocalPosition.X);
    }

    [Fact]
    public void Escape_asks_before_quitting_no_reloads_the_menu_and_yes_quits()
    {
        using var run = Consented();
        // Puts the truck part of the way in, so the position check below can tell a truck moved to
        // savetruck from one merely hidden where it was.
        run.H.StepSeconds(1f);
        run.H.PressBack();
        run.H.Step(2);
        Assert.True(run.H.IsActive("Exxit"));
        Assert.False(run.H.IsActive("truck"));
        Assert.Equal(MainMenuScripting.savetruck, run.H.FindAny("truck").Transform.Position);
        Assert.False(run.Pressable("PlayBtn"));
        run.Tap("endno");
        // Tap's own frame applies the scene reload; this one lets the reloaded menu run before it
        // is looked at.
        run.H.Step();
        Assert.False(run.H.IsActive("Exxit"));
        Assert.True(run.H.IsActive("truck"));

        run.H.PressBack();
        run.H.Step(2);
        run.Tap("endyes");
        Assert.True(run.H.Runtime.QuitRequested);
        run.H.Runtime.Shutdown();
        // Counted after the shutdown, by which time the report has to have gone out exactly once.
        Assert.Equal(1, run.Reports("MainMenu", "QuitedGame"));
    }

    [Fact]
    public void Escape_closes_the_settings_as_ok_does_without_asking_to_quit_and_reloads_the_menu()
    {
        using var run = Consented();
        run.Tap("SettingsBtn");
        Assert.True(run.H.IsActive("settingspanel"));
        Assert.False(run.H.IsActive("truck"));
        run.H.PressBack();
        run.H.Step(2);
        Assert.False(run.H.IsActive("Exxit"));
        Assert.False(run.H.IsActive("settingspanel"));
        Assert.True(run.H.IsActive("truck"));
    }

    [Fact]
    public void The_sound_panel_and_the_options_read_differently_on_the_menu()
    {
        using var run = new MenuRun().Open("MainMenu", ("consent", 1));
        string Label(string name) => run.H.Get<Text>(name).Value;
        Assert.Equal(("SOUND", "OPTIONS"), (Label("SettingsBtn-label"), Label("OptionsBtn-label")));
        run.Tap("SettingsBtn");
        Assert.True(run.H.IsActive("settingspanel"));
        Assert.Equal("SOUND & VIBRATION", Label("settingspanel-title"));
    }

    [Fact]
    public void The_sliders_store_music_and_sound_and_the_menu_follows_them()
    {
        using var run = Consented();
        run.Tap("SettingsBtn");
        // Assigning Value stands for a drag. No frame is stepped before the checks, so the store,
        // the statics and the audio sources must follow within the assignment itself.
        run.H.Get<Slider>("mus").Value = 0.4f;
        run.H.Get<Slider>("son").Value = 0.6f;
        Assert.Equal(0.4f, run.Store.GetFloat("MyMusic"));
        Assert.Equal(0.6f, run.Store.GetFloat("MySound"));
        Assert.Equal((0.4f, 0.6f), (volumed.musicvol, volumed.soundvol));
        Assert.Equal(0.4f, run.H.Get<AudioSource>("BGsound").Volume);
        Assert.Equal(0.6f, run.H.Get<AudioSource>("Playbutton").Volume);
        Assert.Contains("info: 0.6", run.H.LogLines);

        run.Tap("OKBtn");
        run.H.Step();
        // OK has reloaded the menu, so this 0.4 was read back from the store rather than left over
        // in the old slider.
        Assert.Equal(0.4f, run.H.Get<Slider>("mus").Value);
        Assert.Equal(0.4f, run.H.Get<AudioSource>("BGsound").Volume);
    }

    [Theory]
    [InlineData(1f, true, 1)]
    [InlineData(0.999f, false, 0)]
    [InlineData(0f, false, 0)]
    public void Only_the_vibration_sliders_far_end_means_on(float value, bool on, int pulses)
    {
        using var run = Consented();
        run.Tap("SettingsBtn");
        var slider = run.H.Get<Slider>("vib");
        // The slider starts at its default of 1. Moving it to 0.5 first makes the later move to 1
        // a real change, which is what should give the pulse.
        slider.Value = 0.5f;
        Assert.False(vibration.vib);
        slider.Value = value;
        Assert.Equal(on, vibration.vib);
        Assert.Equal(value, run.Store.GetFloat("MyVib"));
        // Switching on gives one medium pulse and one log line; 0.999 and 0 give neither.
        Assert.Equal(pulses, run.H.HapticPulses.Count(p => p == HapticKind.MediumImpact));
        Assert.Equal(pulses, run.H.LogLines.Count(l => l == "error: vibvibvib"));
    }

    [Fact]
    public void Rate_us_is_remembered_and_reported_even_offline()
    {
        using var run = new MenuRun(reachable: false).Open("MainMenu", ("consent", 1));
        run.Tap("RateUs");
        Assert.Equal(1, run.Store.GetInt("rateus"));
        Assert.Equal(1, run.Reports("MainMenu", "Rateus"));
    }

    [Fact]
    public void The_privacy_button_reopens_the_panel_whose_link_opens_the_policy_page()
    {
        using var run = Consented();
        run.Tap("policybutton");
        Assert.True(run.H.IsActive("policypanel"));
        Assert.False(run.H.IsActive("truck"));
        run.Tap("VisitWeb");
        Assert.Equal(new[] { "https://ridgehaul.example/privacy-policy.html" }, run.H.OpenedUrls);
    }

    [Fact]
    public void An_address_the_desktop_cannot_open_gives_a_short_notice_that_goes_away()
    {
        using var run = Consented();
        run.Tap("policybutton");
        run.Tap("VisitWeb");
        Assert.False(run.H.IsActive(MenuUi.NoticeName));

        ((RecordingUrlOpener)run.H.Services.Urls).HandlerWorks = false;
        // The first visit worked and left no notice; the opener now reports failure, so this
        // second one has to raise it.
        run.Tap("VisitWeb");
        Assert.True(run.H.IsActive(MenuUi.NoticeName));
        Assert.Contains("privacy policy", run.H.Get<Text>(MenuUi.NoticeName + "-text").Value);
        // It covers nothing the player needs.
        Assert.True(run.Pressable("AcceptButton"));
        run.H.StepSeconds(4.5f);
        Assert.False(run.H.IsActive(MenuUi.NoticeName));
    }
}
