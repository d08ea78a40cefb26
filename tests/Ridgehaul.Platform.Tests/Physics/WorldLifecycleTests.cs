/*
 * Builds small scenes and checks what the physics world does when its contents change: reloads,
 * moves by code, activation, copies, resizing, refused settings and shared ground meshes. Each
 * test describes its scene in the callback handed to PhysicsScene, advances it with Step, and
 * reads back transforms, raycasts, counts or log lines. Where a Transform is moved by code, a Step
 * comes before the check, because that is when the collider follows it. Expected heights come from
 * the shapes: a unit cube on ground at height 0 rests with its centre at 0.5.
 */
using System.Numerics;
using Ridgehaul.Platform;
using static Ridgehaul.Platform.Tests.Physics.PhysicsScene;

namespace Ridgehaul.Platform.Tests.Physics;

public class WorldLifecycleTests
{
    [Fact]
    public void Reloading_the_scene_disposes_its_world_and_the_new_one_works()
    {
        using var w = new PhysicsScene(s =>
        {
            Ground(s);
            Box(s, "crate", new Vector3(0f, 3f, 0f), Vector3.One, 1f);
        });
        w.Step(5);
        var first = w.World;
        // Taken while the crate is falling, so the zero velocity read through it after the reload
        // cannot be mere rest.
        var oldCrate = w.Get<RigidBody>("crate");

        // Loading runs the setup callback again, so a second ground and crate are made under the
        // same names.
        w.Runtime.Scenes.Load("Test");
        w.Step();
        Assert.True(first.IsDisposed);
        Assert.NotSame(first, w.World);
        Assert.Equal(Vector3.Zero, oldCrate.Velocity); // handles into the freed world are gone, not dangling

        w.Step(120);
        // The resting centre is 0.5; the range allows a little sinking into the ground and almost
        // no hovering.
        Assert.InRange(w.Obj("crate").Transform.Position.Y, 0.47f, 0.51f);
        Assert.Equal(1, w.World.BodyCount);
    }

    [Fact]
    public void Scenery_sleeps_from_its_first_steps_and_still_holds_what_lands_on_it_even_once_moved()
    {
        using var w = new PhysicsScene(s =>
        {
            FlatMesh(s, "ground", 20, 2f);
            Box(s, "shelf", new Vector3(0f, 2f, -30f), new Vector3(4f, 1f, 4f));
            Ball(s, "ball", new Vector3(0f, 3f, 0f), 0.5f, 1f);
        });
        // The first step takes the colliders in, the next puts them to sleep (a body would take a second).
        w.Step(2);
        var tree = w.World.Jitter.DynamicTree;
        foreach (var name in new[] { "ground", "shelf" })
        {
            var collider = w.Obj(name).GetComponent<Collider>()!;
            // The body's flag and the tree's state for each shape are checked separately, since
            // scenery must be asleep in both.
            Assert.False(collider.JitterBody!.IsActive);
            Assert.All(collider.Shapes, shape => Assert.False(tree.IsActive(shape)));
        }
        // The counterpart: the same two steps must not put a falling body to sleep.
        Assert.True(w.Get<RigidBody>("ball").Jitter!.IsActive);

        w.Step(120);
        Assert.InRange(w.Obj("ball").Transform.Position.Y, 0.45f, 0.55f);

        // Asleep scenery moved by code collides where it now is.
        w.Obj("shelf").Transform.Position = new Vector3(10f, 2f, 0f);
        // Lets the world take in the shelf's new place before a crate is dropped over it. The
        // shelf's top is then at 2 + 0.5 = 2.5, so the crate rests at 3; had the collider stayed
        // behind, the crate would fall on to the ground.
        w.Step();
        Box(w.Scene, "crate", new Vector3(10f, 5f, 0f), Vector3.One, 1f);
        w.Step(120);
        Assert.InRange(w.Obj("crate").Transform.Position.Y, 2.97f, 3.01f);
    }

    [Fact]
    public void A_ground_of_many_meshes_taken_in_at_once_collides_where_each_piece_is_placed_and_scaled()
    {
        // Enough triangles at once that their meshes are worked out on worker threads.
        var pieces = new (string Name, Vector3 At, Vector3 Scale, float Top)[]
        {
            ("plain", new Vector3(0f, 0f, 0f), Vector3.One, 0f),
            ("raised", new Vector3(100f, 2f, 0f), Vector3.One, 2f),
            ("stretched", new Vector3(0f, 1f, 100f), new Vector3(2f, 1f, 0.5f), 1f),
            ("mirrored", new Vector3(100f, 3f, 100f), new Vector3(-1f, 1f, 1f), 3f),
        };
        using var w = new PhysicsScene(s =>
        {
            foreach (var (name, at, scale, _) in pieces)
            {
                var piece = FlatMesh(s, name, 60, 0.5f);
                piece.Transform.Position = at;
                // The negative X scale of the mirrored piece also reverses the winding of its
                // triangles, which the mesh has to cope with to hold a ball from above.
                piece.Transform.LocalScale = scale;
                // The flat surface lies at the piece's own height, so each ball starts 2 above it,
                // and 3 to the side still lies on the stretched piece after its Z is halved.
                Ball(s, name + "-ball", at + new Vector3(3f, 2f, 3f), 0.5f, 1f);
            }
        });
        w.Step(120);
        // Guards the premise of the test: 60 x 60 cells of two triangles are 7,200 a piece and
        // 28,800 for the four. Triangles holds corner indices, hence the division by 3.
        Assert.True(pieces.Sum(p => w.Obj(p.Name).GetComponent<MeshCollider>()!.Triangles.Count / 3) >= 20_000);
        foreach (var (name, at, _, top) in pieces)
        {
            Assert.InRange(w.Obj(name + "-ball").Transform.Position.Y, top + 0.45f, top + 0.55f);
            // Aimed well away from the ball at (3, 3), so that the first thing hit is the ground
            // piece itself.
            Assert.True(w.World.Raycast(at + new Vector3(-4f, 10f, 6f), -Vector3.UnitY, 20f, out var hit));
            Assert.Equal(name, hit.Collider.Owner.Name);
            Assert.InRange(hit.Point.Y, top - 0.01f, top + 0.01f);
        }
        // Outside a squeezed side there is nothing to land on.
        Assert.False(w.World.Raycast(new Vector3(0f, 10f, 100f + 10f), -Vector3.UnitY, 20f, out _));
    }

    [Fact]
    public void A_copy_takes_the_template_settings_but_none_of_its_motion()
    {
        // Filled in by the setup callback, which has run by the time the constructor returns; the
        // compiler cannot see that, hence the later null-forgiving marks.
        SceneObject? template = null;
        using var w = new PhysicsScene(s =>
        {
            Ground(s);
            template = Box(s, "template", new Vector3(5f, 0.5f, 0f), new Vector3(1f, 2f, 1f), 7f);
            var body = template.GetComponent<RigidBody>()!;
            body.LinearDamping = 0.5f;
            body.CenterOfMass = new Vector3(0f, -0.5f, 0f);
            template.GetComponent<BoxCollider>()!.Friction = 0.9f;
        });
        w.Step(5);
        // Set right before the copy, so the template is certainly moving when its settings are
        // taken.
        w.Get<RigidBody>("template").Velocity = new Vector3(0f, 0f, 3f);

        var copy = w.Scene.Copy(template!);
        copy.Transform.Position = new Vector3(-5f, 4f, 0f);
        var body = copy.GetComponent<RigidBody>()!;
        Assert.Equal(7f, body.Mass);
        Assert.Equal(0.5f, body.LinearDamping);
        Assert.Equal(new Vector3(0f, -0.5f, 0f), body.CenterOfMass);
        Assert.Equal(new Vector3(1f, 2f, 1f), copy.GetComponent<BoxCollider>()!.Size);
        Assert.Equal(0.9f, copy.GetComponent<BoxCollider>()!.Friction);
        Assert.Equal(Vector3.Zero, body.Velocity);
        Assert.NotSame(template!.GetComponent<RigidBody>(), body);

        w.Step(120);
        // Template and copy both count, so copying must have given the new object a body of its
        // own.
        Assert.Equal(2, w.World.BodyCount);
        // Half of the height of 2 puts the resting centre at 1. The centre of mass is 0.5 lower,
        // so a transform that followed it instead of the object's origin would read about 0.5 and
        // fail.
        Assert.InRange(copy.Transform.Position.Y, 0.97f, 1.01f);
        Assert.Equal(-5f, copy.Transform.Position.X, 2);
    }

    [Fact]
    public void Deactivating_takes_a_body_out_and_reactivating_brings_it_back_at_rest()
    {
        using var w = new PhysicsScene(s =>
        {
            Ground(s);
            Box(s, "crate", new Vector3(0f, 8f, 0f), Vector3.One, 1f);
        });
        // Short enough to leave the crate in mid-air, so it has both a height and a speed to lose.
        w.Step(20);
        var crate = w.Obj("crate");
        float y = crate.Transform.Position.Y;

        crate.SetActive(false);
        w.Step(20);
        Assert.Equal(0, w.World.BodyCount);
        // Exact equality: twenty steps out of the world may not move the object at all.
        Assert.Equal(y, crate.Transform.Position.Y);
        // The ray ends at the height of the crate's centre. A crate that is present is met half a
        // unit earlier, at its top, while the ground is out of reach, so a miss can only mean the
        // crate is gone.
        Assert.False(w.World.Raycast(new Vector3(0f, 20f, 0f), -Vector3.UnitY, 20f - y, out _));

        crate.SetActive(true);
        // Velocity and raycast are both checked before the next Step, so reactivating has to bring
        // the body back at once.
        Assert.Equal(Vector3.Zero, crate.GetComponent<RigidBody>()!.Velocity);
        Assert.True(w.World.Raycast(new Vector3(0f, 20f, 0f), -Vector3.UnitY, 20f - y, out var hit));
        Assert.Equal("crate", hit.Object.Name);
        w.Step(200);
        Assert.Equal(1, w.World.BodyCount);
        Assert.InRange(crate.Transform.Position.Y, 0.47f, 0.51f);
    }

    [Fact]
    public void Scenery_under_a_parent_moved_by_code_collides_where_it_now_is()
    {
        using var w = new PhysicsScene(s =>
        {
            var gate = s.CreateObject("gate");
            var bar = Box(s, "bar", Vector3.Zero, new Vector3(1f, 1f, 1f));
            // The local placement is replaced on the next line, which puts the bar at (0, 0, 5)
            // while the gate stands at the origin.
            bar.Transform.SetParent(gate.Transform, keepWorldPlacement: false);
            bar.Transform.LocalPosition = new Vector3(0f, 0f, 5f);
        });
        w.Step(3);
        Assert.True(w.World.Raycast(new Vector3(0f, 10f, 5f), -Vector3.UnitY, 20f, out _));

        // Only the parent moves: the bar's own local placement never changes.
        w.Obj("gate").Transform.Position = new Vector3(30f, 0f, 0f);
        w.Step();
        Assert.False(w.World.Raycast(new Vector3(0f, 10f, 5f), -Vector3.UnitY, 20f, out _));
        Assert.True(w.World.Raycast(new Vector3(30f, 10f, 5f), -Vector3.UnitY, 20f, out var hit));
        Assert.Equal("bar", hit.Collider.Owner.Name);

        // A quarter turn about Y carries the local offset (0, 0, 5) to (5, 0, 0), so with the gate
        // at X = 30 the bar is now at X = 35.
        w.Obj("gate").Transform.EulerAngles = new Vector3(0f, 90f, 0f);
        w.Step();
        Assert.True(w.World.Raycast(new Vector3(35f, 10f, 0f), -Vector3.UnitY, 20f, out _));
    }

    [Fact]
    public void Giving_scenery_a_body_at_run_time_makes_it_and_its_children_move()
    {
        using var w = new PhysicsScene(s =>
        {
            Ground(s);
            var sign = Box(s, "sign", new Vector3(0f, 4f, 0f), new Vector3(0.2f, 2f, 0.2f));
            var board = Box(s, "board", Vector3.Zero, new Vector3(2f, 1f, 0.1f));
            board.Transform.SetParent(sign.Transform, keepWorldPlacement: false);
            board.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        });
        w.Step(5);
        // Ground, sign and board: without a body each collider counts as scenery by itself.
        Assert.Equal(3, w.World.StaticColliderCount);

        var body = w.Obj("sign").AddComponent<RigidBody>();
        w.Step(120);
        // Only the ground is left, because the board goes over to its parent's new body along with
        // the sign.
        Assert.Equal(1, w.World.StaticColliderCount);
        Assert.Same(body, w.Get<BoxCollider>("board").AttachedBody);
        // The sign started at 4. Whether it ends upright or toppled does not matter, only that it
        // fell.
        Assert.True(w.Obj("sign").Transform.Position.Y < 3f, $"sign at {w.Obj("sign").Transform.Position}");
    }

    [Fact]
    public void A_flat_hull_is_left_out_with_a_message_and_the_body_still_moves()
    {
        using var w = new PhysicsScene(s =>
        {
            var sheet = s.CreateObject("sheet");
            // Four corners in the plane Y = 0 enclose no volume, so no hull can be made of them.
            sheet.AddComponent<ConvexHullCollider>().SetPoints(new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitZ, new Vector3(1f, 0f, 1f) });
            sheet.AddComponent<RigidBody>();
        });
        w.Step(30);

        Assert.False(w.Get<ConvexHullCollider>("sheet").IsInWorld);
        // A single line after thirty steps shows that the failed build is not reported again on
        // each step.
        Assert.Single(w.Log.Lines, l => l.StartsWith("error:") && l.Contains("'sheet'") && l.Contains("could not be built"));
        // There is no ground in this scene, so a body without a working collider simply keeps
        // falling.
        Assert.True(w.Obj("sheet").Transform.Position.Y < -1f);
    }

    [Fact]
    public void Changing_a_size_rebuilds_the_collider()
    {
        using var w = new PhysicsScene(s => Box(s, "block", Vector3.Zero, Vector3.One));
        // No Step has run yet, so a new collider must already be found by raycasts. The top is at
        // 0.5, hence 5 - 0.5 = 4.5.
        Assert.True(w.World.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, 10f, out var hit));
        Assert.Equal(4.5f, hit.Distance, 3);

        w.Get<BoxCollider>("block").Size = new Vector3(1f, 3f, 1f);
        // A new size also counts without a Step: half of 3 raises the top to 1.5 and leaves 3.5.
        // The move below is given its Step first; the top is then at 2.5.
        Assert.True(w.World.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, 10f, out hit));
        Assert.Equal(3.5f, hit.Distance, 3);

        w.Obj("block").Transform.Position = new Vector3(0f, 1f, 0f);
        w.Step();
        Assert.True(w.World.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, 10f, out hit));
        Assert.Equal(2.5f, hit.Distance, 3);
    }

    [Fact]
    public void Bad_settings_are_refused_with_a_message_and_the_old_value_kept()
    {
        using var w = new PhysicsScene(s =>
        {
            Box(s, "crate", Vector3.Zero, Vector3.One, 2f);
            var hill = FlatMesh(s, "hill", cells: 2, cellSize: 1f);
            // Hanging the mesh under the crate puts it beneath a moving body, which a ground mesh
            // may not be.
            hill.Transform.SetParent(s.Find("crate")!.Transform);
        });
        var crate = w.Get<RigidBody>("crate");
        var box = w.Get<BoxCollider>("crate");
        var mesh = w.Get<MeshCollider>("hill");

        crate.Mass = -1f;
        crate.LinearDamping = float.NaN;
        box.Size = new Vector3(1f, 0f, 1f);
        box.Friction = -0.1f;
        // Index 3 is out of range, as three vertices allow only 0 to 2.
        mesh.SetMesh(new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitZ }, new[] { 0, 2, 3 });
        w.World.SubstepCount = 0;
        w.Step();

        Assert.Equal(2f, crate.Mass);
        Assert.Equal(0f, crate.LinearDamping);
        Assert.Equal(Vector3.One, box.Size);
        Assert.Equal(0.6f, box.Friction);
        // The first mesh is still there: 2 x 2 cells, two triangles each, three indices a
        // triangle.
        Assert.Equal(24, mesh.Triangles.Count);
        Assert.Equal(2, w.World.SubstepCount);
        // The terrain under a moving body is left out, and says so once.
        Assert.False(mesh.IsInWorld);
        w.Step(5);
        var errors = w.Log.Lines.Where(l => l.StartsWith("error:")).ToList();
        // Six refused settings, one message each, plus one for the mesh under the moving body. The
        // five further steps must add none.
        Assert.Equal(7, errors.Count);
        Assert.Single(errors, l => l.Contains("static only"));
    }

    [Fact]
    public void Scenery_loaded_again_stands_on_the_meshes_it_stood_on_and_settles_the_same_way()
    {
        // The callback reads this variable each time it runs, so changing it between loads changes
        // what the second load builds.
        bool raised = false;
        using var w = new PhysicsScene(s =>
        {
            FlatMesh(s, "near", 10, 2f);
            // Raised on the second load: its data no longer gives the mesh it had.
            FlatMesh(s, "far", 10, 2f).Transform.LocalScale = new Vector3(1f, raised ? 2f : 1f, 1f);
            Box(s, "crate", new Vector3(1.3f, 3f, 0.7f), Vector3.One, 2f);
        });
        w.Step(90);
        var settled = w.Obj("crate").Transform.Position;
        var near = MeshOf(w, "near");
        var far = MeshOf(w, "far");

        raised = true;
        w.Runtime.Scenes.Load("Test");
        w.Step(90);

        // Compared by reference: unchanged data and scale must give back the very same mesh
        // object, while the new scale of the other piece must not.
        Assert.Same(near, MeshOf(w, "near"));
        Assert.NotSame(far, MeshOf(w, "far"));
        // Exact equality, not a range. Scaling a flat mesh along Y leaves its surface at 0, so the
        // crate meets the same ground and has to repeat its fall to the last bit.
        Assert.Equal(settled, w.Obj("crate").Transform.Position);
    }

    /// <summary>
    /// Gets the mesh through the collider's first shape, so the collider must already have shapes;
    /// indexing throws when there are none.
    /// </summary>
    private static Jitter2.Collision.Shapes.TriangleMesh MeshOf(PhysicsScene w, string name) =>
        ((Jitter2.Collision.Shapes.TriangleShape)w.Get<MeshCollider>(name).Shapes[0]).Mesh;

    [Fact]
    public void Meshes_worked_out_ahead_are_handed_only_to_a_collider_with_exactly_that_data_and_scale()
    {
        var vertices = new[] { Vector3.Zero, new Vector3(0f, 0f, 1f), new Vector3(1f, 0f, 0f), new Vector3(1f, 0f, 1f) };
        var triangles = new[] { 0, 1, 2, 2, 1, 3 };
        // Worked out from bare arrays before any scene or collider exists.
        var made = CarriedMeshes.Make(new[] { new GroundPiece(vertices, triangles, Vector3.One) });
        using var w = new PhysicsScene(s =>
        {
            foreach (var (name, shift) in new[] { ("same", 0f), ("moved", 0.5f) })
            {
                var o = s.CreateObject(name);
                // ToArray gives even the unshifted collider an array of its own, so a match has to
                // compare values, not references.
                o.AddComponent<MeshCollider>().SetMesh(vertices.Select(v => v + new Vector3(shift, 0f, 0f)).ToArray(), triangles);
            }
        });
        var same = w.Get<MeshCollider>("same");

        Assert.Null(made.Take(w.Get<MeshCollider>("moved"), Vector3.One));
        // A refused request must not use the mesh up, as the next line still expects to receive
        // it.
        Assert.Null(made.Take(same, new Vector3(2f, 1f, 1f)));
        Assert.NotNull(made.Take(same, Vector3.One));
        Assert.Null(made.Take(same, Vector3.One)); // each is handed out once
    }
}
