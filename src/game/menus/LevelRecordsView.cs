using System.Globalization;
using Ridgehaul.Content;
using Ridgehaul.Platform;

namespace Ridgehaul;

/// <summary>The level screen's records for the chosen vehicle kind: each open level's stars and best time, and the stars in all.</summary>
public sealed class LevelRecordsView : Behaviour
{
    /// <summary>Entry i belongs to level i + 1.</summary>
    public Text?[] stars = new Text?[LevelScreenScript.LevelCount];
    public Text?[] bests = new Text?[LevelScreenScript.LevelCount];
    public Text? total;

    protected override void OnStart()
    {
        var store = Runtime.Services.Store;
        var kind = store.GetInt(PrefKeys.VehicleType) == 2 ? VehicleKind.Atv : VehicleKind.Truck;
        var book = new RecordFiles(Runtime.Services.Files, Runtime.Log).LoadBook();
        int open = store.GetInt(PrefKeys.LevelsWon);
        int sum = 0;
        for (int i = 0; i < LevelScreenScript.LevelCount; i++)
        {
            var record = book.Get((i + 1).ToString(CultureInfo.InvariantCulture), kind);
            bool unlocked = i == 0 || open >= i;
            if (stars[i] is { } s) s.Value = unlocked ? RecordSummary.Stars(record.Stars) : "";
            if (bests[i] is { } b) b.Value = unlocked && record.BestCentis is int best ? RaceTime.Format(best) : "";
            sum += record.Stars;
        }
        if (total != null)
            total.Value = string.Format(CultureInfo.InvariantCulture, "★ {0} / {1}", sum, LevelScreenScript.LevelCount * StarRules.Max);
    }
}
