/*
 * Runs a timed full-screen show on top of the loading and destruction in SimulatedAd. Show needs a
 * finished load; it claims the network's one full-screen slot, fixes the time the reward falls due
 * and builds the overlay. While the ad holds that slot the network calls Tick each frame, which
 * updates the countdown and grants the reward once. Close and Destroy both end in EndShow, which
 * removes the overlay and frees the slot.
 */
using System.Numerics;

namespace Ridgehaul.Platform;

/// <summary>
/// A sample rewarded "video": a full-screen overlay counting down <see cref="RewardSeconds"/> of
/// real time, with a close button from the start. The reward is earned when the countdown ends;
/// closing before that earns nothing. A load serves one show.
/// </summary>
public sealed class SimulatedRewardedAd : SimulatedAd, IRewardedAd
{
    public const string ObjectName = "AdRewarded";
    public const string CloseButtonName = "AdRewardedClose";
    public const string CountdownName = "AdRewardedCountdown";
    public const float RewardSeconds = 5f;
    public const string EarnedText = "Reward earned. You can close the ad.";

    private SceneObject? _overlay;
    private Text? _countdown;
    private double _rewardAt;
    private bool _shown;

    internal SimulatedRewardedAd(SimulatedAdNetwork network, string unitId) : base(network, unitId) { }

    public bool IsShowing { get; private set; }

    /// <summary>Whether the show in progress (or the last one) earned its reward.</summary>
    public bool RewardEarned { get; private set; }

    public event EventHandler<AdErrorEventArgs>? FailedToShow;
    public event EventHandler<AdReward>? UserEarnedReward;

    public void Show()
    {
        if (IsDestroyed) return;
        if (!IsLoaded)
        {
            // After a show with no new load in flight the reason is that the ad was already shown;
            // otherwise it is that none is loaded.
            string why = _shown && !IsLoading ? SimulatedAdNetwork.ShownMessage : SimulatedAdNetwork.NotLoadedMessage;
            Later(0, () => FailedToShow?.Invoke(this, new AdErrorEventArgs(why)));
            return;
        }
        if (!Network.TryTakeScreen(this))
        {
            Later(0, () => FailedToShow?.Invoke(this, new AdErrorEventArgs(SimulatedAdNetwork.AlreadyShowingMessage)));
            return;
        }
        // Uses up the load, so another Show needs a new one.
        IsLoaded = false;
        IsShowing = true;
        RewardEarned = false;
        _shown = true;
        // An absolute real time, independent of frame rate: shown at 12.0, the reward falls due at
        // 17.0.
        _rewardAt = Network.Now + RewardSeconds;
        Build();
        Later(0, RaiseOpening);
    }

    /// <summary>What the close button does.</summary>
    public void Close()
    {
        if (!IsShowing) return;
        EndShow();
        Later(0, RaiseClosed);
    }

    internal override void Tick()
    {
        if (!IsShowing || RewardEarned) return;
        double left = _rewardAt - Network.Now;
        if (left > 1e-9)
        {
            if (_countdown != null) _countdown.Value = CountdownText(left);
            return;
        }
        // Set before the event, so a handler that throws cannot make the next Tick grant the
        // reward again.
        RewardEarned = true;
        if (_countdown != null) _countdown.Value = EarnedText;
        UserEarnedReward?.Invoke(this, new AdReward("Reward", 1));
    }

    private protected override void OnDestroyed()
    {
        // Destroying mid-show frees the screen but raises no Closed.
        if (IsShowing) EndShow();
    }

    /// <summary>
    /// Rounds up, so 4.2 seconds left reads 5; the tiny subtraction stops rounding noise just above
    /// 3 from reading 4.
    /// </summary>
    private static string CountdownText(double secondsLeft) => $"Reward in {(int)Math.Ceiling(secondsLeft - 1e-9)} s";

    private void EndShow()
    {
        IsShowing = false;
        Scene.Destroy(_overlay);
        _overlay = null;
        _countdown = null;
        Network.ReleaseScreen(this);
    }

    private void Build()
    {
        _overlay = Network.CreateOverlay(ObjectName, SimulatedAdNetwork.FullScreenSortOrder);
        var cover = AdWidgets.Cover(_overlay, "AdRewardedPanel");
        AdWidgets.Label(cover, "AdRewardedTitle", "Sample video ad — Ridgehaul", new Vector2(0.5f, 0.38f), 52f, AdWidgets.Light);
        AdWidgets.Label(cover, "AdRewardedNote", "This is a sample ad of the game. Watch to the end to earn the reward.",
            new Vector2(0.5f, 0.48f), 26f, AdWidgets.Muted);
        _countdown = AdWidgets.Label(cover, CountdownName, CountdownText(RewardSeconds), new Vector2(0.5f, 0.6f), 34f, AdWidgets.Light);
        AdWidgets.CloseButton(cover, CloseButtonName, Close);
    }
}
