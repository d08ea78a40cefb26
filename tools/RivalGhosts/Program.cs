using System.Globalization;
using Ridgehaul;
using Ridgehaul.Content;
using Ridgehaul.Platform;

// Rival ghosts: lets the autopilot drive every built-in level with both vehicle kinds, headless,
// and keeps each run as the ghost shipped with the game, stamped with its course file's hash.
//   RivalGhosts [--out DIR] [--level N]    default DIR: src/game/content/ghosts
//   RivalGhosts bench                      what recording and playing a ghost costs a frame
if (args.Length == 1 && args[0] == "bench") return GhostBench.Run();
string outDir = Path.Combine("src", "game", "content", "ghosts");
int? only = null;
for (int i = 0; i < args.Length; i++)
{
    if (args[i] == "--out" && i + 1 < args.Length) outDir = args[++i];
    else if (args[i] == "--level" && i + 1 < args.Length && int.TryParse(args[++i], NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n is >= 1 and <= CourseLibrary.LevelCount) only = n;
    else
    {
        Console.Error.WriteLine("usage: RivalGhosts [--out DIR] [--level 1..15]");
        return 2;
    }
}
Directory.CreateDirectory(outDir);
int failures = 0;
for (int level = only ?? 1; level <= (only ?? CourseLibrary.LevelCount); level++)
{
    foreach (var kind in new[] { VehicleKind.Truck, VehicleKind.Atv })
    {
        GamePlay.leveln = level;
        using var harness = new HeadlessHarness(r => GameScenes.RegisterAll(r, new LaunchOptions { Autopilot = true }), rethrow: false);
        harness.Store.SetInt(PrefKeys.VehicleType, (int)kind);
        harness.Store.SetInt(PrefKeys.GarageSlot, 1);
        harness.Load(GamePlayScene.Name);
        float limit = CourseLibrary.Get(level, out _) is null ? 60f : LevelLimit(level) + 30f;
        bool won = harness.StepUntil(() => GamePlay.wincheck, limit);
        string name = GhostFile.NameFor(level.ToString(CultureInfo.InvariantCulture), kind);
        var ghost = harness.Services.Files.Read(name);
        if (!won || ghost == null)
        {
            Console.WriteLine($"level {level} {RecordBook.KindName(kind)}: not won, no ghost");
            failures++;
            continue;
        }
        File.WriteAllBytes(Path.Combine(outDir, name), ghost);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"level {level} {RecordBook.KindName(kind)}: {RaceTime.Format(RaceTime.Centis(GamePlay.savedtime - GamePlay.startTime))}, {ghost.Length} bytes -> {name}"));
    }
}
return failures == 0 ? 0 : 1;

static float LevelLimit(int level) => LevelCatalogue.Levels[level - 1].Seconds;
