using System.Collections;
using System.Globalization;
using Ridgehaul.Platform;
using Ridgehaul.Platform.Vehicles;

namespace Ridgehaul;

/// <summary>
/// The level's HUD: the steering-mode choice (kept in "Control"), the pedals' pressed look,
/// pause, restart and the way back to the main menu.
/// </summary>
public sealed class GamePlayUI : Behaviour
{
    public const float MenuPathSeconds = 4f;
    public const float MenuAdSeconds = 2f;

    /// <summary>The gas pedal's picture, swapped for its pressed look while held.</summary>
    public Image? Race;
    /// <summary>The brake pedal's picture, swapped for its pressed look while held.</summary>
    public Image? Brake;
    /// <summary>The loading screen shown while a scene change is on its way.</summary>
    public SceneObject? loadingpanel;
    /// <summary>The "loading ad" screen shown before going back to the menu online.</summary>
    public SceneObject? loadingad;
    /// <summary>The button that switches to left and right steering buttons; shown while the wheel is in use.</summary>
    public SceneObject? LRPress;
    /// <summary>The button that switches to the steering wheel; shown while the left and right buttons are in use.</summary>
    public SceneObject? SteerPress;
    /// <summary>The gas pedal up and pressed.</summary>
    public Sprite? race, racep;
    /// <summary>The brake pedal up and pressed.</summary>
    public Sprite? brake, brakep;
    /// <summary>The on-screen driving controls, hidden while a screen covers the level.</summary>
    public Canvas? zorvcanvas;
    /// <summary>The button click, heard over the paused world.</summary>
    public AudioSource? ButtonSound;
    /// <summary>The level number on the HUD.</summary>
    public Text? lev;
    /// <summary>The pause panel.</summary>
    public SceneObject? pausepanel;

    /// <summary>The vehicle package's input settings, shared with its on-screen controls.</summary>
    public InputSettings? inputSettings;

    // What pause changed and resume gives back. A value the run sets again meanwhile is the run's
    // (a countdown ending, the fail screen stopping the world), and resume leaves it.
    private static bool _paused;
    private static float? _resumeScale;
    private static (bool Heard, float Volume)? _resumeSound;

    internal static void RunSetTime() => _resumeScale = null;
    internal static void RunSetSound() => _resumeSound = null;

    protected override void OnStart()
    {
        (_paused, _resumeScale, _resumeSound) = (false, null, null);
        controller();
        Runtime.Services.ScreenSleep.SleepAllowed = false;
        Runtime.Time.TimeScale = 1f;
    }

    private void controller()
    {
        var store = Runtime.Services.Store;
        if (!store.HasKey(PrefKeys.SteeringMode))
        {
            store.SetInt(PrefKeys.SteeringMode, 1);
            Steerpressed();
            return;
        }
        int mode = store.GetInt(PrefKeys.SteeringMode);
        if (mode == 0) LRpressed();
        else if (mode == 1) Steerpressed();
    }

    protected override void OnFrame()
    {
        if (lev != null) lev.Value = GamePlay.leveln.ToString(CultureInfo.InvariantCulture);
        ShowModeChoice();
    }

    /// <summary>The wheel-or-buttons choice is for the on-screen controls, so it shows with them only to a finger on the screen.</summary>
    private void ShowModeChoice()
    {
        if (inputSettings == null) return;
        bool touch = Runtime.Input.LastDevice == InputDevice.Touch;
        bool wheel = inputSettings.MobileControlMode == MobileControlMode.SteeringWheel;
        LRPress?.SetActive(touch && wheel);
        SteerPress?.SetActive(touch && !wheel);
    }

    /// <summary>Gas pedal pressed: shows it down.</summary>
    public void racebtndown() { if (Race != null) Race.Sprite = racep; }
    /// <summary>Gas pedal let go: shows it up.</summary>
    public void racebtnup() { if (Race != null) Race.Sprite = race; }
    /// <summary>Brake pedal pressed: shows it down.</summary>
    public void brakebtndown() { if (Brake != null) Brake.Sprite = brakep; }
    /// <summary>Brake pedal let go: shows it up.</summary>
    public void brakebtnup() { if (Brake != null) Brake.Sprite = brake; }

    /// <summary>Steers with the on-screen wheel from now on, and remembers it ("Control" 1).</summary>
    public void Steerpressed()
    {
        LRPress?.SetActive(true);
        SteerPress?.SetActive(false);
        if (inputSettings != null) inputSettings.MobileControlMode = MobileControlMode.SteeringWheel;
        Runtime.Services.Store.SetInt(PrefKeys.SteeringMode, 1);
    }

    /// <summary>Steers with the left and right buttons from now on, and remembers it ("Control" 0).</summary>
    public void LRpressed()
    {
        LRPress?.SetActive(false);
        SteerPress?.SetActive(true);
        if (inputSettings != null) inputSettings.MobileControlMode = MobileControlMode.TouchScreen;
        Runtime.Services.Store.SetInt(PrefKeys.SteeringMode, 0);
    }

    /// <summary>Pauses: the world and its sounds stop, the pause panel opens.</summary>
    public void pauseBtn()
    {
        if (_paused) return;
        _paused = true;
        _resumeScale = Runtime.Time.TimeScale;
        _resumeSound = (GamePlay.soundcheck, Runtime.Audio.ListenerVolume);
        Runtime.Time.TimeScale = 0f;
        Runtime.Audio.ListenerVolume = 0f;
        if (ButtonSound != null) ButtonSound.IgnoreListenerVolume = true;
        GamePlay.soundcheck = false;
        pausepanel?.SetActive(true);
    }

    /// <summary>Resumes from the pause panel.</summary>
    public void resumebtn()
    {
        if (_paused && _resumeScale is float scale) Runtime.Time.TimeScale = scale;
        if (_paused && _resumeSound is (bool heard, float volume))
        {
            GamePlay.soundcheck = heard;
            Runtime.Audio.ListenerVolume = volume;
        }
        (_paused, _resumeScale, _resumeSound) = (false, null, null);
        pausepanel?.SetActive(false);
    }

    /// <summary>Plays the level again from the start.</summary>
    public void restartbtn()
    {
        AnalyticsVireo.EventReport(analyticsScenes.GamePlay, analyticsGameEvents.LevelRestarted, GamePlay.leveln.ToString(CultureInfo.InvariantCulture));
        Runtime.Time.TimeScale = 1f;
        loadingpanel?.SetActive(true);
        if (zorvcanvas != null) zorvcanvas.Enabled = false;
        Runtime.Scenes.Load("Gameplay");
    }

    /// <summary>Goes back to the menus, through an ad when online.</summary>
    public void menubtn()
    {
        Runtime.Time.TimeScale = 1f;
        if (!Runtime.Services.Device.IsNetworkReachable) Showloadingscreen();
        else showadscreen();
    }

    private void Showloadingscreen()
    {
        if (zorvcanvas != null) zorvcanvas.Enabled = false;
        loadingpanel?.SetActive(true);
        StartRoutine(screenload());
    }

    private void showadscreen()
    {
        if (zorvcanvas != null) zorvcanvas.Enabled = false;
        loadingad?.SetActive(true);
        StartRoutine(loadAd());
    }

    private IEnumerator screenload()
    {
        yield return Wait.RealSeconds(MenuPathSeconds);
        AnalyticsVireo.EventReport(analyticsScenes.GamePlay, analyticsGameEvents.MovedToMainMenuFromGameplay);
        Runtime.Scenes.Load(Tags.MainMenuScene);
    }

    private IEnumerator loadAd()
    {
        yield return Wait.RealSeconds(MenuAdSeconds);
        MobAdsNetwork.instance?.ShowInterstitial();
        StartRoutine(levelload());
    }

    private IEnumerator levelload()
    {
        yield return Wait.RealSeconds(MenuPathSeconds - MenuAdSeconds);
        AnalyticsVireo.EventReport(analyticsScenes.GamePlay, analyticsGameEvents.MovedToMainMenuFromGameplay);
        Runtime.Scenes.Load(Tags.MainMenuScene);
    }
}
