namespace Ridgehaul.Platform;

/// <summary>
/// A full-screen video that earns a reward when watched to the end. Closing it early earns
/// nothing; showing it when it cannot be shown raises <see cref="FailedToShow"/>.
/// </summary>
public interface IRewardedAd : IAd
{
    void Show();

    event EventHandler<AdErrorEventArgs>? FailedToShow;
    event EventHandler<AdReward>? UserEarnedReward;
}
