namespace Ridgehaul.Platform;

/// <summary>One stored value: an int, or a float kept as its raw bits so it compares and round-trips exactly.</summary>
internal readonly record struct PreferenceValue(bool IsFloat, int Bits)
{
    public static PreferenceValue OfInt(int value) => new(false, value);
    public static PreferenceValue OfFloat(float value) => new(true, BitConverter.SingleToInt32Bits(value));
    public float AsFloat => BitConverter.Int32BitsToSingle(Bits);
}
