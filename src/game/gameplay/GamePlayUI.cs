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

    public Image? Race;
    public Image? Brake;
    public SceneObject? loadingpanel;
    public SceneObject? loadingad;
    public SceneObject? LRPress;
    public SceneObject? SteerPress;
    public Sprite? race, racep;
    public Sprite? brake, brakep;
    public Canvas? zorvcanvas;
    public AudioSource? ButtonSound;
    public Text? lev;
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
        if (!store.HasKey("Control"))
        {
            store.SetInt("Control", 1);
            Steerpressed();
            return;
        }
        int mode = store.GetInt("Control");
        if (mode == 0) LRpressed();
        else if (mode == 1) Steerpressed();
    }

    protected override void OnFrame()
    {
        if (lev != null) lev.Value = GamePlay.leveln.ToString(CultureInfo.InvariantCulture);
    }

    public void racebtndown() { if (Race != null) Race.Sprite = racep; }
    public void racebtnup() { if (Race != null) Race.Sprite = race; }
    public void brakebtndown() { if (Brake != null) Brake.Sprite = brakep; }
    public void brakebtnup() { if (Brake != null) Brake.Sprite = brake; }

    public void Steerpressed()
    {
        LRPress?.SetActive(true);
        SteerPress?.SetActive(false);
        if (inputSettings != null) inputSettings.MobileControlMode = MobileControlMode.SteeringWheel;
        Runtime.Services.Store.SetInt("Control", 1);
    }

    public void LRpressed()
    {
        LRPress?.SetActive(false);
        SteerPress?.SetActive(true);
        if (inputSettings != null) inputSettings.MobileControlMode = MobileControlMode.TouchScreen;
        Runtime.Services.Store.SetInt("Control", 0);
    }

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

    public void restartbtn()
    {
        AnalyticsVireo.EventReport(analyticsScenes.GamePlay, analyticsGameEvents.LevelRestarted, GamePlay.leveln.ToString(CultureInfo.InvariantCulture));
        Runtime.Time.TimeScale = 1f;
        loadingpanel?.SetActive(true);
        if (zorvcanvas != null) zorvcanvas.Enabled = false;
        Runtime.Scenes.Load("Gameplay");
    }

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
        Runtime.Scenes.Load("MainMenu");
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
        Runtime.Scenes.Load("MainMenu");
    }
}
