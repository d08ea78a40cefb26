using System.Globalization;
using System.Text;
using Ridgehaul.Platform;

namespace Ridgehaul.Tests.Gameplay;

/// <summary>Every active rigid body's place and turn, to the bit, one line each; and where two dumps first part.</summary>
internal static class BodyDump
{
    public static void Append(StringBuilder dump, Runtime runtime)
    {
        foreach (var o in runtime.ActiveScene.ActiveObjects().Where(o => o.GetComponent<RigidBody>() != null))
        {
            var p = o.Transform.Position;
            var q = o.Transform.Rotation;
            dump.AppendLine(string.Join(' ', o.Name, Bits(p.X), Bits(p.Y), Bits(p.Z), Bits(q.X), Bits(q.Y), Bits(q.Z), Bits(q.W)));
        }
    }

    public static string Bits(float f) => BitConverter.SingleToInt32Bits(f).ToString("x8", CultureInfo.InvariantCulture);

    /// <summary>The first three lines that differ, side by side.</summary>
    public static string FirstDifference(string a, string b)
    {
        var left = a.Split('\n');
        var right = b.Split('\n');
        var lines = Enumerable.Range(0, Math.Max(left.Length, right.Length))
            .Where(i => i >= left.Length || i >= right.Length || left[i] != right[i])
            .Take(3)
            .Select(i => $"  {(i < left.Length ? left[i] : "-")}  |  {(i < right.Length ? right[i] : "-")}");
        return string.Join('\n', lines);
    }
}
