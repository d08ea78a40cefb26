using System.Globalization;
using Ridgehaul.Platform;

namespace Ridgehaul;

/// <summary>The big 3, 2, 1 of the respawn countdown, counted in real time from when it shows.</summary>
public sealed class RespawnCountdown : Behaviour
{
    public Text? digits;
    public float seconds = GamePlay.CountdownSeconds;
    private double _shownAt;

    protected override void OnEnable()
    {
        _shownAt = Runtime.Time.RealTime;
        Show();
    }

    protected override void OnFrame() => Show();

    private void Show()
    {
        if (digits == null) return;
        double left = seconds - (Runtime.Time.RealTime - _shownAt);
        digits.Value = Math.Max(1, (int)Math.Ceiling(left)).ToString(CultureInfo.InvariantCulture);
    }
}
