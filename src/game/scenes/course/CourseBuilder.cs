using System.Numerics;
using Ridgehaul.Content;
using Ridgehaul.Platform;

namespace Ridgehaul;

/// <summary>
/// Builds a level's course from its file: an inactive root "level{N}" at the world origin with
/// the road, the ground around it, the markers, coins, hazards and scenery, tagged as the
/// behaviours expect. The ground and scenery follow when the root is first switched on
/// (<see cref="CourseGround"/>). The heavy geometry comes from <see cref="CourseGeometry"/>'s cache, so
/// building again (every load of the gameplay scene) only creates objects.
/// </summary>
public static class CourseBuilder
{
    public const float MarkerHeight_m = 1f;
    /// <summary>Where the start line stands, from the start spot.</summary>
    public const float StartLine_m = 5f;
    public const float PenHeight_m = 1.5f;
    private const float PenThickness_m = 0.5f;
    private const float PenPiece_m = 2f;
    private const float BarrelHalfHeight_m = 0.45f;
    // Past these a coin is a few pixels across and its star a pixel or two; a barrel's hoops under one.
    private const float FarCoin_m = 150f, FarBarrel_m = 80f;

    /// <summary>
    /// Starts computing the geometry of the level after this one on a worker thread, so the win
    /// panel's next level loads as quickly as a restart. Only that one: each course's geometry is
    /// kept for the life of the program, and a run drives one course.
    /// </summary>
    private static void WarmUpNext(int level)
    {
        if (level >= CourseLibrary.LevelCount) return;
        var next = CourseLibrary.Get(level + 1, out _);
        if (next != null) Task.Run(() => CourseGeometry.For(next));
    }

    /// <summary>
    /// Starts working out the ground and scenery of the level about to be played on a worker, so
    /// they are ready (or nearly) by the time the level is switched on, instead of being worked out
    /// then on the main thread while the first frame waits.
    /// </summary>
    public static void PrepareGround(int level)
    {
        var course = CourseLibrary.Get(level, out _);
        if (course != null) Task.Run(() => CourseGeometry.For(course).PrepareGround());
    }

    /// <summary>The road and terrain colliders the level's course gets once it is switched on, for working their meshes out ahead.</summary>
    public static IReadOnlyList<GroundPiece> GroundPieces(int level)
    {
        var course = CourseLibrary.Get(level, out _);
        if (course == null) return Array.Empty<GroundPiece>();
        var geo = CourseGeometry.For(course);
        var pieces = new List<GroundPiece>();
        foreach (var piece in geo.RoadPieces) pieces.Add(new GroundPiece(piece.Mesh.Positions, piece.Mesh.Submeshes[0], Vector3.One));
        foreach (var (mesh, collides, walkable) in geo.TerrainChunks)
            if (collides) pieces.Add(new GroundPiece(mesh.Positions, walkable, Vector3.One));
        return pieces;
    }

    public static SceneObject Build(Scene scene, int level, SceneObject? arrow, SceneObject? arrow2)
    {
        WarmUpNext(level);
        var root = scene.CreateObject($"level{level}");
        root.SetActive(false);
        var course = CourseLibrary.Get(level, out string? error);
        if (course == null)
        {
            // A bad file costs its own level only; the scene and the other courses go on.
            root.AddComponent<CourseRoute>();
            scene.Runtime.Log.Error($"Course not built: {error}");
            return root;
        }
        Fill(scene, root, CourseGeometry.For(course), arrow, arrow2);
        return root;
    }

    /// <summary>
    /// The same course as <see cref="Build"/>, but only its inactive root until a run loads it
    /// (<see cref="CourseOnFirstUse.EnsureBuilt"/>): then it is built in place as
    /// <see cref="Build"/> would have built it.
    /// </summary>
    public static SceneObject BuildOnFirstUse(Scene scene, int level, SceneObject? arrow, SceneObject? arrow2)
    {
        var root = scene.CreateObject($"level{level}");
        root.SetActive(false);
        root.AddComponent<CourseOnFirstUse>().Build = () =>
        {
            var course = CourseLibrary.Get(level, out string? error);
            if (course == null)
            {
                root.AddComponent<CourseRoute>();
                scene.Runtime.Log.Error($"Course not built: {error}");
                return;
            }
            Fill(scene, root, CourseGeometry.For(course), arrow, arrow2);
        };
        return root;
    }

    /// <summary>A player-made course, on the start spot of the level it names; its geometry is its own, never the cache's.</summary>
    public static SceneObject BuildCustom(Scene scene, CustomCourse custom, SceneObject? arrow, SceneObject? arrow2)
    {
        var root = scene.CreateObject("customcourse");
        root.SetActive(false);
        Fill(scene, root, new CourseGeometry(custom.Course), arrow, arrow2);
        return root;
    }

    private static void Fill(Scene scene, SceneObject root, CourseGeometry geo, SceneObject? arrow, SceneObject? arrow2)
    {
        var route = root.AddComponent<CourseRoute>();
        var parts = new Parts(scene, root, geo, arrow, arrow2);
        parts.Build();
        root.AddComponent<CourseGround>().Build = parts.BuildGround;
        root.AddComponent<CourseLook>().Setting = geo.Course.Setting;
        if (geo.Course.Weather != "none") Weather(scene, root, geo.Course.Weather);
        var path = geo.Path;
        int first = path.IndexAt(0f);
        route.Road = path.CentreLine()[first..];
        route.RoadHalfWidthMetres = path.HalfWidth_m;
    }

    /// <summary>Snow, dust or drizzle round the camera, on while the course is.</summary>
    private static void Weather(Scene scene, SceneObject root, string kind)
    {
        var o = scene.CreateObject("weather", root);
        var ps = o.AddComponent<ParticleSystem>();
        ps.Effect = kind;
        ps.Loop = true;
        ps.PlayOnEnable = true;
        ps.DurationSeconds = kind == "dust" ? 6f : kind == "snow" ? 5f : 1.2f;
        ps.Color = kind switch
        {
            "snow" => new Vector4(0.95f, 0.97f, 1f, 0.9f),
            "dust" => new Vector4(0.75f, 0.5f, 0.32f, 0.22f),
            _ => new Vector4(0.7f, 0.75f, 0.82f, 0.55f),
        };
        o.AddComponent<WeatherFollow>();
    }

    private sealed class Parts
    {
        private readonly Scene _scene;
        private readonly SceneObject _root;
        private readonly CourseGeometry _geo;
        private readonly CoursePath _path;
        private readonly CourseData _course;
        private readonly SceneObject? _arrow, _arrow2;
        private readonly Dictionary<string, Material[]> _materials = new();

        public Parts(Scene scene, SceneObject root, CourseGeometry geo, SceneObject? arrow, SceneObject? arrow2)
        {
            _scene = scene;
            _root = root;
            _geo = geo;
            _path = geo.Path;
            _course = geo.Course;
            _arrow = arrow;
            _arrow2 = arrow2;
        }

        private float Hw => _path.HalfWidth_m;

        public void Build()
        {
            Road();
            Ground();
            Markers();
            Coins();
            int i = 0;
            foreach (var item in _course.Items) Item(item, i++);
        }

        private Material[] Mat(string key, Func<Material[]> make)
        {
            if (!_materials.TryGetValue(key, out var m)) _materials[key] = m = make();
            return m;
        }

        private CourseSetting Setting => _course.Setting;

        private static Material Coloured(string name, System.Numerics.Vector3 c, float gloss) => new(name, new Vector4(c, 1f)) { Gloss = gloss };

        private Material[] SurfaceMaterial(string kind) => kind switch
        {
            "mud" => Mat("mud", () => new[] { Coloured("mud", Setting.Mud, 0.5f) }),
            "rocks" => Mat("rocks", () => new[] { CourseMeshes.RockyRoad() }),
            "logs" => Mat("logs", () => new[] { CourseMeshes.LogRoad() }),
            "bridge" => Mat("bridge", () => new[] { MeshPalette.Wood() }),
            _ => Mat("road", () => new[] { Coloured("road", Setting.Road, 0.05f) }),
        };

        private MeshRenderer Look(SceneObject o, Mesh mesh, Material[] materials, bool shadows = true)
        {
            var r = o.AddComponent<MeshRenderer>();
            r.Mesh = mesh;
            r.Materials = materials;
            r.CastsShadows = shadows;
            return r;
        }

        private SceneObject Make(string name, SceneObject parent, string? tag = null, Vector3? at = null, float yaw = 0f)
        {
            var o = _scene.CreateObject(name, parent, tag);
            if (at is { } p) o.Transform.Position = p;
            if (yaw != 0f) o.Transform.EulerAngles = new Vector3(0f, yaw, 0f);
            return o;
        }

        private void Road()
        {
            var road = Make("road", _root);
            int i = 0;
            foreach (var piece in _geo.RoadPieces)
            {
                var o = Make($"road{i++}", road, piece.Tag);
                Look(o, piece.Mesh, SurfaceMaterial(piece.Kind), shadows: false);
                o.AddComponent<MeshCollider>().SetMesh(piece.Mesh.Positions, piece.Mesh.Submeshes[0]);
                if (piece.Kind == "mud") MudVolume(o, piece.From_m, piece.To_m);
            }
            foreach (var (mesh, kind) in _geo.SurfaceDetail)
                Look(Make(kind + "Detail", road), mesh, kind == "logs" ? Mat("bark", () => new[] { MeshPalette.Bark() }) : Mat("stone", () => new[] { CourseMeshes.Stone() }), shadows: false);
            foreach (var sf in _course.Surfaces)
                if (sf.Kind == "bridge") Bridge(road, sf);
        }

        // The wheels' triggers meet this volume; the solid mud under it loses crates.
        private void MudVolume(SceneObject parent, float from, float to)
        {
            for (float s = from; s < to - 0.5f; s += 10f)
            {
                float len = MathF.Min(10f, to - s), mid = s + len * 0.5f;
                int k = _path.IndexAt(mid);
                var o = Make("mudVolume", parent, Tags.Mud, _path.Point(mid, 0f) + new Vector3(0, 0.3f, 0), _path.Yaw_deg(k));
                var box = o.AddComponent<BoxCollider>();
                box.Size = new Vector3(Hw * 2f, 1.2f, len + 0.5f);
                box.IsTrigger = true;
            }
        }

        private void Bridge(SceneObject parent, CourseSurface sf)
        {
            float len = sf.To_m - sf.From_m, mid = (sf.From_m + sf.To_m) * 0.5f;
            int k = _path.IndexAt(mid);
            float yaw = _path.Yaw_deg(k);
            var centre = _path.Point(mid, 0f);
            var bridge = Make("bridge", parent, Tags.Bridge, centre, yaw);
            var wood = Mat("darkwood", () => new[] { MeshPalette.DarkWood() });
            var railMesh = Box(new Vector3(0.25f, 0.9f, len));
            foreach (float side in new[] { -1f, 1f })
            {
                var rail = Make("bridgeRail", bridge, Tags.Bridge);
                rail.Transform.LocalPosition = new Vector3(side * (Hw + 0.15f), 0.45f, 0f);
                rail.AddComponent<BoxCollider>().Size = new Vector3(0.25f, 0.9f, len);
                Look(rail, railMesh, wood);
                for (float z = -len * 0.5f + 1f; z <= len * 0.5f - 1f; z += 4f)
                {
                    var post = Make("bridgePost", bridge);
                    post.Transform.LocalPosition = new Vector3(side * (Hw + 0.2f), -2.45f, z);
                    Look(post, Box(new Vector3(0.35f, 4.4f, 0.35f)), wood);
                }
            }
            // The river under the deck. Its trigger fills the gorge up to well under the deck, so a fall
            // off the bridge, onto a bank or into the water, is a fall into bad water.
            float waterY = -CourseTerrain.RavineWaterBelowDeck_m, bedY = -CourseTerrain.RavineDepth_m - 0.5f, topY = -1.3f;
            var water = Make("river", _root, Tags.Water, centre + new Vector3(0, waterY, 0), yaw);
            var trigger = water.AddComponent<BoxCollider>();
            trigger.Size = new Vector3(CourseTerrain.RiverReach_m * 2f, topY - bedY, len - 4f);
            trigger.Center = new Vector3(0, (topY + bedY) * 0.5f - waterY, 0);
            trigger.IsTrigger = true;
            var surface = Make("riverSurface", water);
            // A little wider than the water line, so its edges stay hidden under the banks.
            float hx = CourseTerrain.RiverReach_m, hz = MathF.Min(CourseTerrain.RiverHalfWidth_m + 1.5f, len * 0.5f - 1.5f);
            var river = MeshShelf.Shared($"river {hx:R} {hz:R}", () =>
            {
                var b = new MeshBuilder("river");
                b.AddQuad(new Vector3(-hx, 0, -hz), new Vector3(-hx, 0, hz), new Vector3(hx, 0, hz), new Vector3(hx, 0, -hz));
                return b.Build();
            });
            Look(surface, river, Mat("water", () => new[] { CourseMeshes.Water() }), shadows: false);
            Crack(mid, Tags.Crack);
        }

        private void Ground()
        {
            Make("terrain", _root, Tags.Ground);
            // Anything that leaves the solid ground (thrown far off by a blast or a shot) falls into this
            // and is treated as bad water: the vehicle respawns, a crate is lost, a rock goes back.
            var line = _path.CentreLine();
            float minX = line.Min(p => p.X), maxX = line.Max(p => p.X), minZ = line.Min(p => p.Z), maxZ = line.Max(p => p.Z);
            var below = Make("belowWorld", _root, Tags.Water, new Vector3((minX + maxX) * 0.5f, line.Min(p => p.Y) - 60f, (minZ + maxZ) * 0.5f));
            var net = below.AddComponent<BoxCollider>();
            net.Size = new Vector3(maxX - minX + 400f, 20f, maxZ - minZ + 400f);
            net.IsTrigger = true;
        }

        /// <summary>The terrain chunks, far ground and scenery: built when the course is first switched on.</summary>
        public void BuildGround()
        {
            var terrain = _root.Transform.Children.First(c => c.Owner.Name == "terrain").Owner;
            var meadow = Mat("meadow", () => new[] { Coloured("meadow", Setting.Ground, 0.02f), Coloured("meadowpatch", Setting.GroundPatch, 0.02f) });
            var chunks = new List<MeshRenderer>();
            foreach (var (mesh, collides, walkable) in _geo.TerrainChunks)
            {
                var chunk = Make(mesh.Name, terrain, Tags.Ground);
                chunks.Add(Look(chunk, mesh, meadow, shadows: false));
                if (collides) chunk.AddComponent<MeshCollider>().SetMesh(mesh.Positions, walkable);
            }
            var apron = Make("farGround", _root);
            var far = Mat("farmeadow", () => new[] { Coloured("farmeadow", Setting.FarGround, 0.02f), Coloured("farpatch", Setting.GroundPatch * 0.92f, 0.02f) });
            foreach (var mesh in _geo.ApronTiles) Look(Make(mesh.Name, apron), mesh, far, shadows: false);
            Scenery();
            _root.GetComponent<CourseGround>()!.StandIns = () =>
            {
                _geo.StartTerrainStandIns();
                if (!_geo.TerrainStandInsReady) return false;
                var standIns = _geo.TerrainStandIns;
                for (int i = 0; i < chunks.Count; i++) chunks[i].Distant = standIns[i];
                return true;
            };
        }

        private void Scenery()
        {
            var scenery = Make("scenery", _root);
            var trees = Mat("tree", () => SettingMeshes.TreeMaterials(Setting));
            var treeStandIns = _geo.TreeStandIns;
            for (int i = 0; i < _geo.TreeBatches.Count; i++)
                Look(Make(_geo.TreeBatches[i].Name, scenery), _geo.TreeBatches[i], trees).Distant = treeStandIns[i];
            var stone = Mat("sceneryrock", () => new[] { Coloured("sceneryrock", Setting.Rock, 0.12f) });
            var rockStandIns = _geo.RockStandIns;
            for (int i = 0; i < _geo.RockBatches.Count; i++)
                Look(Make(_geo.RockBatches[i].Name, scenery), _geo.RockBatches[i], stone, shadows: false).Distant = rockStandIns[i];
            foreach (var mesh in _geo.FarScenery) Look(Make(mesh.Name, scenery), mesh, trees, shadows: false);
            var landmarkLook = Mat("landmark", () => SettingMeshes.LandmarkMaterials(Setting));
            foreach (var (mesh, at, yaw) in _geo.Landmarks) Look(Make("landmark", scenery, null, at, yaw), mesh, landmarkLook, shadows: false);
            // The buildings at the finish stop a vehicle like a wall.
            var place = Make("finishPlace", scenery);
            var walls = Mat("building", () => SettingMeshes.BuildingMaterials(Setting));
            foreach (var (mesh, at, size, yaw) in _geo.Buildings)
            {
                var shed = Make("shed", place, null, at, yaw);
                Look(shed, mesh, walls);
                var box = shed.AddComponent<BoxCollider>();
                box.Size = size;
                box.Center = new System.Numerics.Vector3(0, size.Y * 0.5f, 0);
            }
            var lamp = SettingMeshes.Lamp();
            var lampLook = Mat("lamp", SettingMeshes.LampMaterials);
            foreach (var (at, yaw) in _geo.Lamps) Look(Make("lamp", place, null, at, yaw), lamp, lampLook, shadows: false);
            foreach (var (at, radius, height) in _geo.Trunks)
            {
                var trunk = Make("trunk", scenery, null, at + new Vector3(0, height * 0.5f, 0));
                trunk.AddComponent<BoxCollider>().Size = new Vector3(radius * 2f, height, radius * 2f);
            }
        }

        private SceneObject Marker(string name, string tag, float s, bool faceBack, Vector3 banner, float gateHeight)
        {
            int k = _path.IndexAt(s);
            float yaw = _path.Yaw_deg(k) + (faceBack ? 180f : 0f);
            var o = Make(name, _root, tag, _path.Point(s, 0f) + new Vector3(0, MarkerHeight_m, 0), yaw);
            var box = o.AddComponent<BoxCollider>();
            box.Size = new Vector3(Hw * 2f + 2f, 5f, 3f);
            box.Center = new Vector3(0, 1.5f, 0);
            box.IsTrigger = true;
            var look = Make(name + "Gate", o);
            look.Transform.LocalPosition = new Vector3(0, -MarkerHeight_m, 0);
            Look(look, PropMeshes.CheckpointGate(Hw * 2f + 2f, gateHeight), PropMeshes.CheckpointGateMaterials(banner));
            return o;
        }

        private void Markers()
        {
            Marker("start", Tags.Start, StartLine_m, faceBack: false, new Vector3(0.1f, 0.6f, 0.15f), 4.5f);
            StartPen();
            var finish = Marker("finish", Tags.Finish, _course.Finish_m, faceBack: true, new Vector3(0.85f, 0.85f, 0.85f), 6f);
            var end = finish.AddComponent<endcontroller>();
            end.arrow = _arrow;
            end.arrow2 = _arrow2;
            finish.SetActive(false);
            SceneObject next = finish;
            for (int i = _course.Checkpoints_m.Count - 1; i >= 0; i--)
            {
                var cp = Marker($"checkpoint{i + 1}", Tags.Checkpoint, _course.Checkpoints_m[i], faceBack: true, new Vector3(0.95f, 0.45f, 0.05f), 4.5f);
                var handler = cp.AddComponent<checkpointhandler>();
                handler.next = next;
                handler.arrow = _arrow;
                handler.arrow2 = _arrow2;
                if (i > 0) cp.SetActive(false);
                next = cp;
            }
        }

        /// <summary>
        /// Fences the start area on both sides and behind, up to the start gate's posts: the gate is
        /// the only way from the start spot onto the course, so the clock and the music always start.
        /// Built for every course, so no course file can leave a way round.
        /// </summary>
        private void StartPen()
        {
            var pen = Make("startPen", _root);
            var wood = Mat("darkwood", () => new[] { MeshPalette.DarkWood() });
            // The side fences run into the gate's trigger (its half width is Hw + 1), so no gap is left beside it.
            float lat = Hw + 1f, back = -CoursePath.Behind_m;
            for (float s = back; s < StartLine_m - 0.01f; s += PenPiece_m)
            {
                float to = MathF.Min(s + PenPiece_m, StartLine_m);
                foreach (float side in new[] { -1f, 1f })
                    FencePiece(pen, _path.Point(s, side * lat), _path.Point(to, side * lat), wood);
            }
            for (float x = -lat; x < lat - 0.01f; x += PenPiece_m)
                FencePiece(pen, _path.Point(back, x), _path.Point(back, MathF.Min(x + PenPiece_m, lat)), wood);
        }

        // One upright length of fence from a to b, standing on the ground under both ends.
        private void FencePiece(SceneObject parent, Vector3 a, Vector3 b, Material[] look)
        {
            float groundA = _geo.Terrain.SurfaceHeight(a.X, a.Z), groundB = _geo.Terrain.SurfaceHeight(b.X, b.Z);
            float bottom = MathF.Min(groundA, groundB) - 0.4f, top = MathF.Max(groundA, groundB) + PenHeight_m;
            var d = new Vector2(b.X - a.X, b.Z - a.Z);
            var size = new Vector3(PenThickness_m, top - bottom, d.Length() + PenThickness_m);
            var at = new Vector3((a.X + b.X) * 0.5f, (bottom + top) * 0.5f, (a.Z + b.Z) * 0.5f);
            var piece = Make("startFence", parent, null, at, MathF.Atan2(d.X, d.Y) * 180f / MathF.PI);
            piece.AddComponent<BoxCollider>().Size = size;
            Look(piece, Box(size), look);
        }

        private void Coins()
        {
            var coins = Make("coins", _root);
            var mesh = PropMeshes.Coin(0.5f, 0.1f);
            var outline = PropMeshes.CoinOutline(0.5f, 0.1f);
            var mats = Mat("coin", PropMeshes.CoinMaterials);
            int n = 0;
            foreach (var run in _course.Coins)
                for (float s = run.From_m; s <= run.To_m + 0.01f; s += run.Every_m)
                {
                    int k = _path.IndexAt(s);
                    var coin = Make($"coin{++n}", coins, Tags.Coin, _path.Point(s, 0f) + new Vector3(0, 1f, 0), _path.Yaw_deg(k));
                    var t = coin.AddComponent<BoxCollider>();
                    t.Size = new Vector3(1.4f, 1.6f, 1.4f);
                    t.IsTrigger = true;
                    var look = Look(coin, mesh, mats);
                    // A spinning coin is drawn into the moving shadow map every frame.
                    look.ShadowMesh = outline;
                    look.Distant = new[] { (FarCoin_m, outline) };
                }
        }

        private Vector2 CannonSpot(CourseItem item) => CourseTerrain.CannonSpot(_path, item);

        private Vector3 Ground(Vector2 q, float above) => new(q.X, _geo.Terrain.SurfaceHeight(q.X, q.Y) + above, q.Y);

        private float RoadYaw(CourseItem item)
        {
            var (k, _, _) = _geo.Terrain.Nearest(_geo.Terrain.ItemGround(item));
            return (k >= 0 ? _path.Yaw_deg(k) : 0f) + item.Yaw_deg;
        }

        private void Item(CourseItem item, int index)
        {
            var q = _geo.Terrain.ItemGround(item);
            switch (item.Type)
            {
                case "water": Pond(item, index); break;
                case "barrel": Barrels(item, q, index); break;
                case "pendulum": Pendulum(item, q, index); break;
                case "balled": Balls(item, q, index); break;
                case "rock": Rock(item, q, index); break;
                case "fallsound": case "crack": Crack(item.At_m, item.Type); break;
                case "cannon":
                {
                    // A cannon's shots fly along world +Z whichever way it faces: it stands on the
                    // -Z side of its road point, facing +Z, so they cross the road.
                    var p = item.Xz_m ?? CannonSpot(item);
                    HazardFactory.Cannon(_scene, _root, Ground(p, item.Height_m), item.Yaw_deg);
                    break;
                }
                case "launcher":
                case "aircannon":
                {
                    var (k, _, _) = _geo.Terrain.Nearest(q);
                    var aim = k >= 0 ? _path.Centre[k] - q : Vector2.UnitY;
                    float yaw = MathF.Atan2(aim.X, aim.Y) * 180f / MathF.PI + item.Yaw_deg;
                    HazardFactory.Launcher(_scene, _root, Ground(q, item.Height_m), yaw, item.Type == "aircannon", item.Interval_s);
                    break;
                }
            }
        }

        private void Pond(CourseItem item, int index)
        {
            var pond = _geo.Terrain.Ponds.ElementAt(_course.Items.Take(index).Count(i => i.Type == "water"));
            var water = Make($"pond{index}", _root, Tags.Water, new Vector3(pond.Centre.X, pond.Surface_m - 0.8f, pond.Centre.Y));
            var box = water.AddComponent<BoxCollider>();
            box.Size = new Vector3(pond.Radius_m * 2f + 2f, 2f, pond.Radius_m * 2f + 2f);
            box.IsTrigger = true;
            var surface = Make("pondSurface", water);
            surface.Transform.LocalPosition = new Vector3(0, 0.8f, 0);
            Look(surface, CourseMeshes.WaterDisc(pond.Radius_m + CourseTerrain.PondRim_m), Mat("water", () => new[] { CourseMeshes.Water() }), shadows: false);
        }

        private void Barrels(CourseItem item, Vector2 q, int index)
        {
            var mesh = PropMeshes.Barrel(0.3f, BarrelHalfHeight_m * 2f);
            var far = PropMeshes.FarBarrel(0.3f, BarrelHalfHeight_m * 2f);
            var mats = Mat("barrel", PropMeshes.ExplosiveBarrelMaterials);
            for (int i = 0; i < item.Count; i++)
            {
                float a = i * 2.4f;
                var p = q + (i == 0 ? Vector2.Zero : new Vector2(MathF.Cos(a), MathF.Sin(a)) * 0.75f * MathF.Sqrt(i));
                // The barrel mesh is centred on its middle: stand it on the ground, not half in it.
                var barrel = Make($"barrel{index}_{i}", _root, Tags.Barrel, Ground(p, item.Height_m + BarrelHalfHeight_m));
                var t = barrel.AddComponent<BoxCollider>();
                t.Size = new Vector3(0.8f, 1f, 0.8f);
                t.Center = new Vector3(0, 0.5f - BarrelHalfHeight_m, 0);
                t.IsTrigger = true;
                Look(barrel, mesh, mats).Distant = new[] { (FarBarrel_m, far) };
            }
        }

        private void Pendulum(CourseItem item, Vector2 q, int index)
        {
            const float pivotHeight = 7f, arm = 5.4f, ball = 0.8f;
            float halfSpan = item.Across ? Hw + 1.5f : 1.6f;
            float yaw = RoadYaw(item);
            var frame = Make($"pendulum{index}", _root, null, Ground(q, item.Height_m + pivotHeight), yaw);
            Look(frame, CourseMeshes.Gantry(halfSpan, pivotHeight + 0.5f), Mat("metal", () => new[] { MeshPalette.DarkMetal() }));
            foreach (float side in new[] { -1f, 1f })
            {
                var post = Make("pendulumPost", frame);
                post.Transform.LocalPosition = new Vector3(side * halfSpan, -pivotHeight * 0.5f, 0f);
                post.AddComponent<BoxCollider>().Size = new Vector3(0.35f, pivotHeight + 0.5f, 0.35f);
            }
            var pivot = Make("pen", frame, Tags.Pendulum);
            var body = pivot.AddComponent<RigidBody>();
            body.IsKinematic = true;
            body.Mass = 400f;
            var swing = pivot.AddComponent<CoursePendulum>();
            swing.Phase = index * 1.3f;
            Look(pivot, CourseMeshes.PendulumArm(arm, ball), Mat("pendulum", () => new[] { MeshPalette.DarkMetal(), MeshPalette.Metal() }));
            var head = Make("penBall", pivot, Tags.Pendulum);
            head.Transform.LocalPosition = new Vector3(0, -arm, 0);
            head.AddComponent<SphereCollider>().Radius = ball;
        }

        private void Balls(CourseItem item, Vector2 q, int index)
        {
            float r = item.Radius_m;
            var mesh = CourseMeshes.Ball(r);
            var mats = Mat("stone", () => new[] { CourseMeshes.Stone() });
            var (k, _, _) = _geo.Terrain.Nearest(q);
            var along = k >= 0 ? _path.Dir[k] : Vector2.UnitY;
            for (int i = 0; i < item.Count; i++)
            {
                var p = q + along * (i - (item.Count - 1) * 0.5f) * (r * 2.2f);
                var ballObj = Make($"ball{index}_{i}", _root, Tags.Ball, Ground(p, item.Height_m + r));
                var body = ballObj.AddComponent<RigidBody>();
                body.IsKinematic = true;
                body.Mass = 80f * r * r * r / 0.216f;
                ballObj.AddComponent<SphereCollider>().Radius = r;
                Look(ballObj, mesh, mats);
            }
        }

        private void Rock(CourseItem item, Vector2 q, int index)
        {
            float yaw = RoadYaw(item);
            var at = Ground(q, item.Height_m - 0.05f);
            var mesh = CourseMeshes.FlatRock((uint)(index + 3), new Vector3(1.5f, 0.22f, 1.1f));
            var stone = Mat("stone", () => new[] { CourseMeshes.Stone() });
            var rock = Make($"rock{index}", _root, Tags.Rock, at, yaw);
            Look(rock, mesh, stone);
            rock.AddComponent<MeshCollider>().SetMesh(mesh.Positions, mesh.Submeshes[0]);

            // The broken rock waits inactive; the blast copies it where the rock was.
            var broken = Make($"rock{index}Broken", _root);
            for (int i = 0; i < 7; i++)
            {
                float a = i * MathF.Tau / 7f;
                var piece = Make("rockPiece", broken);
                piece.Transform.LocalPosition = new Vector3(MathF.Cos(a) * 0.9f, 0.1f + 0.12f * (i % 3), MathF.Sin(a) * 0.7f);
                piece.Transform.LocalEulerAngles = new Vector3(i * 37f, i * 53f, i * 19f);
                Look(piece, CourseMeshes.RockPiece((uint)(i + 11)), stone);
            }
            broken.SetActive(false);
            var blast = rock.AddComponent<blasteffect>();
            blast.fractured = broken;
            blast.Enabled = false;
        }

        private void Crack(float s, string tag)
        {
            int k = _path.IndexAt(s);
            var zone = Make(tag + "Zone", _root, tag, _path.Point(s, 0f) + new Vector3(0, 1f, 0), _path.Yaw_deg(k));
            var box = zone.AddComponent<BoxCollider>();
            box.Size = new Vector3(Hw * 2f + 2f, 4f, 2f);
            box.Center = new Vector3(0, 1f, 0);
            box.IsTrigger = true;
        }

        private static Mesh Box(Vector3 size) => MeshShelf.Shared($"box {size.X:R} {size.Y:R} {size.Z:R}", () =>
        {
            var b = new MeshBuilder("box");
            b.AddBox(Vector3.Zero, size);
            return b.Build();
        });
    }
}
