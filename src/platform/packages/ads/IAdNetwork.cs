namespace Ridgehaul.Platform;

/// <summary>The ad network the game shows its banner, interstitials and rewarded ads through.</summary>
public interface IAdNetwork
{
    /// <summary>Whether initialisation has completed.</summary>
    bool Initialized { get; }

    /// <summary>Starts the network; <paramref name="onComplete"/> runs on the main thread once it is ready.</summary>
    void Initialize(Action onComplete);

    /// <summary>Whether the game pauses while an ad has taken over the screen.</summary>
    void SetPauseOnBackground(bool pause);

    /// <summary>The player's consent, passed to every mediation partner: granted or not, and its text form.</summary>
    void SetMediationConsent(bool granted, string consentText);

    IBannerAd CreateBanner(string unitId, AdSize size, AdPosition position);
    IInterstitialAd CreateInterstitial(string unitId);
    IRewardedAd CreateRewarded(string unitId);
}
