/*
 * Loads, shows and replaces three kinds of ad for one service object that outlives scene loads.
 * OnCreate decides which copy stays; InitializeAds then has to be called from outside the class,
 * and once the network answers, OnAdsInitialized loads the kinds that are switched on. From there
 * ad events drive the work: a closed interstitial or rewarded ad loads its successor, and a loaded
 * banner takes the state last asked for. The ads sit in static fields while settings and callbacks
 * belong to the instance, so a new instance clears the old ads first.
 */
using System.Collections;
using Ridgehaul.Platform;

namespace Ridgehaul;

/// <summary>
/// The game's ads: a banner, interstitials taken in turn from <see cref="InterstitialIds"/>, and a
/// rewarded ad, all through the platform's ad network. The first one made is kept across scene
/// loads; a copy in a later scene removes itself.
/// </summary>
public sealed class MobAdsNetwork : Behaviour
{
    private static MobAdsNetwork? _instance;

    public string BannerID = "ridgehaul-sample/banner";
    public string RewardedVideoId = "ridgehaul-sample/rewarded";
    public string PackageName = "";
    /// <summary>
    /// List order is the rotation order; an empty list means no interstitial is ever created.
    /// </summary>
    public List<string> InterstitialIds = new();
    public bool bannerUsed = true;
    public bool intersitialUsed = true;
    public bool rewardedAdUsed = true;

    /// <summary>
    /// The state last asked for, not what is on screen: it may be set before a banner exists, and
    /// HandleAdLoaded applies it.
    /// </summary>
    public BannerStatus statusOfBanner = BannerStatus.Show;

    /// <summary>Which interstitial id is in use; -1 until the network is ready.</summary>
    public int interstitialCounter = -1;

    public bool initialized;
    /// <summary>
    /// True only while an offline retry is waiting its five seconds; it does not say that
    /// Ads.Initialize has been called.
    /// </summary>
    public bool initializedCalled;
    public Action? successAction;
    public Action? failAction;

    public static IBannerAd? bannerView;
    public static IInterstitialAd? interstitial;
    public static IRewardedAd? rewardedAd;

    /// <summary>
    /// Set once in OnCreate, so later ad callbacks keep using the services this object was created
    /// with.
    /// </summary>
    private PlatformServices? _services;

    /// <summary>
    /// The one kept service. An object destroyed for good is none, and neither is one left behind
    /// by a runtime that has since been replaced.
    /// </summary>
    public static MobAdsNetwork? instance
    {
        // Reads as null when the owner is destroyed, has no scene, or belongs to a runtime other
        // than the current one, so OnCreate can treat a stale reference as a free place.
        get => _instance is { Owner: { IsDestroyed: false, Scene: { } scene } } && scene.Runtime == Runtime.Current ? _instance : null;
        set => _instance = value;
    }

    private PlatformServices Services => _services ?? Runtime.Services;
    private IAdNetwork Ads => Services.Ads;

    protected override void OnCreate()
    {
        _services = Runtime.Services;
        if (instance == null)
        {
            // Only the copy that takes over may do this: the fields are static, so a duplicate
            // running it would destroy the ads of the live instance.
            DropLeftoverAds();
            Runtime.KeepAcrossLoads(Owner);
            Services.AnalyticsSdk.Initialize();
            instance = this;
        }
        else
        {
            // Removes the whole owning object, not just this behaviour.
            Scene.Destroy(Owner);
        }
    }

    protected override void OnStart()
    {
        if (instance != null && instance.initialized) return;
        if (string.IsNullOrEmpty(PackageName)) Services.Log.Error("Enter a valid package name in inspector view!");
        else Services.Log.Info("Package Name IS :" + PackageName);
    }

    public void InitializeAds()
    {
        if (initialized) return;
        if (!Services.Device.IsNetworkReachable)
        {
            StartRoutine(InitializeWithTimeDelay());
            return;
        }
        var store = Services.Store;
        // Without a stored answer no mediation consent is passed on at all, which differs from
        // passing a refusal.
        if (store.HasKey(PrefKeys.AdConsent))
        {
            bool granted = store.GetInt(PrefKeys.AdConsent) == 1;
            Ads.SetMediationConsent(granted, granted ? "1" : "0");
        }
        Ads.Initialize(OnAdsInitialized);
        Ads.SetPauseOnBackground(true);
    }

    // Offline: try again every five real seconds, one attempt in flight at a time.
    private IEnumerator InitializeWithTimeDelay()
    {
        // A second offline call within the five seconds ends here, so repeated calls do not pile
        // up retries.
        if (initializedCalled)
        {
            yield return Wait.RealSeconds(0);
            yield break;
        }
        initializedCalled = true;
        yield return Wait.RealSeconds(5);
        // Cleared before the retry, because InitializeAds starts this routine again if the device
        // is still offline; with the flag still set, that new routine would stop at once and the
        // retries would end.
        initializedCalled = false;
        InitializeAds();
    }

    private void OnAdsInitialized()
    {
        // Set before the loads, since showBanner and HideBanner leave the banner alone until it is
        // true.
        initialized = true;
        if (intersitialUsed) LoadInterstitial(0);
        if (bannerUsed) LoadBanner();
        if (rewardedAdUsed) CreateAndLoadRewardedAd();
        // Matches the id 0 loaded above, so the next rotation step goes to index 1.
        interstitialCounter = 0;
    }

    private AdRequest CreateAdRequest()
    {
        var request = new AdRequest().WithKeyword("game");
        // Any answer other than 1 adds the extra, so a player who has not been asked is treated
        // like one who refused.
        if (Services.Store.GetInt(PrefKeys.AdConsent) != 1) request = request.WithExtra("npa", "1");
        return request;
    }

    // Ads made for an instance that is gone would otherwise linger on screen or answer to nobody.
    private static void DropLeftoverAds()
    {
        bannerView?.Destroy();
        interstitial?.Destroy();
        rewardedAd?.Destroy();
        bannerView = null;
        interstitial = null;
        rewardedAd = null;
    }

    private void Info(string line) => Services.Log.Info(line);

    // ---- Banner

    private void LoadBanner()
    {
        bannerView?.Destroy();
        bannerView = Ads.CreateBanner(BannerID, AdSize.SmartBanner, AdPosition.Top);
        // Handlers are attached before Load so that an event raised during the call is not missed.
        bannerView.Loaded += HandleAdLoaded;
        bannerView.FailedToLoad += HandleFailedToReceiveAd;
        bannerView.Opening += HandleAdOpened;
        bannerView.Closed += HandleAdClosed;
        bannerView.LeftApplication += HandleAdLeftApplication;
        bannerView.Load(CreateAdRequest());
    }

    public void showBanner()
    {
        statusOfBanner = BannerStatus.Show;
        if (!initialized) return;
        // A banner shows itself once it has loaded.
        if (bannerView == null) LoadBanner();
        else bannerView.Show();
    }

    public void HideBanner()
    {
        statusOfBanner = BannerStatus.Hide;
        // Before the banner exists only the status is kept; HandleAdLoaded comes back here once
        // loading is done.
        if (initialized && bannerView != null) bannerView.Hide();
    }

    private void HandleAdLoaded(object? sender, EventArgs e)
    {
        Info("HandleAdLoaded event received");
        if (statusOfBanner == BannerStatus.Hide) HideBanner();
        else showBanner();
    }

    private void HandleFailedToReceiveAd(object? sender, AdErrorEventArgs e) =>
        Info("HandleFailedToReceiveAd event received with message: " + e.Message);

    private void HandleAdOpened(object? sender, EventArgs e) => Info("HandleAdOpened event received");

    private void HandleAdClosed(object? sender, EventArgs e) => Info("HandleAdClosed event received");

    private void HandleAdLeftApplication(object? sender, EventArgs e) => Info("HandleAdLeftApplication event received");

    // ---- Interstitials

    private void LoadInterstitial(int id)
    {
        // With no ids the two rules below would hand the load back and forth for ever.
        if (InterstitialIds.Count == 0) return;
        // Neither caller passes such an index with a filled list: OnAdsInitialized passes 0 and
        // LoadNextInterstitial wraps first.
        if (id < 0 || id >= InterstitialIds.Count)
        {
            LoadNextInterstitial();
            return;
        }
        interstitial?.Destroy();
        interstitial = Ads.CreateInterstitial(InterstitialIds[id]);
        Subscribe(interstitial);
        interstitial.Load(CreateAdRequest());
    }

    private void LoadNextInterstitial()
    {
        if (InterstitialIds.Count == 0) return;
        interstitialCounter += 1;
        // With three ids the counter runs 0, 1, 2, then 3 wraps to 0; with a single id the same
        // one is loaded again.
        if (interstitialCounter >= InterstitialIds.Count) interstitialCounter = 0;
        LoadInterstitial(interstitialCounter);
    }

    public void ShowInterstitial()
    {
        // When nothing is loaded this call shows nothing; it only starts loading the next id, for
        // a later call to show.
        if (interstitial != null && interstitial.IsLoaded) interstitial.Show();
        else if (Services.Device.IsNetworkReachable && initialized) LoadNextInterstitial();
    }

    private void Subscribe(IInterstitialAd ad)
    {
        ad.Loaded += HandleInterstitialLoaded;
        ad.FailedToLoad += HandleInterstitialFailedToLoad;
        ad.Opening += HandleInterstitialOpened;
        ad.Closed += HandleInterstitialClosed;
        ad.LeftApplication += HandleInterstitialLeftApplication;
    }

    /// <summary>
    /// Must mirror Subscribe handler for handler. Null is accepted because callers pass the result
    /// of an "as" cast on the sender.
    /// </summary>
    private void Unsubscribe(IInterstitialAd? ad)
    {
        if (ad == null) return;
        ad.Loaded -= HandleInterstitialLoaded;
        ad.FailedToLoad -= HandleInterstitialFailedToLoad;
        ad.Opening -= HandleInterstitialOpened;
        ad.Closed -= HandleInterstitialClosed;
        ad.LeftApplication -= HandleInterstitialLeftApplication;
    }

    private void HandleInterstitialLoaded(object? sender, EventArgs e) => Info("HandleInterstitialLoaded event received");

    private void HandleInterstitialFailedToLoad(object? sender, AdErrorEventArgs e)
    {
        Info("HandleInterstitialFailedToLoad event received with message: " + e.Message);
        // No new load starts here; the next ShowInterstitial that finds nothing loaded moves on to
        // the following id.
        Unsubscribe(sender as IInterstitialAd);
    }

    private void HandleInterstitialOpened(object? sender, EventArgs e) => Info("HandleInterstitialOpened event received");

    private void HandleInterstitialClosed(object? sender, EventArgs e)
    {
        Info("HandleInterstitialClosed event received");
        // Detached first, because LoadNextInterstitial goes on to destroy this ad and nothing it
        // raises then should reach these handlers.
        Unsubscribe(sender as IInterstitialAd);
        LoadNextInterstitial();
    }

    private void HandleInterstitialLeftApplication(object? sender, EventArgs e) => Info("HandleInterstitialLeftApplication event received");

    // ---- Rewarded

    private void CreateAndLoadRewardedAd()
    {
        // The field is simply overwritten, so the closed and failed-to-show handlers detach the
        // old ad before calling this.
        rewardedAd = Ads.CreateRewarded(RewardedVideoId);
        rewardedAd.Loaded += HandleRewardedAdLoaded;
        rewardedAd.FailedToLoad += HandleRewardedAdFailedToLoad;
        rewardedAd.Opening += HandleRewardedAdOpening;
        rewardedAd.FailedToShow += HandleRewardedAdFailedToShow;
        rewardedAd.UserEarnedReward += HandleUserEarnedReward;
        rewardedAd.Closed += HandleRewardedAdClosed;
        rewardedAd.Load(CreateAdRequest());
    }

    private void Unsubscribe(IRewardedAd? ad)
    {
        if (ad == null) return;
        ad.Loaded -= HandleRewardedAdLoaded;
        ad.FailedToLoad -= HandleRewardedAdFailedToLoad;
        ad.Opening -= HandleRewardedAdOpening;
        ad.FailedToShow -= HandleRewardedAdFailedToShow;
        ad.UserEarnedReward -= HandleUserEarnedReward;
        ad.Closed -= HandleRewardedAdClosed;
    }

    /// <summary>
    /// Shows the rewarded ad when one is ready; otherwise runs <paramref name="fail"/> at once and
    /// asks for a new one. Each call replaces the actions of the one before.
    /// </summary>
    public void ShowRewardedAd(Action success, Action fail)
    {
        // Stored before Show, because the reward and failure events read these fields when they
        // arrive.
        successAction = success;
        failAction = fail;
        if (rewardedAd != null && rewardedAd.IsLoaded)
        {
            rewardedAd.Show();
            return;
        }
        // Taken before the reload below, which fills the field and would make the log line appear
        // even when there had been no ad.
        bool existed = rewardedAd != null;
        if (Services.Device.IsNetworkReachable && initialized && rewardedAdUsed) CreateAndLoadRewardedAd();
        failAction?.Invoke();
        if (existed) Info("Rewarded ad is not ready yet");
    }

    private void HandleRewardedAdLoaded(object? sender, EventArgs e) => Info("RewardedAdLoaded event received");

    private void HandleRewardedAdFailedToLoad(object? sender, AdErrorEventArgs e)
    {
        // The fail action is not run here: a ShowRewardedAd call made while the ad was loading has
        // already run it. A later call that finds nothing loaded requests the next ad.
        Unsubscribe(sender as IRewardedAd);
        Info("RewardedAdFailedToLoad event received with message: " + e.Message);
    }

    private void HandleRewardedAdOpening(object? sender, EventArgs e) => Info("RewardedAdOpening event received");

    private void HandleRewardedAdFailedToShow(object? sender, AdErrorEventArgs e)
    {
        Unsubscribe(sender as IRewardedAd);
        // ShowRewardedAd returned after Show without running the fail action, so this is where the
        // caller learns that nothing was shown.
        failAction?.Invoke();
        CreateAndLoadRewardedAd();
        Info("RewardedAdFailedToShow event received with message: " + e.Message);
    }

    private void HandleUserEarnedReward(object? sender, AdReward reward) => successAction?.Invoke();

    // Closing runs neither action: the reward, if any, came with its own event.
    private void HandleRewardedAdClosed(object? sender, EventArgs e)
    {
        Unsubscribe(sender as IRewardedAd);
        CreateAndLoadRewardedAd();
        Info("RewardedAdClosed event received");
    }

    // ---- Store page

    public void RateUs()
    {
        // With a running game the request goes through MenuUi; without one it goes straight to the
        // URL service. Both use PackageName as the listing id.
        if (Runtime.Current is { } runtime) MenuUi.OpenAddress(runtime, "market://details?id=" + PackageName, "the store page");
        else Services.Urls.Open("market://details?id=" + PackageName);
    }
}
