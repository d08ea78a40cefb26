using System.Globalization;
using Ridgehaul.Platform;

namespace Ridgehaul;

/// <summary>Shows a slider's value beside it: a percentage, or on/off for a switch-like slider.</summary>
public sealed class SliderReadout : Behaviour
{
    public Slider slider = null!;
    public Text text = null!;

    /// <summary>On only at the slider's far end, the way the vibration setting reads it.</summary>
    public bool onOff;

    protected override void OnFrame() =>
        text.Value = onOff
            ? (slider.Value == slider.Max ? "On" : "Off")
            : ((int)MathF.Round(slider.Value * 100f)).ToString(CultureInfo.InvariantCulture) + "%";
}
