/*
 * Turns the argument array into an immutable options record, or into one message saying what was
 * wrong. A single pass walks the arguments, and options that take a value pull it through a local
 * function that moves the loop index on. Range and format are checked on the spot, and the first
 * failure ends the parse. Rules that tie options together wait until the pass is over, so the
 * order in which options are typed does not matter to them.
 */
using System.Globalization;

namespace Ridgehaul;

/// <summary>Reads the command line. A bad option or value gives a message naming it, never a guess.</summary>
public static class GameOptionsParser
{
    /// <summary>
    /// Printed for --help and after a parse error. The defaults quoted here (3, 2, 1, 1 and 0.5)
    /// repeat the initial values in GameOptions, so change both together.
    /// </summary>
    public const string Usage =
        """
        Usage: Ridgehaul [options]
          --scene NAME          start in this scene (e.g. MainMenu, Garage, ProvingGround)
          --vehicle truck|atv   vehicle to drive; for a level it is stored as the garage would
          --level 1..15         level to play (implies --scene GamePlay)
          --slot 1..5           vehicle paint slot in the level, stored as the garage would
          --autopilot           let the autopilot drive the level; headless runs end with a result line
          --promo-url URL       promotion list address (none: no more-games icons)
          --headless            run without a window, sound or GPU
          --screenshot PATH     save a PNG of the window after --after seconds
          --after SECONDS       when to take the screenshot (default 3)
          --quit-after SECONDS  quit after this many seconds
          --bench               vsync off; print frame figures at exit
          --bench-warmup SECONDS leave the first seconds out of the figures (default 2)
          --bench-restarts N    with --bench in a level: restart it N times, 3 s apart, timing each reload
          --seed N              seed for the game's random numbers (default 1)
          --quality 0..5        graphics quality for this run only
          --prefs PATH          use this preference file instead of the usual one
          --offline             behave as if there were no network
          --ad-fill 0..1        share of sample ad requests that fill (default 1)
          --ad-latency SECONDS  how long a sample ad takes to load (default 0.5)
          --verbose             echo the whole log to the terminal (by default only errors)
          --crash-after SECONDS fail on purpose after this many seconds (checks the crash report)
          --crash-thread T      main or worker: the thread --crash-after fails on (default main)
          --version             print the version and the commit it was built from
          --help                print this text
        """;

    /// <summary>
    /// On success error is null. On failure options holds just what was read before the bad
    /// argument, and the caller is expected to show error instead. An option given twice keeps its
    /// last value, since each "with" copy overwrites the one before.
    /// </summary>
    public static bool TryParse(string[] args, out GameOptions options, out string? error)
    {
        options = new GameOptions();
        error = null;
        for (int i = 0; i < args.Length; i++)
        {
            string arg = args[i];
            // Takes the value after the current option and moves the captured loop index past it,
            // so the value is not read as an option itself. For "--level 3 --bench", the call at
            // index 0 returns "3" and leaves i at 1; the loop then goes on at 2. Call it once per
            // option, as a second call would swallow another argument.
            string? Next()
            {
                // Another option is not a value: "--scene --bench" reports --scene as incomplete.
                // A single dash passes, which lets "--seed -5" through.
                if (i + 1 >= args.Length || args[i + 1].StartsWith("--", StringComparison.Ordinal)) return null;
                return args[++i];
            }

            switch (arg)
            {
                case "--help" or "-h":
                    // Parsing carries on, so a bad option after --help still fails the whole
                    // command line.
                    options = options with { Help = true };
                    break;
                case "--version":
                    options = options with { Version = true };
                    break;
                case "--crash-after":
                    // A missing value arrives as null, which TryFloat refuses, so absent and
                    // malformed values share one message.
                    if (!TryFloat(Next(), 0f, 86400f, out float crash)) return Fail(arg, "needs seconds, 0 or more", out error);
                    options = options with { CrashAfterSeconds = crash };
                    break;
                case "--crash-thread":
                    // Lower-casing first accepts "Worker" too. The choice matters just when
                    // --crash-after is also given, because the drill is armed from that value.
                    string? thread = Next()?.ToLowerInvariant();
                    if (thread is not ("main" or "worker")) return Fail(arg, "needs main or worker", out error);
                    options = options with { CrashOnWorker = thread == "worker" };
                    break;
                case "--headless":
                    options = options with { Headless = true };
                    break;
                case "--bench":
                    options = options with { Bench = true };
                    break;
                case "--bench-warmup":
                    if (!TryFloat(Next(), 0f, 3600f, out float warmup)) return Fail(arg, "needs seconds from 0 to 3600", out error);
                    options = options with { BenchWarmupSeconds = warmup };
                    break;
                case "--bench-restarts":
                    if (!TryInt(Next(), 0, 1000, out int restarts)) return Fail(arg, "needs a count from 0 to 1000", out error);
                    options = options with { BenchRestarts = restarts };
                    break;
                case "--offline":
                    options = options with { Offline = true };
                    break;
                case "--verbose":
                    options = options with { Verbose = true };
                    break;
                case "--scene":
                    // The pattern refuses both a missing and an empty name. Whether the scene
                    // exists is settled in CheckScene.
                    if (Next() is not { Length: > 0 } scene) return Fail(arg, "needs a scene name", out error);
                    options = options with { Scene = scene };
                    break;
                case "--vehicle":
                    // Stored in lower case because GameApp compares the value with "atv" exactly
                    // when it picks the vehicle number.
                    string? v = Next()?.ToLowerInvariant();
                    if (v is not ("truck" or "atv")) return Fail(arg, "needs truck or atv", out error);
                    options = options with { Vehicle = v };
                    break;
                case "--level":
                    if (!TryInt(Next(), 1, 15, out int level)) return Fail(arg, "needs a level from 1 to 15", out error);
                    options = options with { Level = level };
                    break;
                case "--slot":
                    if (!TryInt(Next(), 1, 5, out int slot)) return Fail(arg, "needs a slot from 1 to 5", out error);
                    options = options with { Slot = slot };
                    break;
                case "--autopilot":
                    options = options with { Autopilot = true };
                    break;
                case "--promo-url":
                    string? url = Next();
                    // The scheme is matched in any case; the rest of the address is not examined
                    // here.
                    if (url == null || !(url.StartsWith("http://", StringComparison.OrdinalIgnoreCase) || url.StartsWith("https://", StringComparison.OrdinalIgnoreCase)))
                        return Fail(arg, "needs an http or https address", out error);
                    options = options with { PromoUrl = url };
                    break;
                case "--screenshot":
                    if (Next() is not { Length: > 0 } path) return Fail(arg, "needs a file path", out error);
                    options = options with { ScreenshotPath = path };
                    break;
                case "--after":
                    if (!TryFloat(Next(), 0f, 86400f, out float after)) return Fail(arg, "needs seconds, 0 or more", out error);
                    options = options with { ScreenshotAfterSeconds = after };
                    break;
                case "--quit-after":
                    if (!TryFloat(Next(), 0f, 86400f, out float quit)) return Fail(arg, "needs seconds, 0 or more", out error);
                    options = options with { QuitAfterSeconds = quit };
                    break;
                case "--seed":
                    // The full int range means the bounds refuse nothing: what fails is text that
                    // is not a whole number or does not fit an int.
                    if (!TryInt(Next(), int.MinValue, int.MaxValue, out int seed)) return Fail(arg, "needs a whole number", out error);
                    options = options with { Seed = seed };
                    break;
                case "--quality":
                    if (!TryInt(Next(), 0, 5, out int q)) return Fail(arg, "needs a level from 0 to 5", out error);
                    options = options with { Quality = q };
                    break;
                case "--ad-fill":
                    if (!TryFloat(Next(), 0f, 1f, out float fill)) return Fail(arg, "needs a share from 0 to 1", out error);
                    options = options with { AdFill = fill };
                    break;
                case "--ad-latency":
                    if (!TryFloat(Next(), 0f, 60f, out float latency)) return Fail(arg, "needs seconds from 0 to 60", out error);
                    options = options with { AdLatencySeconds = latency };
                    break;
                case "--prefs":
                    // A NUL character cannot be part of a path, and GameApp's Path.GetFullPath
                    // would throw on it, so it is refused here with a readable message.
                    if (Next() is not { Length: > 0 } prefs || prefs.Contains('\0')) return Fail(arg, "needs a file path", out error);
                    if (NamesAFolder(prefs)) return Fail(arg, "needs a file path, not a folder", out error);
                    options = options with { PrefsPath = prefs };
                    break;
                default:
                    error = $"Unknown option '{arg}'.";
                    return false;
            }
        }
        // Runs last because --level may come before or after --scene, and the two can be judged
        // together just when both are known.
        return CheckScene(ref options, out error);
    }

    /// <summary>
    /// A scene must exist; a level, slot or vehicle with no scene means the level; a level or slot
    /// with another scene is refused rather than quietly ignored.
    /// </summary>
    private static bool CheckScene(ref GameOptions options, out string? error)
    {
        error = null;
        string? scene = options.Scene;
        // Case is ignored, and the spelling the player typed is kept in options, so later
        // comparisons with scene names must ignore case as well.
        if (scene != null && !GameScenes.Names.Contains(scene, StringComparer.OrdinalIgnoreCase))
        {
            error = $"There is no scene called '{scene}'. Scenes: {string.Join(", ", GameScenes.Names)}.";
            return false;
        }
        // Vehicle is left out because it also suits the proving ground, while a level or slot does
        // not.
        bool forLevel = options.Level != null || options.Slot != null;
        if (scene == null)
        {
            // "--slot 2" alone therefore opens the level scene. With none of the three given,
            // Scene stays null and GameApp falls back to its start scene.
            if (forLevel || options.Vehicle != null) options = options with { Scene = GamePlayScene.Name };
            return true;
        }
        bool level = string.Equals(scene, GamePlayScene.Name, StringComparison.OrdinalIgnoreCase);
        bool ground = string.Equals(scene, GameScenes.ProvingGround, StringComparison.OrdinalIgnoreCase);
        // One message at most: a level or slot complaint comes before a vehicle one. "--scene
        // ProvingGround --vehicle atv" passes both tests, but adding "--level 3" fails the first.
        if (forLevel && !level) error = $"Options --level and --slot are for a level: use them with --scene {GamePlayScene.Name} or without --scene.";
        else if (options.Vehicle != null && !level && !ground) error = $"Option --vehicle needs --scene {GamePlayScene.Name} or {GameScenes.ProvingGround}, or no --scene.";
        return error == null;
    }

    /// <summary>"/", "dir/", "..", or a folder that is there: the store could never make a file of it.</summary>
    private static bool NamesAFolder(string path)
    {
        // A trailing separator marks a folder even when nothing exists there yet, so this is
        // decided from the text alone.
        if (path.EndsWith('/') || path.EndsWith(Path.DirectorySeparatorChar)) return true;
        string last = Path.GetFileName(path);
        // GetFileName keeps a final "." or "..", so "saves/.." is caught without asking the disk;
        // other names are looked up.
        return last is "." or ".." || Directory.Exists(path);
    }

    /// <summary>
    /// Returns false so that a caller can set the message and leave in one statement. For --level
    /// the text reads "Option --level needs a level from 1 to 15."
    /// </summary>
    private static bool Fail(string option, string what, out string error)
    {
        error = $"Option {option} {what}.";
        return false;
    }

    /// <summary>
    /// Both bounds are inclusive. Null, non-numeric and overflowing text give false, and value is
    /// meaningful just when the result is true.
    /// </summary>
    private static bool TryInt(string? text, int min, int max, out int value) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value) && value >= min && value <= max;

    /// <summary>
    /// The invariant culture makes "0.5" mean a half under any locale, and exponents such as "1e2"
    /// are accepted. The finite test turns away NaN and infinity, which the parse itself can
    /// produce.
    /// </summary>
    private static bool TryFloat(string? text, float min, float max, out float value) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value) && value >= min && value <= max;
}
