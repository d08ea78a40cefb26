using System.Collections;
using System.Numerics;
using Ridgehaul.Platform;

namespace Ridgehaul;

/// <summary>
/// The level screen: fifteen level buttons, the locked ones covered by their locks; a tap
/// moves the selection marker and records the level, and select starts it after a loading
/// panel (with an interstitial on the way when the device is online).
/// </summary>
public sealed class LevelScreenScript : Behaviour
{
    public const int LevelCount = 15;
    public const float OfflineWaitSeconds = 4f;
    public const float AdWaitSeconds = 2f;
    public const float AfterAdSeconds = 3f;

    /// <summary>The selection marker; its being active is the only record that a level was chosen.</summary>
    public SceneObject press = null!;
    /// <summary>The "choose a level first" panel.</summary>
    public SceneObject nolevelselect = null!;
    /// <summary>The loading screen on the way into the level.</summary>
    public SceneObject loading = null!;
    /// <summary>The "loading ad" screen shown first when online.</summary>
    public SceneObject loadingad = null!;

    /// <summary>PLAY: it names the chosen level, and the focus moves to it once one is chosen.</summary>
    public Button? play;

    /// <summary>Entry i is the lock of level i + 2; level 1 has none.</summary>
    public SceneObject?[] locks = new SceneObject?[LevelCount - 1];

    /// <summary>Entry i is the button of level i + 1.</summary>
    public SceneObject?[] levels = new SceneObject?[LevelCount];

    /// <summary>The screen's music.</summary>
    public AudioSource? BGsound;
    /// <summary>The level button's tap.</summary>
    public AudioSource? LevelTapsound;
    /// <summary>The button click.</summary>
    public AudioSource? Buttonsound;
    /// <summary>The select click.</summary>
    public AudioSource? Selectbtn;

    protected override void OnStart()
    {
        Runtime.Services.ScreenSleep.SleepAllowed = false;
        if (BGsound != null) BGsound.Volume = volumed.musicvol;
        if (Buttonsound != null) Buttonsound.Volume = volumed.soundvol;
        if (LevelTapsound != null) LevelTapsound.Volume = volumed.soundvol;
        if (Selectbtn != null) Selectbtn.Volume = volumed.soundvol;
        Runtime.Time.TimeScale = 1f;
        levelunlock();
        var store = Runtime.Services.Store;
        if (!store.HasKey(PrefKeys.LevelsWon)) store.SetInt(PrefKeys.LevelsWon, 0);
        // The keyboard and pad open on the newest level the player can drive, so confirm chooses it.
        if (levels[HighestOpenLevel - 1] is { } newest) Runtime.Focus.Focus(newest);
    }

    protected override void OnQuit() => AnalyticsVireo.EventReport(analyticsScenes.LevelsSelection, analyticsGameEvents.QuitedGame);

    /// <summary>Level N's button (one handler per level, as the game names them): marks it chosen.</summary>
    public void Level1Button() => Choose(1);
    public void Level2Button() => Choose(2);
    public void Level3Button() => Choose(3);
    public void Level4Button() => Choose(4);
    public void Level5Button() => Choose(5);
    public void Level6Button() => Choose(6);
    public void Level7Button() => Choose(7);
    public void Level8Button() => Choose(8);
    public void Level9Button() => Choose(9);
    public void Level10Button() => Choose(10);
    public void Level11Button() => Choose(11);
    public void Level12Button() => Choose(12);
    public void Level13Button() => Choose(13);
    public void Level14Button() => Choose(14);
    public void Level15Button() => Choose(15);

    /// <summary>The handler of level button n (1..15), for wiring the buttons in a loop.</summary>
    public Action LevelHandler(int n) => n switch
    {
        1 => Level1Button, 2 => Level2Button, 3 => Level3Button, 4 => Level4Button, 5 => Level5Button,
        6 => Level6Button, 7 => Level7Button, 8 => Level8Button, 9 => Level9Button, 10 => Level10Button,
        11 => Level11Button, 12 => Level12Button, 13 => Level13Button, 14 => Level14Button, 15 => Level15Button,
        _ => throw new ArgumentOutOfRangeException(nameof(n), n, "There are levels 1 to 15."),
    };

    /// <summary>Plays the chosen level, through an ad when online; asks for a choice first if none.</summary>
    public void SelectButton()
    {
        if (!press.ActiveInHierarchy)
        {
            nolevelselect.SetActive(true);
            return;
        }
        if (!Runtime.Services.Device.IsNetworkReachable) Showloadingscreen();
        else showadscreen();
    }

    /// <summary>Closes the "choose a level first" panel.</summary>
    public void okBtn() => nolevelselect.SetActive(false);

    /// <summary>Back to the garage the player came from.</summary>
    public void BackButton()
    {
        switch (GameManager.Instance.garagescene)
        {
            case 1: Runtime.Scenes.Load(Tags.GarageScene); break;
            case 2: Runtime.Scenes.Load(Tags.AtvGarageScene); break;
        }
    }

    /// <summary>Levels 1 .. stored count + 1 are open.</summary>
    public int HighestOpenLevel => Math.Clamp(Runtime.Services.Store.GetInt(PrefKeys.LevelsWon) + 1, 1, Math.Min(LevelCount, locks.Length + 1));

    private void levelunlock()
    {
        var store = Runtime.Services.Store;
        // A damaged store could hold more than there are locks; the pass ends at the last one.
        for (int i = 0; i < store.GetInt(PrefKeys.LevelsWon) && i < locks.Length; i++)
            locks[i]?.SetActive(false);
    }

    private void Choose(int n)
    {
        press.SetActive(true);
        if (levels[n - 1] is { } button) press.Transform.SetParent(button.Transform, keepWorldPlacement: false);
        press.Transform.LocalPosition = Vector3.Zero;
        GamePlay.leveln = n;
        if (play != null)
        {
            if (play.Owner.FindChild(play.Owner.Name + "-label")?.GetComponent<Text>() is { } label) {
                label.Value = $"PLAY LEVEL {n} ▶";
                label.FontSize = 30f;
            }
            Runtime.Focus.Focus(play.Owner);
        }
    }

    private void Showloadingscreen()
    {
        loading.SetActive(true);
        StartRoutine(screenload());
    }

    private void showadscreen()
    {
        loadingad.SetActive(true);
        StartRoutine(loadAd());
    }

    private IEnumerator screenload()
    {
        yield return Wait.Seconds(OfflineWaitSeconds);
        AnalyticsVireo.EventReport(analyticsScenes.LevelsSelection, analyticsGameEvents.PlayButtonClicked);
        Runtime.Scenes.Load("Gameplay");
    }

    private IEnumerator loadAd()
    {
        yield return Wait.Seconds(AdWaitSeconds);
        MobAdsNetwork.instance?.ShowInterstitial();
        StartRoutine(levelload());
    }

    private IEnumerator levelload()
    {
        yield return Wait.Seconds(AfterAdSeconds);
        AnalyticsVireo.EventReport(analyticsScenes.LevelsSelection, analyticsGameEvents.PlayButtonClicked);
        Runtime.Scenes.Load(Tags.GamePlayScene);
    }
}
