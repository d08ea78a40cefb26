using Jitter2.LinearMath;

namespace Ridgehaul.Platform;

/// <summary>
/// Ray against one mesh triangle, front face only. Points on an edge or corner count as inside
/// (within a hair), so a ray straight down a seam between two triangles hits one of them instead of
/// slipping through both, as an exact test does when rounding puts it a hair outside each.
/// </summary>
internal static class TriangleRay
{
    // In barycentric units, so the same share of any triangle's size.
    private const double EdgeTolerance = 1e-5;

    /// <summary>Distance along the unit <paramref name="direction"/> to the triangle, and its up-side normal.</summary>
    public static bool Cast(in JVector a, in JVector b, in JVector c, in JVector origin, in JVector direction,
        float maxDistance, out float distance, out JVector normal)
    {
        distance = 0f;
        normal = default;
        // Doubles: a wheel ray far from the origin still lands on the right side of a seam.
        double ax = a.X, ay = a.Y, az = a.Z;
        double e1x = b.X - ax, e1y = b.Y - ay, e1z = b.Z - az;
        double e2x = c.X - ax, e2y = c.Y - ay, e2z = c.Z - az;
        double dx = direction.X, dy = direction.Y, dz = direction.Z;

        // Face normal n = e1 x e2 points out of the colliding side.
        double nx = e1y * e2z - e1z * e2y, ny = e1z * e2x - e1x * e2z, nz = e1x * e2y - e1y * e2x;
        double denom = dx * nx + dy * ny + dz * nz;
        double nLength = Math.Sqrt(nx * nx + ny * ny + nz * nz);
        // Back faces pass, and so do rays running along the surface.
        if (!(nLength > 0.0) || denom > -1e-9 * nLength) return false;

        double sx = origin.X - ax, sy = origin.Y - ay, sz = origin.Z - az;
        double t = -(sx * nx + sy * ny + sz * nz) / denom;
        if (t < 0.0 || t >= maxDistance) return false;

        // Barycentric coordinates of the crossing point p = a + u e1 + v e2.
        double px = sx + t * dx, py = sy + t * dy, pz = sz + t * dz;
        double d11 = e1x * e1x + e1y * e1y + e1z * e1z;
        double d12 = e1x * e2x + e1y * e2y + e1z * e2z;
        double d22 = e2x * e2x + e2y * e2y + e2z * e2z;
        double dp1 = px * e1x + py * e1y + pz * e1z;
        double dp2 = px * e2x + py * e2y + pz * e2z;
        double area = d11 * d22 - d12 * d12;
        if (!(area > 0.0)) return false;
        double u = (d22 * dp1 - d12 * dp2) / area;
        double v = (d11 * dp2 - d12 * dp1) / area;
        if (u < -EdgeTolerance || v < -EdgeTolerance || u + v > 1.0 + EdgeTolerance) return false;

        distance = (float)t;
        normal = new JVector((float)(nx / nLength), (float)(ny / nLength), (float)(nz / nLength));
        return true;
    }
}
