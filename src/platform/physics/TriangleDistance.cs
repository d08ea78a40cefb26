using Jitter2.LinearMath;

namespace Ridgehaul.Platform;

/// <summary>How far a point is from a triangle (its nearest point on the face, an edge or a corner).</summary>
internal static class TriangleDistance
{
    /// <summary>The squared distance, in doubles so that a course far from the origin keeps its millimetres.</summary>
    public static double Squared(in JVector point, in JVector a, in JVector b, in JVector c)
    {
        double abx = (double)b.X - a.X, aby = (double)b.Y - a.Y, abz = (double)b.Z - a.Z;
        double acx = (double)c.X - a.X, acy = (double)c.Y - a.Y, acz = (double)c.Z - a.Z;
        double apx = (double)point.X - a.X, apy = (double)point.Y - a.Y, apz = (double)point.Z - a.Z;

        // Worked out by the region of the triangle's plane the point falls in: a corner, an edge or the face.
        double d1 = abx * apx + aby * apy + abz * apz;
        double d2 = acx * apx + acy * apy + acz * apz;
        if (d1 <= 0.0 && d2 <= 0.0) return apx * apx + apy * apy + apz * apz;

        double bpx = (double)point.X - b.X, bpy = (double)point.Y - b.Y, bpz = (double)point.Z - b.Z;
        double d3 = abx * bpx + aby * bpy + abz * bpz;
        double d4 = acx * bpx + acy * bpy + acz * bpz;
        if (d3 >= 0.0 && d4 <= d3) return bpx * bpx + bpy * bpy + bpz * bpz;

        double vc = d1 * d4 - d3 * d2;
        if (vc <= 0.0 && d1 >= 0.0 && d3 <= 0.0)
        {
            double t = d1 / (d1 - d3);
            return Squared(apx - t * abx, apy - t * aby, apz - t * abz);
        }

        double cpx = (double)point.X - c.X, cpy = (double)point.Y - c.Y, cpz = (double)point.Z - c.Z;
        double d5 = abx * cpx + aby * cpy + abz * cpz;
        double d6 = acx * cpx + acy * cpy + acz * cpz;
        if (d6 >= 0.0 && d5 <= d6) return cpx * cpx + cpy * cpy + cpz * cpz;

        double vb = d5 * d2 - d1 * d6;
        if (vb <= 0.0 && d2 >= 0.0 && d6 <= 0.0)
        {
            double t = d2 / (d2 - d6);
            return Squared(apx - t * acx, apy - t * acy, apz - t * acz);
        }

        double va = d3 * d6 - d5 * d4;
        if (va <= 0.0 && d4 - d3 >= 0.0 && d5 - d6 >= 0.0)
        {
            double t = (d4 - d3) / (d4 - d3 + (d5 - d6));
            return Squared(bpx - t * (c.X - (double)b.X), bpy - t * (c.Y - (double)b.Y), bpz - t * (c.Z - (double)b.Z));
        }

        double sum = va + vb + vc;
        if (!(sum > 0.0)) return 0.0;
        double v = vb / sum, w = vc / sum;
        return Squared(apx - v * abx - w * acx, apy - v * aby - w * acy, apz - v * abz - w * acz);
    }

    private static double Squared(double x, double y, double z) => x * x + y * y + z * z;
}
