using System.Collections;
using Ridgehaul.Platform;

namespace Ridgehaul;

// Continue by a rewarded ad, the interstitial after a win or fail screen, and the rate-us prompt.
public sealed partial class GamePlay
{
    public const float InterstitialDelaySeconds = 0.07f;
    public const float AdRearmSeconds = 3f;
    public const int RateUsEvery = 3;

    public void watchadbtn() => WATCpanel?.SetActive(true);
    public void watcyes() => StartRoutine(watc());
    public void watcnobtn() => WATCpanel?.SetActive(false);
    public void nointernetok() => nointernetconnected?.SetActive(false);
    public void noad() => noadavailable?.SetActive(false);
    public void rateusno() => rateuspopup?.SetActive(false);

    private IEnumerator watc()
    {
        yield return Wait.EndOfFrame;
        if (Vehicle != null)
        {
            Vehicle.CutGas = false;
            Vehicle.ChangingGear = false;
        }
        Runtime.Audio.ListenerVolume = 0f;
        if (ButtonSound != null) ButtonSound.IgnoreListenerVolume = true;
        if (LevelFailSound != null) LevelFailSound.IgnoreListenerVolume = false;
        if (Runtime.Services.Device.IsNetworkReachable)
        {
            SetTimeScale(1f);
            if (ButtonSound != null) ButtonSound.IgnoreListenerVolume = true;
            if (LevelFailSound != null) LevelFailSound.IgnoreListenerVolume = false;
            if (MobAdsNetwork.instance is { } ads) ads.ShowRewardedAd(reward, failedad);
            else failedad();
        }
        else
        {
            nointernetconnected?.SetActive(true);
        }
    }

    private void reward()
    {
        LevelFailPanel?.SetActive(false);
        WATCpanel?.SetActive(false);
        SetTimeScale(1f);
        StartRoutine(rewardgiven());
    }

    private IEnumerator rewardgiven()
    {
        yield return Wait.EndOfFrame;
        if (leveln <= LastLevel) lives = 4;
        Records?.Continued();
        AnalyticsVireo.EventReportAds(analyticsScenes.GamePlay, analyticsAdsEvents.RewardGiven);
        startTime = savedtime;
        timernull = true;
        losecheck = false;
        RunFailed = false;
        Heard(true);
        if (LevelFailSound != null) LevelFailSound.Volume = 0f;
        Runtime.Audio.ListenerVolume = 1f;
        restartlevel();
        StartRoutine(adcheckok());
    }

    private IEnumerator adcheckok()
    {
        yield return Wait.RealSeconds(AdRearmSeconds);
        adcheck = true;
        if (LevelFailSound != null) LevelFailSound.Volume = volumed.soundvol;
    }

    private void failedad()
    {
        Runtime.Audio.ListenerVolume = 0f;
        if (ButtonSound != null) ButtonSound.IgnoreListenerVolume = true;
        if (LevelFailSound != null) LevelFailSound.IgnoreListenerVolume = false;
        LevelFailPanel?.SetActive(true);
        WATCpanel?.SetActive(true);
        noadavailable?.SetActive(true);
    }

    private IEnumerator winads()
    {
        yield return Wait.RealSeconds(InterstitialDelaySeconds);
        Heard(false);
        if (adcheck)
        {
            MobAdsNetwork.instance?.ShowInterstitial();
            adcheck = false;
        }
    }

    public void CheckForRateUs()
    {
        if (Store.GetInt(PrefKeys.RatedUs) != 0) return;
        Store.SetInt(PrefKeys.WinsTowardsRating, Store.GetInt(PrefKeys.WinsTowardsRating) + 1);
        CountForRateUs = Store.GetInt(PrefKeys.WinsTowardsRating);
        if (CountForRateUs == RateUsEvery)
        {
            CountForRateUs = 0;
            Store.SetInt(PrefKeys.WinsTowardsRating, 0);
            rateuspopup?.SetActive(true);
        }
    }

    public void rateusyes()
    {
        MobAdsNetwork.instance?.RateUs();
        rateuspopup?.SetActive(false);
        Store.SetInt(PrefKeys.RatedUs, 1);
    }
}
