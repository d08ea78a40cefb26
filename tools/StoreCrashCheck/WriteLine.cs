using System.Globalization;

namespace Ridgehaul.Tools.StoreCrashCheck;

/// <summary>
/// One line of the child's protocol: "begin KEY TYPE BITS" before a Set, "ok KEY TYPE BITS" after it returns.
/// BITS is the int itself, or a float's raw bits as an int. Keys contain no spaces.
/// </summary>
internal readonly record struct WriteLine(bool Acked, string Key, bool IsFloat, int Bits)
{
    public string Format() =>
        $"{(Acked ? "ok" : "begin")} {Key} {(IsFloat ? "float" : "int")} {Bits.ToString(CultureInfo.InvariantCulture)}";

    public static bool TryParse(string line, out WriteLine parsed)
    {
        parsed = default;
        string[] parts = line.Split(' ');
        if (parts.Length != 4 || (parts[0] != "ok" && parts[0] != "begin") || (parts[2] != "int" && parts[2] != "float"))
            return false;
        if (!int.TryParse(parts[3], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int bits))
            return false;
        parsed = new WriteLine(parts[0] == "ok", parts[1], parts[2] == "float", bits);
        return true;
    }
}
