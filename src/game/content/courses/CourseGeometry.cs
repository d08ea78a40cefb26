using System.Collections.Concurrent;
using System.Numerics;
using Ridgehaul.Platform;

namespace Ridgehaul.Content;

/// <summary>
/// Everything heavy about a course, computed once per level and kept for the life of the
/// program: the laid-out road, the ground's height function, and the meshes of road, terrain and
/// scenery (their positions and triangles double as collider data). The gameplay scene builds the
/// course it drives on every load; after the first, a build only creates objects around these.
/// The ground and scenery meshes are made on first use, which for most courses is never.
/// </summary>
public sealed class CourseGeometry
{
    public const float Chunk_m = 60f;
    private const float NearCell_m = 3f, FarCell_m = 6f;
    private const float ColliderReach_m = 45f, RenderReach_m = 120f;
    // Ground and scenery farther off than these (from the camera to a mesh's bounds) are drawn coarser.
    public const float MidFrom_m = 90f, FarFrom_m = 220f;
    private const float CoarseCell_m = 12f;
    private const float ApronTile_m = 240f, ApronCell_m = 20f, ApronMargin_m = 700f;

    private static readonly ConcurrentDictionary<int, Lazy<CourseGeometry>> Cache = new();

    /// <summary>The course's geometry, built on first use. Thread-safe.</summary>
    public static CourseGeometry For(CourseData course) =>
        Cache.GetOrAdd(course.Level, _ => new Lazy<CourseGeometry>(() => new CourseGeometry(course))).Value;


    public CourseGeometry(CourseData course)
    {
        Course = course;
        string pattern = course.Setting.Pattern;
        _pattern = (x, y, z, upright) => GroundPattern.IsPatch(pattern, x, y, z, upright);
        Path = new CoursePath(course, WorldMap.Start(course.Level));
        Terrain = new CourseTerrain(Path);
        BuildRoad();
        _chunks = ChunkSets().All;
        _ground = new Lazy<bool>(() =>
        {
            BuildTerrain();
            BuildApron();
            BuildFinishPlace();
            BuildScenery();
            BuildLandmarks();
            BuildFarScenery();
            return true;
        });
    }

    // The ground, far ground and scenery are the bulk of a course and are only needed once it is
    // driven, so they wait until first asked for.
    private readonly Lazy<bool> _ground;

    private T Ground<T>(T value)
    {
        _ = _ground.Value;
        return value;
    }

    /// <summary>Works out the ground and scenery now, if nothing has asked for them yet.</summary>
    public void PrepareGround() => _ = _ground.Value;

    public CourseData Course { get; }
    public CoursePath Path { get; }
    public CourseTerrain Terrain { get; }

    /// <summary>Pieces of road, each with its surface tag ("ground", "mud", "rocks", "logs", "bridge") and its stretch.</summary>
    public List<(Mesh Mesh, string Tag, string Kind, float From_m, float To_m)> RoadPieces { get; } = new();
    /// <summary>Ground chunks: slot 0 the ground (and the skirt), slot 1 its pattern; Surface is the walkable triangles of both.</summary>
    public List<(Mesh Mesh, bool Collides, int[] Surface)> TerrainChunks => Ground(_terrainChunks);
    /// <summary>Coarser stand-ins for each terrain chunk, in the same order, with the distance each takes over from.</summary>
    public List<(float FromMetres, Mesh Mesh)[]> TerrainStandIns => StartTerrainStandIns().Result;

    /// <summary>True once <see cref="TerrainStandIns"/> is ready.</summary>
    public bool TerrainStandInsReady => _terrainFar is { IsCompletedSuccessfully: true };

    /// <summary>
    /// Starts making the terrain stand-ins on worker threads, if not started yet. They are not needed
    /// for the first frame, so a load leaves them until it is done rather than share the cores with them.
    /// </summary>
    public Task<List<(float FromMetres, Mesh Mesh)[]>> StartTerrainStandIns()
    {
        _ = _ground.Value;
        lock (_ground)
            return _terrainFar ??= Task.Run(BuildTerrainStandIns);
    }

    private Task<List<(float FromMetres, Mesh Mesh)[]>>? _terrainFar;
    /// <summary>Stand-ins for each tree batch and rock batch, in the same order.</summary>
    public List<(float FromMetres, Mesh Mesh)[]> TreeStandIns => Ground(_treeStandIns);
    public List<(float FromMetres, Mesh Mesh)[]> RockStandIns => Ground(_rockStandIns);
    private readonly List<(float, Mesh)[]> _treeStandIns = new(), _rockStandIns = new();
    public List<Mesh> ApronTiles => Ground(_apronTiles);
    /// <summary>Trees merged per chunk (slot 0 bark, slot 1 needles).</summary>
    public List<Mesh> TreeBatches => Ground(_treeBatches);
    public List<Mesh> RockBatches => Ground(_rockBatches);
    /// <summary>Trees out past the drawn ground, in clumps to the horizon; the trees' slots.</summary>
    public List<Mesh> FarScenery => Ground(_farScenery);
    /// <summary>The setting's landmarks, well off the road, each in its place.</summary>
    public List<(Mesh Mesh, Vector3 At, float Yaw_deg)> Landmarks => Ground(_landmarks);
    /// <summary>The buildings round the finish: where each stands (its base), its size and its yaw.</summary>
    public List<(Mesh Mesh, Vector3 At, Vector3 Size, float Yaw_deg)> Buildings => Ground(_buildings);
    /// <summary>Lamp posts: at the finish, and along the road where the setting has lamps. The arm reaches along +X.</summary>
    public List<(Vector3 At, float Yaw_deg)> Lamps => Ground(_lamps);
    private readonly List<Mesh> _farScenery = new();
    private readonly List<(Mesh, Vector3, float)> _landmarks = new();
    private readonly List<(Mesh, Vector3, Vector3, float)> _buildings = new();
    private readonly List<(Vector3, float)> _lamps = new();
    private readonly List<(Mesh Mesh, bool Collides, int[] Surface)> _terrainChunks = new();
    private readonly List<Mesh> _apronTiles = new(), _treeBatches = new(), _rockBatches = new();
    private readonly List<(Vector3 Base, float Radius_m, float Height_m)> _trunks = new();
    /// <summary>Logs and stones set into the log and rock stretches of the road.</summary>
    public List<(Mesh Mesh, string Kind)> SurfaceDetail { get; } = new();
    /// <summary>Trunks near enough to the road to be hit: where they stand and how thick.</summary>
    public List<(Vector3 Base, float Radius_m, float Height_m)> Trunks => Ground(_trunks);

    public int TriangleCount =>
        RoadPieces.Sum(p => Tris(p.Mesh)) + TerrainChunks.Sum(c => Tris(c.Mesh)) + ApronTiles.Sum(Tris)
        + TreeBatches.Sum(Tris) + RockBatches.Sum(Tris) + SurfaceDetail.Sum(d => Tris(d.Mesh));

    public int ColliderTriangleCount => RoadPieces.Sum(p => Tris(p.Mesh)) + TerrainChunks.Where(c => c.Collides).Sum(c => Tris(c.Mesh));

    private static int Tris(Mesh m) => m.Submeshes.Sum(s => s.Length) / 3;

    /// <summary>The surface kind of the road at a distance along it ("dirt" when none is set).</summary>
    public string SurfaceAt(float s)
    {
        foreach (var sf in Course.Surfaces)
            if (s >= sf.From_m && s < sf.To_m) return sf.Kind;
        return "dirt";
    }

    public static string TagOf(string kind) => kind switch
    {
        "mud" => "mud",
        "rocks" => "rocks",
        "logs" => "logs",
        "bridge" => "bridge",
        _ => "ground",
    };

    private void BuildRoad()
    {
        // Cut the road where its surface changes, and every ~60 m so the renderer can cull it.
        var cuts = new SortedSet<float> { Path.S[0], Path.S[^1] };
        foreach (var sf in Course.Surfaces) { cuts.Add(sf.From_m); cuts.Add(sf.To_m); }
        var list = cuts.ToList();
        for (int i = 0; i + 1 < list.Count; i++)
        {
            float a = list[i], b = list[i + 1];
            int pieces = Math.Max(1, (int)MathF.Ceiling((b - a) / 60f));
            for (int p = 0; p < pieces; p++)
            {
                float from = a + (b - a) * p / pieces, to = a + (b - a) * (p + 1) / pieces;
                string kind = SurfaceAt((from + to) * 0.5f);
                RoadPieces.Add((RibbonBetween(from, to, kind), TagOf(kind), kind, from, to));
            }
        }
        foreach (var sf in Course.Surfaces)
        {
            if (sf.Kind is not ("logs" or "rocks")) continue;
            var batch = new MeshBatch();
            float hw = Path.HalfWidth_m;
            uint seed = (uint)(Course.Seed * 31 + (int)sf.From_m);
            if (sf.Kind == "logs")
            {
                var log = CourseMeshes.Log(hw * 2f + 0.6f, 0.13f);
                for (float s = sf.From_m + 0.6f; s < sf.To_m - 0.3f; s += 0.9f)
                {
                    int k = Path.IndexAt(s);
                    var p = Path.Point(s, 0f);
                    float yaw = MathF.Atan2(Path.Dir[k].X, Path.Dir[k].Y);
                    batch.Add(log, Matrix4x4.CreateRotationY(yaw) * Matrix4x4.CreateTranslation(p - new Vector3(0, 0.09f, 0)));
                }
            }
            else
            {
                int n = 0;
                for (float s = sf.From_m + 0.5f; s < sf.To_m; s += 0.7f)
                {
                    float lat = (Hash(seed, n++) * 2f - 1f) * hw * 0.95f;
                    var stone = NatureMeshes.Rock(seed + (uint)(n % 5));
                    float sc = 0.25f + 0.3f * Hash(seed, n + 999);
                    batch.Add(stone, Matrix4x4.CreateScale(sc, sc * 0.35f, sc) * Matrix4x4.CreateRotationY(Hash(seed, n + 77) * MathF.Tau)
                        * Matrix4x4.CreateTranslation(Path.Point(s, lat) - new Vector3(0, 0.06f, 0)));
                }
            }
            SurfaceDetail.Add((batch.Build(sf.Kind + "-detail", 1), sf.Kind));
        }
    }

    private Mesh RibbonBetween(float from, float to, string kind)
    {
        var left = new List<Vector3>();
        var right = new List<Vector3>();
        float hw = Path.HalfWidth_m;
        for (float s = from; ; s += CoursePath.Step_m)
        {
            if (s > to) s = to;
            left.Add(Path.Point(s, -hw));
            right.Add(Path.Point(s, hw));
            if (s >= to) break;
        }
        return CourseMeshes.Ribbon("road-" + kind, left, right, kind == "bridge" ? 0.45f : 0.7f);
    }

    private (HashSet<(int, int)> Near, HashSet<(int, int)> All) ChunkSets()
    {
        var near = new HashSet<(int, int)>();
        var all = new HashSet<(int, int)>();
        for (int k = 0; k < Path.Count; k += 4)
        {
            var c = Path.Centre[k];
            Mark(all, c, RenderReach_m);
            Mark(near, c, ColliderReach_m);
        }
        return (near, all);
    }

    private static void Mark(HashSet<(int, int)> set, Vector2 c, float reach)
    {
        int x0 = (int)MathF.Floor((c.X - reach) / Chunk_m), x1 = (int)MathF.Floor((c.X + reach) / Chunk_m);
        int z0 = (int)MathF.Floor((c.Y - reach) / Chunk_m), z1 = (int)MathF.Floor((c.Y + reach) / Chunk_m);
        for (int z = z0; z <= z1; z++)
            for (int x = x0; x <= x1; x++)
            {
                float dx = MathF.Max(0f, MathF.Max(x * Chunk_m - c.X, c.X - (x + 1) * Chunk_m));
                float dz = MathF.Max(0f, MathF.Max(z * Chunk_m - c.Y, c.Y - (z + 1) * Chunk_m));
                if (dx * dx + dz * dz <= reach * reach) set.Add((x, z));
            }
    }

    private readonly HashSet<(int, int)> _chunks;
    private readonly Func<float, float, float, float, bool> _pattern;

    private void BuildTerrain()
    {
        var (near, all) = ChunkSets();
        var keys = all.OrderBy(k => k.Item2).ThenBy(k => k.Item1).ToArray();
        var meshes = new (Mesh, bool, int[])[keys.Length];
        Parallel.For(0, keys.Length, i =>
        {
            bool collides = near.Contains(keys[i]);
            var grid = Grid($"terrain{keys[i].Item1}_{keys[i].Item2}", keys[i].Item1 * Chunk_m, keys[i].Item2 * Chunk_m, Chunk_m,
                collides ? NearCell_m : FarCell_m, Terrain.Height, 1.2f, _pattern)!;
            meshes[i] = (grid.Value.Mesh, collides, grid.Value.Surface);
        });
        _terrainChunks.AddRange(meshes);
    }

    private List<(float FromMetres, Mesh Mesh)[]> BuildTerrainStandIns()
    {
        var standIns = new (float, Mesh)[_terrainChunks.Count][];
        // Half the cores: the game goes on running beside it.
        var half = new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, Environment.ProcessorCount / 2) };
        Parallel.For(0, standIns.Length, half, i =>
        {
            var (mesh, collides, _) = _terrainChunks[i];
            string name = mesh.Name;
            float x0 = mesh.Bounds.Min.X, z0 = mesh.Bounds.Min.Z;
            var coarse = (FarFrom_m, Grid(name + "far", x0, z0, Chunk_m, CoarseCell_m, Lowered(CoarseCell_m, 0.3f), 4f, _pattern)!.Value.Mesh);
            standIns[i] = collides
                ? new[] { (MidFrom_m, Grid(name + "mid", x0, z0, Chunk_m, FarCell_m, Lowered(FarCell_m, 0.1f), 2f, _pattern)!.Value.Mesh), coarse }
                : new[] { coarse };
        });
        return standIns.ToList();
    }

    // A coarse grid laid on the fine heights would bridge the road's cutting and hide the road; the
    // lowest height around each corner, and a little under it, keeps it below the road and the fine ground.
    private Func<float, float, float> Lowered(float cell, float drop)
    {
        float h = cell * 0.5f;
        return (x, z) =>
        {
            float y = Terrain.Height(x, z);
            for (int dz = -1; dz <= 1; dz++)
                for (int dx = -1; dx <= 1; dx++)
                    if (dx != 0 || dz != 0) y = MathF.Min(y, Terrain.Height(x + dx * h, z + dz * h));
            return y - drop;
        };
    }

    private void BuildApron()
    {
        float minX = Path.Centre.Min(c => c.X) - ApronMargin_m, maxX = Path.Centre.Max(c => c.X) + ApronMargin_m;
        float minZ = Path.Centre.Min(c => c.Y) - ApronMargin_m, maxZ = Path.Centre.Max(c => c.Y) + ApronMargin_m;
        int tx0 = (int)MathF.Floor(minX / ApronTile_m), tx1 = (int)MathF.Floor(maxX / ApronTile_m);
        int tz0 = (int)MathF.Floor(minZ / ApronTile_m), tz1 = (int)MathF.Floor(maxZ / ApronTile_m);
        var tiles = new List<(int, int)>();
        for (int z = tz0; z <= tz1; z++)
            for (int x = tx0; x <= tx1; x++) tiles.Add((x, z));
        var meshes = new Mesh?[tiles.Count];
        // (the apron's cells are far coarser; its pattern reads as large patches from the road)
        Parallel.For(0, tiles.Count, i =>
        {
            var (x, z) = tiles[i];
            meshes[i] = Grid($"apron{x}_{z}", x * ApronTile_m, z * ApronTile_m, ApronTile_m, ApronCell_m,
                (px, pz) => WorldMap.Hills(px, pz) - 0.6f, 0f, _pattern, skip: (cx, cz) => _chunks.Contains(((int)MathF.Floor(cx / Chunk_m), (int)MathF.Floor(cz / Chunk_m))))?.Mesh;
        });
        foreach (var m in meshes)
            if (m != null) _apronTiles.Add(m);
    }

    /// <summary>A square of ground from (x0, z0), <paramref name="size"/> wide, in cells; a skirt round its edge hides seams with coarser neighbours.</summary>
    private static (Mesh Mesh, int[] Surface)? Grid(string name, float x0, float z0, float size, float cell, Func<float, float, float> height, float skirt,
        Func<float, float, float, float, bool> pattern, Func<float, float, bool>? skip = null)
    {
        int n = (int)MathF.Round(size / cell), row = n + 1;
        // Heights with a ring of one cell beyond the edge, so every normal comes from its neighbours.
        int wide = n + 3;
        var hs = new float[wide * wide];
        for (int iz = 0; iz < wide; iz++)
            for (int ix = 0; ix < wide; ix++)
                hs[iz * wide + ix] = height(x0 + (ix - 1) * cell, z0 + (iz - 1) * cell);
        var pos = new Vector3[row * row];
        var nor = new Vector3[row * row];
        for (int iz = 0; iz <= n; iz++)
            for (int ix = 0; ix <= n; ix++)
            {
                int w = (iz + 1) * wide + ix + 1;
                pos[iz * row + ix] = new Vector3(x0 + ix * cell, hs[w], z0 + iz * cell);
                float hx = hs[w + 1] - hs[w - 1], hz = hs[w + wide] - hs[w - wide];
                nor[iz * row + ix] = Vector3.Normalize(new Vector3(-hx, 2f * cell, -hz));
            }
        var tris = new List<int>(n * n * 6);
        var patch = new List<int>(n * n * 3);
        void Add(int a, int b, int c)
        {
            var centre = (pos[a] + pos[b] + pos[c]) / 3f;
            float upright = (nor[a].Y + nor[b].Y + nor[c].Y) / 3f;
            var into = pattern(centre.X, centre.Y, centre.Z, upright) ? patch : tris;
            into.Add(a); into.Add(b); into.Add(c);
        }
        for (int iz = 0; iz < n; iz++)
            for (int ix = 0; ix < n; ix++)
            {
                if (skip != null && skip(x0 + (ix + 0.5f) * cell, z0 + (iz + 0.5f) * cell)) continue;
                int a = iz * row + ix, b = a + row, c = a + 1, d = b + 1;
                Add(a, b, c);
                Add(c, b, d);
            }
        if (tris.Count + patch.Count == 0) return null;
        var surface = tris.Concat(patch).ToArray();
        var allPos = pos.ToList();
        var allNor = nor.ToList();
        if (skirt > 0f)
        {
            // Walk the edge; each edge vertex gets a twin hanging below it.
            var ring = new List<int>();
            for (int ix = 0; ix < n; ix++) ring.Add(ix);
            for (int iz = 0; iz < n; iz++) ring.Add(iz * row + n);
            for (int ix = n; ix > 0; ix--) ring.Add(n * row + ix);
            for (int iz = n; iz > 0; iz--) ring.Add(iz * row);
            int baseIndex = allPos.Count;
            foreach (int v in ring)
            {
                allPos.Add(pos[v] - new Vector3(0, skirt, 0));
                allNor.Add(nor[v]);
            }
            var mid = new Vector3(x0 + size * 0.5f, 0f, z0 + size * 0.5f);
            for (int i = 0; i < ring.Count; i++)
            {
                int j = (i + 1) % ring.Count;
                int a = ring[i], b = ring[j], c = baseIndex + j, d = baseIndex + i;
                // Face outwards, away from the chunk's middle.
                var outward = (pos[a] + pos[b]) * 0.5f - mid;
                outward.Y = 0f;
                var nrm = Vector3.Cross(allPos[b] - allPos[a], allPos[c] - allPos[a]);
                if (Vector3.Dot(nrm, outward) >= 0f) { tris.Add(a); tris.Add(b); tris.Add(c); tris.Add(a); tris.Add(c); tris.Add(d); }
                else { tris.Add(a); tris.Add(c); tris.Add(b); tris.Add(a); tris.Add(d); tris.Add(c); }
            }
        }
        return (new Mesh(name, allPos.ToArray(), allNor.ToArray(), new[] { tris.ToArray(), patch.ToArray() }), surface);
    }

    private void BuildScenery()
    {
        var setting = Course.Setting;
        var tree = SettingMeshes.Tree(setting.Tree);
        var farTree = SettingMeshes.FarTree(setting.Tree);
        int treeSlots = SettingMeshes.TreeSlots(setting.Tree);
        var rocks = Enumerable.Range(1, 4).Select(i => NatureMeshes.Rock((uint)i)).ToArray();
        var farRocks = Enumerable.Range(1, 4).Select(i => CourseMeshes.FarRock((uint)i)).ToArray();
        var trees = new Dictionary<(int, int), MeshBatch>();
        var stones = new Dictionary<(int, int), MeshBatch>();
        var farTrees = new Dictionary<(int, int), MeshBatch>();
        var farStones = new Dictionary<(int, int), MeshBatch>();
        uint seed = (uint)Course.Seed * 7919u + 17u;
        float hw = Path.HalfWidth_m;
        int n = 0;
        float treeStep = Course.TreesPer100_m > 0f ? 100f / Course.TreesPer100_m : float.PositiveInfinity;
        for (float s = Path.S[0]; s < Path.S[^1]; s += treeStep * 0.5f)
        {
            // Two per step: one near the road, one deeper into the woods.
            for (int pass = 0; pass < 2; pass++)
            {
                n++;
                float side = Hash(seed, n) < 0.5f ? -1f : 1f;
                float lat = side * (hw + 9f + (pass == 0 ? 14f : 45f) * Hash(seed, n + 101) + pass * 20f);
                var at = Path.Point(s + (Hash(seed, n + 202) - 0.5f) * treeStep, lat);
                var q = new Vector2(at.X, at.Z);
                if (!ClearOfCourse(q, hw + 8f, 5f)) continue;
                float scale = 0.8f + 0.9f * Hash(seed, n + 303);
                float y = Terrain.Height(q.X, q.Y) - 0.15f;
                var m = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateRotationY(Hash(seed, n + 404) * MathF.Tau) * Matrix4x4.CreateTranslation(q.X, y, q.Y);
                Batch(trees, q).Add(tree, m);
                Batch(farTrees, q).Add(farTree, m);
                if (MathF.Abs(lat) < hw + 18f) _trunks.Add((new Vector3(q.X, y, q.Y), 0.22f * scale, 1.3f * scale));
            }
        }
        float rockStep = Course.RocksPer100_m > 0f ? 100f / Course.RocksPer100_m : float.PositiveInfinity;
        for (float s = Path.S[0]; s < Path.S[^1]; s += rockStep)
        {
            n++;
            float side = Hash(seed, n) < 0.5f ? -1f : 1f;
            float lat = side * (hw + 2.5f + 25f * Hash(seed, n + 505));
            var at = Path.Point(s, lat);
            var q = new Vector2(at.X, at.Z);
            if (!ClearOfCourse(q, hw + 2f, 3f)) continue;
            float scale = 0.6f + 1.8f * Hash(seed, n + 606) * Hash(seed, n + 707);
            var m = Matrix4x4.CreateScale(scale, scale * (0.6f + 0.5f * Hash(seed, n + 808)) * setting.RockStretch, scale) * Matrix4x4.CreateRotationY(Hash(seed, n + 909) * MathF.Tau)
                * Matrix4x4.CreateTranslation(q.X, Terrain.Height(q.X, q.Y) - 0.1f * scale, q.Y);
            Batch(stones, q).Add(rocks[n % rocks.Length], m);
            Batch(farStones, q).Add(farRocks[n % rocks.Length], m);
        }
        foreach (var (key, b) in trees.OrderBy(kv => kv.Key))
        {
            _treeBatches.Add(b.Build($"trees{key.Item1}_{key.Item2}", treeSlots));
            _treeStandIns.Add(new[] { (FarFrom_m, farTrees[key].Build($"trees{key.Item1}_{key.Item2}far", treeSlots)) });
        }
        foreach (var (key, b) in stones.OrderBy(kv => kv.Key))
        {
            _rockBatches.Add(b.Build($"rocks{key.Item1}_{key.Item2}", 1));
            _rockStandIns.Add(new[] { (MidFrom_m, farStones[key].Build($"rocks{key.Item1}_{key.Item2}far", 1)) });
        }
    }

    // Ground height anywhere: the course's own ground where it is drawn, the far ground beyond.
    private float GroundAt(Vector2 q) =>
        _chunks.Contains(((int)MathF.Floor(q.X / Chunk_m), (int)MathF.Floor(q.Y / Chunk_m))) ? Terrain.Height(q.X, q.Y) : WorldMap.Hills(q.X, q.Y) - 0.6f;

    // +X of a yawed object points along d.
    private static float YawOfX(Vector2 d) => MathF.Atan2(-d.Y, d.X) * 180f / MathF.PI;

    /// <summary>
    /// A depot at the finish: sheds either side of the run-out, a long shed across the road's end
    /// and lamps by the finish line, each kept off the road, the ponds and the items.
    /// </summary>
    private void BuildFinishPlace()
    {
        float hw = Path.HalfWidth_m, f = Course.Finish_m, end = Path.S[^1];
        int kEnd = Path.Count - 1;
        var endDir = Path.Dir[kEnd];
        var endAt = Path.Centre[kEnd];
        // Each shed tries a few spots, nearest the road first.
        var spots = new List<(Vector2[] Q, Vector2 Along, Vector3 Size)>();
        void Beside(float at, float side, Vector3 size)
        {
            int k = Path.IndexAt(at);
            var tries = new Vector2[6];
            for (int t = 0; t < tries.Length; t++)
            {
                var p = Path.Point(MathF.Min(at, end), side * (hw + 4f + size.X * 0.5f + t * 6f));
                tries[t] = new Vector2(p.X, p.Z) + endDir * MathF.Max(0f, at - end);
            }
            spots.Add((tries, Path.Dir[k], size));
        }
        Beside(f - 22f, 1f, new Vector3(6f, 3.6f, 9f));
        Beside(f - 6f, -1f, new Vector3(8f, 4.2f, 11f));
        Beside(f + 9f, 1f, new Vector3(5f, 3f, 6f));
        Beside(end + 6f, -1f, new Vector3(5f, 3.2f, 7f));
        Beside(f - 36f, -1f, new Vector3(5f, 3f, 7f));
        Beside(end + 4f, 1f, new Vector3(4f, 2.8f, 5f));
        // The depot's long shed stands across the end of the road, its length across it.
        spots.Add((new[] { endAt + endDir * 17f, endAt + endDir * 24f, endAt + endDir * 31f }, new Vector2(-endDir.Y, endDir.X), new Vector3(9f, 5f, 18f)));
        foreach (var (tries, along, size) in spots)
            foreach (var q in tries)
            {
                float reach = MathF.Max(size.X, size.Z) * 0.5f;
                if (Terrain.DistanceToRoad(q) < hw + 1.5f + size.X * 0.5f || !ClearOfCourse(q, 0f, reach)) continue;
                var right = new Vector2(along.Y, -along.X);
                float low = float.MaxValue, high = float.MinValue;
                foreach (var (a, b) in new[] { (0f, 0f), (-1f, -1f), (-1f, 1f), (1f, -1f), (1f, 1f) })
                {
                    var c = q + right * (a * size.X * 0.5f) + along * (b * size.Z * 0.5f);
                    float h = Terrain.Height(c.X, c.Y);
                    low = MathF.Min(low, h);
                    high = MathF.Max(high, h);
                }
                // Set into a bank it stands on its low side, its back dug into the slope; it must still
                // show its roof, and not sit in a hollow under the road.
                int near = Terrain.Nearest(q).K;
                float road = near >= 0 ? Path.Height[near] : low;
                if (high - low > size.Y * 0.7f || low < road - 2f) continue;
                float yaw = MathF.Atan2(along.X, along.Y) * 180f / MathF.PI;
                _buildings.Add((SettingMeshes.Shed(size, 0.5f), new Vector3(q.X, low, q.Y), size, yaw));
                break;
            }
        foreach (float side in new[] { -1f, 1f })
        {
            int k = Path.IndexAt(f + 3f);
            var p = Path.Point(f + 3f, side * (hw + 4f));
            _lamps.Add((p with { Y = Terrain.Height(p.X, p.Z) }, YawOfX(Path.Right(k) * -side)));
        }
        if (!Course.Setting.Lamps) return;
        int n = 0;
        for (float at = 30f; at < f - 15f; at += 45f)
        {
            float side = n++ % 2 == 0 ? 1f : -1f;
            int k = Path.IndexAt(at);
            var p = Path.Point(at, side * (hw + 5f));
            var q = new Vector2(p.X, p.Z);
            if (!ClearOfCourse(q, hw + 4.5f, 2f)) continue;
            _lamps.Add((p with { Y = Terrain.Height(q.X, q.Y) }, YawOfX(Path.Right(k) * -side)));
        }
    }

    /// <summary>The setting's landmarks: one seen early on, the others along the way, well off the road.</summary>
    private void BuildLandmarks()
    {
        string kind = Course.Setting.Landmark;
        float clear = kind == "mesa" ? 70f : 35f, length = Path.S[^1];
        var at = kind == "mesa" ? new[] { 0.06f, 0.25f, 0.45f, 0.65f, 0.85f } : new[] { 0.08f, 0.45f, 0.8f };
        uint seed = (uint)Course.Seed * 31u + 5u;
        for (int i = 0; i < at.Length; i++)
        {
            float s = at[i] * length, side = i % 2 == 0 ? 1f : -1f;
            for (int tryNo = 0; tryNo < 4; tryNo++)
            {
                float lat = side * (clear + 90f + 60f * tryNo + 40f * Hash(seed, i));
                var p = Path.Point(s, lat);
                var q = new Vector2(p.X, p.Z);
                if (Terrain.DistanceToRoad(q) < clear + 20f) continue;
                if (Terrain.Ponds.Any(o => Vector2.Distance(q, o.Centre) < o.Radius_m + clear)) continue;
                float sink = kind == "mesa" ? 6f : 2f;
                _landmarks.Add((SettingMeshes.Landmark(kind, seed + (uint)i, sink), new Vector3(q.X, GroundAt(q), q.Y), Hash(seed, i + 50) * 360f));
                break;
            }
        }
    }

    /// <summary>Clumps of far trees out past the drawn ground, so the world does not end at the road's corridor.</summary>
    private void BuildFarScenery()
    {
        const int clumps = 70, perClump = 6;
        var kind = Course.Setting.Tree;
        var far = SettingMeshes.FarTree(kind);
        var batches = new Dictionary<(int, int), MeshBatch>();
        uint seed = (uint)Course.Seed * 104729u + 3u;
        float length = Path.S[^1];
        for (int c = 0; c < clumps; c++)
        {
            float side = Hash(seed, c) < 0.5f ? -1f : 1f;
            var centre = Path.Point(Hash(seed, c + 1000) * length, side * (140f + 360f * Hash(seed, c + 2000)));
            for (int t = 0; t < perClump; t++)
            {
                int n = c * perClump + t;
                float a = Hash(seed, n + 3000) * MathF.Tau, r = 22f * MathF.Sqrt(Hash(seed, n + 4000));
                var q = new Vector2(centre.X + MathF.Cos(a) * r, centre.Z + MathF.Sin(a) * r);
                if (_chunks.Contains(((int)MathF.Floor(q.X / Chunk_m), (int)MathF.Floor(q.Y / Chunk_m)))) continue;
                if (Terrain.DistanceToRoad(q) < 120f) continue;
                float scale = 1.2f + 1.3f * Hash(seed, n + 5000);
                var m = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateRotationY(a) * Matrix4x4.CreateTranslation(q.X, WorldMap.Hills(q.X, q.Y) - 0.9f, q.Y);
                var key = ((int)MathF.Floor(q.X / ApronTile_m), (int)MathF.Floor(q.Y / ApronTile_m));
                if (!batches.TryGetValue(key, out var b)) batches[key] = b = new MeshBatch();
                b.Add(far, m);
            }
        }
        foreach (var (key, b) in batches.OrderBy(kv => kv.Key))
            _farScenery.Add(b.Build($"farTrees{key.Item1}_{key.Item2}", SettingMeshes.TreeSlots(kind)));
    }

    /// <summary>True where scenery may stand: off every part of the road, out of ponds, ravines and item spots, on drawn ground.</summary>
    public bool ClearOfCourse(Vector2 q, float roadClear_m, float itemClear_m)
    {
        if (!_chunks.Contains(((int)MathF.Floor(q.X / Chunk_m), (int)MathF.Floor(q.Y / Chunk_m)))) return false;
        if (Terrain.DistanceToRoad(q) < roadClear_m) return false;
        foreach (var p in Terrain.Ponds)
            if (Vector2.Distance(q, p.Centre) < p.Radius_m + 5f) return false;
        foreach (var r in Terrain.Ravines)
            if (Vector2.Distance(q, r.Centre) < r.HalfLength_m + 30f) return false;
        foreach (var item in Course.Items)
            if (Vector2.Distance(q, Terrain.ItemGround(item)) < itemClear_m + item.Radius_m + 3f) return false;
        foreach (var (_, at, size, _) in _buildings)
            if (Vector2.Distance(q, new Vector2(at.X, at.Z)) < itemClear_m + size.X * 0.5f + size.Z * 0.5f) return false;
        var spot = Path.Spot.Position_m;
        return Vector2.Distance(q, new Vector2(spot.X, spot.Z)) > WorldMap.PadFade_m;
    }

    private static MeshBatch Batch(Dictionary<(int, int), MeshBatch> batches, Vector2 q)
    {
        var key = ((int)MathF.Floor(q.X / Chunk_m), (int)MathF.Floor(q.Y / Chunk_m));
        if (!batches.TryGetValue(key, out var b)) batches[key] = b = new MeshBatch();
        return b;
    }

    internal static float Hash(uint seed, int i)
    {
        uint h = seed * 0x9E3779B9u ^ (uint)i * 0x85EBCA6Bu;
        h ^= h >> 16; h *= 0x7FEB352Du; h ^= h >> 15; h *= 0x846CA68Bu; h ^= h >> 16;
        return (h & 0xFFFFFF) / 16777216f;
    }
}
