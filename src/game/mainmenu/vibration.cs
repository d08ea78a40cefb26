using Ridgehaul.Platform;

namespace Ridgehaul;

/// <summary>The haptics switch every pulse in the game tests, and the vibration slider that sets it.</summary>
public sealed class vibration : Behaviour
{
    /// <summary>Haptics on; false until a vibration component has started.</summary>
    public static bool vib;

    protected override void OnStart()
    {
        var store = Runtime.Services.Store;
        if (!store.HasKey(PrefKeys.VibrationLevel))
        {
            store.SetFloat(PrefKeys.VibrationLevel, 1f);
            vib = true;
        }
        // Only the slider's far end counts as on.
        vib = store.GetFloat(PrefKeys.VibrationLevel) == 1f;
    }

    public void SliderValueChanged(float value)
    {
        if (value == 1f)
        {
            vib = true;
            Runtime.Services.Haptics.Pulse(HapticKind.MediumImpact);
            Runtime.Log.Error("vibvibvib");
        }
        else if (value < 1f)
        {
            vib = false;
        }
        Runtime.Services.Store.SetFloat(PrefKeys.VibrationLevel, value);
    }
}
