using System.Globalization;
using Ridgehaul.Platform;

namespace Ridgehaul;

/// <summary>Fills an end-of-run panel's figures when it shows: coins earned and time left.</summary>
public sealed class RunSummary : Behaviour
{
    public Text? coinsEarned;
    public Text? timeLeft;

    protected override void OnEnable()
    {
        int paid = CustomRun.Current != null ? 0 : 2 * GamePlay.coins;
        if (coinsEarned != null) coinsEarned.Value = "+" + paid.ToString(CultureInfo.InvariantCulture);
        if (timeLeft != null) timeLeft.Value = GamePlay.TimerText(MathF.Max(0f, GamePlay.startTime));
    }
}
