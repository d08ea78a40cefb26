/*
 * Tests ParticlePattern, which works out an effect's particles directly from its name, seed and
 * age, with no state carried from frame to frame. The At helper makes a new list for each call, so
 * a test can look at any moment of an effect without playing what came before. The tests cover
 * lifetime, repeatability, scaling, direction of movement and how the particle budget is shared
 * out.
 */
using System.Numerics;
using Ridgehaul.Platform;

namespace Ridgehaul.Platform.Tests.Window;

public class ParticlePatternTests
{
    private static readonly Vector4 Brown = new(0.3f, 0.2f, 0.1f, 1f);

    /// <summary>
    /// The defaults describe a one-shot effect of normal size with a budget of 24, so each test
    /// names only what it varies.
    /// </summary>
    private static List<ParticleSprite> At(string effect, float age, bool loop = false, string name = "fx", float size = 1f, int count = 24)
    {
        var list = new List<ParticleSprite>();
        // Every effect here lasts 1.5, which is why an age of 1.6 is over and 0.3 is well within
        // it.
        ParticlePattern.Fill(effect, ParticlePattern.Seed(name), age, 1.5f, loop, size, Brown, count, list);
        return list;
    }

    /// <summary>
    /// The last name stands for an effect with no pattern of its own, which must still draw
    /// something.
    /// </summary>
    [Theory]
    [InlineData("blast")]
    [InlineData("explosion")]
    [InlineData("coinsparkle")]
    [InlineData("checkpoint")]
    [InlineData("finish")]
    [InlineData("mud")]
    [InlineData("something-new")]
    public void Every_effect_draws_sane_particles_while_it_plays_and_none_once_it_is_over(string effect)
    {
        var early = At(effect, 0.3f);
        Assert.NotEmpty(early);
        foreach (var p in early)
        {
            Assert.True(float.IsFinite(p.Offset.X) && float.IsFinite(p.Offset.Y) && float.IsFinite(p.Offset.Z));
            Assert.True(p.Size > 0f);
            Assert.InRange(p.Color.W, 0f, 1f);
            Assert.True(p.Offset.Length() < 30f, $"{effect} particle flew to {p.Offset}");
        }
        Assert.Empty(At(effect, 1.6f));
        // A looping one is a steady stream: the whole budget is always out.
        Assert.Equal(24, At(effect, 7.3f, loop: true).Count);
    }

    [Fact]
    public void Same_name_same_picture_another_name_another_spread()
    {
        // Lists are compared element by element, so every particle must match. This is what keeps
        // an effect from jumping about between frames.
        Assert.Equal(At("explosion", 0.4f, name: "barrel-3"), At("explosion", 0.4f, name: "barrel-3"));
        Assert.NotEqual(At("explosion", 0.4f, name: "barrel-3"), At("explosion", 0.4f, name: "barrel-4"));
    }

    [Fact]
    public void Size_scales_the_whole_effect()
    {
        var small = At("blast", 0.4f);
        var big = At("blast", 0.4f, size: 2f);
        Assert.Equal(small.Count, big.Count);
        for (int i = 0; i < small.Count; i++)
        {
            // Doubling a float is exact, so the offsets can be compared without a tolerance.
            Assert.Equal(small[i].Offset * 2f, big[i].Offset);
            Assert.Equal(small[i].Size * 2f, big[i].Size, 4);
        }
    }

    [Fact]
    public void Blasts_fly_outwards_over_time_and_mud_is_thrown_back_and_falls()
    {
        // The average distance from the effect's origin, so a few stray particles do not decide
        // the result.
        static float Spread(List<ParticleSprite> ps) => ps.Average(p => p.Offset.Length());
        Assert.True(Spread(At("blast", 0.6f)) > Spread(At("blast", 0.1f)) * 1.5f);

        var mud = At("mud", 0.2f);
        Assert.All(mud, p => Assert.True(p.Offset.Z < 0f, "mud leaves behind the wheel"));
        float risingY = At("mud", 0.15f).Average(p => p.Offset.Y);
        // At 1.3 the mud is close to its end at 1.5, late enough for the fall to have overtaken
        // the early throw.
        float laterY = At("mud", 1.3f).Average(p => p.Offset.Y);
        Assert.True(laterY < risingY);
    }

    [Fact]
    public void Bigger_effects_take_a_bigger_share_of_the_budget()
    {
        Assert.True(ParticlePattern.CountFor("explosion", 24) > ParticlePattern.CountFor("blast", 24));
        // Even a small budget of 6 must leave a sparkle at least four particles.
        Assert.True(ParticlePattern.CountFor("coinsparkle", 6) >= 4);
    }
}
