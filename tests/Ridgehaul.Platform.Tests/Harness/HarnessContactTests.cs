/*
 * Checks that contacts raised by hand through the harness arrive at both objects, each being told
 * about the other. The scene holds a car, a trigger coin and a solid rock, each with a Journal;
 * the test enters and leaves the coin, hits the rock and then reads the three journals.
 */
using System.Numerics;
using Ridgehaul.Platform;

namespace Ridgehaul.Platform.Tests.Harness;

public class HarnessContactTests
{
    private sealed class Journal : Behaviour
    {
        public readonly List<string> Seen = new();
        protected override void OnTriggerEntered(Collider other) => Seen.Add($"{Owner.Name} entered {other.Tag}");
        protected override void OnTriggerLeft(Collider other) => Seen.Add($"{Owner.Name} left {other.Tag}");
        protected override void OnCollision(Collision c) => Seen.Add($"{Owner.Name} hit {c.Object.Tag}");
    }

    [Fact]
    public void Harness_contacts_reach_both_sides_with_the_other_sides_tag()
    {
        using var h = new HeadlessHarness(r => r.Register("Course", 0, s =>
        {
            var car = s.CreateObject("car", tag: "Player");
            car.AddComponent<RigidBody>().Mass = 1000f;
            // The other side sees the collider that touched it, so the hull carries the tag too.
            s.CreateObject("hull", car, tag: "Player").AddComponent<BoxCollider>().Size = new Vector3(2, 1, 4);
            // The collider is on the child hull, yet the contacts have to reach this journal on
            // the object with the body.
            car.AddComponent<Journal>();
            var coin = s.CreateObject("coin", tag: "coin");
            // Coin and rock are 30 units away on opposite sides, so the shapes do not touch by
            // themselves and the journals hold only the contacts made by the harness.
            coin.Transform.Position = new Vector3(0, 0, 30);
            var trigger = coin.AddComponent<SphereCollider>();
            trigger.IsTrigger = true;
            coin.AddComponent<Journal>();
            var rock = s.CreateObject("rock", tag: "rock");
            rock.Transform.Position = new Vector3(0, 0, -30);
            rock.AddComponent<BoxCollider>();
            rock.AddComponent<Journal>();
        }));
        h.Load("Course");
        var car = h.Find("car");
        h.EnterTrigger(car, h.Find("coin"));
        h.LeaveTrigger(car, h.Find("coin"));
        h.Collide(car, h.Find("rock"));

        Assert.Equal(new[] { "car entered coin", "car left coin", "car hit rock" }, car.GetComponent<Journal>()!.Seen);
        // The coin is a trigger and gets no hit; the rock is solid and gets no enter or leave.
        Assert.Equal(new[] { "coin entered Player", "coin left Player" }, h.Get<Journal>("coin").Seen);
        Assert.Equal(new[] { "rock hit Player" }, h.Get<Journal>("rock").Seen);
    }
}
