/*
 * Runs one of four course commands and returns its result as the exit code: 0 for success, 1 for a
 * course or file problem, 2 for a bad command line. The top-level code checks the command word and
 * passes the remaining arguments to Check, New, Bench or View, which share no state. Check and
 * Bench run without a window and print figures, New writes a file, and View starts the real game
 * with a scene of its own.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Ridgehaul;
using Ridgehaul.Content;
using Ridgehaul.Platform;

// Course tool.
//   check FILE                 validates a course file (a player's or a built-in one), then lets the
//                              autopilot drive it with the truck and the ATV and says how it went;
//                              exit 0 only when the file is good and at least one vehicle wins
//   new NAME [--out DIR]       writes a small, valid starter course NAME.json (default: your courses folder)
//   bench                      time building all fifteen courses, cold (nothing cached) and warm
//   view (--level N | --file FILE) [--at S|finish] [--height H] [--back B] [game options]
//                              opens one course alone, the camera B m behind the point S m along the road
//                              (or 15 m short of the finish) and H m up, with a truck at the start;
//                              e.g. --screenshot shot.png --quit-after 4 (tools/contact-sheet.sh takes every level's pair)
const string Usage = "usage: CourseTool check FILE | CourseTool new NAME [--out DIR] | CourseTool bench | CourseTool view (--level N | --file FILE) [--at S|finish] [--height H] [--back B] [game options]";
// Only the command word is tested here. A known command with the wrong number of arguments, such
// as check without a file, reaches the last arm of the switch below and gets the same usage text
// and code 2.
if (args.Length == 0 || args[0] is not ("bench" or "view" or "check" or "new"))
{
    Console.Error.WriteLine(Usage);
    return 2;
}
return args[0] switch
{
    "bench" => Bench(),
    "check" when args.Length == 2 => Check(args[1]),
    "new" when args.Length is 2 or 4 => New(args[1..]),
    "view" => View(args[1..]),
    _ => UsageError(),
};

int UsageError()
{
    Console.Error.WriteLine(Usage);
    return 2;
}

// Exit code 1 covers both a file that does not load and a valid course that neither vehicle wins.
// The course is driven only once it has loaded.
static int Check(string path)
{
    var entry = CustomCourseLibrary.Load(path);
    if (entry.Course is not { } course)
    {
        Console.WriteLine($"invalid: {entry.Error}");
        return 1;
    }
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"valid: {course.Name}, {course.Course.Length_m:0} m from the start of level {course.StartLevel}, time limit {course.TimeLimit_s:0} s, par {course.Par_s:0} s{(course.CargoRun ? ", cargo run" : "")}"));
    // Both results are kept, because the suggested limits and the exit code depend on the two
    // drives together.
    var results = new List<CourseCheck.Result>();
    foreach (var kind in new[] { VehicleKind.Truck, VehicleKind.Atv })
    {
        var r = CourseCheck.Drive(course, kind);
        results.Add(r);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{RecordBook.KindName(kind),-5}  {(r.Won ? "won" : "not won (" + r.Outcome + ")"),-18} time used {r.TimeUsed_s,6:0.0} s  lives lost {r.LivesLost}  crates lost {r.CratesLost}"));
    }
    // Printed in the form of the course file's own fields, ready to be pasted in.
    if (CourseCheck.Suggest(results) is { } s)
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"suggested: \"time_limit_s\": {s.TimeLimit_s:0}, \"par_s\": {s.Par_s:0}"));
    else
        Console.WriteLine("no vehicle won: look at the course with `CourseTool view --file FILE`");
    return results.Any(r => r.Won) ? 0 : 1;
}

static int New(string[] args)
{
    string name = args[0];
    // The command word is already cut off, so three arguments stand for NAME --out DIR.
    string folder = args.Length == 3 && args[1] == "--out" ? args[2] : CustomCourseLibrary.FolderIn(DataPaths.DataDirectory());
    // The name becomes a file name. The allowed characters include no dot or path separator, so
    // the file lands directly in the chosen folder. This runs before anything is written.
    if (name.Length is 0 or > 40 || !name.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_'))
    {
        Console.Error.WriteLine($"'{name}' is not a plain course name: letters, digits, '-' and '_', at most 40");
        return 2;
    }
    string path = Path.Combine(folder, name + ".json");
    // WriteAllText would replace the existing file, so a player's course is protected by stopping
    // here.
    if (File.Exists(path))
    {
        Console.Error.WriteLine($"{path} is there already; pick another name");
        return 1;
    }
    // Creates missing parent folders as well, and does nothing when the folder exists.
    Directory.CreateDirectory(folder);
    File.WriteAllText(path, StarterCourse.Text(name));
    Console.WriteLine($"wrote {path}; try it with `CourseTool check {path}`");
    return 0;
}

// Prints three sets of figures: the time to build all courses in one scene load, the cost of
// switching a level on, and a table of sizes per level. The order matters, because the cold figure
// is only cold while nothing has been built in this process.
static int Bench()
{
    var runtime = new Runtime(new PlatformServices(new MemoryLog()));
    runtime.Scenes.Register("CourseBench", 0, scene =>
    {
        for (int level = 1; level <= CourseLibrary.LevelCount; level++) CourseBuilder.Build(scene, level, null, null);
    });
    // Times one full load plus the first frame after it, so work put off until that frame is
    // counted too.
    double Once()
    {
        var watch = Stopwatch.StartNew();
        runtime.Scenes.Load("CourseBench");
        new HeadlessHost(runtime).Step();
        return watch.Elapsed.TotalMilliseconds;
    }
    // Has to be the first call; the five loads after it find the caches filled.
    double cold = Once();
    var warm = new List<double>();
    for (int i = 0; i < 5; i++) warm.Add(Once());
    // Sorted so that, of five times, index 0 is the best, 2 the median and the last the worst.
    warm.Sort();
    int objects = runtime.ActiveScene.AllObjects().Count();
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"courses: build all 15 cold={cold:0} ms warm median={warm[2]:0.0} ms (best {warm[0]:0.0}, worst {warm[^1]:0.0}) over {warm.Count} loads, {objects} objects"));
    // What a level start costs on top: its colliders join the physics world when its root is switched on.
    var host = new HeadlessHost(runtime);
    foreach (int level in new[] { 1, 15 })
    {
        var root = runtime.ActiveScene.Roots.First(r => r.Name == $"level{level}");
        var watch = Stopwatch.StartNew();
        root.SetActive(true);
        host.Step();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"courses: switching level{level} on and one frame: {watch.Elapsed.TotalMilliseconds:0} ms, {runtime.ActiveScene.Physics.StaticColliderCount} static colliders"));
        // Switched off and stepped again, so that the colliders of level 1 are gone before level
        // 15 is timed.
        root.SetActive(false);
        host.Step();
    }
    Console.WriteLine("level  road_m  finish_m  tris  collider_tris  terrain_chunks  trees");
    for (int level = 1; level <= CourseLibrary.LevelCount; level++)
    {
        var course = CourseLibrary.Get(level, out string? error);
        // A course that cannot be read prints its error in its row, and the table goes on.
        if (course == null) { Console.WriteLine($"{level,5}  {error}"); continue; }
        var g = CourseGeometry.For(course);
        // The tree count is derived from vertices: the total in all tree batches divided by the
        // vertices of one tree, so 12000 over 60 would be 200 trees. This holds only while the
        // batches are made of copies of that one mesh.
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{level,5}  {course.Length_m,6:0}  {course.Finish_m,8:0}  {g.TriangleCount,6}  {g.ColliderTriangleCount,13}  {g.TerrainChunks.Count,14}  {g.TreeBatches.Sum(m => m.Positions.Length) / NatureMeshes.Tree().Positions.Length,5}"));
    }
    runtime.Dispose();
    return 0;
}

// Takes out its own options and leaves all other words for the game's parser, so switches such as
// --screenshot work here too. The scene is registered before the game runs and built from the
// values parsed here.
static int View(string[] args)
{
    int level = 1;
    string? file = null;
    float at = 0f, height = 4f, back = 10f;
    bool atFinish = false;
    var rest = new List<string>();
    for (int i = 0; i < args.Length; i++)
    {
        string a = args[i];
        // An option needs a word after it; as the last argument it goes to the game's parser
        // instead. The "or" in the branch below belongs to the "is" pattern, so its length check
        // covers all four options.
        if (i + 1 < args.Length && a == "--file") file = args[++i];
        else if (i + 1 < args.Length && a is "--level" or "--at" or "--height" or "--back")
        {
            string v = args[++i];
            switch (a)
            {
                case "--level": level = int.Parse(v, CultureInfo.InvariantCulture); break;
                case "--at":
                    atFinish = v == "finish";
                    // Read with the invariant culture, so 12.5 means the same on every machine.
                    if (!atFinish) at = float.Parse(v, CultureInfo.InvariantCulture);
                    break;
                case "--height": height = float.Parse(v, CultureInfo.InvariantCulture); break;
                default: back = float.Parse(v, CultureInfo.InvariantCulture); break;
            }
        }
        else rest.Add(a);
    }
    CustomCourse? custom = null;
    if (file != null)
    {
        var entry = CustomCourseLibrary.Load(file);
        if (entry.Course == null)
        {
            Console.Error.WriteLine(entry.Error);
            return 1;
        }
        custom = entry.Course;
        // The file's start level replaces any --level, because the truck's starting spot is looked
        // up by level.
        level = custom.StartLevel;
    }
    // The name must match the scene registered below, or the game would not open this view.
    rest.AddRange(new[] { "--scene", "CourseView" });
    if (!GameOptionsParser.TryParse(rest.ToArray(), out var options, out string? error))
    {
        Console.Error.WriteLine(error);
        return 2;
    }
    using var app = new GameApp(options);
    app.Runtime.Scenes.Register("CourseView", 30, scene =>
    {
        scene.CreateObject("light").AddComponent<SceneLighting>();
        var root = custom != null ? CourseBuilder.BuildCustom(scene, custom, null, null) : CourseBuilder.Build(scene, level, null, null);
        // A course root takes part in the scene, colliders included, only once it is switched on.
        root.SetActive(true);
        var spot = WorldMap.Start(level);
        var truck = VehicleFactory.BuildTruck(scene);
        truck.Transform.Position = spot.Position_m;
        truck.Transform.LocalEulerAngles = spot.Angles_deg;
        var course = custom?.Course ?? CourseLibrary.Get(level, out _);
        var camera = scene.CreateObject("camera");
        camera.AddComponent<Camera>().FieldOfView = 60f;
        // Without a course there is no road to aim along, so the camera stays where it was
        // created.
        if (course != null)
        {
            var path = (custom != null ? new CourseGeometry(course) : CourseGeometry.For(course)).Path;
            // Finish wins over a distance: the point becomes 15 m before the line, whatever value
            // at held.
            if (atFinish) at = course.Finish_m - 15f;
            int k = path.IndexAt(at);
            var target = path.Point(at, 0f);
            // The path direction is two-dimensional, with its Y running along the world's Z.
            // Height is left at 0, so the camera distances are measured level even where the road
            // climbs.
            var dir = new Vector3(path.Dir[k].X, 0f, path.Dir[k].Y);
            // With the defaults the camera sits 10 m behind the point and 4 m above it, aimed 15 m
            // past it. That is a drop of 4 m over 25 m, about 9 degrees down.
            camera.Transform.Position = target - dir * back + new Vector3(0, height, 0);
            camera.Transform.LookAt(target + dir * 15f);
        }
    });
    return app.Run();
}
