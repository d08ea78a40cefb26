/*
 * Assembles a driving course in code from constants that fix where its obstacles stand. Build adds
 * the light, terrain and obstacles, then has VehicleFactory make the player's vehicle, and only
 * then sets up the chase camera and on-screen controls, since both are tied to that vehicle.
 * GroundHeight is the one source of the terrain's shape: BuildGround samples it for the collider
 * and the drawn mesh alike, while the bridge and pool take their place from the same constants.
 * StaticMesh, AddLook and Box are shared helpers that give objects their look and, for meshes,
 * their collision shape.
 */
using System.Numerics;
using Ridgehaul.Content;
using Ridgehaul.Platform;
using Ridgehaul.Platform.Vehicles;

namespace Ridgehaul;

/// <summary>
/// A test track for development: open dirt, a hill with a 20° face and a 10° face, mud, a bridge
/// over a dip, a shallow pool, a jump ramp, a row of logs, loose crates, and the player's
/// vehicle at the origin facing +Z down the main lane to the jump ramp at 110 m; the logs lie
/// across a lane of their own 12 m to the left.
/// </summary>
public static class ProvingGroundScene
{
    /// <summary>Half the width of the ground. The walls stand well inside its edge, so what goes over them lands on ground.</summary>
    public const float HalfSize = 180f;
    public const float WallDistance = 170f;
    private const float Cell = 3f;

    // The hill: a 20° face climbing +Z from SteepFoot, a plateau, then a 10° face down.
    public const float HillX0 = 24f, HillX1 = 36f, HillHeight = 8f;
    public const float SteepFootZ = 20f;
    /// <summary>
    /// A face's run along Z is HillHeight over the tangent of its slope: 8 / tan 20° is about 22,
    /// so the steep face tops out near z = 42, the plateau ends near 52 and the 10° face reaches
    /// the ground near 97.4. Static fields are initialised in the order they are written, so these
    /// three must keep theirs; placed above SteepTopZ, GentleTopZ would be worked out from 0.
    /// </summary>
    public static readonly float SteepTopZ = SteepFootZ + HillHeight / MathF.Tan(EulerMath.Rad(20f));
    public static readonly float GentleTopZ = SteepTopZ + 10f;
    public static readonly float GentleFootZ = GentleTopZ + HillHeight / MathF.Tan(EulerMath.Rad(10f));

    /// <summary>
    /// RampZ is the middle of the ramp, which is 8 long, so its foot is at z = 106 and its lip at
    /// 114.
    /// </summary>
    public const float RampZ = 110f, RampHeight = 2.4f;
    // Spaced well apart from either vehicle's wheelbase, so neither sits with both axles in the gaps.
    public const float LogsX = -12f, LogsFirstZ = 40f, LogsSpacing = 4.5f;
    public const int LogCount = 6;
    public const float LogRadius = 0.12f;

    private static readonly Vector3 PoolCentre = new(60f, 0f, -20f);
    private const float PoolRadius = 9f, PoolDepth = 0.7f;
    private static readonly Vector3 DipCentre = new(-60f, 0f, 80f);
    /// <summary>
    /// DipHalfWidth runs along Z, the way the bridge crosses, so the dip spans z = 72 to 88.
    /// DipHalfLength runs along X and covers only the part at full depth; GroundHeight fades the
    /// ends out over 6 more, to x = -96 and x = -24.
    /// </summary>
    private const float DipHalfWidth = 8f, DipDepth = 3f, DipHalfLength = 30f;

    /// <summary>
    /// The samples are made on first use, and the clip is then kept for later calls to Build.
    /// </summary>
    private static readonly Lazy<AudioClip> EngineClip = new(() =>
    {
        var samples = SoundEffects.Engine();
        // Length in seconds is sample count over sample rate, which takes the samples as a single
        // channel; the cast keeps the fraction of a second.
        return new AudioClip(SoundNames.Engine, (float)samples.Length / SoundBank.SampleRate, samples, SoundBank.SampleRate);
    });

    /// <param name="vehicleType">"truck" or "atv"; the game's --vehicle option chooses.</param>
    public static void Build(Scene scene, string vehicleType)
    {
        scene.CreateObject("light").AddComponent<SceneLighting>();

        BuildGround(scene);
        BuildHill(scene);
        BuildMud(scene);
        BuildBridge(scene);
        BuildPool(scene);
        BuildRamp(scene);
        BuildLogs(scene);
        BuildWalls(scene);
        BuildLooseCrates(scene);

        // Anything but "atv" in any letter case, null and misspellings included, gives the truck.
        var player = string.Equals(vehicleType, "atv", StringComparison.OrdinalIgnoreCase)
            ? VehicleFactory.BuildAtv(scene, null, EngineClip.Value)
            : VehicleFactory.BuildTruck(scene, null, EngineClip.Value);
        var vehicle = player.GetComponent<VehicleController>()!;
        vehicle.StartEngineOnStart = true;

        var camera = scene.CreateObject("camera");
        camera.AddComponent<Camera>().FieldOfView = 55f;
        camera.AddComponent<Animator>();
        var chase = camera.AddComponent<ChaseCamera>();
        chase.Target = player.Transform;
        // This relies on the name VehicleFactory gives the object. If that name changes, the ATV
        // silently keeps the camera's default distance and heights.
        if (player.Name == "ATV")
        {
            chase.Distance = 5.5f;
            chase.Height = 2.2f;
            chase.LookHeight = 0.8f;
        }
        // The starting view is behind and above the vehicle, which faces +Z from the origin.
        // LookAt works from the current position, so the position is set first.
        camera.Transform.Position = new Vector3(0f, 4f, -9f);
        camera.Transform.LookAt(new Vector3(0f, 1f, 0f));

        vehicle.OnScreenControls = MobileControls.Build(scene, new InputSettings());
    }

    /// <summary>Ground height of the open terrain (the dip and the pool are the only hollows).</summary>
    public static float GroundHeight(float x, float z)
    {
        float h = 0f;
        // Both factors are 1 in the middle of the dip and fall to 0 at its rim, then go negative
        // outside. At z = 84, halfway up the side, across is 0.5, Smooth gives 0.5 and the ground
        // is 1.5 down.
        float across = 1f - MathF.Abs(z - DipCentre.Z) / DipHalfWidth;
        float along = 1f - MathF.Max(0f, MathF.Abs(x - DipCentre.X) - DipHalfLength) / 6f;
        // Both tests are needed: Smooth is positive for negative input, so without them ground far
        // outside the dip would be cut away too.
        if (across > 0f && along > 0f) h -= DipDepth * Smooth(across) * Smooth(Math.Clamp(along, 0f, 1f));
        float pool = 1f - Vector2.Distance(new Vector2(x, z), new Vector2(PoolCentre.X, PoolCentre.Z)) / PoolRadius;
        // The factor 1.6 gives the pool a flat floor: full depth is reached where pool is 0.625,
        // about 3.4 from the centre. The clamp matters, because Smooth(1.6) is about -0.51 and
        // would raise a mound in the middle.
        if (pool > 0f) h -= PoolDepth * Smooth(Math.Clamp(pool * 1.6f, 0f, 1f));
        return h;
    }

    /// <summary>
    /// Eases from 0 to 1 with no slope at either end, so hollows meet the flat ground without a
    /// crease. Meant for t from 0 to 1; outside that range it overshoots.
    /// </summary>
    private static float Smooth(float t) => t * t * (3f - 2f * t);

    private static void BuildGround(Scene scene)
    {
        // 360 / 3 gives 120 cells a side and 121 vertices a row. The cast drops any remainder, so
        // a Cell that does not divide the width ends the grid short of the far edge: with 7 there
        // would be 51 cells, ending at 177.
        int n = (int)(2f * HalfSize / Cell);
        int row = n + 1;
        var positions = new Vector3[row * row];
        for (int iz = 0; iz <= n; iz++)
            for (int ix = 0; ix <= n; ix++)
            {
                float x = -HalfSize + ix * Cell, z = -HalfSize + iz * Cell;
                positions[iz * row + ix] = new Vector3(x, GroundHeight(x, z), z);
            }
        var triangles = new int[n * n * 6];
        int t = 0;
        for (int iz = 0; iz < n; iz++)
            for (int ix = 0; ix < n; ix++)
            {
                int a = iz * row + ix, b = a + row, c = a + 1, d = b + 1;
                // Cross(b - a, c - a) points up: forward then right.
                triangles[t++] = a; triangles[t++] = b; triangles[t++] = c;
                triangles[t++] = c; triangles[t++] = b; triangles[t++] = d;
            }
        var normals = new Vector3[positions.Length];
        for (int k = 0; k < triangles.Length; k += 3)
        {
            var p0 = positions[triangles[k]];
            // The cross product is left unnormalised, so its length grows with the triangle's area
            // and larger faces count for more in the vertex normal. Every vertex belongs to at
            // least one upward triangle, so no sum is zero when it is normalised below.
            var face = Vector3.Cross(positions[triangles[k + 1]] - p0, positions[triangles[k + 2]] - p0);
            normals[triangles[k]] += face;
            normals[triangles[k + 1]] += face;
            normals[triangles[k + 2]] += face;
        }
        for (int k = 0; k < normals.Length; k++) normals[k] = Vector3.Normalize(normals[k]);

        var ground = scene.CreateObject("ground", tag: Tags.Ground);
        // The collider takes the whole grid as one mesh; only the drawing is split up.
        ground.AddComponent<MeshCollider>().SetMesh(positions, triangles);

        // Drawn in square chunks, so the renderer can leave out what is behind the camera.
        const int chunkCells = 20;
        var dirt = new[] { MeshPalette.Dirt() };
        for (int cz = 0; cz < n; cz += chunkCells)
            for (int cx = 0; cx < n; cx += chunkCells)
            {
                // The last chunk in a row or column shrinks to the cells that are left. With 120
                // cells and chunks of 20 each one is full, making 6 by 6.
                int w = Math.Min(chunkCells, n - cx), d = Math.Min(chunkCells, n - cz);
                var chunkPositions = new Vector3[(w + 1) * (d + 1)];
                var chunkNormals = new Vector3[chunkPositions.Length];
                for (int iz = 0; iz <= d; iz++)
                    for (int ix = 0; ix <= w; ix++)
                    {
                        // Neighbouring chunks each hold a copy of their common border: column 20
                        // ends the first chunk and starts the second. Copying normals worked out
                        // over the whole grid keeps the shading continuous there; normals made per
                        // chunk would show seams.
                        int from = (cz + iz) * row + cx + ix;
                        chunkPositions[iz * (w + 1) + ix] = positions[from];
                        chunkNormals[iz * (w + 1) + ix] = normals[from];
                    }
                var chunkTriangles = new int[w * d * 6];
                int k = 0;
                for (int iz = 0; iz < d; iz++)
                    for (int ix = 0; ix < w; ix++)
                    {
                        // Same winding as the full grid, but the indices count within the chunk,
                        // whose rows are w + 1 long.
                        int a = iz * (w + 1) + ix, b = a + w + 1, c = a + 1, e = b + 1;
                        chunkTriangles[k++] = a; chunkTriangles[k++] = b; chunkTriangles[k++] = c;
                        chunkTriangles[k++] = c; chunkTriangles[k++] = b; chunkTriangles[k++] = e;
                    }
                var chunk = scene.CreateObject($"groundChunk{cx / chunkCells}_{cz / chunkCells}", ground);
                var renderer = chunk.AddComponent<MeshRenderer>();
                renderer.Mesh = new Mesh(chunk.Name, chunkPositions, chunkNormals, new[] { chunkTriangles });
                renderer.Materials = dirt;
                // Flat ground shades nothing but itself; leaving it out of the shadow pass saves most of its cost.
                renderer.CastsShadows = false;
            }
    }

    private static void BuildHill(Scene scene)
    {
        var b = new MeshBuilder("hill");
        float x0 = HillX0, x1 = HillX1, h = HillHeight;
        var footA = (l: new Vector3(x0, 0f, SteepFootZ), r: new Vector3(x1, 0f, SteepFootZ));
        var topA = (l: new Vector3(x0, h, SteepTopZ), r: new Vector3(x1, h, SteepTopZ));
        var topB = (l: new Vector3(x0, h, GentleTopZ), r: new Vector3(x1, h, GentleTopZ));
        var footB = (l: new Vector3(x0, 0f, GentleFootZ), r: new Vector3(x1, 0f, GentleFootZ));
        // A point within the solid, under the plateau, handed to each face as the reference for
        // which side is outward. The two side walls list their corners in the same order, so order
        // alone could not tell. Keep it inside if the shape changes.
        var inside = new Vector3((x0 + x1) / 2f, h / 3f, (SteepTopZ + GentleTopZ) / 2f);
        b.AddConvexFace(inside, footA.l, topA.l, topA.r, footA.r);
        b.AddConvexFace(inside, topA.l, topB.l, topB.r, topA.r);
        b.AddConvexFace(inside, topB.l, footB.l, footB.r, topB.r);
        foreach (bool left in new[] { true, false })
        {
            var s = left ? (footA.l, topA.l, topB.l, footB.l) : (footA.r, topA.r, topB.r, footB.r);
            b.AddConvexFace(inside, s.Item1, s.Item2, s.Item3, s.Item4);
        }
        StaticMesh(scene, "hill", b.Build(), new[] { MeshPalette.Dirt() }, "Untagged");
    }

    private static void BuildMud(Scene scene)
    {
        var b = new MeshBuilder("mud");
        // Slightly above the flat ground at 0, so the mud is drawn over the dirt and its tagged
        // collider is the upper surface.
        float y = 0.03f;
        b.AddQuad(new Vector3(-40f, y, 10f), new Vector3(-40f, y, 50f), new Vector3(-20f, y, 50f), new Vector3(-20f, y, 10f));
        StaticMesh(scene, "mud", b.Build(), new[] { new Material("mud", new Vector4(0.14f, 0.09f, 0.05f, 1f)) { Gloss = 0.5f } }, Tags.Mud)
            .GetComponent<MeshRenderer>()!.CastsShadows = false;
    }

    private static void BuildBridge(Scene scene)
    {
        float x = DipCentre.X, z = DipCentre.Z;
        var deck = scene.CreateObject("bridge");
        // The deck is 0.4 thick, so its top is at 0.05, almost level with the banks. At 24 long it
        // covers z = 68 to 92 and rests 4 past the dip at each end.
        deck.Transform.Position = new Vector3(x, -0.15f, z);
        deck.AddComponent<BoxCollider>().Size = new Vector3(5f, 0.4f, 24f);
        AddLook(deck, Box(new Vector3(5f, 0.4f, 24f)), new[] { MeshPalette.Wood() });
        foreach (float side in new[] { -1f, 1f })
        {
            var rail = scene.CreateObject("bridgeRail", deck);
            // Half the deck is 2.5 wide and half a rail 0.1, so at 2.6 a rail stands just outside
            // the deck, its underside level with the deck's top.
            rail.Transform.LocalPosition = new Vector3(side * 2.6f, 0.6f, 0f);
            rail.AddComponent<BoxCollider>().Size = new Vector3(0.2f, 0.8f, 24f);
            AddLook(rail, Box(new Vector3(0.2f, 0.8f, 24f)), new[] { MeshPalette.DarkWood() });
        }
    }

    private static void BuildPool(Scene scene)
    {
        float level = -0.15f;
        var water = scene.CreateObject("pool", tag: Tags.Water);
        // The trigger is 0.8 tall and centred 0.4 below the water level, so its top is the surface
        // at -0.15 and its bottom, -0.95, lies under the pool floor at -0.7.
        water.Transform.Position = new Vector3(PoolCentre.X, level - 0.4f, PoolCentre.Z);
        var trigger = water.AddComponent<BoxCollider>();
        trigger.Size = new Vector3(PoolRadius * 1.6f, 0.8f, PoolRadius * 1.6f);
        trigger.IsTrigger = true;

        var surface = scene.CreateObject("poolSurface", water);
        surface.Transform.Position = new Vector3(PoolCentre.X, level, PoolCentre.Z);
        var b = new MeshBuilder("water");
        // The square's corners lie about 10.8 from the centre, beyond the pool's radius of 9,
        // where the ground at 0 covers them.
        float r = PoolRadius * 0.85f;
        b.AddQuad(new Vector3(-r, 0f, -r), new Vector3(-r, 0f, r), new Vector3(r, 0f, r), new Vector3(r, 0f, -r));
        var renderer = AddLook(surface, b.Build(), new[] { MeshPalette.Water() });
        renderer.CastsShadows = false;
    }

    private static void BuildRamp(Scene scene)
    {
        var b = new MeshBuilder("ramp");
        // A wedge is tall at its back; turned round, it climbs towards +Z.
        using (b.Place(Matrix4x4.CreateRotationY(MathF.PI)))
            b.AddWedge(new Vector3(0f, RampHeight / 2f, 0f), new Vector3(6f, RampHeight, 8f));
        var ramp = StaticMesh(scene, "ramp", b.Build(), new[] { MeshPalette.Wood() }, "Untagged");
        // The wedge is modelled round its own origin and moved here through the transform, unlike
        // the hill, whose vertices are already in scene coordinates.
        ramp.Transform.Position = new Vector3(0f, 0f, RampZ);
    }

    private static void BuildLogs(Scene scene)
    {
        var mesh = new MeshBuilder("log");
        mesh.AddCylinder(new Vector3(-4f, 0f, 0f), new Vector3(4f, 0f, 0f), LogRadius, LogRadius, 10);
        var look = mesh.Build();
        for (int i = 0; i < LogCount; i++)
        {
            var log = scene.CreateObject($"log{i + 1}", tag: "log");
            // The centre is below one radius, so each log is sunk about 0.05 and stands about 0.19
            // proud. The last of the six is at z = 62.5.
            log.Transform.Position = new Vector3(LogsX, LogRadius * 0.6f, LogsFirstZ + i * LogsSpacing);
            AddLook(log, look, new[] { MeshPalette.Bark() });
            // A capsule stands along its Y axis; lay it along X.
            var shape = scene.CreateObject("logShape", log, tag: "log");
            shape.Transform.LocalEulerAngles = new Vector3(0f, 0f, 90f);
            var capsule = shape.AddComponent<CapsuleCollider>();
            capsule.Radius = LogRadius;
            capsule.Height = 8f;
        }
    }

    private static void BuildWalls(Scene scene)
    {
        // Each wall is as long as the distance between the opposite pair, so the ends meet at the
        // corners without a gap.
        float edge = WallDistance;
        foreach (var (pos, size) in new[]
        {
            (new Vector3(0f, 1.5f, edge), new Vector3(2f * edge, 3f, 1f)),
            (new Vector3(0f, 1.5f, -edge), new Vector3(2f * edge, 3f, 1f)),
            (new Vector3(edge, 1.5f, 0f), new Vector3(1f, 3f, 2f * edge)),
            (new Vector3(-edge, 1.5f, 0f), new Vector3(1f, 3f, 2f * edge)),
        })
        {
            var wall = scene.CreateObject("wall");
            wall.Transform.Position = pos;
            wall.AddComponent<BoxCollider>().Size = size;
            AddLook(wall, Box(size), new[] { MeshPalette.Stone() });
        }
    }

    private static void BuildLooseCrates(Scene scene)
    {
        var mesh = PropMeshes.Crate(0.8f);
        // A height of 0.4 sets a 0.8 crate on the ground. The third straddles the first two: their
        // tops are at 0.8, so its centre would rest at 1.2, and the extra 0.01 keeps it from
        // starting in contact.
        var places = new[]
        {
            new Vector3(12f, 0.4f, 6f), new Vector3(12f, 0.4f, 7f), new Vector3(12f, 1.21f, 6.5f),
            new Vector3(14f, 0.4f, 12f), new Vector3(10f, 0.4f, 14f),
        };
        for (int i = 0; i < places.Length; i++)
        {
            var crate = scene.CreateObject($"crate{i + 1}");
            crate.Transform.Position = places[i];
            crate.AddComponent<RigidBody>().Mass = 40f;
            crate.AddComponent<BoxCollider>().Size = new Vector3(0.8f);
            AddLook(crate, mesh, PropMeshes.CrateMaterials());
        }
    }

    private static SceneObject StaticMesh(Scene scene, string name, Mesh mesh, Material[] materials, string tag)
    {
        var o = scene.CreateObject(name, tag: tag);
        // Only the first submesh becomes solid, so a mesh passed here must hold all its collision
        // triangles in it.
        o.AddComponent<MeshCollider>().SetMesh(mesh.Positions, mesh.Submeshes[0]);
        AddLook(o, mesh, materials);
        return o;
    }

    private static MeshRenderer AddLook(SceneObject o, Mesh mesh, Material[] materials)
    {
        var renderer = o.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Materials = materials;
        return renderer;
    }

    /// <summary>
    /// Centred on the origin, so a BoxCollider given the same size on the same object matches what
    /// is drawn.
    /// </summary>
    private static Mesh Box(Vector3 size)
    {
        var b = new MeshBuilder("box");
        b.AddBox(Vector3.Zero, size);
        return b.Build();
    }
}
