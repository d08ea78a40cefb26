/*
 * Checks how QualitySettings treats its level: values are clamped to 0 through 5, real changes
 * raise an event, and a pinned level resists later writes.
 */
namespace Ridgehaul.Platform.Tests.Services;

public sealed class QualitySettingsTests
{
    [Theory]
    [InlineData(-3, 0, true)]
    [InlineData(0, 0, false)]
    [InlineData(3, 3, false)]
    [InlineData(5, 5, false)]
    [InlineData(9, 5, true)]
    public void Level_is_clamped_with_a_log_line(int asked, int kept, bool logged)
    {
        var log = new MemoryLog();
        // The starting level 2 differs from each expected result, so a setter that did nothing
        // would fail.
        var quality = new QualitySettings(log, level: 2) { Level = asked };

        Assert.Equal(kept, quality.Level);
        Assert.Equal(logged, log.Contains($"quality level {asked}"));
    }

    [Fact]
    public void Changed_fires_once_per_real_change()
    {
        var quality = new QualitySettings(new MemoryLog(), level: 5, shadows: true);
        int changes = 0;
        quality.Changed += _ => changes++;

        // Level 5 is already set, 9 clamps back to 5 and shadows are already on; only the last two
        // assignments count.
        quality.Level = 5;
        quality.Level = 9;
        quality.Shadows = true;
        quality.Level = 1;
        quality.Shadows = false;

        Assert.Equal(2, changes);
    }

    [Fact]
    public void A_level_pinned_for_the_run_ignores_later_changes()
    {
        var q = new QualitySettings(new MemoryLog(), level: 5);
        q.PinForThisRun(1);
        q.Level = 0;   // the game's own first-start choice
        Assert.Equal(1, q.Level);
        Assert.True(q.Pinned);
    }
}
