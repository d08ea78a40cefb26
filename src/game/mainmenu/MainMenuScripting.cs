using System.Numerics;
using Ridgehaul.Platform;

namespace Ridgehaul;

/// <summary>
/// The main menu: asks for consent before any ad, starts the ads, drives the menu truck in,
/// hosts the settings sliders, rate-us and the privacy page, and confirms before quitting.
/// Closing a panel reloads the whole menu rather than putting things back by hand.
/// </summary>
public sealed class MainMenuScripting : Behaviour
{
    public const string PrivacyPath = "/privacy-policy.html";

    /// <summary>Where the truck stands when the menu starts; it goes back there whenever a panel hides it.</summary>
    public static Vector3 savetruck;

    /// <summary>The consent panel a fresh install opens on.</summary>
    public SceneObject policypanel = null!;
    /// <summary>The settings panel (sound, music, vibration).</summary>
    public SceneObject settingspanel = null!;
    /// <summary>The exit question the back key opens.</summary>
    public SceneObject Exxit = null!;
    /// <summary>The truck that drives in behind the menu.</summary>
    public Transform truck = null!;
    /// <summary>The sound-effects slider.</summary>
    public Slider son = null!;
    /// <summary>The music slider.</summary>
    public Slider mus = null!;
    /// <summary>The vibration slider.</summary>
    public Slider vib = null!;
    /// <summary>The menu music.</summary>
    public AudioSource? BGsound;
    /// <summary>The play button's sound.</summary>
    public AudioSource? Playbutton;
    /// <summary>The button click.</summary>
    public AudioSource? ButtonSound;
    /// <summary>How the truck eases in as it drives in.</summary>
    public Ease _moveease = Ease.Linear;

    /// <summary>The maker's web site; the privacy page lives under it.</summary>
    public string makersite = "https://ridgehaul.example";

    private Tween? _drive;

    /// <summary>The privacy policy page on the maker's site.</summary>
    public string PrivacyAddress => makersite.TrimEnd('/') + PrivacyPath;

    protected override void OnStart()
    {
        savetruck = truck.Position;
        Runtime.Tweens.Init();
        Runtime.Services.ScreenSleep.SleepAllowed = false;
        Runtime.Time.TimeScale = 1f;
        Runtime.Audio.ListenerVolume = 1f;

        if (Runtime.Services.Store.GetInt(PrefKeys.Consent) == 1)
        {
            MobAdsNetwork.instance?.InitializeAds();
            MobAdsNetwork.instance?.showBanner();
            truck.Owner.SetActive(true);
            DriveIn();
        }
        else
        {
            // No ad may be asked for before the player has agreed.
            policypanel.SetActive(true);
        }

        SoundController();
        if (BGsound != null) BGsound.Volume = volumed.musicvol;
        if (ButtonSound != null) ButtonSound.Volume = volumed.soundvol;
        if (Playbutton != null) Playbutton.Volume = volumed.soundvol;
    }

    protected override void OnFrame()
    {
        if (Runtime.Input.BackPressed && !policypanel.ActiveSelf && !settingspanel.ActiveSelf && !MoreGamesOpen && !OptionsScreen.IsShowingIn(Runtime))
        {
            Exxit.SetActive(true);
            ParkTruck();
        }
    }

    // The more-games panel sits over the menu's own panels; an exit question under it would go unseen.
    private static bool MoreGamesOpen => ServerIconAD.serverAdInstance?.AdsPanel is { ActiveInHierarchy: true };

    protected override void OnQuit() => AnalyticsVireo.EventReport(analyticsScenes.MainMenu, analyticsGameEvents.QuitedGame);

    /// <summary>Gives the settings their defaults once, then shows them on the sliders and in the shared levels.</summary>
    public void SoundController()
    {
        var store = Runtime.Services.Store;
        if (!store.HasKey(PrefKeys.SoundsSet))
        {
            store.SetFloat(PrefKeys.SoundsSet, 1f);
            store.SetFloat(PrefKeys.SoundLevel, 1f);
            store.SetFloat(PrefKeys.MusicLevel, 1f);
            store.SetFloat(PrefKeys.VibrationLevel, 1f);
        }
        son.Value = store.GetFloat(PrefKeys.SoundLevel);
        mus.Value = store.GetFloat(PrefKeys.MusicLevel);
        vib.Value = vibration.StoredValue(store);
        volumed.musicvol = mus.Value;
        volumed.soundvol = son.Value;
    }

    /// <summary>Opens the consent panel.</summary>
    public void policybutton()
    {
        policypanel.SetActive(true);
        ParkTruck();
    }

    /// <summary>Accepts the policy: ads start, consent is stored, the menu opens.</summary>
    public void AcceptButton()
    {
        policypanel.SetActive(false);
        MobAdsNetwork.instance?.InitializeAds();
        MobAdsNetwork.instance?.showBanner();
        Runtime.Services.Store.SetInt(PrefKeys.Consent, 1);
        Runtime.Scenes.Load(Tags.MainMenuScene);
    }

    /// <summary>Opens the privacy policy in the browser, or says on screen that it could not.</summary>
    public void VisitWeb() => MenuUi.OpenAddress(Runtime, PrivacyAddress, "the privacy policy");

    /// <summary>Opens the rating page and never asks again.</summary>
    public void RateUs()
    {
        MobAdsNetwork.instance?.RateUs();
        AnalyticsVireo.EventReport(analyticsScenes.MainMenu, analyticsGameEvents.Rateus);
        Runtime.Services.Store.SetInt(PrefKeys.RatedUs, 1);
    }

    /// <summary>On to the vehicle-type screen.</summary>
    public void PlayBtn()
    {
        Runtime.Scenes.Load(Tags.SelectionScreenScene);
        AnalyticsVireo.EventReport(analyticsScenes.MainMenu, analyticsGameEvents.PlayButtonClicked);
    }

    /// <summary>Opens the settings panel.</summary>
    public void SettingsBtn()
    {
        settingspanel.SetActive(true);
        ParkTruck();
    }

    /// <summary>Closes the settings panel.</summary>
    public void OKBtn()
    {
        settingspanel.SetActive(false);
        Runtime.Scenes.Load(Tags.MainMenuScene);
    }

    /// <summary>QUIT asks first, the same question the back key opens.</summary>
    public void QuitBtn()
    {
        Exxit.SetActive(true);
        ParkTruck();
    }

    /// <summary>Quits the game.</summary>
    public void endyes() => Runtime.RequestQuit();

    /// <summary>Stays: closes the exit question.</summary>
    public void endno()
    {
        Exxit.SetActive(false);
        Runtime.Scenes.Load(Tags.MainMenuScene);
    }

    /// <summary>Drives the truck in from the left.</summary>
    public void setTruck()
    {
        truck.Owner.SetActive(true);
        truck.LocalPosition = new Vector3(-800f, truck.LocalPosition.Y, 0f);
        DriveIn();
    }

    private void DriveIn()
    {
        // A drive-in still under way would fight the new one for the truck.
        _drive?.Kill();
        _drive = Runtime.Tweens.MoveLocalX(truck, 50f, 4f, _moveease);
    }

    private void ParkTruck()
    {
        _drive?.Kill();
        _drive = null;
        truck.Owner.SetActive(false);
        truck.Position = savetruck;
    }
}
