using System.Collections;
using System.Globalization;
using Ridgehaul.Platform;

namespace Ridgehaul;

/// <summary>
/// What the truck garage and the ATV garage share: five vehicle slots browsed with two
/// arrows, slots 2 to 4 bought with coins, slot 5 opened by a rewarded ad, 50 coins for an ad,
/// and the chosen slot confirmed for the level screen. The two differ only in their lock keys,
/// the number they leave in <see cref="GameManager.garagescene"/> and the scene they report as.
/// </summary>
public abstract class VehicleGarage : Behaviour
{
    public const int Slot2Price = 150;
    public const int Slot3Price = 200;
    public const int Slot4Price = 300;
    public const int AdCoins = 50;

    /// <summary>The five vehicles on show; the active one is the slot the player looks at.</summary>
    public SceneObject p1 = null!, p2 = null!, p3 = null!, p4 = null!, p5 = null!;
    /// <summary>The padlocks over slots 2 to 5 while they are locked.</summary>
    public SceneObject locker1 = null!, locker2 = null!, locker3 = null!, locker4 = null!;
    /// <summary>The buy (or watch-an-ad) buttons of slots 2 to 5.</summary>
    public SceneObject pb2 = null!, pb3 = null!, pb4 = null!, pb5 = null!;
    /// <summary>The select button; the unlock panels cover it while the slot on show is locked.</summary>
    public Button selectButton = null!;
    /// <summary>The arrows to the previous and the next slot.</summary>
    public Button left = null!, right = null!;
    /// <summary>The player's coins.</summary>
    public Text coins = null!;
    /// <summary>The "not enough coins" panel.</summary>
    public SceneObject notwnough = null!;
    /// <summary>The "no internet" panel.</summary>
    public SceneObject nointernetconnected = null!;
    /// <summary>The "no ad available" panel.</summary>
    public SceneObject noadavailable = null!;
    /// <summary>The question: watch an ad to unlock the last slot?</summary>
    public SceneObject watbpanel = null!;
    /// <summary>The question: watch an ad for free coins?</summary>
    public SceneObject WATGCpanel = null!;
    /// <summary>The free-coins button.</summary>
    public SceneObject watchAd = null!;
    /// <summary>The garage music.</summary>
    public AudioSource? BGsound;
    /// <summary>The arrow click.</summary>
    public AudioSource? Arrowtap;
    /// <summary>The button click.</summary>
    public AudioSource? Buttonsound;
    /// <summary>The select click.</summary>
    public AudioSource? Selectbtn;

    /// <summary>The lock keys of slots 2, 3, 4 and 5.</summary>
    protected abstract string[] LockKeys { get; }

    /// <summary>What this garage leaves in <see cref="GameManager.garagescene"/>.</summary>
    protected abstract int GarageNumber { get; }

    protected abstract analyticsScenes ReportScene { get; }

    private IPreferenceStore Store => Runtime.Services.Store;

    protected override void OnStart()
    {
        checkcars();
        GameManager.Instance.garagescene = GarageNumber;
        Runtime.Services.ScreenSleep.SleepAllowed = false;
        if (BGsound != null) BGsound.Volume = volumed.musicvol;
        if (Buttonsound != null) Buttonsound.Volume = volumed.soundvol;
        if (Arrowtap != null) Arrowtap.Volume = volumed.soundvol;
        if (Selectbtn != null) Selectbtn.Volume = volumed.soundvol;

        if (!Store.HasKey(PrefKeys.Coins)) Store.SetInt(PrefKeys.Coins, 0);
        foreach (string key in LockKeys)
            if (!Store.HasKey(key)) Store.SetInt(key, 0);

        ShowRemembered();
    }

    protected override void OnFrame() => coins.Value = Store.GetInt(PrefKeys.Coins).ToString(CultureInfo.InvariantCulture);

    protected override void OnQuit() => AnalyticsVireo.EventReport(ReportScene, analyticsGameEvents.QuitedGame);

    /// <summary>Shows the next slot and remembers it ("lastcar").</summary>
    public void rightpress()
    {
        Pulse();
        int k = p1.ActiveInHierarchy ? 1 : p2.ActiveInHierarchy ? 2 : p3.ActiveInHierarchy ? 3 : p4.ActiveInHierarchy ? 4 : 0;
        if (k == 0) return;
        bool onMain = FocusOnMainButton();
        Move(k, k + 1, SlideDirection.FromRight);
        if (k >= 2) ShowLock(k, false);
        if (IsLocked(k + 1)) ShowLock(k + 1, true);
        Store.SetInt(PrefKeys.GarageSlot, k + 1);
        if (k == 1) left.Interactable = true;
        if (k + 1 == 5) right.Interactable = false;
        if (onMain) FocusMainButton(k + 1);
    }

    /// <summary>Shows the previous slot and remembers it ("lastcar").</summary>
    public void leftpress()
    {
        Pulse();
        int k = p2.ActiveInHierarchy ? 2 : p3.ActiveInHierarchy ? 3 : p4.ActiveInHierarchy ? 4 : p5.ActiveInHierarchy ? 5 : 0;
        if (k == 0) return;
        bool onMain = FocusOnMainButton();
        Move(k, k - 1, SlideDirection.FromLeft);
        ShowLock(k, false);
        if (k - 1 >= 2 && IsLocked(k - 1)) ShowLock(k - 1, true);
        Store.SetInt(PrefKeys.GarageSlot, k - 1);
        if (k - 1 == 1) left.Interactable = false;
        if (k == 5) right.Interactable = true;
        if (onMain) FocusMainButton(k - 1);
    }

    // The prices are 150, 200 and 300 whatever the handlers are called.
    /// <summary>Buys slots 2, 3 and 4 with coins, when there are enough.</summary>
    public void buy50() => Buy(2, Slot2Price);
    public void buy100() => Buy(3, Slot3Price);
    public void buy200() => Buy(4, Slot4Price);

    /// <summary>Asks whether to watch an ad to unlock the last slot.</summary>
    public void WATB() => watbpanel.SetActive(true);
    /// <summary>Declines the unlock ad.</summary>
    public void WATBno() => watbpanel.SetActive(false);

    /// <summary>Plays the unlock ad when online.</summary>
    public void WATByes()
    {
        if (!Runtime.Services.Device.IsNetworkReachable)
        {
            nointernetconnected.SetActive(true);
            return;
        }
        Runtime.Time.TimeScale = 1f;
        MobAdsNetwork.instance?.ShowRewardedAd(reward, failedad);
    }

    /// <summary>Asks whether to watch an ad for free coins.</summary>
    public void WATGC() => WATGCpanel.SetActive(true);
    /// <summary>Declines the free-coins ad.</summary>
    public void WATGCno() => WATGCpanel.SetActive(false);

    /// <summary>Plays the free-coins ad when online.</summary>
    public void WATGCyes()
    {
        if (!Runtime.Services.Device.IsNetworkReachable)
        {
            nointernetconnected.SetActive(true);
            return;
        }
        Runtime.Time.TimeScale = 1f;
        MobAdsNetwork.instance?.ShowRewardedAd(rewarding, failedad);
    }

    /// <summary>Closes the "not enough coins" panel.</summary>
    public void notenoughok() => notwnough.SetActive(false);
    /// <summary>Closes the "no internet" panel.</summary>
    public void nointernetok() => nointernetconnected.SetActive(false);
    /// <summary>Closes the "no ad available" panel.</summary>
    public void noad() => noadavailable.SetActive(false);

    /// <summary>Drives the slot on show: on to the level screen.</summary>
    public void select()
    {
        int slot = Store.GetInt(PrefKeys.GarageSlot);
        AnalyticsVireo.EventReport(ReportScene, analyticsGameEvents.CarSelected, slot.ToString(CultureInfo.InvariantCulture));
        Runtime.Scenes.Load(Tags.LevelScreenScene);
    }

    /// <summary>Back to the vehicle-type screen.</summary>
    public void back() => Runtime.Scenes.Load(Tags.SelectionScreenScene);

    /// <summary>The unlock ad paid out.</summary>
    public void reward()
    {
        watbpanel.SetActive(false);
        StartRoutine(Rewarded());
    }

    /// <summary>The coins ad paid out.</summary>
    public void rewarding()
    {
        WATGCpanel.SetActive(false);
        StartRoutine(cashin());
    }

    /// <summary>Either ad could not be shown; the confirmation stays open under the message.</summary>
    public void failedad()
    {
        noadavailable.SetActive(true);
        AnalyticsVireo.EventReportAds(ReportScene, analyticsAdsEvents.RewardFail);
    }

    private IEnumerator Rewarded()
    {
        yield return Wait.EndOfFrame;
        AnalyticsVireo.EventReportAds(ReportScene, analyticsAdsEvents.RewardGiven);
        watbpanel.SetActive(false);
        locker4.SetActive(false);
        pb5.SetActive(false);
        Store.SetInt(LockKeys[3], 1);
        FocusMainButton(5);
    }

    private IEnumerator cashin()
    {
        yield return Wait.EndOfFrame;
        AnalyticsVireo.EventReportAds(ReportScene, analyticsAdsEvents.RewardGiven);
        WATGCpanel.SetActive(false);
        Store.SetInt(PrefKeys.Coins, Content.CoinPurse.Add(Store.GetInt(PrefKeys.Coins), AdCoins));
    }

    private void checkcars()
    {
        // Coins buy nothing once every slot is open, so the coins ad goes away.
        if (LockKeys.All(key => Store.GetInt(key) == 1)) watchAd.SetActive(false);
    }

    private void ShowRemembered()
    {
        int s = Store.GetInt(PrefKeys.GarageSlot);
        if (!Store.HasKey(PrefKeys.GarageSlot) || s == 1)
        {
            Store.SetInt(PrefKeys.GarageSlot, 1);
            for (int slot = 1; slot <= 5; slot++) Panel(slot).SetActive(slot == 1);
            left.Interactable = false;
        }
        else if (s is >= 2 and <= 5)
        {
            Store.SetInt(PrefKeys.GarageSlot, s);
            for (int slot = 1; slot <= 5; slot++) Panel(slot).SetActive(slot == s);
            if (s == 5) right.Interactable = false;
            if (IsLocked(s)) ShowLock(s, true);
        }
        // Any other value leaves the slots as the scene has them.
    }

    private void Buy(int slot, int price)
    {
        if (Store.GetInt(PrefKeys.Coins) < price)
        {
            notwnough.SetActive(true);
            return;
        }
        ShowLock(slot, false);
        Store.SetInt(LockKeys[slot - 2], 1);
        Store.SetInt(PrefKeys.Coins, Store.GetInt(PrefKeys.Coins) - price);
        FocusMainButton(slot);
    }

    private void Move(int from, int to, SlideDirection direction)
    {
        var leaving = Panel(from);
        leaving.SetActive(false);
        if (leaving.GetComponent<SlideIn>() is { } leavingSlide) leavingSlide.Enabled = false;

        var coming = Panel(to);
        coming.SetActive(true);
        if (coming.GetComponent<SlideIn>() is { } slide)
        {
            slide.direction = direction;
            slide.Enabled = true;
        }
    }

    /// <summary>
    /// Whether the focus is on SELECT or on the BUY (or WATCH AD) standing over it. The unlock panels
    /// come and go under a focus kept there, which would otherwise fall back on whatever was focused
    /// before, far across the screen.
    /// </summary>
    private bool FocusOnMainButton()
    {
        var focused = Runtime.Focus.Focused;
        if (focused == null) return false;
        if (focused == selectButton.Owner) return true;
        for (int slot = 2; slot <= 5; slot++)
            for (var p = focused.Parent; p != null; p = p.Parent)
                if (p == UnlockPanel(slot)) return true;
        return false;
    }

    private void FocusMainButton(int slot)
    {
        var main = slot >= 2 && IsLocked(slot) ? UnlockPanel(slot).GetComponentInChildren<Button>(includeInactive: true) : selectButton;
        if (main != null) Runtime.Focus.Focus(main.Owner);
    }

    private void Pulse()
    {
        if (vibration.vib) Runtime.Services.Haptics.Pulse(HapticKind.MediumImpact);
    }

    private bool IsLocked(int slot) => Store.GetInt(LockKeys[slot - 2]) == 0;

    private void ShowLock(int slot, bool shown)
    {
        Locker(slot).SetActive(shown);
        UnlockPanel(slot).SetActive(shown);
    }

    private SceneObject Panel(int slot) => slot switch { 1 => p1, 2 => p2, 3 => p3, 4 => p4, _ => p5 };
    private SceneObject Locker(int slot) => slot switch { 2 => locker1, 3 => locker2, 4 => locker3, _ => locker4 };
    private SceneObject UnlockPanel(int slot) => slot switch { 2 => pb2, 3 => pb3, 4 => pb4, _ => pb5 };
}
