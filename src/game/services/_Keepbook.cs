namespace Ridgehaul;

/// <summary>Typed accessors over some preference keys. No state; each call reads or writes at once.</summary>
public static class _Keepbook
{
    public static void SetLevelNumber(int value) => Prefs.SetInt("levels", value);
    public static int GetLevelNumber() => Prefs.GetInt("levels");

    public static void SetCurrentLevelNumber(int value) => Prefs.SetInt("levelConditions", value);
    public static int GetCurrentLevelNumber() => Prefs.GetInt("levelConditions");

    public static void SetCoins(int value) => Prefs.SetInt("Coins", value);
    public static int GetCoins() => Prefs.GetInt("Coins");

    public static void SetMode(int value) => Prefs.SetInt("Mode", value);
    public static int GetMode() => Prefs.GetInt("Mode");

    public static void SetPolicy(int value) => Prefs.SetInt("Policy", value);
    public static int GetPolicy() => Prefs.GetInt("Policy");

    public static void SetRateUs(int value) => Prefs.SetInt("Rate", value);
    public static int GetRateUs() => Prefs.GetInt("Rate");

    public static void SetWeapon(int value) => Prefs.SetInt("Weapon", value);
    public static int GetWeapon() => Prefs.GetInt("Weapon");

    public static void SetVibration(int value) => Prefs.SetInt("Vibration", value);
    public static int GetVibration() => Prefs.GetInt("Vibration");

    public static void SetSound(int value) => Prefs.SetInt("Sound", value);
    public static int GetSound() => Prefs.GetInt("Sound");

    public static void SetMusic(int value) => Prefs.SetInt("Music", value);
    public static int GetMusic() => Prefs.GetInt("Music");

    public static void SetAreaNumber(int value) => Prefs.SetInt("Area", value);
    public static int GetAreaNumber() => Prefs.GetInt("Area");

    public static void SetCurrentAreaNumber(int value) => Prefs.SetInt("AreaConditions", value);
    public static int GetCurrentAreaNumber() => Prefs.GetInt("AreaConditions");

    public static void SetTutorial(int value) => Prefs.SetInt("Tutorial", value);
    public static int GetTutorial() => Prefs.GetInt("Tutorial");

    public static void SetCar1(int value) => Prefs.SetInt("lock1", value);
    public static int GetCar1() => Prefs.GetInt("lock1");

    public static void SetCar2(int value) => Prefs.SetInt("lock2", value);
    public static int GetCar2() => Prefs.GetInt("lock2");

    public static void SetCar3(int value) => Prefs.SetInt("lock3", value);
    public static int GetCar3() => Prefs.GetInt("lock3");

    public static void SetCar4(int value) => Prefs.SetInt("lock4", value);
    public static int GetCar4() => Prefs.GetInt("lock4");

    public static void SetMissile1(int value) => Prefs.SetInt("MissileC1", value);
    public static int GetMissile1() => Prefs.GetInt("MissileC1");

    public static void SetMissile2(int value) => Prefs.SetInt("MissileC2", value);
    public static int GetMissile2() => Prefs.GetInt("MissileC2");

    public static void SetMissile3(int value) => Prefs.SetInt("MissileC3", value);
    public static int GetMissile3() => Prefs.GetInt("MissileC3");

    public static void SetMissile4(int value) => Prefs.SetInt("MissileC4", value);
    public static int GetMissile4() => Prefs.GetInt("MissileC4");

    public static void SetMortal1(int value) => Prefs.SetInt("MortalC1", value);
    public static int GetMortal1() => Prefs.GetInt("MortalC1");

    public static void SetMortal2(int value) => Prefs.SetInt("MortalC2", value);
    public static int GetMortal2() => Prefs.GetInt("MortalC2");

    public static void SetMortal3(int value) => Prefs.SetInt("MortalC3", value);
    public static int GetMortal3() => Prefs.GetInt("MortalC3");

    public static void SetMortal4(int value) => Prefs.SetInt("MortalC4", value);
    public static int GetMortal4() => Prefs.GetInt("MortalC4");

    public static void SetQualityOnce(int value) => Prefs.SetInt("QualityOnce", value);
    public static int GetQualityOnce() => Prefs.GetInt("QualityOnce");

    public static void SetQuality(int value) => Prefs.SetInt("Quality", value);
    public static int GetQuality() => Prefs.GetInt("Quality");

    public static void SetMusicVolume(float value) => Prefs.SetFloat("Volume", value);
    public static float GetMusicVolume() => Prefs.GetFloat("Volume");
}
