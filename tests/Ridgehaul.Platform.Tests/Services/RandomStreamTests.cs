/*
 * Checks that RandomStream is reproducible and keeps to its ranges. The tests compare raw output
 * with known values, draw many numbers to check bounds and evenness, and compare streams made by
 * Named and Split. Fixed seeds make each run repeat the same draws, so the statistical checks do
 * not vary between runs.
 */
namespace Ridgehaul.Platform.Tests.Services;

public sealed class RandomStreamTests
{
    [Fact]
    public void Raw_output_matches_the_published_pcg32_sequence()
    {
        // pcg32 reference demo: seed 42, sequence 54.
        var rng = new RandomStream(42, 54);
        uint[] expected = { 0xa15c02b7, 0x7b47f409, 0xba1d3330, 0x83d2f293, 0xbfa4784b, 0xcbed606e };

        uint[] actual = expected.Select(_ => rng.NextUInt()).ToArray();

        Assert.Equal(expected, actual);
    }

    [Fact]
    public void Same_seed_gives_the_same_mixed_draws_and_another_seed_does_not()
    {
        static string Draws(ulong seed)
        {
            var r = new RandomStream(seed);
            // Even positions draw integers and odd ones floats, so the test also covers switching
            // between the two; "R" keeps the full float precision in the text.
            return string.Join(",", Enumerable.Range(0, 50).Select(i => i % 2 == 0
                ? r.Range(-100, 100).ToString()
                : r.Range(0f, 10f).ToString("R")));
        }

        Assert.Equal(Draws(7), Draws(7));
        Assert.NotEqual(Draws(7), Draws(8));
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(-5, 5)]
    [InlineData(10, 13)]
    [InlineData(int.MinValue, int.MaxValue)]
    [InlineData(int.MaxValue - 1, int.MaxValue)]
    public void Int_range_stays_inside_its_bounds(int min, int max)
    {
        var r = new RandomStream(3);
        for (int i = 0; i < 20_000; i++)
        {
            int v = r.Range(min, max);
            // InRange includes both ends, so max - 1 expresses the exclusive upper bound; for (0,
            // 1) only 0 may come out.
            Assert.InRange(v, min, max - 1);
        }
    }

    [Theory]
    [InlineData(5, 5)]
    [InlineData(5, 3)]
    public void Empty_int_range_returns_the_minimum(int min, int max)
    {
        Assert.Equal(min, new RandomStream(1).Range(min, max));
    }

    [Fact]
    public void Int_range_covers_every_value_about_evenly()
    {
        var r = new RandomStream(11);
        int[] counts = new int[6];
        const int draws = 60_000;
        for (int i = 0; i < draws; i++) counts[r.Range(0, 6)]++;

        // Each of the six values is expected 10,000 times, and 9,500 to 10,500 is accepted.
        foreach (int c in counts) Assert.InRange(c, draws / 6 * 0.95, draws / 6 * 1.05);
    }

    [Fact]
    public void Float_range_and_value_stay_inside_inclusive_bounds()
    {
        var r = new RandomStream(5);
        // The two start at opposite ends of the range, so the draws must pull them apart to nearly
        // 0 and 1.
        float lo = 1, hi = 0;
        for (int i = 0; i < 50_000; i++)
        {
            float v = r.Value;
            Assert.InRange(v, 0f, 1f);
            lo = Math.Min(lo, v);
            hi = Math.Max(hi, v);
            Assert.InRange(r.Range(-2.5f, 7.25f), -2.5f, 7.25f);
        }
        Assert.True(lo < 0.001f && hi > 0.999f, $"values spanned only {lo}..{hi}");
        Assert.Equal(3f, r.Range(3f, 3f));
    }

    [Fact]
    public void Named_streams_depend_on_seed_and_name_only()
    {
        var fresh = new RandomStream(99);
        var used = new RandomStream(99);
        // Moving this stream 17 draws ahead shows that Named ignores how far its parent has
        // advanced.
        for (int i = 0; i < 17; i++) used.NextUInt();

        uint[] a = Take(fresh.Named("gameplay"));
        uint[] b = Take(used.Named("gameplay"));
        uint[] cosmetic = Take(fresh.Named("cosmetic"));
        uint[] otherSeed = Take(new RandomStream(100).Named("gameplay"));

        Assert.Equal(a, b);
        Assert.NotEqual(a, cosmetic);
        Assert.NotEqual(a, otherSeed);
        Assert.NotEqual(a, Take(new RandomStream(99)));
    }

    [Fact]
    public void Split_is_deterministic_and_independent_of_the_parent()
    {
        var p1 = new RandomStream(4);
        var p2 = new RandomStream(4);
        RandomStream c1 = p1.Split();
        RandomStream c2 = p2.Split();

        Assert.Equal(Take(c1), Take(c2));
        // Both parents were split once, so they must still agree with each other afterwards.
        Assert.Equal(Take(p1), Take(p2));
        Assert.NotEqual(Take(p1.Split()), Take(p1));
    }

    /// <summary>
    /// Taking eight values advances the stream, so a second call on the same stream returns the
    /// next eight.
    /// </summary>
    private static uint[] Take(RandomStream r) => Enumerable.Range(0, 8).Select(_ => r.NextUInt()).ToArray();
}
