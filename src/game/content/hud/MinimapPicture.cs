/*
 * Paints small RGBA pictures into plain byte arrays, four bytes a pixel with the top row first.
 * Road lays two strokes along the course, and Stroke builds each from overlapping discs placed
 * through MinimapProjection. Arrow instead tests each pixel centre against a shape in the unit
 * square. Both end in Put, which overwrites and never blends, so the order of painting decides
 * what shows.
 */
using System.Numerics;

namespace Ridgehaul.Content;

/// <summary>The minimap's pictures, painted once: the road from the course data, and the vehicle's arrow.</summary>
public static class MinimapPicture
{
    public const int RoadSize = 256;

    /// <summary>The road as a light line with a dark edge on a clear background, RGBA.</summary>
    public static byte[] Road(MinimapProjection view, IReadOnlyList<Vector3> road, int size = RoadSize)
    {
        var rgba = new byte[size * size * 4];
        // Edge first, then the road over it, so crossings stay readable.
        Stroke(rgba, size, view, road, 3.2f, new Vector4(0.05f, 0.06f, 0.1f, 0.9f));
        // Radii are in pixels whatever the size, so 1.8 over 3.2 leaves about 1.4 pixels of dark
        // edge on each side.
        Stroke(rgba, size, view, road, 1.8f, new Vector4(0.93f, 0.86f, 0.7f, 1f));
        return rgba;
    }

    /// <summary>An arrow pointing up, bright blue with a dark rim, RGBA.</summary>
    public static byte[] Arrow(int size = 48)
    {
        var rgba = new byte[size * size * 4];
        var tip = new Vector2(0.5f, 0.06f);
        var left = new Vector2(0.12f, 0.94f);
        var right = new Vector2(0.88f, 0.94f);
        // The notch lies above the two rear corners, since y grows downwards. It makes the outline
        // concave, hence the two triangles sharing the line from tip to notch.
        var notch = new Vector2(0.5f, 0.72f);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                var p = new Vector2((x + 0.5f) / size, (y + 0.5f) / size);
                bool inside = (InTriangle(p, tip, left, notch) || InTriangle(p, tip, notch, right));
                if (!inside) continue;
                // The shared line from tip to notch is left out, or a dark stripe would run down
                // the middle. Distances are fractions of the picture, so 0.08 is just under 4
                // pixels at size 48.
                float rim = MathF.Min(Edge(p, tip, left), MathF.Min(Edge(p, right, tip), MathF.Min(Edge(p, left, notch), Edge(p, notch, right))));
                var c = rim < 0.08f ? new Vector4(0.05f, 0.06f, 0.1f, 1f) : new Vector4(0.35f, 0.85f, 1f, 1f);
                Put(rgba, size, x, y, c);
            }
        return rgba;
    }

    private static void Stroke(byte[] rgba, int size, MinimapProjection view, IReadOnlyList<Vector3> road, float radius, Vector4 c)
    {
        // Starts at 1 because each pass joins a point to the one before; fewer than two points
        // leave the picture clear.
        for (int i = 1; i < road.Count; i++)
        {
            var a = view.ToMap(road[i - 1]) * size;
            var b = view.ToMap(road[i]) * size;
            // Discs sit at most half a radius apart so the line has no gaps: 10 pixels at radius
            // 3.2 gives 6.25, rounded up to 7 steps. The minimum of 1 avoids dividing by zero when
            // two points coincide.
            int steps = Math.Max(1, (int)MathF.Ceiling(Vector2.Distance(a, b) / (radius * 0.5f)));
            for (int s = 0; s <= steps; s++) Disc(rgba, size, Vector2.Lerp(a, b, s / (float)steps), radius, c);
        }
    }

    private static void Disc(byte[] rgba, int size, Vector2 centre, float radius, Vector4 c)
    {
        // The box is clipped to the picture because Put does no bounds check and a road point may
        // lie on the border.
        int x0 = Math.Max(0, (int)(centre.X - radius)), x1 = Math.Min(size - 1, (int)(centre.X + radius));
        int y0 = Math.Max(0, (int)(centre.Y - radius)), y1 = Math.Min(size - 1, (int)(centre.Y + radius));
        float r2 = radius * radius;
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                float dx = x + 0.5f - centre.X, dy = y + 0.5f - centre.Y;
                if (dx * dx + dy * dy <= r2) Put(rgba, size, x, y, c);
            }
    }

    private static void Put(byte[] rgba, int size, int x, int y, Vector4 c)
    {
        // Colour parts must be within 0..1; the cast drops the fraction, so 0.9 becomes 229.
        int i = (y * size + x) * 4;
        rgba[i] = (byte)(c.X * 255f);
        rgba[i + 1] = (byte)(c.Y * 255f);
        rgba[i + 2] = (byte)(c.Z * 255f);
        rgba[i + 3] = (byte)(c.W * 255f);
    }

    private static bool InTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        float d1 = Cross(p, a, b), d2 = Cross(p, b, c), d3 = Cross(p, c, a);
        bool neg = d1 < 0 || d2 < 0 || d3 < 0, pos = d1 > 0 || d2 > 0 || d3 > 0;
        // Mixed signs mean outside. Either winding works, and a point on an edge counts as inside,
        // so the arrow's halves meet without a gap.
        return !(neg && pos);
    }

    /// <summary>
    /// Twice the signed area of the triangle p, a, b; its sign tells the side of the line, and
    /// dividing by the length of ab gives the distance.
    /// </summary>
    private static float Cross(Vector2 p, Vector2 a, Vector2 b) => (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);

    /// <summary>Distance from p to the line through a and b.</summary>
    private static float Edge(Vector2 p, Vector2 a, Vector2 b) => MathF.Abs(Cross(p, a, b)) / MathF.Max(1e-6f, Vector2.Distance(a, b));
}
