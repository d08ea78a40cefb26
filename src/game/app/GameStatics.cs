using System.Numerics;

namespace Ridgehaul;

/// <summary>
/// Every mutable static of the game, and the value a fresh start of the process finds in it.
/// The run's state is static by the game's rules and carries over between scene loads; tests
/// call <see cref="FreshStart"/> so none of them sees what an earlier one left behind.
/// </summary>
/// <remarks>
/// Left out on purpose: caches of pure data that a fresh start would only rebuild the same (the
/// sound bank, course files and geometry, sprites) and the course builder's warm-up latch.
/// </remarks>
public static class GameStatics
{
    public static void FreshStart()
    {
        // The run (gameplay/GamePlay.cs).
        GamePlay.coins = 0;
        GamePlay.leveln = 1;
        GamePlay.lives = 0;
        GamePlay.cargoamount = 0;
        GamePlay.startTime = 0f;
        GamePlay.savedtime = 0f;
        GamePlay.stop = false;
        GamePlay.onceplus = false;
        GamePlay.timernull = false;
        GamePlay.strt = false;
        GamePlay.adcheck = false;
        GamePlay.cutwhich = 0;
        GamePlay.CountForRateUs = 0;
        GamePlay.truck_position_save = Vector3.Zero;
        GamePlay.truck_angle_save = Vector3.Zero;
        GamePlay.restartcheck = false;
        GamePlay.wincheck = false;
        GamePlay.losecheck = false;
        GamePlay.RunFailed = false;
        GamePlay.soundcheck = true;
        GamePlay.failno = true;
        GamePlay.timersoundcheck = true;
        GamePlay.c1 = GamePlay.c2 = GamePlay.c3 = Vector3.Zero;
        GamePlay.ca1 = GamePlay.ca2 = GamePlay.ca3 = Vector3.Zero;
        GamePlay.instance = null;
        CustomRun.Current = null;

        // Menus and settings.
        GameManager.Forget();
        volumed.musicvol = 0f;
        volumed.soundvol = 0f;
        vibration.vib = false;
        MainMenuScripting.savetruck = Vector3.Zero;

        // Props.
        endcontroller.vibrate = false;
        blasteffect.frac = null;
        canon.frac = null;
        positionrotation.rotation = 0f;
        positionrotation.position = 0f;
        positionrotation.scale = 0f;
        camerascript.rnd = 0;

        // Services and promotion.
        MobAdsNetwork.instance = null;
        MobAdsNetwork.bannerView = null;
        MobAdsNetwork.interstitial = null;
        MobAdsNetwork.rewardedAd = null;
        ServerIconAD.serverAdInstance = null;
    }
}
