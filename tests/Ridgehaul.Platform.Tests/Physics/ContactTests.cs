/*
 * Checks what happens when colliders meet: resting height, friction, smooth sliding over mesh
 * seams, fast bodies against thin walls, and the trigger and collision callbacks. A test describes
 * its objects in the PhysicsScene builder, runs a number of steps and then reads transforms,
 * velocities or the Events of a ContactRecorder. Comparing the full event list checks order and
 * count together, so a repeated or missing callback fails as well as a wrong one. Tests count on
 * 60 steps making one second when they choose how long to run.
 */
using System.Numerics;
using Ridgehaul.Platform;
using static Ridgehaul.Platform.Tests.Physics.PhysicsScene;

namespace Ridgehaul.Platform.Tests.Physics;

public class ContactTests
{
    [Theory]
    [InlineData("box")]
    [InlineData("mesh")]
    public void A_falling_box_lands_and_rests_without_sinking_or_jitter(string ground)
    {
        using var w = new PhysicsScene(s =>
        {
            if (ground == "box") Ground(s);
            else FlatMesh(s, "ground", cells: 8, cellSize: 2f);
            Box(s, "crate", new Vector3(0.3f, 6f, -0.2f), Vector3.One, 5f);
        });
        var crate = w.Obj("crate").Transform;
        // A fall of 5.5 m takes about 1.06 s, so 2.5 s leaves time to land and settle before
        // measuring starts.
        w.Step(150);

        float min = float.MaxValue, max = float.MinValue;
        for (int i = 0; i < 60; i++)
        {
            w.Step();
            min = MathF.Min(min, crate.Position.Y);
            max = MathF.Max(max, crate.Position.Y);
        }
        // A one metre cube rests with its centre at 0.5. The range allows 3 cm of sinking but just
        // 1 cm of hovering.
        Assert.InRange(min, 0.47f, 0.51f);
        Assert.True(max - min < 0.005f, $"jittered by {max - min} m");
        Assert.True(Vector3.Dot(crate.Up, Vector3.UnitY) > 0.999f);
    }

    /// <summary>
    /// Height is where the object's origin ends up, not its lowest point. A lying capsule rests on
    /// its radius of 0.5 and a standing one on half its length, 1. Scale multiplies the shape, so a
    /// unit box scaled 3 high gives 1.5. A box centred 1 above its origin has its underside at
    /// +0.5, so the origin sinks to -0.5.
    /// </summary>
    [Theory]
    [InlineData("capsule lying", 0.5f)]
    [InlineData("capsule standing", 1f)]
    [InlineData("hull of a 1 x 2 x 1 box", 1f)]
    [InlineData("box on an object scaled 3 high", 1.5f)]
    [InlineData("ball on an object scaled 2", 1f)]
    [InlineData("box raised 1 by its centre", -0.5f)]
    public void Each_shape_rests_at_the_height_its_size_and_scale_give(string kind, float height)
    {
        using var w = new PhysicsScene(s =>
        {
            Ground(s);
            var obj = s.CreateObject("thing");
            obj.Transform.Position = new Vector3(0f, 3f, 0f);
            switch (kind)
            {
                case "capsule lying":
                    obj.Transform.Rotation = EulerMath.FromEuler(0f, 0f, 90f);
                    obj.AddComponent<CapsuleCollider>();
                    break;
                case "capsule standing":
                    obj.AddComponent<CapsuleCollider>();
                    break;
                case "hull of a 1 x 2 x 1 box":
                    var corners = new List<Vector3>();
                    foreach (float x in new[] { -0.5f, 0.5f })
                        foreach (float y in new[] { -1f, 1f })
                            foreach (float z in new[] { -0.5f, 0.5f })
                                corners.Add(new Vector3(x, y, z));
                    corners.Add(Vector3.Zero); // inside points are fine
                    obj.AddComponent<ConvexHullCollider>().SetPoints(corners.ToArray());
                    break;
                case "box on an object scaled 3 high":
                    obj.Transform.LocalScale = new Vector3(1f, 3f, 1f);
                    obj.AddComponent<BoxCollider>();
                    break;
                case "ball on an object scaled 2":
                    obj.Transform.LocalScale = new Vector3(2f, 2f, 2f);
                    obj.AddComponent<SphereCollider>();
                    break;
                default:
                    obj.AddComponent<BoxCollider>().Center = new Vector3(0f, 1f, 0f);
                    break;
            }
            // A capsule balanced on its round end would topple, so its rotation is frozen. The
            // other shapes are free to turn and must rest on their own.
            obj.AddComponent<RigidBody>().FreezeRotation = kind == "capsule standing";
        });
        w.Step(150);
        Assert.InRange(w.Obj("thing").Transform.Position.Y, height - 0.03f, height + 0.005f);
    }

    [Fact]
    public void A_fast_ball_does_not_pass_through_a_thin_wall()
    {
        using var w = new PhysicsScene(s =>
        {
            // The wall fills z from 8.95 to 9.05. Without a stop the ball would reach z = 60 in
            // the 30 steps below.
            Box(s, "wall", new Vector3(0f, 0f, 9f), new Vector3(10f, 10f, 0.1f));
            var ball = Ball(s, "ball", Vector3.Zero, 0.2f, 1f);
            ball.GetComponent<RigidBody>()!.UseGravity = false;
        });
        var ball = w.Get<RigidBody>("ball");
        ball.Velocity = new Vector3(0f, 0f, 120f); // 2 m a step, twenty times the wall's thickness
        w.Step(30);
        Assert.True(ball.Transform.Position.Z < 9f, $"ball ended at z = {ball.Transform.Position.Z}");
    }

    [Theory]
    [InlineData("ball")]
    [InlineData("sliding box")]
    public void Bodies_cross_the_seams_of_a_flat_mesh_without_snagging(string kind)
    {
        using var w = new PhysicsScene(s =>
        {
            FlatMesh(s, "ground", cells: 24, cellSize: 1f);
            // Both movers start with their underside at height 0, level with the mesh, so no drop
            // adds a bounce to the readings.
            var mover = kind == "ball"
                ? Ball(s, "mover", new Vector3(-9f, 0.5f, 0.3f), 0.5f, 1f)
                : Box(s, "mover", new Vector3(-9f, 0.25f, 0.3f), new Vector3(1f, 0.5f, 1f), 1f);
            // The box slides without friction, so a loss of speed must come from the seams. The
            // ball needs friction to roll.
            mover.GetComponent<Collider>()!.Friction = kind == "ball" ? 0.6f : 0f;
        });
        var mover = w.Get<RigidBody>("mover");
        w.Step(10);
        mover.Velocity = new Vector3(6f, 0f, 0f);
        // A spin of -6 / 0.5 = -12 rad/s cancels the forward speed at the point touching the
        // ground. Without it friction would slow the ball until it rolled, and that would look
        // like a snag.
        if (kind == "ball") mover.AngularVelocity = new Vector3(0f, 0f, -6f / 0.5f); // already rolling, not skidding
        w.Step();
        float startSpeed = mover.Velocity.X;

        float highest = 0f, slowest = float.MaxValue;
        for (int i = 0; i < 90; i++) // 9 m across about 18 seams
        {
            w.Step();
            highest = MathF.Max(highest, MathF.Abs(mover.Velocity.Y));
            slowest = MathF.Min(slowest, mover.Velocity.X);
        }
        // A snag on a seam costs most of the speed and kicks upwards at metres per second.
        Assert.True(slowest > 0.95f * startSpeed, $"slowed from {startSpeed} to {slowest} m/s");
        Assert.True(highest < 0.6f, $"kicked up at {highest} m/s");
        // At 6 m/s for 1.5 s the mover goes from x = -9 to about 0, which shows that it really
        // crossed the seams.
        Assert.InRange(mover.Transform.Position.X, -1f, 9f);
    }

    /// <summary>
    /// The box slides when the square root of the two frictions multiplied is below tan 20°. Rows
    /// on both sides of that limit catch a sum, a maximum or a plain average used in its place.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, true)]
    [InlineData(1f, 1f, false)]
    [InlineData(0f, 1f, true)] // a pair takes the geometric mean: ice on rubber is still ice
    [InlineData(0.2f, 0.2f, true)] // below tan 20° = 0.36
    [InlineData(0.3f, 1f, false)] // sqrt(0.3) = 0.55
    public void Friction_decides_whether_a_box_slides_down_a_slope(float crateFriction, float slopeFriction, bool slides)
    {
        using var w = new PhysicsScene(s =>
        {
            var slope = Box(s, "slope", Vector3.Zero, new Vector3(20f, 1f, 6f));
            slope.Transform.Rotation = EulerMath.FromEuler(0f, 0f, 20f);
            slope.GetComponent<Collider>()!.Friction = slopeFriction;
            var crate = Box(s, "crate", Vector3.Zero, Vector3.One, 2f);
            crate.Transform.Rotation = slope.Transform.Rotation;
            // Along the slope's normal the two half heights add up to 1, and 0.02 leaves a small
            // gap so that the boxes do not start overlapped. The slope must be turned before this
            // point is transformed.
            crate.Transform.Position = slope.Transform.TransformPoint(new Vector3(0f, 1.02f, 0f));
            crate.GetComponent<Collider>()!.Friction = crateFriction;
        });
        var start = w.Obj("crate").Transform.Position;
        w.Step(90);
        float moved = Vector3.Distance(start, w.Obj("crate").Transform.Position);
        // In 1.5 s a box without friction slides about 3.8 m, and one at 0.2 about 1.7 m, so 1 m
        // separates sliding from the small shift of settling.
        if (slides) Assert.True(moved > 1f, $"moved only {moved} m");
        else Assert.True(moved < 0.05f, $"slid {moved} m");
    }

    [Fact]
    public void Body_passing_a_static_trigger_enters_and_leaves_once_on_both_sides_and_is_not_slowed()
    {
        using var w = new PhysicsScene(s =>
        {
            Box(s, "gate", new Vector3(0f, 0f, 5f), new Vector3(4f, 4f, 1f), tag: "checkpoint").AddComponent<ContactRecorder>();
            var gate = s.Find("gate")!;
            gate.GetComponent<BoxCollider>()!.IsTrigger = true;
            var car = Ball(s, "car", Vector3.Zero, 0.5f, 1f, tag: "player");
            car.GetComponent<RigidBody>()!.UseGravity = false;
            car.AddComponent<ContactRecorder>();
        });
        var car = w.Get<RigidBody>("car");
        car.Velocity = new Vector3(0f, 0f, 10f);
        // The ball touches the gate while its centre is between z = 4 and 6. Two seconds at 10 m/s
        // carry it 20 m, well past the far side.
        w.Step(120);

        Assert.Equal(new[] { "enter gate:checkpoint", "leave gate:checkpoint" }, w.Get<ContactRecorder>("car").Events);
        Assert.Equal(new[] { "enter car:player", "leave car:player" }, w.Get<ContactRecorder>("gate").Events);
        // A trigger must not push, and gravity is off, so the speed has to come out unchanged.
        Assert.Equal(10f, car.Velocity.Z, 3);
    }

    [Fact]
    public void A_trigger_on_a_child_of_a_moving_body_reports_to_the_child_and_the_body()
    {
        using var w = new PhysicsScene(s =>
        {
            // Many triangles, one collider: the sensor crosses several seams but enters and leaves once.
            var mud = FlatMesh(s, "mud", cells: 6, cellSize: 0.5f);
            // Lined up with the sensor at z = 0.8. The sensor's centre runs at y = 0.1 with radius
            // 0.3 and so cuts the mud at height 0, while the car's own box ends at 0.75 and stays
            // clear of it.
            mud.Transform.Position = new Vector3(6f, 0f, 0.8f);
            mud.Tag = "mud";
            mud.AddComponent<ContactRecorder>();
            var car = Box(s, "car", new Vector3(0f, 1f, 0f), new Vector3(1f, 0.5f, 2f), 100f, tag: "player");
            car.GetComponent<RigidBody>()!.UseGravity = false;
            car.AddComponent<ContactRecorder>();
            var sensor = s.CreateObject("sensor", car, tag: "wheel");
            sensor.Transform.LocalPosition = new Vector3(0f, -0.9f, 0.8f);
            var sphere = sensor.AddComponent<SphereCollider>();
            sphere.Radius = 0.3f;
            sphere.IsTrigger = true;
            sensor.AddComponent<ContactRecorder>();
        });
        var car = w.Get<RigidBody>("car");
        car.Velocity = new Vector3(5f, 0f, 0f);
        w.Step(180);

        Assert.Equal(new[] { "enter mud:mud", "leave mud:mud" }, w.Get<ContactRecorder>("sensor").Events);
        Assert.Equal(new[] { "enter mud:mud", "leave mud:mud" }, w.Get<ContactRecorder>("car").Events);
        // The event reaches the sensor and the body that carries it, but the mud is told about the
        // collider that touched it, with the child's name and tag, and not about the car.
        Assert.Equal(new[] { "enter sensor:wheel", "leave sensor:wheel" }, w.Get<ContactRecorder>("mud").Events);
        Assert.Same(car, w.Get<SphereCollider>("sensor").AttachedBody);
    }

    [Fact]
    public void A_body_of_several_colliders_enters_a_trigger_once_and_again_after_the_trigger_was_switched_off_inside()
    {
        using var w = new PhysicsScene(s =>
        {
            Box(s, "gate", new Vector3(0f, 0f, 5f), new Vector3(4f, 4f, 1f), tag: "start").GetComponent<BoxCollider>()!.IsTrigger = true;
            var car = s.CreateObject("car", tag: "player");
            var body = car.AddComponent<RigidBody>();
            body.UseGravity = false;
            car.AddComponent<ContactRecorder>();
            // Three boxes 0.7 long at 0.8 spacing leave gaps of 0.1 m, so they reach and clear the
            // gate one after another. Counting each collider separately would give three enters.
            foreach (float z in new[] { -0.8f, 0f, 0.8f })
            {
                var part = s.CreateObject($"hull{z}", car);
                part.Transform.LocalPosition = new Vector3(0f, 0f, z);
                part.AddComponent<BoxCollider>().Size = new Vector3(1f, 0.5f, 0.7f);
            }
        });
        var car = w.Get<RigidBody>("car");
        var recorder = w.Get<ContactRecorder>("car");
        car.Velocity = new Vector3(0f, 0f, 6f);
        w.Step(120);
        Assert.Equal(new[] { "enter gate:start", "leave gate:start" }, recorder.Events);

        // Switched off with the car inside: no leave is heard, yet the next pass counts afresh.
        recorder.Events.Clear();
        car.Transform.Position = new Vector3(0f, 0f, 5f);
        car.Velocity = Vector3.Zero;
        w.Step(3);
        Assert.Equal(new[] { "enter gate:start" }, recorder.Events);
        w.Obj("gate").SetActive(false);
        // Moved out while the gate is off, so the car is outside when the gate comes back. Its
        // front is then at z = 1.15 and the gate starts at 4.5.
        car.Transform.Position = new Vector3(0f, 0f, 0f);
        w.Step(3);
        w.Obj("gate").SetActive(true);
        car.Velocity = new Vector3(0f, 0f, 6f);
        w.Step(120);
        // Two enters stand next to each other because switching the gate off sends no leave. The
        // second enter shows that the earlier stay was forgotten, not kept as still inside.
        Assert.Equal(new[] { "enter gate:start", "enter gate:start", "leave gate:start" }, recorder.Events);
    }

    [Fact]
    public void Landing_is_one_collision_for_each_side_with_normals_and_impact_speed()
    {
        using var w = new PhysicsScene(s =>
        {
            Ground(s).AddComponent<ContactRecorder>();
            Box(s, "crate", new Vector3(0f, 5.5f, 0f), Vector3.One, 1f, tag: "loot").AddComponent<ContactRecorder>();
        });
        w.Step(240);

        var crate = w.Get<ContactRecorder>("crate");
        var ground = w.Get<ContactRecorder>("ground");
        // One event for the whole landing, although the crate stays in touch with the ground for
        // the rest of the four seconds.
        Assert.Equal(new[] { "hit ground:Untagged" }, crate.Events);
        Assert.Equal(new[] { "hit crate:loot" }, ground.Events);
        // The normal points towards the object that receives the callback, so the two sides get
        // opposite directions: up for the crate and down for the ground.
        Assert.True(crate.Collisions[0].Normal.Y > 0.99f, $"crate normal {crate.Collisions[0].Normal}");
        Assert.True(ground.Collisions[0].Normal.Y < -0.99f, $"ground normal {ground.Collisions[0].Normal}");
        Assert.InRange(crate.Collisions[0].ImpactSpeed, 8.5f, 10.5f); // sqrt(2 g 5) = 9.9
        Assert.Same(w.Get<RigidBody>("crate"), ground.Collisions[0].Body);
    }

    [Fact]
    public void A_disabled_collider_reports_nothing_and_switching_off_inside_gives_no_leave()
    {
        using var w = new PhysicsScene(s =>
        {
            var zone = Box(s, "zone", new Vector3(0f, 0f, 0f), new Vector3(6f, 6f, 6f), tag: "water");
            zone.GetComponent<BoxCollider>()!.IsTrigger = true;
            zone.AddComponent<ContactRecorder>();
            var buoy = Ball(s, "buoy", Vector3.Zero, 0.5f, 1f);
            buoy.GetComponent<RigidBody>()!.UseGravity = false;
            buoy.AddComponent<ContactRecorder>();
            // Switched off before the first step, with the buoy already at its centre, so an enter
            // can come about just by enabling it later.
            zone.GetComponent<BoxCollider>()!.Enabled = false;
        });
        var zone = w.Get<BoxCollider>("zone");
        var buoy = w.Get<ContactRecorder>("buoy");
        w.Step(10);
        Assert.Empty(buoy.Events);
        // The filter accepts the zone alone, so the buoy on the same line cannot count as a hit.
        // With triggers included, a miss shows that a disabled collider is hidden from rays too.
        Assert.False(w.World.Raycast(new Vector3(0f, 10f, 0f), -Vector3.UnitY, 20f, out _, c => c == zone, includeTriggers: true));

        zone.Enabled = true;
        w.Step(2);
        // A body that is already inside when the trigger is switched on gets its enter without
        // having to cross the edge.
        Assert.Equal(new[] { "enter zone:water" }, buoy.Events);
        zone.Enabled = false;
        w.Step(10);
        Assert.Equal(new[] { "enter zone:water" }, buoy.Events);
        zone.Enabled = true;
        w.Step(2);
        Assert.Equal(new[] { "enter zone:water", "enter zone:water" }, buoy.Events);
        // The zone heard its own two enters and no leave, just like the buoy.
        Assert.Equal(2, w.Get<ContactRecorder>("zone").Events.Count);
    }

    [Fact]
    public void A_body_asleep_inside_a_trigger_stays_inside_until_it_is_pushed_out()
    {
        using var w = new PhysicsScene(s =>
        {
            Ground(s);
            // The pad fills the space from the ground up to 2 m, so the crate falls into it and
            // comes to rest inside.
            var pad = Box(s, "pad", new Vector3(0f, 1f, 0f), new Vector3(3f, 2f, 3f), tag: "pad");
            pad.GetComponent<BoxCollider>()!.IsTrigger = true;
            Box(s, "crate", new Vector3(0f, 3f, 0f), Vector3.One, 1f).AddComponent<ContactRecorder>();
        });
        var crate = w.Get<RigidBody>("crate");
        var events = w.Get<ContactRecorder>("crate").Events;
        w.Step(300);
        Assert.True(crate.IsSleeping);
        // Two more seconds asleep must add no event. If a sleeping body dropped out of the overlap
        // check, a leave would be noted here.
        w.Step(120);
        // Sorted, so the check does not depend on which of the two events came first.
        Assert.Equal(new[] { "enter pad:pad", "hit ground:Untagged" }, events.OrderBy(e => e));

        // The crate has to wake and slide 2 m, half the pad's width plus half its own, before it
        // is clear of the pad.
        crate.AddForce(new Vector3(12f, 0f, 0f), ForceMode.VelocityChange);
        w.Step(60);
        Assert.True(events.Count(e => e == "leave pad:pad") == 1, string.Join(", ", events));
        Assert.True(events.Count(e => e == "enter pad:pad") == 1, string.Join(", ", events));
    }

    [Theory]
    [InlineData("coin destroys itself", true, false)]
    [InlineData("coin destroys the player", false, true)]
    [InlineData("player destroys the coin", true, false)]
    public void Destroying_objects_inside_a_trigger_callback_is_safe(string who, bool coinGone, bool playerGone)
    {
        using var w = new PhysicsScene(s =>
        {
            var coin = Ball(s, "coin", new Vector3(0f, 0f, 3f), 0.5f, tag: "coin");
            coin.GetComponent<SphereCollider>()!.IsTrigger = true;
            var coinRecorder = coin.AddComponent<ContactRecorder>();
            var player = Ball(s, "player", Vector3.Zero, 0.5f, 1f, tag: "player");
            player.GetComponent<RigidBody>()!.UseGravity = false;
            var playerRecorder = player.AddComponent<ContactRecorder>();
            switch (who)
            {
                // The hooks destroy an object while the contact is still being reported, which is
                // the moment when a later callback or a cleanup could touch something already
                // gone.
                case "coin destroys itself": coinRecorder.OnEntered = (r, _) => Scene.Destroy(r.Owner); break;
                case "coin destroys the player": coinRecorder.OnEntered = (_, other) => Scene.Destroy(other.Owner); break;
                default: playerRecorder.OnEntered = (_, other) => Scene.Destroy(other.Owner); break;
            }
        });
        var coin = w.Obj("coin");
        var player = w.Obj("player");
        var playerBody = player.GetComponent<RigidBody>()!;
        playerBody.Velocity = new Vector3(0f, 0f, 6f);
        w.Step(90);

        Assert.Equal(coinGone, coin.IsDestroyed);
        Assert.Equal(playerGone, player.IsDestroyed);
        // The coin has no body and counts as a static collider, while the player counts as a body.
        // The two counts show that a destroyed object has also left the physics world.
        Assert.Equal(playerGone ? 0 : 1, w.World.BodyCount);
        Assert.Equal(coinGone ? 0 : 1, w.World.StaticColliderCount);
        if (!playerGone)
        {
            Assert.Equal(6f, playerBody.Velocity.Z, 3);
            // At 6 m/s for 1.5 s the player travels 9 m, so passing 8 shows that destroying the
            // coin did not hold it up.
            Assert.True(player.Transform.Position.Z > 8f);
        }
        var heard = new[] { coin, player }.SelectMany(o => o.GetComponent<ContactRecorder>()!.Events).ToList();
        Assert.DoesNotContain(heard, e => e.StartsWith("leave"));
        Assert.InRange(heard.Count, 1, 2); // the other side hears it too unless it was destroyed first
        var destroyer = (who == "player destroys the coin" ? player : coin).GetComponent<ContactRecorder>()!;
        // The side whose hook ran heard the enter exactly once, even where it destroyed itself.
        // Its events can still be read after that.
        Assert.Single(destroyer.Events);
        Assert.DoesNotContain(w.Log.Lines, l => l.StartsWith("error:"));
    }

    [Fact]
    public void A_kinematic_loose_object_hit_by_a_dynamic_body_can_be_knocked_free_in_its_callback()
    {
        using var w = new PhysicsScene(s =>
        {
            Ground(s);
            var cone = Box(s, "cone", new Vector3(4f, 0.5f, 0f), Vector3.One, 2f, tag: "loose");
            cone.GetComponent<RigidBody>()!.IsKinematic = true;
            // The cone is held until the first hit, and its own callback turns it dynamic. The
            // change is made from inside the collision report, not between steps.
            cone.AddComponent<ContactRecorder>().OnHit = (r, _) => r.Owner.GetComponent<RigidBody>()!.IsKinematic = false;
            var car = Box(s, "car", new Vector3(0f, 0.5f, 0f), new Vector3(2f, 1f, 1f), 50f);
            car.GetComponent<Collider>()!.Friction = 0f;
        });
        w.Step(5);
        var car = w.Get<RigidBody>("car");
        for (int i = 0; i < 60; i++)
        {
            // Set again before each step so that the impact cannot stop the car. Y is passed
            // through to leave gravity and ground contact in charge of the height.
            car.Velocity = new Vector3(8f, car.Velocity.Y, 0f); // kept driving
            w.Step();
        }

        var cone = w.Get<RigidBody>("cone");
        Assert.False(cone.IsKinematic);
        // The cone starts at x = 4 and would stay there if it were still held, so passing 6 means
        // the car really pushed it along.
        Assert.True(cone.Transform.Position.X > 6f, $"cone only reached x = {cone.Transform.Position.X}");
        // Looks for one event and not the full list, because the freed cone can also report hits
        // with the ground.
        Assert.Contains("hit car:Untagged", w.Get<ContactRecorder>("cone").Events);
    }

    [Fact]
    public void Child_colliders_join_their_parent_body_as_one_compound()
    {
        using var w = new PhysicsScene(s =>
        {
            Ground(s);
            var bar = s.CreateObject("bar");
            bar.Transform.Position = new Vector3(0f, 2f, 0f);
            bar.AddComponent<RigidBody>().Mass = 10f;
            foreach (float x in new[] { -2f, 2f })
            {
                // The number in the name comes from x, so the right-hand block is found below as
                // "end2".
                var end = s.CreateObject($"end{x}", bar);
                end.Transform.LocalPosition = new Vector3(x, 0f, 0f);
                end.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 0.5f, 2f);
            }
        });
        w.Step(180);

        var bar = w.Obj("bar").Transform;
        Assert.InRange(bar.Position.Y, 0.23f, 0.26f); // resting on the two end blocks
        Assert.True(Vector3.Dot(bar.Up, Vector3.UnitY) > 0.999f);
        // Two child colliders give one body, and the single static collider is the ground.
        // Children that failed to join would raise the static count.
        Assert.Equal(1, w.World.BodyCount);
        Assert.Equal(1, w.World.StaticColliderCount);
        Assert.Same(w.Get<RigidBody>("bar"), w.Get<BoxCollider>("end2").AttachedBody);
    }
}
