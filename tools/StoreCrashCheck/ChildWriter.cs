using System.Text;
using Ridgehaul.Platform;

namespace Ridgehaul.Tools.StoreCrashCheck;

/// <summary>The process that gets killed: writes random values to the store until it dies.</summary>
internal static class ChildWriter
{
    // A small pool so keys are overwritten often; "Coins"/"coins" checks case stays distinct on disk.
    private static readonly string[] Keys = BuildKeys();

    private static readonly float[] EdgeFloats =
    [
        -0.0f, 0.0f, float.Epsilon, float.MaxValue, float.MinValue, float.NaN,
        float.PositiveInfinity, float.NegativeInfinity, 0.1f, 1e-40f,
    ];

    public static int Run(string path, int seed)
    {
        var store = new FilePreferenceStore(path, new StderrLog(), () => DateTime.Now);
        var stdout = Console.OpenStandardOutput();
        if (store.SetAsidePath != null)
            Emit(stdout, "setaside " + store.SetAsidePath);

        var rng = new Random(seed);
        while (true)
        {
            string key = Keys[rng.Next(Keys.Length)];
            bool isFloat = rng.Next(2) == 0;
            int bits = isFloat ? NextFloatBits(rng) : NextInt(rng);

            Emit(stdout, new WriteLine(false, key, isFloat, bits).Format());
            if (isFloat)
                store.SetFloat(key, BitConverter.Int32BitsToSingle(bits));
            else
                store.SetInt(key, bits);
            Emit(stdout, new WriteLine(true, key, isFloat, bits).Format());
        }
    }

    private static void Emit(Stream stdout, string line)
    {
        // One write per line so the pipe gets it whole; the parent drops any torn tail anyway.
        stdout.Write(Encoding.UTF8.GetBytes(line + "\n"));
        stdout.Flush();
    }

    private static int NextInt(Random rng) => rng.Next(4) switch
    {
        0 => rng.Next(-3, 4),
        1 => rng.Next(4) switch { 0 => int.MinValue, 1 => int.MaxValue, 2 => -1, _ => 0 },
        _ => (int)(uint)rng.NextInt64(0, 1L << 32),
    };

    private static int NextFloatBits(Random rng)
    {
        float f = rng.Next(3) == 0
            ? EdgeFloats[rng.Next(EdgeFloats.Length)]
            : BitConverter.Int32BitsToSingle((int)(uint)rng.NextInt64(0, 1L << 32));
        // The store keeps NaN but not its payload, so only the standard NaN is sent.
        if (float.IsNaN(f))
            f = float.NaN;
        return BitConverter.SingleToInt32Bits(f);
    }

    private static string[] BuildKeys()
    {
        var keys = new List<string> { "coins", "Coins", "volume", "best_time", "ключ", "tr\u00fcck" };
        for (int i = 0; i < 18; i++)
            keys.Add("level" + i.ToString("00", System.Globalization.CultureInfo.InvariantCulture));
        return keys.ToArray();
    }
}
