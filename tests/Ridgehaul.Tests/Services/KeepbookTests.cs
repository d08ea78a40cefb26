/*
 * Pins the store key behind several _Keepbook accessors by setting values through them and reading
 * the store directly, with unset keys read as zero.
 */
using Ridgehaul.Platform;

namespace Ridgehaul.Tests.Services;

public class KeepbookTests
{
    [Fact]
    public void Accessors_use_their_own_keys_and_read_zero_when_absent()
    {
        // No scene is needed; the harness supplies the store that the static accessors use.
        using var h = new HeadlessHarness(_ => { });
        Assert.Equal(0, _Keepbook.GetLevelNumber());
        Assert.Equal(0f, _Keepbook.GetMusicVolume());

        _Keepbook.SetCoins(500);
        _Keepbook.SetLevelNumber(4);
        _Keepbook.SetCar2(1);
        _Keepbook.SetMusicVolume(0.25f);
        _Keepbook.SetQualityOnce(1);

        // "Coins" is not the garages' "coins".
        Assert.Equal(500, h.Store.GetInt("Coins"));
        Assert.Equal(0, h.Store.GetInt("coins"));
        Assert.Equal(4, h.Store.GetInt("levels"));
        Assert.Equal(1, h.Store.GetInt("lock2"));
        Assert.Equal(0.25f, h.Store.GetFloat("Volume"));
        Assert.Equal(1, _Keepbook.GetQualityOnce());
        // Still zero after SetLevelNumber(4), so the current level is kept apart from "levels".
        Assert.Equal(0, _Keepbook.GetCurrentLevelNumber());
    }
}
