using System.Diagnostics;
using System.Globalization;
using Ridgehaul;

// Times loading a scene headless: the cold load (first in the process), then warm reloads of the
// same scene, as the restart button does. A load counts until its first frame has run, since the
// physics world takes the new scenery in on that frame.
// Usage: LoadBench [--scene GamePlay] [--level 15] [--vehicle truck] [--reloads 3] [--prefs FILE]
string Arg(string name, string fallback) => args.SkipWhile(a => a != name).Skip(1).FirstOrDefault() ?? fallback;
string scene = Arg("--scene", "GamePlay");
int reloads = int.TryParse(Arg("--reloads", "3"), out int r) && r >= 0 ? r : 3;
string prefs = Arg("--prefs", Path.Combine(Path.GetTempPath(), "ridgehaul-loadbench.json"));
var gameArgs = new[] { "--scene", scene, "--level", Arg("--level", "15"), "--vehicle", Arg("--vehicle", "truck"), "--headless", "--prefs", prefs };
if (!GameOptionsParser.TryParse(gameArgs, out var options, out string? error))
{
    Console.Error.WriteLine(error);
    return 2;
}

var process = Stopwatch.StartNew();
using var app = new GameApp(options);
var runtime = app.Runtime;
double setupMs = process.Elapsed.TotalMilliseconds;
var host = new Ridgehaul.Platform.HeadlessHost(runtime);

var loads = new List<double>();
for (int i = 0; i <= reloads; i++)
{
    if (!runtime.Scenes.Load(scene))
    {
        Console.Error.WriteLine($"There is no scene called '{scene}'.");
        return 2;
    }
    var watch = Stopwatch.StartNew();
    host.Step();
    loads.Add(watch.Elapsed.TotalMilliseconds);
    host.Step(30);
}
runtime.Shutdown();
using var self = Process.GetCurrentProcess();
Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
    $"load-bench: scene={scene} setup_ms={setupMs:F0} cold_ms={loads[0]:F0} warm_ms={(loads.Count > 1 ? string.Join(",", loads.Skip(1).Select(ms => ms.ToString("F0", CultureInfo.InvariantCulture))) : "-")} peak_working_set_mb={self.PeakWorkingSet64 >> 20} managed_heap_mb={GC.GetTotalMemory(false) >> 20}"));
return 0;
