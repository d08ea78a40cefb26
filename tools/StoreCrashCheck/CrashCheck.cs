using System.Diagnostics;
using System.Globalization;
using System.Text;
using Ridgehaul.Platform;

namespace Ridgehaul.Tools.StoreCrashCheck;

/// <summary>
/// Starts the writer child again and again on one prefs file, SIGKILLs it at a random moment, and checks
/// the file it leaves: readable, never set aside, every acknowledged write present. The write that was
/// in flight at the kill may have landed or not. The file carries over between runs, so each child also
/// starts from whatever the last kill left.
/// </summary>
internal sealed class CrashCheck
{
    private readonly int _runs;
    private readonly Random _rng;
    private readonly string _prefsPath;
    private readonly string _host;
    private readonly string _dll;

    // What the file held after the last verified run: key -> (is float, bits).
    private Dictionary<string, (bool IsFloat, int Bits)> _expected = new(StringComparer.Ordinal);

    private int _kills;
    private long _ackedWrites;
    private long _verified;
    private int _inflightAtKill;
    private int _inflightLanded;
    private int _leftoverTemps;
    private int _failures;

    public CrashCheck(int runs, int seed, string prefsPath)
    {
        _runs = runs;
        _rng = new Random(seed);
        _prefsPath = prefsPath;
        _dll = Path.Combine(AppContext.BaseDirectory, "StoreCrashCheck.dll");
        string? self = Environment.ProcessPath;
        _host = self != null && Path.GetFileNameWithoutExtension(self) == "dotnet" ? self : "dotnet";
    }

    public int Run()
    {
        var clock = Stopwatch.StartNew();
        for (int run = 1; run <= _runs; run++)
        {
            string? problem = RunOnce(run);
            if (problem != null)
            {
                _failures++;
                Console.Error.WriteLine($"run {run}: FAIL {problem}");
            }
        }
        double seconds = clock.Elapsed.TotalSeconds;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"crash-check: runs={_runs} kills={_kills} acked_writes={_ackedWrites} verified={_verified} " +
            $"inflight_at_kill={_inflightAtKill} inflight_landed={_inflightLanded} leftover_tmp={_leftoverTemps} " +
            $"failures={_failures} seconds={seconds:F1}"));
        return _failures == 0 ? 0 : 1;
    }

    private string? RunOnce(int run)
    {
        int childSeed = _rng.Next();
        int delayMs = _rng.Next(20, 301);

        var start = new ProcessStartInfo(_host)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = false,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(_dll);
        start.ArgumentList.Add("child");
        start.ArgumentList.Add(_prefsPath);
        start.ArgumentList.Add(childSeed.ToString(CultureInfo.InvariantCulture));

        using var child = Process.Start(start) ?? throw new InvalidOperationException("could not start the child");
        var stderr = new StringBuilder();
        child.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (stderr) stderr.AppendLine(e.Data); };
        child.BeginErrorReadLine();

        var output = new MemoryStream();
        using var firstAck = new ManualResetEventSlim();
        var reader = new Thread(() => Pump(child.StandardOutput.BaseStream, output, firstAck)) { IsBackground = true };
        reader.Start();

        bool started = firstAck.Wait(TimeSpan.FromSeconds(60));
        if (started && !child.HasExited)
            Thread.Sleep(delayMs);

        bool killedWhileRunning = !child.HasExited;
        if (killedWhileRunning)
        {
            child.Kill(); // SIGKILL on Linux: no finally blocks, no flushing.
            _kills++;
        }
        child.WaitForExit();
        reader.Join();

        if (!started)
            return $"child never acknowledged a write; stderr:\n{Stderr(stderr)}";
        if (!killedWhileRunning)
            return $"child exited by itself with code {child.ExitCode}; stderr:\n{Stderr(stderr)}";
        string errors = Stderr(stderr);
        if (errors.Contains("error:", StringComparison.Ordinal))
            return $"child logged errors:\n{errors}";

        List<WriteLine> lines;
        try
        {
            lines = ParseLines(output.ToArray());
        }
        catch (FormatException e)
        {
            return e.Message;
        }
        return Verify(run, lines);
    }

    private static void Pump(Stream from, MemoryStream into, ManualResetEventSlim firstAck)
    {
        var buffer = new byte[4096];
        int n;
        while ((n = from.Read(buffer, 0, buffer.Length)) > 0)
        {
            lock (into)
            {
                into.Write(buffer, 0, n);
                if (!firstAck.IsSet && ContainsAck(into))
                    firstAck.Set();
            }
        }
        firstAck.Set();
    }

    private static bool ContainsAck(MemoryStream output)
    {
        var text = Encoding.UTF8.GetString(output.GetBuffer(), 0, (int)output.Length);
        int end = text.LastIndexOf('\n');
        return end >= 0 && text[..end].Split('\n').Any(l => l.StartsWith("ok ", StringComparison.Ordinal));
    }

    /// <summary>Whole lines only: a line torn by the kill never reached the parent as an acknowledgement.</summary>
    private static List<WriteLine> ParseLines(byte[] bytes)
    {
        int end = Array.LastIndexOf(bytes, (byte)'\n');
        var result = new List<WriteLine>();
        if (end < 0)
            return result;
        foreach (string line in Encoding.UTF8.GetString(bytes, 0, end).Split('\n'))
        {
            if (line.StartsWith("setaside ", StringComparison.Ordinal))
                throw new FormatException("child had to set the file aside at open: " + line);
            if (!WriteLine.TryParse(line, out var parsed))
                throw new FormatException("child printed an unexpected line: " + line);
            result.Add(parsed);
        }
        return result;
    }

    private string? Verify(int run, List<WriteLine> lines)
    {
        // Writes are one at a time, so only the last line can be a begin without its ok.
        WriteLine? inflight = lines.Count > 0 && !lines[^1].Acked ? lines[^1] : null;
        var wanted = new Dictionary<string, (bool IsFloat, int Bits)>(_expected, StringComparer.Ordinal);
        int acked = 0;
        foreach (var line in lines)
        {
            if (!line.Acked)
                continue;
            wanted[line.Key] = (line.IsFloat, line.Bits);
            acked++;
        }
        _ackedWrites += acked;
        if (inflight != null)
            _inflightAtKill++;

        if (File.Exists(_prefsPath + ".tmp"))
            _leftoverTemps++;

        var log = new MemoryLog();
        // Disposed before the next child starts: the child must be able to take the lock.
        using var store = new FilePreferenceStore(_prefsPath, log, () => DateTime.Now);
        var floatKeys = FloatKeysInFile(_prefsPath);
        // Whatever happens, the next run is judged against what this file really holds.
        _expected = store.Keys.ToDictionary(k => k, k => Read(store, k, floatKeys)!.Value, StringComparer.Ordinal);
        if (store.SetAsidePath != null)
            return $"the file was damaged and set aside to {store.SetAsidePath}: {string.Join(" | ", log.Lines)}";
        string? logged = log.Lines.FirstOrDefault(l => l.StartsWith("error:", StringComparison.Ordinal));
        if (logged != null)
            return "opening the file logged " + logged;

        var problems = new List<string>();
        foreach (string key in store.Keys.Union(wanted.Keys, StringComparer.Ordinal))
        {
            (bool IsFloat, int Bits)? actual = Read(store, key, floatKeys);
            (bool IsFloat, int Bits)? want = wanted.TryGetValue(key, out var w) ? w : null;
            if (actual == want)
                continue;
            if (inflight is { } f && f.Key == key && actual == (f.IsFloat, f.Bits))
            {
                _inflightLanded++;
                continue;
            }
            problems.Add($"{key}: want {Show(want)}, file has {Show(actual)}");
        }
        // The in-flight write may also have landed with the same value the key already had: nothing to see.

        if (problems.Count > 0)
            return $"{problems.Count} wrong value(s) after {acked} acked writes: {string.Join("; ", problems)}";

        _verified += acked;
        return null;
    }

    private static (bool IsFloat, int Bits)? Read(FilePreferenceStore store, string key, HashSet<string> floatKeys)
    {
        if (!store.HasKey(key))
            return null;
        // The wrong-type read is 0, so int 0 and float +0 look alike through the store; the file tells them apart.
        float f = store.GetFloat(key);
        int i = store.GetInt(key);
        bool isFloat = BitConverter.SingleToInt32Bits(f) != 0 || (i == 0 && floatKeys.Contains(key));
        return isFloat ? (true, BitConverter.SingleToInt32Bits(f)) : (false, i);
    }

    private static HashSet<string> FloatKeysInFile(string path)
    {
        var keys = new HashSet<string>(StringComparer.Ordinal);
        if (!File.Exists(path))
            return keys;
        try
        {
            using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllBytes(path));
            if (doc.RootElement.ValueKind == System.Text.Json.JsonValueKind.Object
                && doc.RootElement.TryGetProperty("floats", out var floats)
                && floats.ValueKind == System.Text.Json.JsonValueKind.Object)
                foreach (var p in floats.EnumerateObject())
                    keys.Add(p.Name);
        }
        catch (System.Text.Json.JsonException)
        {
            // The store has already said what is wrong with the file.
        }
        return keys;
    }

    private static string Show((bool IsFloat, int Bits)? v) => v switch
    {
        null => "absent",
        { IsFloat: true } x => $"float {BitConverter.Int32BitsToSingle(x.Bits).ToString("R", CultureInfo.InvariantCulture)} (bits {x.Bits})",
        { } x => $"int {x.Bits}",
    };

    private static string Stderr(StringBuilder sb)
    {
        lock (sb)
            return sb.ToString();
    }
}
