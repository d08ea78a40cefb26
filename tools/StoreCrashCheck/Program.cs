using System.Globalization;
using Ridgehaul.Tools.StoreCrashCheck;

// StoreCrashCheck [--runs N] [--seed S] [--dir DIR] [--keep]   kill-and-verify loop (default)
// StoreCrashCheck --bench [--writes N] [--dir DIR]             time one SetInt
// StoreCrashCheck child PATH SEED                              the writer that gets killed

if (args.Length > 0 && args[0] == "child")
{
    if (args.Length != 3 || !int.TryParse(args[2], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int childSeed))
    {
        Console.Error.WriteLine("usage: StoreCrashCheck child PATH SEED");
        return 2;
    }
    return ChildWriter.Run(args[1], childSeed);
}

int runs = 200, seed = 1, writes = 500;
bool bench = false, keep = false;
string? dir = null;
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--runs" when i + 1 < args.Length && int.TryParse(args[i + 1], CultureInfo.InvariantCulture, out runs) && runs > 0:
        case "--seed" when i + 1 < args.Length && int.TryParse(args[i + 1], CultureInfo.InvariantCulture, out seed):
        case "--writes" when i + 1 < args.Length && int.TryParse(args[i + 1], CultureInfo.InvariantCulture, out writes) && writes > 0:
            i++;
            break;
        case "--dir" when i + 1 < args.Length:
            dir = Path.GetFullPath(args[++i]);
            break;
        case "--bench":
            bench = true;
            break;
        case "--keep":
            keep = true;
            break;
        default:
            Console.Error.WriteLine($"unknown or incomplete option '{args[i]}'");
            Console.Error.WriteLine("usage: StoreCrashCheck [--runs N] [--seed S] [--dir DIR] [--keep] | --bench [--writes N] [--dir DIR] | child PATH SEED");
            return 2;
    }
}

// Under the temp folder by default, which must be a real disk for the bench to mean anything.
bool ownDir = dir == null;
dir ??= Path.Combine(Path.GetTempPath(), "ridgehaul-store-check-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
Directory.CreateDirectory(dir);
try
{
    return bench
        ? Bench.Run(dir, writes, [20, 200, 2000])
        : new CrashCheck(runs, seed, Path.Combine(dir, "prefs.json")).Run();
}
finally
{
    if (ownDir && !keep)
        Directory.Delete(dir, recursive: true);
    else
        Console.WriteLine("files kept in " + dir);
}
