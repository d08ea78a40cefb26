namespace Ridgehaul.Platform;

/// <summary>A strip along one edge of the screen. It shows itself once loaded unless hidden.</summary>
public interface IBannerAd : IAd
{
    AdSize Size { get; }
    AdPosition Position { get; }

    void Show();
    void Hide();

    event EventHandler? LeftApplication;
}
