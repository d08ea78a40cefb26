namespace Ridgehaul;

/// <summary>
/// Every key the game keeps in the preference store, once, with its type and the value a fresh
/// install reads for it. The names are the game's own: keep their spelling (several differ from
/// one another only by letter case).
/// </summary>
public static class PrefKeys
{
    // Progress.
    /// <summary>The player's coins.</summary>
    public static readonly PrefKey<int> Coins = new("coins", 0);
    /// <summary>The highest level won so far; the level screen opens the one after it.</summary>
    public static readonly PrefKey<int> LevelsWon = new("levels", 0);
    /// <summary>The vehicle type chosen: 1 the truck, 2 the ATV (0 before any choice).</summary>
    public static readonly PrefKey<int> VehicleType = new("vehicle", 0);
    /// <summary>The garage slot on show, 1 to 5; a missing one reads as slot 1.</summary>
    public static readonly PrefKey<int> GarageSlot = new("lastcar", 1);
    /// <summary>1 once the truck garage's slots 2 to 5 are bought, in slot order.</summary>
    public static readonly PrefKey<int> TruckLock1 = new("lock1", 0), TruckLock2 = new("lock2", 0), TruckLock3 = new("lock3", 0), TruckLock4 = new("lock4", 0);
    /// <summary>1 once the ATV garage's slots 2 to 5 are bought, in slot order.</summary>
    public static readonly PrefKey<int> AtvLock1 = new("Alock1", 0), AtvLock2 = new("Alock2", 0), AtvLock3 = new("Alock3", 0), AtvLock4 = new("Alock4", 0);

    // Settings.
    /// <summary>The music level, 0 to 1.</summary>
    public static readonly PrefKey<float> MusicLevel = new("MyMusic", 1f);
    /// <summary>The sound-effects level, 0 to 1.</summary>
    public static readonly PrefKey<float> SoundLevel = new("MySound", 1f);
    /// <summary>Vibration: 1 on, 0 off (the settings slider's value).</summary>
    public static readonly PrefKey<float> VibrationLevel = new("MyVib", 1f);
    /// <summary>1 once the main menu has stored the first sound, music and vibration levels.</summary>
    public static readonly PrefKey<float> SoundsSet = new("SoundSet", 0f);
    /// <summary>The steering mode: 1 the on-screen wheel, 0 the left and right buttons.</summary>
    public static readonly PrefKey<int> SteeringMode = new("Control", 1);

    /// <summary>Whether the ghost of the best run drives along (1, the default) or not (0); G switches it.</summary>
    public static readonly PrefKey<int> ShowGhost = new("ShowGhost", 1);
    /// <summary>The level camera last picked with C for each vehicle type: 0 chase, 1 far chase, 2 bonnet, 3 free orbit.</summary>
    public static readonly PrefKey<int> CameraTruck = new("camera_truck", 0), CameraAtv = new("camera_atv", 0);

    /// <summary>The graphics quality level, 0 to 5, chosen from the machine on the first start.</summary>
    public static readonly PrefKey<int> Quality = new("Quality", 0);
    /// <summary>1 once the first start has chosen the quality.</summary>
    public static readonly PrefKey<int> QualityChosen = new("QualityOnce", 0);

    // Consent and rating.
    /// <summary>1 once the player accepted the privacy policy.</summary>
    public static readonly PrefKey<int> Consent = new("consent", 0);
    /// <summary>The ad network's own consent answer: 1 granted, 0 refused, missing until asked.</summary>
    public static readonly PrefKey<int> AdConsent = new("ConsentSet", 0);
    /// <summary>1 once the player rated the game: never ask again.</summary>
    public static readonly PrefKey<int> RatedUs = new("rateus", 0);
    /// <summary>Wins counted towards asking for a rating.</summary>
    public static readonly PrefKey<int> WinsTowardsRating = new("rateuspref", 0);

    // The typed accessors' own keys (_Keepbook), kept as the game names them.
    public static readonly PrefKey<int> KeepbookCurrentLevel = new("levelConditions", 0);
    public static readonly PrefKey<int> KeepbookCoins = new("Coins", 0);
    public static readonly PrefKey<int> Mode = new("Mode", 0);
    public static readonly PrefKey<int> Policy = new("Policy", 0);
    public static readonly PrefKey<int> Rate = new("Rate", 0);
    public static readonly PrefKey<int> Weapon = new("Weapon", 0);
    public static readonly PrefKey<int> Vibration = new("Vibration", 0);
    public static readonly PrefKey<int> Sound = new("Sound", 0);
    public static readonly PrefKey<int> Music = new("Music", 0);
    public static readonly PrefKey<int> Area = new("Area", 0);
    public static readonly PrefKey<int> AreaConditions = new("AreaConditions", 0);
    public static readonly PrefKey<int> Tutorial = new("Tutorial", 0);
    public static readonly PrefKey<int> Missile1 = new("MissileC1", 0), Missile2 = new("MissileC2", 0), Missile3 = new("MissileC3", 0), Missile4 = new("MissileC4", 0);
    public static readonly PrefKey<int> Mortal1 = new("MortalC1", 0), Mortal2 = new("MortalC2", 0), Mortal3 = new("MortalC3", 0), Mortal4 = new("MortalC4", 0);
    public static readonly PrefKey<float> MusicVolume = new("Volume", 0f);

    /// <summary>The camera key of a vehicle type (1 the truck, 2 the ATV).</summary>
    public static PrefKey<int> CameraFor(int vehicleType) => vehicleType == 2 ? CameraAtv : CameraTruck;
}
