/*
 * Gives fixed preference keys a getter and setter each, passing straight through Prefs to the
 * running game's store. A PrefKey converts to its name on the way, so only the string reaches the
 * store and the key's Default takes no part. Values are written as given, without range checks,
 * and a call while no game is running throws InvalidOperationException.
 */
namespace Ridgehaul;

/// <summary>Typed accessors over some preference keys. No state; each call reads or writes at once.</summary>
public static class _Keepbook
{
    /// <summary>
    /// Writes the highest level won, the same key the game's progress uses, so a lower value here
    /// takes progress back.
    /// </summary>
    public static void SetLevelNumber(int value) => Prefs.SetInt(PrefKeys.LevelsWon, value);
    public static int GetLevelNumber() => Prefs.GetInt(PrefKeys.LevelsWon);

    /// <summary>
    /// Kept under its own key, apart from the highest level won; ReportEvents reads it for its
    /// stored-level reports.
    /// </summary>
    public static void SetCurrentLevelNumber(int value) => Prefs.SetInt(PrefKeys.KeepbookCurrentLevel, value);
    public static int GetCurrentLevelNumber() => Prefs.GetInt(PrefKeys.KeepbookCurrentLevel);

    /// <summary>
    /// Uses the key "Coins", which differs from PrefKeys.Coins ("coins") by letter case, so the two
    /// hold separate amounts.
    /// </summary>
    public static void SetCoins(int value) => Prefs.SetInt(PrefKeys.KeepbookCoins, value);
    public static int GetCoins() => Prefs.GetInt(PrefKeys.KeepbookCoins);

    public static void SetMode(int value) => Prefs.SetInt(PrefKeys.Mode, value);
    public static int GetMode() => Prefs.GetInt(PrefKeys.Mode);

    public static void SetPolicy(int value) => Prefs.SetInt(PrefKeys.Policy, value);
    public static int GetPolicy() => Prefs.GetInt(PrefKeys.Policy);

    /// <summary>
    /// Stored under "Rate", separate from the "rateus" key of PrefKeys.RatedUs.
    /// </summary>
    public static void SetRateUs(int value) => Prefs.SetInt(PrefKeys.Rate, value);
    public static int GetRateUs() => Prefs.GetInt(PrefKeys.Rate);

    public static void SetWeapon(int value) => Prefs.SetInt(PrefKeys.Weapon, value);
    public static int GetWeapon() => Prefs.GetInt(PrefKeys.Weapon);

    /// <summary>
    /// An int under "Vibration"; the settings slider's float lives under "MyVib" and is not
    /// touched.
    /// </summary>
    public static void SetVibration(int value) => Prefs.SetInt(PrefKeys.Vibration, value);
    public static int GetVibration() => Prefs.GetInt(PrefKeys.Vibration);

    public static void SetSound(int value) => Prefs.SetInt(PrefKeys.Sound, value);
    public static int GetSound() => Prefs.GetInt(PrefKeys.Sound);

    public static void SetMusic(int value) => Prefs.SetInt(PrefKeys.Music, value);
    public static int GetMusic() => Prefs.GetInt(PrefKeys.Music);

    public static void SetAreaNumber(int value) => Prefs.SetInt(PrefKeys.Area, value);
    public static int GetAreaNumber() => Prefs.GetInt(PrefKeys.Area);

    /// <summary>
    /// Has its own key, so setting the current area leaves the value of SetAreaNumber as it was.
    /// </summary>
    public static void SetCurrentAreaNumber(int value) => Prefs.SetInt(PrefKeys.AreaConditions, value);
    public static int GetCurrentAreaNumber() => Prefs.GetInt(PrefKeys.AreaConditions);

    public static void SetTutorial(int value) => Prefs.SetInt(PrefKeys.Tutorial, value);
    public static int GetTutorial() => Prefs.GetInt(PrefKeys.Tutorial);

    /// <summary>
    /// The car numbers run one behind the garage slots: car 1 is the lock of truck slot 2, and car
    /// 4 that of slot 5. A value of 1 means bought.
    /// </summary>
    public static void SetCar1(int value) => Prefs.SetInt(PrefKeys.TruckLock1, value);
    public static int GetCar1() => Prefs.GetInt(PrefKeys.TruckLock1);

    public static void SetCar2(int value) => Prefs.SetInt(PrefKeys.TruckLock2, value);
    public static int GetCar2() => Prefs.GetInt(PrefKeys.TruckLock2);

    public static void SetCar3(int value) => Prefs.SetInt(PrefKeys.TruckLock3, value);
    public static int GetCar3() => Prefs.GetInt(PrefKeys.TruckLock3);

    public static void SetCar4(int value) => Prefs.SetInt(PrefKeys.TruckLock4, value);
    public static int GetCar4() => Prefs.GetInt(PrefKeys.TruckLock4);

    public static void SetMissile1(int value) => Prefs.SetInt(PrefKeys.Missile1, value);
    public static int GetMissile1() => Prefs.GetInt(PrefKeys.Missile1);

    public static void SetMissile2(int value) => Prefs.SetInt(PrefKeys.Missile2, value);
    public static int GetMissile2() => Prefs.GetInt(PrefKeys.Missile2);

    public static void SetMissile3(int value) => Prefs.SetInt(PrefKeys.Missile3, value);
    public static int GetMissile3() => Prefs.GetInt(PrefKeys.Missile3);

    public static void SetMissile4(int value) => Prefs.SetInt(PrefKeys.Missile4, value);
    public static int GetMissile4() => Prefs.GetInt(PrefKeys.Missile4);

    public static void SetMortal1(int value) => Prefs.SetInt(PrefKeys.Mortal1, value);
    public static int GetMortal1() => Prefs.GetInt(PrefKeys.Mortal1);

    public static void SetMortal2(int value) => Prefs.SetInt(PrefKeys.Mortal2, value);
    public static int GetMortal2() => Prefs.GetInt(PrefKeys.Mortal2);

    public static void SetMortal3(int value) => Prefs.SetInt(PrefKeys.Mortal3, value);
    public static int GetMortal3() => Prefs.GetInt(PrefKeys.Mortal3);

    public static void SetMortal4(int value) => Prefs.SetInt(PrefKeys.Mortal4, value);
    public static int GetMortal4() => Prefs.GetInt(PrefKeys.Mortal4);

    /// <summary>
    /// Shares its key with the first-start check: 1 records that a quality has been chosen.
    /// </summary>
    public static void SetQualityOnce(int value) => Prefs.SetInt(PrefKeys.QualityChosen, value);
    public static int GetQualityOnce() => Prefs.GetInt(PrefKeys.QualityChosen);

    public static void SetQuality(int value) => Prefs.SetInt(PrefKeys.Quality, value);
    public static int GetQuality() => Prefs.GetInt(PrefKeys.Quality);

    /// <summary>
    /// A float under "Volume", separate both from the int of SetMusic and from PrefKeys.MusicLevel.
    /// </summary>
    public static void SetMusicVolume(float value) => Prefs.SetFloat(PrefKeys.MusicVolume, value);
    public static float GetMusicVolume() => Prefs.GetFloat(PrefKeys.MusicVolume);
}
