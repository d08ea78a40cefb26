using System.Collections;
using Ridgehaul.Platform;

namespace Ridgehaul;

// Continue by a rewarded ad, the interstitial after a win or fail screen, and the rate-us prompt.
public sealed partial class GamePlay
{
    public const float InterstitialDelaySeconds = 0.07f;
    public const float AdRearmSeconds = 3f;
    public const int RateUsEvery = 3;

    /// <summary>Asks whether to watch a video to continue.</summary>
    public void watchadbtn() => WATCpanel?.SetActive(true);
    /// <summary>Plays the video; when it pays out, the run goes on from the respawn point with the level's full time.</summary>
    public void watcyes() => StartRoutine(watc());
    /// <summary>Declines the video.</summary>
    public void watcnobtn() => WATCpanel?.SetActive(false);
    /// <summary>Closes the "no internet" panel.</summary>
    public void nointernetok() => nointernetconnected?.SetActive(false);
    /// <summary>Closes the "no video available" panel.</summary>
    public void noad() => noadavailable?.SetActive(false);
    /// <summary>Declines to rate, for now.</summary>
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

    /// <summary>Counts a win towards asking for a rating, and asks every third one until the player has rated.</summary>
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

    /// <summary>Opens the rating page and never asks again.</summary>
    public void rateusyes()
    {
        MobAdsNetwork.instance?.RateUs();
        rateuspopup?.SetActive(false);
        Store.SetInt(PrefKeys.RatedUs, 1);
    }
}
