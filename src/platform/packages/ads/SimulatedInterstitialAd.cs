using System.Numerics;

namespace Ridgehaul.Platform;

/// <summary>
/// A sample interstitial: a full-screen overlay that says plainly it is a sample ad, with a close
/// button that appears after <see cref="CloseDelaySeconds"/> of real time. A load serves one show.
/// </summary>
public sealed class SimulatedInterstitialAd : SimulatedAd, IInterstitialAd
{
    public const string ObjectName = "AdInterstitial";
    public const string CloseButtonName = "AdInterstitialClose";
    public const float CloseDelaySeconds = 2f;

    private SceneObject? _overlay;
    private SceneObject? _close;

    internal SimulatedInterstitialAd(SimulatedAdNetwork network, string unitId) : base(network, unitId) { }

    public bool IsShowing { get; private set; }

    // The sample has no landing page to leave for.
    public event EventHandler? LeftApplication { add { } remove { } }

    public void Show()
    {
        if (IsDestroyed) return;
        if (!IsLoaded)
        {
            Network.Log.Error($"ads: interstitial '{UnitId}' is not ready to be shown.");
            return;
        }
        if (!Network.TryTakeScreen(this))
        {
            Network.Log.Error($"ads: interstitial '{UnitId}' not shown: {SimulatedAdNetwork.AlreadyShowingMessage}");
            return;
        }
        IsLoaded = false;
        IsShowing = true;
        Build();
        Later(0, RaiseOpening);
        Later(CloseDelaySeconds, () =>
        {
            if (IsShowing) _close?.SetActive(true);
        });
    }

    /// <summary>What the close button does.</summary>
    public void Close()
    {
        if (!IsShowing) return;
        EndShow();
        Later(0, RaiseClosed);
    }

    private protected override void OnDestroyed()
    {
        if (IsShowing) EndShow();
    }

    private void EndShow()
    {
        IsShowing = false;
        Scene.Destroy(_overlay);
        _overlay = null;
        _close = null;
        Network.ReleaseScreen(this);
    }

    private void Build()
    {
        _overlay = Network.CreateOverlay(ObjectName, SimulatedAdNetwork.FullScreenSortOrder);
        var cover = AdWidgets.Cover(_overlay, "AdInterstitialPanel");
        AdWidgets.Label(cover, "AdInterstitialTitle", "Sample ad", new Vector2(0.5f, 0.4f), 56f, AdWidgets.Light);
        AdWidgets.Label(cover, "AdInterstitialNote", "This is a sample ad of Ridgehaul. No ad network was contacted.",
            new Vector2(0.5f, 0.52f), 28f, AdWidgets.Muted);
        _close = AdWidgets.CloseButton(cover, CloseButtonName, Close);
        _close.SetActive(false);
    }
}
