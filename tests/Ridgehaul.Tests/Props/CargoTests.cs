/*
 * Checks when a crate carrying Cargoscript counts as lost. Yard builds the scene through
 * PropScene.Open, which sets GamePlay.cargoamount to 3 to match the three crates, and the tests
 * then read that count, GamePlay.restartcheck, the crate's active flag and the play count of the
 * sound. The first two tests let falling crates make the contact themselves; the last two raise
 * contacts by hand through Collide and EnterTrigger. The count and the flag are statics, so they
 * mean something only after the test's own call to Yard.
 */
using System.Numerics;
using Ridgehaul.Platform;

namespace Ridgehaul.Tests.Props;

public class CargoTests
{
    // A static truck bed 1 m up, three crates with the crate behaviour, a pool of bad water and the ground.
    private static HeadlessHarness Yard(Vector3 crate1, Vector3 crate2, Vector3 crate3)
    {
        return PropScene.Open(s =>
        {
            PropScene.Ground(s, "ground", "ground", Vector3.Zero, 50f);
            PropScene.Box(s, "bed", "Untagged", new Vector3(0, 0.75f, 0), new Vector3(3, 0.5f, 8));
            PropScene.Box(s, "pool", "waterbad", new Vector3(20, 1.5f, 0), new Vector3(6, 3, 6), trigger: true);
            // One source is shared by the three crates, so a PlayCount of 1 means one loss in the
            // whole yard.
            var drop = s.CreateObject("sounds").AddComponent<AudioSource>();
            drop.Clip = new AudioClip("crate down", 0.5f);
            int n = 0;
            foreach (var at in new[] { crate1, crate2, crate3 })
            {
                var crate = PropScene.Box(s, $"cargo{++n}", "cargo", at, Vector3.One);
                crate.AddComponent<RigidBody>().Mass = 40f;
                crate.AddComponent<Cargoscript>().cargodrop = drop;
            }
        });
    }

    /// <summary>
    /// The bed's top is at 0.75 + 0.25 = 1 m, so a 1 m crate centred at 1.51 starts 1 cm above it.
    /// The crate on top starts 1 cm above the first in the same way.
    /// </summary>
    private static readonly Vector3 OnBed = new(0, 1.51f, -2);
    private static readonly Vector3 OnTopOfCrate1 = new(0, 2.52f, -2);
    private static readonly Vector3 OnBedRear = new(0, 1.51f, 2);

    [Fact]
    public void A_crate_that_falls_to_the_ground_is_lost_and_the_rest_ride_on()
    {
        // At x = 6 the third crate is clear of the bed, which ends at x = 1.5, so it drops
        // straight to the ground.
        using var h = Yard(OnBed, OnTopOfCrate1, new Vector3(6, 3, 0));
        // Even without friction, 3 s at 1.5 m/s is 4.5 m: from z = -2 to 2.5, short of the bed's
        // end at z = 4.
        h.Find("cargo1").GetComponent<RigidBody>()!.Velocity = new Vector3(0, 0, 1.5f); // slides along the bed
        h.StepSeconds(3f);

        Assert.False(h.FindAny("cargo3").ActiveSelf);
        Assert.True(h.IsActive("cargo1"));
        Assert.True(h.IsActive("cargo2"));
        Assert.Equal(2, GamePlay.cargoamount);
        Assert.True(GamePlay.restartcheck);
        Assert.Equal(1, h.Get<AudioSource>("sounds").PlayCount);
    }

    [Fact]
    public void A_crate_that_falls_into_the_bad_water_is_lost_like_one_on_the_ground()
    {
        using var h = Yard(OnBed, OnBedRear, new Vector3(20, 6, 0));
        h.StepSeconds(3f);

        var lost = h.FindAny("cargo3");
        Assert.False(lost.ActiveSelf);
        // A crate resting on the ground has its centre at 0.5 m, so a height above 0.6 shows that
        // the pool took it first.
        Assert.True(lost.Transform.Position.Y > 0.6f, "it should be lost in the water, before it reaches the ground under it");
        Assert.Equal(2, GamePlay.cargoamount);
        Assert.True(GamePlay.restartcheck);
        Assert.Equal(1, h.Get<AudioSource>("sounds").PlayCount);
    }

    [Theory]
    [InlineData("ground", false, true)]
    [InlineData("bridge", false, true)]
    [InlineData("mud", false, true)]
    [InlineData("rocks", false, true)]
    [InlineData("logs", false, true)]
    [InlineData("waterbad", true, true)]
    [InlineData("Ground", false, false)]   // tags are case-sensitive
    [InlineData("rock", false, false)]     // a breakable rock is not terrain
    [InlineData("Player", false, false)]
    [InlineData("cargo", false, false)]
    [InlineData("waterbad", false, false)] // bad water counts only as a volume entered
    [InlineData("mud", true, false)]       // and a mud volume is not bad water
    public void Which_contacts_lose_a_crate(string tag, bool trigger, bool lost)
    {
        using var h = Yard(OnBed, OnBedRear, new Vector3(-10, 1.51f, 0));
        // The third crate hangs about 1 m over the ground, so one step is too short for it to land
        // and the contact raised below is its first.
        h.Step();
        var crate = h.Find("cargo3");
        var thing = PropScene.Box(h.Runtime.ActiveScene, "thing", tag, new Vector3(0, 0, 40), Vector3.One, trigger);

        if (trigger) h.EnterTrigger(crate, thing);
        else h.Collide(crate, thing);

        Assert.Equal(!lost, crate.ActiveSelf);
        Assert.Equal(lost ? 2 : 3, GamePlay.cargoamount);
        Assert.Equal(lost, GamePlay.restartcheck);
        Assert.Equal(lost ? 1 : 0, h.Get<AudioSource>("sounds").PlayCount);
    }

    [Fact]
    public void A_lost_crate_is_counted_once_however_many_contacts_follow()
    {
        using var h = Yard(OnBed, OnBedRear, new Vector3(-10, 1.51f, 0));
        h.Step();
        var crate = h.Find("cargo3");
        h.Collide(crate, h.Find("ground"));
        // The crate is already inactive here; if these repeats were counted, the amount would fall
        // below 2 and the sound would play again.
        h.Collide(crate, h.Find("ground"));
        h.EnterTrigger(crate, h.Find("pool"));
        h.StepSeconds(1f);
        Assert.Equal(2, GamePlay.cargoamount);
        Assert.Equal(1, h.Get<AudioSource>("sounds").PlayCount);
    }
}
