/*
 * Tests how a truck looking down finds a rock and breaks it. checkrocked casts a ray below the
 * truck, logs a line when it meets a rock and enables the rock's blasteffect, which hides the
 * rock, puts a broken copy in its place and clears up 3 seconds later. Quarry builds the scene,
 * MoveOver places the truck above a rock, and a Step then runs the look. The latest copy is held
 * in the static blasteffect.frac, which a second blast replaces. Copy rotations depend on a seeded
 * draw, which some tests repeat from the same named stream.
 */
using System.Numerics;
using Ridgehaul.Platform;

namespace Ridgehaul.Tests.Props;

public class RockBlastTests
{
    /// <summary>
    /// A parking place over the ground but clear of the rocks, which stand along z = 0.
    /// </summary>
    private static readonly Vector3 Away = new(50, 3, 50);

    // Breakable rocks A (unturned) and B (turned), a rock C that cannot break, the broken-rock
    // template waiting inactive, a checkpoint volume over A, and a "truck" that looks down.
    private static HeadlessHarness Quarry(int seed = 1, Quaternion? turnB = null) => PropScene.Open(s =>
    {
        PropScene.Ground(s, "ground", "ground", Vector3.Zero, 100f);

        var broken = s.CreateObject("broken");
        s.CreateObject("piece", broken).AddComponent<MeshRenderer>();
        // The template stays inactive throughout; a blast has to make its own copy and switch that
        // on.
        broken.SetActive(false);

        Rock(s, "rockA", new Vector3(0, 0, 0), Quaternion.Identity, broken);
        Rock(s, "rockB", new Vector3(10, 0, 0), turnB ?? Quaternion.Normalize(new Quaternion(0.2f, 0.5f, 0.1f, 0.8f)), broken);
        Rock(s, "rockC", new Vector3(20, 0, 0), Quaternion.Identity, null);
        // The volume spans heights 1.25 to 1.75, between the truck at 3 and the rock's top at 1,
        // so the ray must pass through a trigger to reach rock A.
        PropScene.Box(s, "cp", "checkpoint", new Vector3(0, 1.5f, 0), new Vector3(3, 0.5f, 3), trigger: true);

        var truck = PropScene.Box(s, "truck", "Player", Away, new Vector3(2, 1, 2));
        // Kinematic, so the truck stays at the height the test gives it instead of falling onto
        // the rocks.
        truck.AddComponent<RigidBody>().IsKinematic = true;
        // A wheel below the origin: the first thing the ray would meet if it saw the truck itself.
        PropScene.Box(s, "wheel", "Player", Away + new Vector3(0, -0.8f, 0), new Vector3(0.6f, 0.6f, 0.6f), parent: truck);
        truck.AddComponent<checkrocked>();
    }, seed);

    private static void Rock(Scene s, string name, Vector3 at, Quaternion turn, SceneObject? template)
    {
        var rock = s.CreateObject(name, null, "rock");
        rock.Transform.Position = at;
        rock.Transform.Rotation = turn;
        rock.AddComponent<MeshRenderer>();
        // Only the top face matters to a ray from above.
        rock.AddComponent<MeshCollider>().SetMesh(
            new[] { new Vector3(-1, 1, -1), new Vector3(-1, 1, 1), new Vector3(1, 1, 1), new Vector3(1, 1, -1) },
            new[] { 0, 1, 2, 0, 2, 3 });
        // Without a template the rock gets no blasteffect, so it can be seen and logged but not
        // broken.
        if (template == null) return;
        var blast = rock.AddComponent<blasteffect>();
        blast.fractured = template;
        // Starts disabled; being enabled by the truck's look is what sets off the blast.
        blast.Enabled = false;
    }

    private static void MoveOver(HeadlessHarness h, string rock)
    {
        var p = h.Find(rock).Transform.Position;
        // A height of 3 puts the truck 2 m above the top face of an unturned rock.
        h.Find("truck").Transform.Position = new Vector3(p.X, 3, p.Z);
    }

    private static int RockLines(HeadlessHarness h) => h.LogLines.Count(l => l.Contains("collision with rock"));

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_rock_under_the_truck_breaks_and_both_pieces_are_gone_after_3_seconds(int seed)
    {
        using var h = Quarry(seed);
        var look = h.Get<checkrocked>("truck");
        h.Step(3);
        // The ray reaches the ground although the truck's own wheel hangs directly below it.
        Assert.Equal("ground", look.hit?.Object.Name);
        Assert.Equal(0, RockLines(h));

        MoveOver(h, "rockA");
        // A single step covers the look, the enabling and the blast, so the copy can be read
        // straight afterwards.
        h.Step();
        var rock = h.Find("rockA");
        Assert.Equal(1, RockLines(h));
        Assert.True(rock.GetComponent<blasteffect>()!.Enabled);
        var copy = blasteffect.frac;
        Assert.NotNull(copy);
        Assert.NotSame(h.FindAny("broken"), copy);
        Assert.False(h.FindAny("broken").ActiveSelf);
        Assert.True(copy!.ActiveInHierarchy);
        Assert.Equal(new Vector3(0, 0.5f, 0), copy.Transform.Position);
        Assert.Equal(Quaternion.Identity, copy.Transform.Rotation); // whatever was drawn
        Assert.NotNull(copy.FindChild("piece"));
        // The rock is hidden by switching off its renderer and collider while the object stays
        // active until the clear-up.
        Assert.False(rock.GetComponent<MeshRenderer>()!.Enabled);
        Assert.False(rock.GetComponent<MeshCollider>()!.Enabled);

        // The intact rock no longer stops the ray: it finds the ground through it.
        h.Step(10);
        Assert.Equal("ground", look.hit?.Object.Name);
        Assert.Equal(1, RockLines(h));

        // With the ten steps above this stops just short of 3 seconds; the next 0.3 s goes past
        // it. The two checks together bracket the delay.
        h.StepSeconds(2.7f);
        Assert.True(copy.ActiveSelf);
        Assert.True(rock.ActiveSelf);
        h.StepSeconds(0.3f);
        Assert.False(copy.ActiveSelf);
        Assert.False(rock.ActiveSelf);
    }

    [Fact]
    public void Two_blasts_within_3_seconds_leave_the_first_broken_copy_in_the_level()
    {
        const int seed = 7;
        using var h = Quarry(seed);
        // Repeats the draws the blasts will make, whole numbers from 0 to 360. The order matters:
        // rock A breaks first and takes the first number, rock B the second.
        var draws = RandomStream.Named(seed, "gameplay");
        float rA = draws.Range(0, 361), rB = draws.Range(0, 361);

        MoveOver(h, "rockA");
        h.Step();
        var copyA = blasteffect.frac!;
        h.StepSeconds(1f);
        MoveOver(h, "rockB");
        h.Step();
        var copyB = blasteffect.frac!;
        Assert.NotSame(copyA, copyB);

        // The turned rock's copy: the rotation's vector part scaled by the draw, renormalised.
        var q = h.Find("rockB").Transform.Rotation;
        // W is left alone, so the result is not simply r times the turn: with r = 10, (0.2, 0.5,
        // 0.1, 0.8) becomes (2, 5, 1, 0.8) before it is normalised.
        var want = Quaternion.Normalize(new Quaternion(q.X * rB, q.Y * rB, q.Z * rB, q.W));
        Assert.True(PropScene.Angle(want, copyB.Transform.Rotation) < 0.05f, $"r = {rB} (first draw {rA})");
        Assert.Equal(new Vector3(10, 0.5f, 0), copyB.Transform.Position);

        // That is 3.1 s after A's blast and 2.1 s after B's. A's clear-up switches off rock A and
        // whatever frac holds now, which is B's copy, so A's copy stays.
        h.StepSeconds(2.1f); // A's clear-up is due
        Assert.False(h.FindAny("rockA").ActiveSelf);
        Assert.False(copyB.ActiveSelf);
        Assert.True(copyA.ActiveSelf);
        Assert.True(h.FindAny("rockB").ActiveSelf);

        // Now B's clear-up is due as well. It takes rock B, and its copy is already off; A's copy
        // is still not touched.
        h.StepSeconds(1f);
        Assert.False(h.FindAny("rockB").ActiveSelf);
        Assert.True(copyA.ActiveSelf);
    }

    [Fact]
    public void A_half_turned_rock_drawing_zero_gets_an_upright_broken_copy()
    {
        // A half turn has no real part; scaled by r = 0 nothing is left of it.
        int seed = Enumerable.Range(1, 100_000).First(s => RandomStream.Named((ulong)s, "gameplay").Range(0, 361) == 0);
        // Rock B is the first to break here, so it takes the seed's first draw, the 0 searched for
        // above. The turn (0, 1, 0, 0) then becomes all zeros, which cannot be normalised, and the
        // upright rotation is expected instead.
        using var h = Quarry(seed, new Quaternion(0, 1, 0, 0));
        MoveOver(h, "rockB");
        h.Step();
        var copy = blasteffect.frac!;
        Assert.Equal(Quaternion.Identity, copy.Transform.Rotation);
        Assert.Equal(new Vector3(10, 0.5f, 0), copy.Transform.Position);
    }

    [Fact]
    public void A_rock_that_cannot_break_only_writes_the_log_line_while_it_is_below()
    {
        using var h = Quarry();
        MoveOver(h, "rockC");
        h.Step(5);
        Assert.Equal("rockC", h.Get<checkrocked>("truck").hit?.Object.Name);
        // This rock keeps its collider, so the ray meets it in all five frames and logs five
        // lines, where a breakable rock logs one.
        Assert.Equal(5, RockLines(h));
        Assert.Null(blasteffect.frac);
        Assert.True(h.Find("rockC").GetComponent<MeshCollider>()!.Enabled);
        Assert.True(h.Find("rockA").ActiveSelf);

        h.Find("truck").Transform.Position = Away;
        h.Step(5);
        // Over bare ground the count must stay at the earlier 5.
        Assert.Equal(5, RockLines(h));
    }
}
