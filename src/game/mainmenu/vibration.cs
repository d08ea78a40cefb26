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
        vib = StoredValue(store) == 1f;
    }

    /// <summary>
    /// The stored switch brought into the slider's range (NaN reads as off) and written back when
    /// it was outside, so the slider, the switch and the next start all read the same value.
    /// </summary>
    public static float StoredValue(IPreferenceStore store)
    {
        float stored = store.GetFloat(PrefKeys.VibrationLevel);
        float value = float.IsNaN(stored) ? 0f : Math.Clamp(stored, 0f, 1f);
        if (store.HasKey(PrefKeys.VibrationLevel) && !value.Equals(stored)) store.SetFloat(PrefKeys.VibrationLevel, value);
        return value;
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
