/*
 * Throws damaged input at two of the game's readers and reports whether either let an exception
 * out or broke a rule on its results. Each fuzz function builds seed inputs, has a Mutator damage
 * one per round, runs the reader with a fresh log, and records the outcome in a Result. The list
 * run comes first, then the prefs run, which works on real files in a temporary folder. The exit
 * code is 0 only when both runs are free of problems.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using Ridgehaul;
using Ridgehaul.Platform;
using Ridgehaul.Tools.ReaderFuzz;

// ReaderFuzz [--lists N] [--prefs N] [--seed S]
// Feeds mutated promotion lists to the list reader and mutated prefs files to the prefs store, and
// prints what escaped (goal: nothing), the peak memory and the slowest input of each.
int lists = 100_000, prefs = 10_000, seed = 1;
// Arguments are taken as name and value pairs, and the value is parsed before the name is looked
// at.
for (int i = 0; i + 1 < args.Length; i += 2)
{
    int value = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
    switch (args[i])
    {
        case "--lists": lists = value; break;
        case "--prefs": prefs = value; break;
        case "--seed": seed = value; break;
        default: Console.Error.WriteLine("usage: ReaderFuzz [--lists N] [--prefs N] [--seed S]"); return 2;
    }
}

var listResult = FuzzLists(lists, seed);
// The shifted seed gives the prefs run its own sequence of draws while still following from
// --seed.
var prefsResult = FuzzPrefs(prefs, seed + 1);
Console.WriteLine(listResult);
Console.WriteLine(prefsResult);
// The peak covers the process since its start, so it is read after both runs and cannot be split
// between them.
Console.WriteLine($"peak resident memory of the whole run: {PeakRssMb():0.0} MB");
return listResult.Escaped + prefsResult.Escaped + listResult.Broken + prefsResult.Broken == 0 ? 0 : 1;

// Checks each list against the reader's entry limit and checks its log lines. One input can add
// several breaks, so Broken counts problems, not inputs.
static Result FuzzLists(int count, int seed)
{
    // The seeds are a short list, a long one, an empty one, and half a mebibyte of closing braces,
    // which stresses a reader that splits on that character.
    var seeds = new List<byte[]>
    {
        Encoding.UTF8.GetBytes("[" + string.Join(",", Enumerable.Range(1, 6).Select(Entry)) + "]"),
        Encoding.UTF8.GetBytes("[" + string.Join(",", Enumerable.Range(1, 300).Select(Entry)) + "]"),
        Encoding.UTF8.GetBytes("[]"),
        Encoding.UTF8.GetBytes(new string('}', 512 * 1024)),
    };
    var mutator = new Mutator(seed, ServerIconAD.MaxListBytes);
    var result = new Result("promotion lists", count);
    for (int n = 0; n < count; n++)
    {
        byte[] input = mutator.Mutate(seeds[mutator.Random.Next(seeds.Count)]);
        // A new log each round ties every line checked below to this input.
        var log = new MemoryLog();
        // Both readings start before decoding, so the figures include making the string and
        // running the checks, not the reader alone.
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        long start = Stopwatch.GetTimestamp();
        try
        {
            // As the web layer hands it over: UTF-8, bad bytes replaced.
            string body = new UTF8Encoding(false, false).GetString(input);
            var ads = ServerIconAD.ReadList(body, log);
            if (ads.Count > ServerIconAD.MaxEntries) result.Break($"{ads.Count} entries read", input);
            foreach (string line in log.Lines)
            {
                if (line.Length > 300 + 200 || line.Any(c => char.IsControl(c) || char.IsSurrogate(c)))
                    result.Break("a log line that is long or not clean", input);
            }
        }
        catch (Exception e)
        {
            result.Escape(e, input);
        }
        // Placed after the try, so inputs that threw are measured too.
        result.Measure(Stopwatch.GetElapsedTime(start), GC.GetAllocatedBytesForCurrentThread() - allocated, input);
    }
    return result;
}

static string Entry(int i) =>
    $"{{\"id\":{i},\"bundle_id\":\"com.maker.app{i}\",\"image_url\":\"u{i}\",\"active\":true,\"image_link\":\"http://127.0.0.1/{i}.png\",\"hit_link\":\"h{i}\"}}";

// Opens a store on each damaged file and then writes to it, checking that a file is either
// accepted quietly or set aside with one error line.
static Result FuzzPrefs(int count, int seed)
{
    // The process id keeps two runs at the same time out of each other's folder.
    string dir = Path.Combine(Path.GetTempPath(), "ridgehaul-reader-fuzz-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
    Directory.CreateDirectory(dir);
    string path = Path.Combine(dir, "prefs.json");
    try
    {
        var seeds = new List<byte[]>();
        // The store writes the first seed itself, so mutations start from its real format. It is
        // disposed before the file is read back.
        using (var store = new FilePreferenceStore(path, new MemoryLog(), () => DateTime.Now))
        {
            // The keys include non-ASCII text, an emoji and a quote, to bring escaping into the
            // seed; the NaN below does the same for an odd number.
            foreach (string key in new[] { "coins", "levels", "lastcar", "vehicle", "lock1", "Alock4", "consent", "грузовик 🚚", "quote\"key" })
                store.SetInt(key, key.Length * 37);
            foreach (string key in new[] { "MyVib", "MySound", "MyMusic", "SoundSet" })
                store.SetFloat(key, 1f / key.Length);
            store.SetFloat("odd", float.NaN);
        }
        seeds.Add(File.ReadAllBytes(path));
        seeds.Add("{\"format\":1,\"ints\":{},\"floats\":{}}"u8.ToArray());

        var mutator = new Mutator(seed, 64 * 1024);
        var result = new Result("prefs files", count);
        for (int n = 0; n < count; n++)
        {
            byte[] input = mutator.Mutate(seeds[mutator.Random.Next(seeds.Count)]);
            // Clears whatever the last round left, set-aside files included, so each round starts
            // with just its own input.
            foreach (string f in Directory.GetFiles(dir)) File.Delete(f);
            File.WriteAllBytes(path, input);
            var log = new MemoryLog();
            long allocated = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            try
            {
                // Declared inside the try, so exceptions from opening, from SetInt and from
                // disposal are all counted as escapes.
                using var store = new FilePreferenceStore(path, log, () => DateTime.Now);
                int errors = log.Lines.Count(l => l.StartsWith("error:", StringComparison.Ordinal));
                // Reads as two rules: a file set aside needs exactly one error line and an empty
                // store; a file not set aside needs no error lines.
                if (store.SetAsidePath != null ? errors != 1 || store.Keys.Count != 0 : errors != 0)
                    result.Break("set aside without exactly one line, or a line without being set aside", input);
                store.SetInt("coins", 1);
            }
            catch (Exception e)
            {
                result.Escape(e, input);
            }
            result.Measure(Stopwatch.GetElapsedTime(start), GC.GetAllocatedBytesForCurrentThread() - allocated, input);
        }
        return result;
    }
    finally
    {
        // Runs even if a round fails outside the inner try, so the folder does not outlive the
        // run.
        Directory.Delete(dir, recursive: true);
    }
}

// Takes the kernel's high-water mark, given in kB: "VmHWM: 204800 kB" splits into three parts and
// the second gives 200.0. The process counter serves only if no such line is found.
static double PeakRssMb()
{
    foreach (string line in File.ReadLines("/proc/self/status"))
    {
        if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
            return double.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture) / 1024.0;
    }
    return Process.GetCurrentProcess().PeakWorkingSet64 / (1024.0 * 1024.0);
}

/// <summary>
/// Gathers the tallies and worst cases of one run. The count is only printed; nothing checks it
/// against the rounds measured.
/// </summary>
internal sealed class Result(string name, int count)
{
    private readonly Dictionary<string, int> _escapedByType = new();
    private TimeSpan _slowest;
    private string _slowestInput = "";
    private long _mostAllocated;
    private string _firstProblem = "";
    private readonly Stopwatch _total = Stopwatch.StartNew();

    public int Escaped { get; private set; }
    public int Broken { get; private set; }

    public void Escape(Exception e, byte[] input)
    {
        Escaped++;
        string type = e.GetType().Name;
        _escapedByType[type] = _escapedByType.GetValueOrDefault(type) + 1;
        // Only the first problem is kept in full, whether from here or from Break, so the report
        // stays short however many follow.
        if (_firstProblem.Length == 0) _firstProblem = $"{type}: {Mutator.Clean(e.Message, 120)} on {Mutator.Describe(input)}";
    }

    public void Break(string what, byte[] input)
    {
        Broken++;
        if (_firstProblem.Length == 0) _firstProblem = $"{what} on {Mutator.Describe(input)}";
    }

    public void Measure(TimeSpan took, long allocated, byte[] input)
    {
        _mostAllocated = Math.Max(_mostAllocated, allocated);
        // Inputs are described only on a new slowest time, which spares the work in most rounds; a
        // tie keeps the earlier one.
        if (took <= _slowest) return;
        _slowest = took;
        _slowestInput = Mutator.Describe(input);
    }

    public override string ToString()
    {
        var sb = new StringBuilder();
        sb.Append(CultureInfo.InvariantCulture, $"fuzz {name}: inputs={count} escaped_exceptions={Escaped} broken_results={Broken} ");
        sb.Append(CultureInfo.InvariantCulture, $"most_allocated_by_one_input={_mostAllocated / (1024.0 * 1024.0):0.0}MB ");
        sb.Append(CultureInfo.InvariantCulture, $"slowest={_slowest.TotalMilliseconds:0.0}ms total={_total.Elapsed.TotalSeconds:0.0}s\n");
        sb.Append("  slowest input: ").Append(_slowestInput);
        foreach (var (type, n) in _escapedByType) sb.Append(CultureInfo.InvariantCulture, $"\n  escaped {type}: {n}");
        if (_firstProblem.Length > 0) sb.Append("\n  first problem: ").Append(_firstProblem);
        return sb.ToString();
    }
}
