namespace Ridgehaul.Platform;

/// <summary>A full-screen ad shown between screens; one load, one show.</summary>
public interface IInterstitialAd : IAd
{
    void Show();

    event EventHandler? LeftApplication;
}
