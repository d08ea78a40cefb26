using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;

// Times the game's start-up from outside: from starting the process to the line it prints when
// the loading screen's first frame is drawn, and to the main menu's (--bench prints both). Builds
// are run in turn, cold then warm, round after round, so a noisy machine hits them alike.
// "Cold" drops the build's files (and any --evict folder, such as the shared .NET runtime) from
// the page cache first; pages another process has mapped stay, so it is a lower bound on cold.
// Usage: StartupBench [--rounds 5] --build NAME [--evict DIR] -- COMMAND ARGS... [--build NAME ...]
// The game needs a display (xvfb-run) and its usual scratch settings (XDG_*, --prefs).
int rounds = 5;
var builds = new List<Build>();
for (int i = 0; i < args.Length; i++)
{
    if (args[i] == "--rounds" && i + 1 < args.Length) rounds = int.Parse(args[++i], CultureInfo.InvariantCulture);
    else if (args[i] == "--build" && i + 1 < args.Length)
    {
        var build = new Build(args[++i]);
        for (i++; i < args.Length && args[i] != "--"; i++)
            if (args[i] == "--evict" && i + 1 < args.Length) build.Evict.Add(args[++i]);
        for (i++; i < args.Length && args[i] != "--build"; i++) build.Command.Add(args[i]);
        i--;
        if (build.Command.Count == 0) return Usage();
        builds.Add(build);
    }
    else return Usage();
}
if (builds.Count == 0) return Usage();

for (int round = 0; round < rounds; round++)
    foreach (var build in builds)
    {
        foreach (bool cold in new[] { true, false })
        {
            if (cold) Evict(build);
            var (loading, menu, cpu) = Launch(build);
            (cold ? build.Cold : build.Warm).Add((loading, menu));
            if (!cold) build.WarmCpu.Add(cpu);
            Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {build.Name} {(cold ? "cold" : "warm")}: loading {loading:F0} ms (cpu {cpu:F0} ms), menu {menu:F0} ms"));
        }
    }

foreach (var b in builds)
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"startup-bench: build={b.Name} runs={rounds} cold_loading_ms={Median(b.Cold, 0):F0} warm_loading_ms={Median(b.Warm, 0):F0} cold_menu_ms={Median(b.Cold, 1):F0} warm_menu_ms={Median(b.Warm, 1):F0} warm_loading_min_ms={b.Warm.Min(r => r.Loading):F0} warm_loading_cpu_ms={b.WarmCpu.Order().ElementAt(b.WarmCpu.Count / 2):F0}"));
return 0;

static int Usage()
{
    Console.Error.WriteLine("Usage: StartupBench [--rounds N] --build NAME [--evict DIR] -- COMMAND ARGS... [--build NAME ...]");
    return 2;
}

static double Median(List<(double Loading, double Menu)> runs, int which)
{
    var values = runs.Select(r => which == 0 ? r.Loading : r.Menu).Order().ToArray();
    return values.Length == 0 ? double.NaN : values[values.Length / 2];
}

static (double Loading, double Menu, double CpuAtLoading) Launch(Build build)
{
    var info = new ProcessStartInfo(build.Command[0]) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
    foreach (string a in build.Command.Skip(1)) info.ArgumentList.Add(a);
    var watch = Stopwatch.StartNew();
    using var process = Process.Start(info)!;
    process.ErrorDataReceived += (_, _) => { };
    process.BeginErrorReadLine();
    double loading = double.NaN, menu = double.NaN, cpu = double.NaN;
    string? line;
    while ((line = process.StandardOutput.ReadLine()) != null)
    {
        if (line.StartsWith("startup: scene=Loading ", StringComparison.Ordinal))
        {
            loading = watch.Elapsed.TotalMilliseconds;
            cpu = CpuMs(process);
        }
        if (line.StartsWith("startup: scene=MainMenu ", StringComparison.Ordinal))
        {
            menu = watch.Elapsed.TotalMilliseconds;
            break;
        }
    }
    if (!process.HasExited) process.Kill(entireProcessTree: true);
    process.WaitForExit();
    return (loading, menu, cpu);
}

// CPU time the game has used so far (env and the app host exec in place, so it is this process):
// less shaken by a busy machine than wall time. Linux counts it in 10 ms ticks.
static double CpuMs(Process process)
{
    try
    {
        int pid = process.Id;
        string stat = File.ReadAllText($"/proc/{pid}/stat");
        string[] fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        // utime and stime are fields 14 and 15 of the line; 12 and 13 after the name.
        return (long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture)) * 10.0;
    }
    catch (Exception e) when (e is IOException or FormatException or UnauthorizedAccessException)
    {
        return double.NaN;
    }
}

static void Evict(Build build)
{
    var folders = new List<string>(build.Evict);
    // "env A=1 game ...": the game is the first word after the assignments.
    string exe = Path.GetFileName(build.Command[0]) == "env"
        ? build.Command.Skip(1).FirstOrDefault(a => !a.Contains('=')) ?? build.Command[0]
        : build.Command[0];
    string? target = build.Command.Skip(1).FirstOrDefault(a => a.EndsWith(".dll", StringComparison.Ordinal));
    foreach (string? path in new[] { exe, target })
        if (path != null && File.Exists(path)) folders.Add(Path.GetDirectoryName(Path.GetFullPath(ResolveLink(path)))!);
    foreach (string folder in folders.Distinct())
        foreach (string file in Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories))
        {
            try
            {
                using var handle = File.OpenHandle(file);
                _ = Native.posix_fadvise((int)handle.DangerousGetHandle(), 0, 0, Native.DontNeed);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
            }
        }
}

static string ResolveLink(string path) => new FileInfo(path).ResolveLinkTarget(returnFinalTarget: true)?.FullName ?? path;

sealed record Build(string Name)
{
    public List<string> Command { get; } = new();
    public List<string> Evict { get; } = new();
    public List<(double Loading, double Menu)> Cold { get; } = new();
    public List<(double Loading, double Menu)> Warm { get; } = new();
    public List<double> WarmCpu { get; } = new();
}

static class Native
{
    public const int DontNeed = 4;

    [DllImport("libc", SetLastError = true)]
    public static extern int posix_fadvise(int fd, long offset, long length, int advice);
}
