using System.Numerics;

namespace Ridgehaul.Content;

/// <summary>
/// The ground of one course: the world map with the course's road cut and filled into it (flat
/// across, a shoulder either side, then banks blending back into the hills), a ravine under each
/// bridge, and a hollow under each pond.
/// </summary>
public sealed class CourseTerrain
{
    /// <summary>The ground lies this far under the road surface, so the road is what the wheels meet.</summary>
    public const float Under_m = 0.3f;
    public const float Shoulder_m = 3f;
    public const float Bank_m = 14f;
    public const float RavineDepth_m = 4.2f;
    public const float RavineWaterBelowDeck_m = 2.6f;
    public const float PondDepth_m = 1.6f;
    /// <summary>How far the water of a pond reaches beyond its radius, hidden under the bank.</summary>
    public const float PondRim_m = 1.8f;
    /// <summary>Half the width of the river under a bridge, measured along the road: the deck spans it with a dry bank at each end.</summary>
    public const float RiverHalfWidth_m = 8f;
    /// <summary>How far the river runs out either side of the road before its banks close round it.</summary>
    public const float RiverReach_m = 22f;
    /// <summary>Half the flat bed of a gorge along the road; from there its banks climb to the bridge's ends.</summary>
    private const float RavineBed_m = 3f;
    private const float Cell_m = 16f;

    private readonly Dictionary<(int, int), List<int>> _grid = new();
    private readonly List<Pond> _ponds = new();
    private readonly List<Ravine> _ravines = new();
    private readonly List<Pad> _pads = new();

    /// <summary>How much wider than the shoulder the level ground runs beside the road round the finish.</summary>
    public const float Yard_m = 24f;
    private const float YardBefore_m = 45f, YardRamp_m = 15f;
    private const float FinishNear_m = 140f;
    private readonly Vector2 _finish;
    // Where the yard starts rising along the road; summed from the segments once, not per height asked.
    private readonly float _yardFrom_m;

    // 0 along most of the road, 1 from a little before the finish to the road's end.
    private float YardShare(float s) => Smooth((s - _yardFrom_m) / YardRamp_m);

    public CourseTerrain(CoursePath path)
    {
        Path = path;
        _yardFrom_m = path.Course.Finish_m - YardBefore_m;
        var fp = path.Point(path.Course.Finish_m, 0f);
        _finish = new Vector2(fp.X, fp.Z);
        for (int k = 0; k < path.Count; k++)
        {
            var key = CellOf(path.Centre[k]);
            if (!_grid.TryGetValue(key, out var list)) _grid[key] = list = new List<int>();
            list.Add(k);
        }
        foreach (var sf in path.Course.Surfaces)
        {
            if (sf.Kind != "bridge") continue;
            float mid = (sf.From_m + sf.To_m) * 0.5f;
            int k = path.IndexAt(mid);
            var p = path.Point(mid, 0f);
            _ravines.Add(new Ravine(new Vector2(p.X, p.Z), path.Dir[k], (sf.To_m - sf.From_m) * 0.5f, p.Y));
        }
        foreach (var item in path.Course.Items)
        {
            if (item.Type != "water") continue;
            var c = ItemGround(item);
            // The water stands at the lowest point of the rim, so it never hangs above the ground.
            float level = float.PositiveInfinity;
            for (int i = 0; i < 24; i++)
            {
                float a = i * MathF.Tau / 24f;
                var rim = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * (item.Radius_m + PondRim_m);
                level = MathF.Min(level, Height(rim.X, rim.Y));
            }
            _ponds.Add(new Pond(c, item.Radius_m, level - 0.3f));
        }
        AddPads();
    }

    public CoursePath Path { get; }

    private void AddPads()
    {
        // Guns, barrels and side gantries stand on a small level pad, so on a steep bank they neither
        // float on the low side nor sink on the high one. The pad fades out a metre short of the road.
        foreach (var item in Path.Course.Items)
        {
            float r0 = item.Type switch
            {
                "cannon" or "launcher" or "aircannon" => 1.6f,
                "barrel" => 0.75f * MathF.Sqrt(Math.Max(0, item.Count - 1)) + 0.6f,
                "pendulum" when !item.Across => 2.1f,
                _ => 0f,
            };
            if (r0 <= 0f) continue;
            var c = ItemGround(item);
            float room = DistanceToRoad(c) - Path.HalfWidth_m - 1f - r0;
            if (room <= 0.2f) continue;
            _pads.Add(new Pad(c, r0, MathF.Min(3f, room), Height(c.X, c.Y)));
        }
    }

    /// <summary>Water surface height of each pond, in the order of the file's water items.</summary>
    public IEnumerable<(Vector2 Centre, float Radius_m, float Surface_m)> Ponds => _ponds.Select(p => (p.Centre, p.Radius, p.Surface));

    public IEnumerable<(Vector2 Centre, Vector2 Dir, float HalfLength_m, float Deck_m)> Ravines =>
        _ravines.Select(r => (r.Centre, r.Dir, r.HalfLength, r.Deck));

    /// <summary>A cannon fires along world +Z: it stands |offset_m| to the -Z side of its road point.</summary>
    public static Vector2 CannonSpot(CoursePath path, CourseItem item)
    {
        var p = path.Point(item.At_m, 0f);
        return new Vector2(p.X, p.Z - MathF.Abs(item.Offset_m));
    }

    /// <summary>Where an item stands on the ground plane.</summary>
    public Vector2 ItemGround(CourseItem item)
    {
        if (item.Xz_m is { } xz) return xz;
        if (item.Type == "cannon") return CannonSpot(Path, item);
        var p = Path.Point(item.At_m, item.Offset_m);
        return new Vector2(p.X, p.Z);
    }

    /// <summary>Height of the ground (not the road) at (x, z).</summary>
    public float Height(float x, float z)
    {
        float h = WorldMap.Height(x, z);
        var q = new Vector2(x, z);
        float core = Path.HalfWidth_m + Shoulder_m, reach = core + Bank_m;
        // Round the finish the cutting widens into a level yard for the depot.
        bool nearFinish = Vector2.DistanceSquared(q, _finish) < FinishNear_m * FinishNear_m;
        if (nearFinish) reach += Yard_m;
        float strongest = 0f, usum = 0f, tsum = 0f;
        foreach (int k in Near(q, reach))
        {
            var d = q - Path.Centre[k];
            float dist = d.Length();
            if (dist >= reach) continue;
            float flat = nearFinish ? core + Yard_m * YardShare(Path.S[k]) : core;
            float w = 1f - Smooth((dist - flat) / Bank_m);
            float along = Vector2.Dot(d, Path.Dir[k]), lat = Vector2.Dot(d, Path.Right(k));
            float t = Path.Height[k] + Path.Grade[k] * along + Path.Cross[k] * Math.Clamp(lat, -core, core) - Under_m;
            float u = w / (dist * dist + 4f);
            strongest = MathF.Max(strongest, w);
            usum += u;
            tsum += u * t;
        }
        if (usum > 0f) h += (tsum / usum - h) * strongest;
        // Nothing raised round a river may rise over the road's own bed.
        float roadBed = usum > 0f ? tsum / usum : float.PositiveInfinity;

        foreach (var r in _ravines)
        {
            var d = q - r.Centre;
            float along = MathF.Abs(Vector2.Dot(d, r.Dir)), lat = MathF.Abs(Vector2.Dot(d, new Vector2(r.Dir.Y, -r.Dir.X)));
            float wa = 1f - Smooth((along - RavineBed_m) / (r.HalfLength - 1f - RavineBed_m));
            float wl = 1f - Smooth((lat - 18f) / 6f);
            float w = wa * wl;
            if (w > 0f) h += (r.Deck - RavineDepth_m - h) * w;
            // Banks round the river: wherever its water does not reach, the ground stays above it.
            float water = r.Deck - RavineWaterBelowDeck_m;
            // The banks close in a little short of the water's ends, which then stay hidden under them.
            float shore = RiverReach_m - 4f;
            bool wet = lat <= shore && along <= RiverHalfWidth_m + 1.5f;
            // Over a deep valley the gorge is built up to its own shape (bed, then banks climbing to the
            // bridge's ends), so the river is neither a hole under its water nor a sheet over a drop.
            float gorge = r.Deck - Under_m - (RavineDepth_m - Under_m) * wa;
            if (lat <= shore && along <= r.HalfLength && h < gorge) h = gorge;
            if (!wet && lat < RiverReach_m + 22f && along < r.HalfLength + 20f)
            {
                float bank = water + 0.4f;
                float fade = Smooth(MathF.Max(lat - RiverReach_m - 2f, along - r.HalfLength) / 20f);
                float top = MathF.Min(bank, roadBed);
                if (h < top) h += (top - h) * (1f - fade);
            }
        }
        foreach (var p in _ponds)
        {
            float dist = Vector2.Distance(q, p.Centre);
            // The hollow is back to the open ground before the water's rim, so the water never hangs over its slope.
            float w = 1f - Smooth((dist - p.Radius + 1f) / (PondRim_m - 0.3f));
            if (w > 0f) h = MathF.Min(h, h + (p.Surface - PondDepth_m - h) * w);
        }
        foreach (var p in _pads)
        {
            float padReach = p.Radius + p.Fade, d2 = Vector2.DistanceSquared(q, p.Centre);
            if (d2 >= padReach * padReach) continue;
            float w = 1f - Smooth((MathF.Sqrt(d2) - p.Radius) / p.Fade);
            h += (p.Height - h) * w;
        }
        return h;
    }

    /// <summary>What something put down at (x, z) stands on: the road where it is on the road, else the ground.</summary>
    public float SurfaceHeight(float x, float z)
    {
        float ground = Height(x, z);
        var (k, lat, along) = Nearest(new Vector2(x, z));
        if (k < 0 || MathF.Abs(lat) > Path.HalfWidth_m) return ground;
        return MathF.Max(ground, Path.Height[k] + Path.Grade[k] * along + Path.Cross[k] * lat);
    }

    /// <summary>The nearest road sample within 40 m, with the point's offset across and along it; k = -1 when none.</summary>
    public (int K, float Lateral_m, float Along_m) Nearest(Vector2 q)
    {
        int best = -1;
        float bestD = float.PositiveInfinity;
        foreach (int k in Near(q, 40f))
        {
            float d = Vector2.DistanceSquared(q, Path.Centre[k]);
            if (d < bestD) { bestD = d; best = k; }
        }
        if (best < 0) return (-1, float.PositiveInfinity, 0f);
        var v = q - Path.Centre[best];
        return (best, Vector2.Dot(v, Path.Right(best)), Vector2.Dot(v, Path.Dir[best]));
    }

    /// <summary>Distance from (x, z) to the road's centre line (to 40 m; farther is infinity).</summary>
    public float DistanceToRoad(Vector2 q)
    {
        var (k, lat, _) = Nearest(q);
        if (k < 0) return float.PositiveInfinity;
        return MathF.Abs(lat);
    }

    private IEnumerable<int> Near(Vector2 q, float radius)
    {
        var (x0, z0) = CellOf(q - new Vector2(radius));
        var (x1, z1) = CellOf(q + new Vector2(radius));
        for (int cz = z0; cz <= z1; cz++)
            for (int cx = x0; cx <= x1; cx++)
                if (_grid.TryGetValue((cx, cz), out var list))
                    foreach (int k in list) yield return k;
    }

    private static (int, int) CellOf(Vector2 p) => ((int)MathF.Floor(p.X / Cell_m), (int)MathF.Floor(p.Y / Cell_m));

    private static float Smooth(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    private readonly record struct Pond(Vector2 Centre, float Radius, float Surface);

    private readonly record struct Pad(Vector2 Centre, float Radius, float Fade, float Height);

    private readonly record struct Ravine(Vector2 Centre, Vector2 Dir, float HalfLength, float Deck);
}
