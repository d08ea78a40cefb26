namespace Ridgehaul;

/// <summary>Rewarded-ad outcomes and ad kinds.</summary>
public enum analyticsAdsEvents
{
    Banner = 0,
    Interstitial = 1,
    RewardedAdShown = 2,
    RewardGiven = 3,
    RewardFail = 4,
}
