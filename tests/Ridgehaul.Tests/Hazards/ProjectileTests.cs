/*
 * Checks two small scripts on single objects: ballscript, which pushes its ball when switched on
 * and puts it back when switched off, and destroyself, which switches its object off after three
 * seconds. The scenes come from HazardScene, so frames last 1/16 s and the three-second limit can
 * be tested to the exact frame. Both scripts are watched through a second switching-on, where
 * ballscript must act again and destroyself must not.
 */
using System.Numerics;
using Ridgehaul.Platform;

namespace Ridgehaul.Tests.Hazards;

public class ProjectileTests
{
    private static readonly Vector3 Start = new(2, 8, -3);
    /// <summary>
    /// The ball is turned 30 degrees, so a push along its own forward would show up on X, where the
    /// test expects zero.
    /// </summary>
    private static readonly Vector3 StartAngles = new(0, 30, 0);

    /// <summary>
    /// The ball is active from the start, unlike the templates from HazardScene.Ball, so its first
    /// push comes without the test switching it on. Gravity is off, which leaves the push as the
    /// only thing moving it.
    /// </summary>
    private static HeadlessHarness FreeBall()
    {
        return HazardScene.Open(s =>
        {
            var ball = s.CreateObject("ball");
            ball.Transform.Position = Start;
            ball.Transform.EulerAngles = StartAngles;
            var body = ball.AddComponent<RigidBody>();
            body.Mass = HazardScene.BallMass;
            body.UseGravity = false;
            ball.AddComponent<SphereCollider>().Radius = 0.25f;
            ball.AddComponent<ballscript>();
        });
    }

    [Fact]
    public void Ballscript_pushes_along_world_z_on_every_switch_on_and_returns_on_every_switch_off()
    {
        using var h = FreeBall();
        var ball = h.Find("ball");
        var script = ball.GetComponent<ballscript>()!;
        var body = ball.GetComponent<RigidBody>()!;
        // 100,000 / 1000 / 60 is about 1.67 m/s.
        float push = 100_000f / HazardScene.BallMass / 60f;

        // The second round expects the same speed as the first. Velocity left over from the
        // earlier flight would add to the new push and fail the check.
        for (int round = 0; round < 2; round++)
        {
            h.Step();
            Assert.Equal(push, body.Velocity.Z, 3);
            Assert.Equal(0f, body.Velocity.X, 3);
            h.StepSeconds(1f);
            Assert.True(ball.Transform.Position.Z > Start.Z + 1f, "it never moved");
            // Turns the ball well away from its start, so the check below proves that the rotation
            // is restored along with the position.
            ball.Transform.EulerAngles = new Vector3(10, 200, 5);

            ball.SetActive(false);
            Assert.True(Vector3.Distance(Start, ball.Transform.Position) < 1e-4f);
            Assert.True(Vector3.Distance(StartAngles, ball.Transform.EulerAngles) < 1e-3f);
            ball.SetActive(true);
        }
        Assert.Equal(Start, script.savepos);
    }

    /// <summary>
    /// One frame short of three seconds the object is still on, and the next frame switches it off.
    /// Switching it on again doesn't restart the count, so ten more seconds leave it on.
    /// </summary>
    [Fact]
    public void Destroyself_switches_its_object_off_three_seconds_in_and_only_once()
    {
        using var h = HazardScene.Open(s => s.CreateObject("smoke").AddComponent<destroyself>());
        var smoke = h.Find("smoke");
        h.StepSeconds(3f - HazardScene.Frame);
        Assert.True(smoke.ActiveSelf);
        h.Step();
        Assert.False(smoke.ActiveSelf);

        smoke.SetActive(true);
        h.StepSeconds(10f);
        Assert.True(smoke.ActiveSelf);
    }

    [Fact]
    public void Destroyself_waits_out_a_stopped_clock()
    {
        using var h = HazardScene.Open(s => s.CreateObject("smoke").AddComponent<destroyself>());
        h.Runtime.Time.TimeScale = 0f;
        h.StepSeconds(10f);
        Assert.True(h.Find("smoke").ActiveSelf);
        h.Runtime.Time.TimeScale = 1f;
        h.StepSeconds(3f);
        // The object is switched off by now, so it is looked up with FindAny where the active one
        // was found with Find.
        Assert.False(h.FindAny("smoke").ActiveSelf);
    }
}
