using System.Numerics;

namespace Ridgehaul.Content;

/// <summary>
/// A course's road laid out on the world map: samples every <see cref="Step_m"/> metres from a
/// little behind the start spot to the road's end, with heading, centre height, grade and cross
/// slope. Heights follow the hills, smoothed and held to the course's grade limit; near the start
/// the road lies exactly on the spot's pad.
/// </summary>
public sealed class CoursePath
{
    public const float Step_m = 2f;
    /// <summary>The road begins this far behind the start spot, so the vehicle does not stand on its very end.</summary>
    public const float Behind_m = 8f;
    /// <summary>Up to here the road is the pad's plane and nothing else.</summary>
    public const float Pinned_m = WorldMap.PadCore_m - 1f;
    private const float CrossFade_m = 20f;
    private const float BridgeApron_m = 6f;

    public CoursePath(CourseData course, StartSpot spot)
    {
        Course = course;
        Spot = spot;
        HalfWidth_m = course.RoadHalfWidth_m;
        float length = course.Length_m;
        int count = (int)MathF.Floor((length + Behind_m) / Step_m) + 1;
        S = new float[count];
        Centre = new Vector2[count];
        Dir = new Vector2[count];
        Height = new float[count];
        Grade = new float[count];
        Cross = new float[count];

        // Walk the segments from the spot, then shift back so index 0 is Behind_m behind it.
        float yaw = spot.Angles_deg.Y * MathF.PI / 180f;
        var start = new Vector2(spot.Position_m.X, spot.Position_m.Z) - new Vector2(MathF.Sin(yaw), MathF.Cos(yaw)) * Behind_m;
        var p = start;
        int seg = -1;
        float segLeft = Behind_m; // the stretch behind the spot is straight
        float turnPerMetre = 0f;
        for (int k = 0; k < count; k++)
        {
            S[k] = k * Step_m - Behind_m;
            Centre[k] = p;
            Dir[k] = new Vector2(MathF.Sin(yaw), MathF.Cos(yaw));
            float go = Step_m;
            while (go > 0f)
            {
                if (segLeft <= 0f)
                {
                    seg++;
                    if (seg >= course.Road.Count) { segLeft = float.PositiveInfinity; turnPerMetre = 0f; continue; }
                    var sg = course.Road[seg];
                    segLeft = sg.Length_m;
                    turnPerMetre = sg.IsArc ? sg.Turn_deg * MathF.PI / 180f / sg.Length_m : 0f;
                }
                float d = MathF.Min(go, segLeft);
                // Midpoint heading keeps arcs on their radius.
                float mid = yaw + turnPerMetre * d * 0.5f;
                p += new Vector2(MathF.Sin(mid), MathF.Cos(mid)) * d;
                yaw += turnPerMetre * d;
                go -= d;
                segLeft -= d;
            }
        }

        var raw = new float[count];
        int pinned = 0;
        while (pinned < count && S[pinned] <= Pinned_m) pinned++;
        // On the pad the road is this level's own start plane, even where another level's pad sits close by.
        for (int k = 0; k < count; k++)
            raw[k] = k < pinned ? WorldMap.PadPlane(spot, Centre[k].X, Centre[k].Y) : WorldMap.Height(Centre[k].X, Centre[k].Y);
        var h = Smooth(raw, pinned, 10f);
        // A little under the limit, so the smoothing after it cannot carry a sample over.
        float g = MathF.Tan((course.MaxGrade_deg - 0.4f) * MathF.PI / 180f) * Step_m;
        // Bridges lie level (with a few metres either side), so their rails and the river under them are level too.
        var level = new bool[count];
        foreach (var sf in course.Surfaces)
            if (sf.Kind == "bridge")
                for (int k = 0; k < count; k++)
                    if (S[k] >= sf.From_m - BridgeApron_m && S[k] <= sf.To_m + BridgeApron_m) level[k] = true;
        for (int k = Math.Max(pinned, 1); k < count; k++)
            h[k] = level[k] ? h[k - 1] : Math.Clamp(h[k], h[k - 1] - g, h[k - 1] + g);
        Height = Smooth(h, pinned, 4f);
        for (int k = 0; k < count; k++)
        {
            int a = Math.Max(0, k - 1), b = Math.Min(count - 1, k + 1);
            Grade[k] = (Height[b] - Height[a]) / ((b - a) * Step_m);
        }

        var up = Vector3.Transform(Vector3.UnitY, spot.Rotation);
        for (int k = 0; k < count; k++)
        {
            var r = Right(k);
            float padCross = -(up.X * r.X + up.Z * r.Y) / up.Y;
            float fade = Math.Clamp(1f - (S[k] - Pinned_m) / CrossFade_m, 0f, 1f);
            Cross[k] = padCross * fade;
        }
    }

    public CourseData Course { get; }
    public StartSpot Spot { get; }
    public float HalfWidth_m { get; }
    /// <summary>Distance from the start spot (negative behind it).</summary>
    public float[] S { get; }
    public Vector2[] Centre { get; }
    public Vector2[] Dir { get; }
    public float[] Height { get; }
    /// <summary>Rise per metre along the road.</summary>
    public float[] Grade { get; }
    /// <summary>Rise per metre to the right of the road.</summary>
    public float[] Cross { get; }

    public int Count => S.Length;

    public Vector2 Right(int k) => new(Dir[k].Y, -Dir[k].X);

    public float Yaw_deg(int k) => MathF.Atan2(Dir[k].X, Dir[k].Y) * 180f / MathF.PI;

    /// <summary>The sample nearest to a distance along the road.</summary>
    public int IndexAt(float s) => Math.Clamp((int)MathF.Round((s + Behind_m) / Step_m), 0, Count - 1);

    /// <summary>Road surface at a distance along the road and an offset to the right.</summary>
    public Vector3 Point(float s, float offset)
    {
        int k = IndexAt(s);
        float along = s - S[k];
        var c = Centre[k] + Dir[k] * along + Right(k) * offset;
        return new Vector3(c.X, Height[k] + Grade[k] * along + Cross[k] * offset, c.Y);
    }

    /// <summary>Road centre line in the world, one point per sample.</summary>
    public Vector3[] CentreLine()
    {
        var line = new Vector3[Count];
        for (int k = 0; k < Count; k++) line[k] = new Vector3(Centre[k].X, Height[k], Centre[k].Y);
        return line;
    }

    // Gaussian smoothing that leaves the first `keep` samples as they are.
    private static float[] Smooth(float[] v, int keep, float sigma_m)
    {
        int n = v.Length, reach = (int)MathF.Ceiling(2.5f * sigma_m / Step_m);
        var o = (float[])v.Clone();
        for (int k = keep; k < n; k++)
        {
            double sum = 0, wsum = 0;
            for (int j = Math.Max(0, k - reach); j <= Math.Min(n - 1, k + reach); j++)
            {
                float d = (j - k) * Step_m;
                double w = Math.Exp(-d * d / (2.0 * sigma_m * sigma_m));
                sum += w * v[j];
                wsum += w;
            }
            o[k] = (float)(sum / wsum);
        }
        return o;
    }
}
